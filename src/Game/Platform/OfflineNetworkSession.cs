/*
 * Gives each session query a fixed no-network answer and ignores room calls, so game code can use
 * a session without asking whether one exists. NetworkSession.Of installs it when the context has
 * no session service. Only level loading and component stripping do real work, through the
 * context's scenes and INetworkPart.
 */
using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game.Platform;

/// <summary>The session used until the multiplayer client is wired in: never connected, never in a room.</summary>
public sealed class OfflineNetworkSession(GameContext context) : INetworkSession
{
    public bool IsConnectedAndReady => false;
    public bool InRoom => false;
    public int LocalActorNumber => -1;

    public void LoadLevel(int buildIndex) => context.Scenes.LoadScene(buildIndex);
    public void LeaveRoom(bool becomeInactive) { }
    /// <summary>
    /// Null even for a valid prefab path, so callers must handle getting no object.
    /// </summary>
    public SceneObject? InstantiateForAll(string prefabPath, Vector3 position, Quaternion rotation, byte group) => null;
    public bool IsOwnedByOtherPlayer(SceneObject obj) => false;
    public int GetViewId(SceneObject obj) => 0;
    public SceneObject? FindViewObject(int viewId) => null;
    public string GetOwnerNickname(SceneObject obj) => "";
    public void RpcToAll(SceneObject viewObject, string method, int argument, bool buffered) { }
    public void StripNetworkComponents(SceneObject obj) => INetworkPart.StripAll(obj);
    public void AddCallbackTarget(INetworkCallbackTarget target) { }
    public void RemoveCallbackTarget(INetworkCallbackTarget target) { }
}
