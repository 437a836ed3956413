using Sideways.Engine;
using Sideways.Game.Platform;

namespace Sideways.Game.Core;

/// <summary>
/// Base of the race core's networked scene components: receives the networking client's connection and room
/// callbacks (once registered with the session) and takes part in its object's network stream, with nothing to
/// send by default.
/// </summary>
public abstract class VX_Core : Component, INetworkStreamObserver, INetworkCallbackTarget
{
    public virtual void OnNetworkSerialize(INetworkStream stream) { }

    public virtual void OnConnectedToMaster() { }
    public virtual void OnDisconnected(string cause) { }
    public virtual void OnJoinedLobby() { }
    public virtual void OnLeftLobby() { }
    public virtual void OnJoinedRoom() { }
    public virtual void OnLeftRoom() { }
}
