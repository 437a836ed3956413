/*
 * Stands in for a live network session in tests: it creates objects locally, hands out view ids
 * and records what the game asks of it. Nothing is sent and no callback is raised, so a test that
 * needs the answer to a call, such as a delivered RPC or a left room, must invoke the game's
 * handler itself.
 */
using System.Numerics;
using Sideways.Engine;
using Sideways.Game.Platform;

namespace Sideways.Game.Tests.Core;

/// <summary>A session that is connected and in a room, instantiating locally and numbering views from 1001.</summary>
internal sealed class FakeNetworkSession(GameContext context) : INetworkSession
{
    /// <summary>
    /// Entries are never removed, so ids run 1001, 1002 and so on without reuse, and a destroyed
    /// object keeps its id.
    /// </summary>
    private readonly Dictionary<int, SceneObject> _views = new();
    public readonly List<(string Method, int Argument, bool Buffered)> Rpcs = new();
    public readonly List<int> LoadedLevels = new();

    public bool IsConnectedAndReady { get; set; } = true;
    public bool InRoom { get; set; } = true;
    public int LocalActorNumber { get; set; } = 1;
    public bool LeftRoom { get; private set; }

    public void LoadLevel(int buildIndex) => LoadedLevels.Add(buildIndex);
    /// <summary>
    /// Only the flag changes; InRoom stays as the test set it.
    /// </summary>
    public void LeaveRoom(bool becomeInactive) => LeftRoom = true;

    public SceneObject? InstantiateForAll(string prefabPath, Vector3 position, Quaternion rotation, byte group)
    {
        var obj = context.Resources.Instantiate(prefabPath, position, rotation);
        // A prefab that yields no object uses up no id.
        if (obj != null) _views[1001 + _views.Count] = obj;
        return obj;
    }

    public bool IsOwnedByOtherPlayer(SceneObject obj) => false;

    public int GetViewId(SceneObject obj)
    {
        foreach (var (id, o) in _views)
            if (o == obj) return id;
        // Zero means the object has no view; real ids start at 1001.
        return 0;
    }

    public SceneObject? FindViewObject(int viewId) => _views.TryGetValue(viewId, out var o) ? o : null;
    public string GetOwnerNickname(SceneObject obj) => "Tester";

    /// <summary>The int properties of every view's owner (one owner for all, as a test needs) and the local player's.</summary>
    public readonly Dictionary<string, int> OwnerInts = new(), LocalInts = new();
    public int GetOwnerIntProperty(SceneObject obj, string key, int fallback) => OwnerInts.GetValueOrDefault(key, fallback);
    public void SetLocalIntProperty(string key, int value) => LocalInts[key] = value;
    public void RpcToAll(SceneObject viewObject, string method, int argument, bool buffered) => Rpcs.Add((method, argument, buffered));
    public void StripNetworkComponents(SceneObject obj) { }
    public void AddCallbackTarget(INetworkCallbackTarget target) { }
    public void RemoveCallbackTarget(INetworkCallbackTarget target) { }
}
