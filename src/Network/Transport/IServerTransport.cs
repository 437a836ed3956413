namespace Sideways.Network.Transport;

/// <summary>The service's side of the wire. Connections are numbered by the transport and never reused.</summary>
public interface IServerTransport : IDisposable
{
    /// <summary>The port listened on (after <see cref="Start"/>; useful when 0 asked for any free port).</summary>
    int Port { get; }

    void Start(IServerTransportListener listener);

    /// <summary>Receives pending traffic and reports it to the listener on the calling thread.</summary>
    void Poll();

    void Send(int connection, ReadOnlySpan<byte> message, Delivery delivery);

    /// <summary>Closes one connection; the client receives <paramref name="reason"/>.</summary>
    void Disconnect(int connection, string reason);

    /// <summary>Puts queued sends on the wire.</summary>
    void Flush();

    /// <summary>Closes every connection with <paramref name="reason"/> and stops listening.</summary>
    void Stop(string reason);
}
