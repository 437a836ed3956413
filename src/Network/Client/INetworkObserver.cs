namespace Sideways.Network.Client;

/// <summary>A component whose block travels in its network view's state stream.</summary>
public interface INetworkObserver
{
    void OnSerialize(StateStream stream);
}
