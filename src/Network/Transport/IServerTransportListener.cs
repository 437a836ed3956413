namespace Sideways.Network.Transport;

/// <summary>What a server transport reports, always on the thread that polls it.</summary>
public interface IServerTransportListener
{
    /// <summary>Checks a connection request's payload: null to accept, otherwise the refusal text sent back.</summary>
    string? ValidateConnection(ReadOnlySpan<byte> payload);

    void OnConnected(int connection, ReadOnlySpan<byte> payload);
    void OnReceived(int connection, ReadOnlySpan<byte> message, Delivery delivery);
    void OnDisconnected(int connection);

    /// <summary>The transport threw away something a connection sent (a message larger than it reassembles).</summary>
    void OnDiscarded(int connection, string what) { }
}
