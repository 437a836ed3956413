using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game.Platform;

/// <summary>
/// What the race code needs from the multiplayer client. The offline implementation reports "not connected" and owns
/// nothing, so every online branch takes its failure path until the real client is registered as a service.
/// </summary>
public interface INetworkSession
{
    /// <summary>Connected to the service and ready for operations.</summary>
    bool IsConnectedAndReady { get; }

    bool InRoom { get; }

    /// <summary>The local player's number within the room; 0 or less outside a room.</summary>
    int LocalActorNumber { get; }

    /// <summary>Loads a scene for the room (scene sync) or locally when not in a room.</summary>
    void LoadLevel(int buildIndex);

    /// <summary>Leaves the room; with <paramref name="becomeInactive"/> the player's slot is kept for a return.</summary>
    void LeaveRoom(bool becomeInactive);

    /// <summary>Instantiates a registered prefab for every player of the room; null when that is impossible.</summary>
    SceneObject? InstantiateForAll(string prefabPath, Vector3 position, Quaternion rotation, byte group);

    /// <summary>True when <paramref name="obj"/> carries a network view in a room and another player owns it.</summary>
    bool IsOwnedByOtherPlayer(SceneObject obj);

    /// <summary>The id of the network view on <paramref name="obj"/>, or 0 when it has none.</summary>
    int GetViewId(SceneObject obj);

    /// <summary>The object whose network view has this id, or null.</summary>
    SceneObject? FindViewObject(int viewId);

    /// <summary>The nickname of the player owning <paramref name="obj"/>'s network view; empty when unknown.</summary>
    string GetOwnerNickname(SceneObject obj);

    /// <summary>An int among the custom properties of the player owning <paramref name="obj"/>'s network view; <paramref name="fallback"/> when unknown.</summary>
    int GetOwnerIntProperty(SceneObject obj, string key, int fallback) => fallback;

    /// <summary>Sets an int among the local player's custom properties, seen by the others in the room (and carried into the next room).</summary>
    void SetLocalIntProperty(string key, int value) { }

    /// <summary>Calls <paramref name="method"/> with one int on every player's copy of <paramref name="viewObject"/>.</summary>
    void RpcToAll(SceneObject viewObject, string method, int argument, bool buffered);

    /// <summary>Removes the network view and the network sync components that an offline car must not carry.</summary>
    void StripNetworkComponents(SceneObject obj);

    void AddCallbackTarget(INetworkCallbackTarget target);
    void RemoveCallbackTarget(INetworkCallbackTarget target);
}
