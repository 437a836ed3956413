/*
 * Passes calls between one server and its clients as closures: client actions go into a shared
 * queue that the server's Poll drains, and server actions go into the inbox that the client's own
 * Poll drains. A connection request is validated, numbered and entered in the client table only
 * when the server polls. That table decides who is connected: sends look a connection up there,
 * and whichever side removes the entry closes it.
 */
using System.Collections.Concurrent;

namespace Sideways.Network.Transport;

/// <summary>
/// An in-memory wire for unit tests: one server transport and any number of client transports, lossless and in
/// order, delivered only when each side polls. Safe to poll the two sides from different threads.
/// </summary>
public sealed class LoopbackNetwork
{
    private readonly ConcurrentQueue<Action<IServerTransportListener>> _toServer = new();
    private readonly ConcurrentDictionary<int, LoopbackClient> _clients = new();
    /// <summary>
    /// Incremented before use, so the first connection is 1 and an id of 0 can mean "not connected
    /// yet".
    /// </summary>
    private int _nextConnection;

    public LoopbackNetwork() => Server = new LoopbackServer(this);

    public IServerTransport Server { get; }

    public IClientTransport CreateClient() => new LoopbackClient(this);

    private sealed class LoopbackServer(LoopbackNetwork net) : IServerTransport
    {
        private IServerTransportListener? _listener;

        public int Port => 1;
        public void Start(IServerTransportListener listener) => _listener = listener;

        public void Poll()
        {
            // Without a listener the events stay queued, so a client may ask to connect before the
            // server starts.
            if (_listener == null) return;
            while (net._toServer.TryDequeue(out var e)) e(_listener);
        }

        public void Send(int connection, ReadOnlySpan<byte> message, Delivery delivery)
        {
            if (net._clients.TryGetValue(connection, out var c)) c.Deliver(message.ToArray(), delivery);
        }

        public void Disconnect(int connection, string reason)
        {
            if (net._clients.TryRemove(connection, out var c)) c.Closed(DisconnectCause.DisconnectByServer, reason);
        }

        public void Flush() { }

        public void Stop(string reason)
        {
            foreach (var id in net._clients.Keys) Disconnect(id, reason);
            _listener = null;
        }

        public void Dispose() => Stop("Server shutting down");
    }

    private sealed class LoopbackClient(LoopbackNetwork net) : IClientTransport
    {
        private readonly ConcurrentQueue<Action<IClientTransportListener>> _inbox = new();
        private int _id;

        public void Connect(string host, int port, ReadOnlySpan<byte> payload)
        {
            // The span is valid only during this call, but the closure runs in a later server
            // poll, so it needs a copy.
            var bytes = payload.ToArray();
            net._toServer.Enqueue(server =>
            {
                string? refusal = server.ValidateConnection(bytes);
                if (refusal != null)
                {
                    Closed(DisconnectCause.ConnectionRejected, refusal);
                    return;
                }
                _id = Interlocked.Increment(ref net._nextConnection);
                // Registering the client and queuing its OnConnected come before the server's
                // callback, so a message sent from inside that callback finds the connection and
                // arrives after the client's own OnConnected.
                net._clients[_id] = this;
                _inbox.Enqueue(l => l.OnConnected());
                server.OnConnected(_id, bytes);
            });
        }

        public void Deliver(byte[] message, Delivery delivery) => _inbox.Enqueue(l => l.OnReceived(message, delivery));

        public void Closed(DisconnectCause cause, string text) => _inbox.Enqueue(l => l.OnDisconnected(cause, text));

        public void Poll(IClientTransportListener listener)
        {
            while (_inbox.TryDequeue(out var e)) e(listener);
        }

        public void Send(ReadOnlySpan<byte> message, Delivery delivery)
        {
            int id = _id;
            if (id == 0 || !net._clients.ContainsKey(id)) return;
            var copy = message.ToArray();
            // Checked again on delivery: if either side closed the connection while the message
            // was queued, it is dropped.
            net._toServer.Enqueue(s => { if (net._clients.ContainsKey(id)) s.OnReceived(id, copy, delivery); });
        }

        public void Flush() { }

        public void Disconnect()
        {
            int id = _id;
            if (id == 0 || !net._clients.TryRemove(id, out _)) return;
            net._toServer.Enqueue(s => s.OnDisconnected(id));
            Closed(DisconnectCause.ClientDisconnect, "");
        }

        /// <summary>
        /// Reports each endpoint's index as its round trip, so three endpoints give 0, 1 and 2 ms
        /// and the first looks nearest.
        /// </summary>
        public void Probe(IReadOnlyList<(string Host, int Port)> endpoints, TimeSpan timeout, Action<int[]> onDone) =>
            _inbox.Enqueue(_ => onDone(endpoints.Select((_, i) => i).ToArray()));

        public void Dispose() => Disconnect();
    }
}
