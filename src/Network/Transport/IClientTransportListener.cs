namespace Sideways.Network.Transport;

/// <summary>What a client transport reports while it is polled.</summary>
public interface IClientTransportListener
{
    void OnConnected();
    void OnReceived(ReadOnlySpan<byte> message, Delivery delivery);
    void OnDisconnected(DisconnectCause cause, string text);
}
