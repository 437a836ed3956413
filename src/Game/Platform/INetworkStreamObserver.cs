namespace Sideways.Game.Platform;

/// <summary>A component whose state travels in its object's network view stream.</summary>
public interface INetworkStreamObserver
{
    /// <summary>Writes (owner) or reads (remote copy) this component's block of the stream.</summary>
    void OnNetworkSerialize(INetworkStream stream);
}
