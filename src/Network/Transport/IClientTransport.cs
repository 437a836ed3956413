namespace Sideways.Network.Transport;

/// <summary>The client's side of the wire: one connection to one room service.</summary>
public interface IClientTransport : IDisposable
{
    void Connect(string host, int port, ReadOnlySpan<byte> payload);

    /// <summary>Reports what arrived since the last poll, on the calling thread.</summary>
    void Poll(IClientTransportListener listener);

    void Send(ReadOnlySpan<byte> message, Delivery delivery);
    void Flush();
    void Disconnect();

    /// <summary>Measures the round trip to each endpoint without connecting; the callback runs inside a later
    /// <see cref="Poll"/> with the round trip in milliseconds per endpoint, −1 for one that did not answer in time.</summary>
    void Probe(IReadOnlyList<(string Host, int Port)> endpoints, TimeSpan timeout, Action<int[]> onDone);
}
