using System.Collections.Concurrent;

namespace Sideways.Network.Transport;

/// <summary>
/// An in-memory wire for unit tests: one server transport and any number of client transports, delivered only when
/// each side polls. Lossless and in order unless a <see cref="Script"/> holds messages back (to arrive later, all
/// in one poll) or loses states, as a real network may. Safe to poll the two sides from different threads.
/// </summary>
public sealed class LoopbackNetwork
{
    private readonly ConcurrentQueue<Action<IServerTransportListener>> _toServer = new();
    private readonly ConcurrentDictionary<int, LoopbackClient> _clients = new();
    private readonly List<(bool ToServer, int Connection, Delivery Delivery, Action Deliver)> _held = new();
    private readonly object _gate = new();
    private int _nextConnection;

    public LoopbackNetwork() => Server = new LoopbackServer(this);

    public IServerTransport Server { get; }

    public IClientTransport CreateClient() => new LoopbackClient(this);

    /// <summary>Decides the fate of each message on the wire; null delivers everything.</summary>
    public Func<LoopbackMessage, LoopbackFate>? Script { get; set; }

    /// <summary>Messages held back so far and not released.</summary>
    public int HeldCount { get { lock (_gate) return _held.Count; } }

    /// <summary>Delivers every held message in the order it was sent; each side reads them at its next poll.</summary>
    public void Release()
    {
        List<(bool, int, Delivery, Action Deliver)> due;
        lock (_gate)
        {
            due = _held.ToList();
            _held.Clear();
        }
        foreach (var h in due) h.Deliver();
    }

    // A reliable message is never lost, only late, and never overtakes an earlier one of its connection and
    // direction: once one is held, the reliable ones behind it wait too. States may be lost or overtake.
    private void Route(bool toServer, int connection, byte[] message, Delivery delivery, Action deliver)
    {
        var fate = Script?.Invoke(new LoopbackMessage(toServer, connection, delivery, message)) ?? LoopbackFate.Deliver;
        lock (_gate)
        {
            if (delivery == Delivery.Reliable && fate != LoopbackFate.Hold)
            {
                foreach (var h in _held)
                    if (h.ToServer == toServer && h.Connection == connection && h.Delivery == Delivery.Reliable) { fate = LoopbackFate.Hold; break; }
                if (fate == LoopbackFate.Lose) fate = LoopbackFate.Hold;
            }
            if (fate == LoopbackFate.Lose) return;
            if (fate == LoopbackFate.Hold)
            {
                _held.Add((toServer, connection, delivery, deliver));
                return;
            }
        }
        deliver();
    }

    private sealed class LoopbackServer(LoopbackNetwork net) : IServerTransport
    {
        private IServerTransportListener? _listener;

        public int Port => 1;
        public void Start(IServerTransportListener listener) => _listener = listener;

        public void Poll()
        {
            if (_listener == null) return;
            while (net._toServer.TryDequeue(out var e)) e(_listener);
        }

        public void Send(int connection, ReadOnlySpan<byte> message, Delivery delivery)
        {
            if (!net._clients.TryGetValue(connection, out var c)) return;
            var copy = message.ToArray();
            net.Route(false, connection, copy, delivery, () => c.Deliver(copy, delivery));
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
            net.Route(true, id, copy, delivery,
                () => net._toServer.Enqueue(s => { if (net._clients.ContainsKey(id)) s.OnReceived(id, copy, delivery); }));
        }

        public void Flush() { }

        public void Disconnect()
        {
            int id = _id;
            if (id == 0 || !net._clients.TryRemove(id, out _)) return;
            net._toServer.Enqueue(s => s.OnDisconnected(id));
            Closed(DisconnectCause.ClientDisconnect, "");
        }

        public void Probe(IReadOnlyList<(string Host, int Port)> endpoints, TimeSpan timeout, Action<int[]> onDone) =>
            _inbox.Enqueue(_ => onDone(endpoints.Select((_, i) => i).ToArray()));

        public void Dispose() => Disconnect();
    }
}

/// <summary>One message on the in-memory wire, as a <see cref="LoopbackNetwork.Script"/> sees it.</summary>
public readonly record struct LoopbackMessage(bool ToServer, int Connection, Delivery Delivery, byte[] Bytes)
{
    /// <summary>The message's type byte.</summary>
    public Sideways.Protocol.MessageType Type => (Sideways.Protocol.MessageType)Bytes[0];
}

public enum LoopbackFate
{
    Deliver,

    /// <summary>Kept until <see cref="LoopbackNetwork.Release"/>.</summary>
    Hold,

    /// <summary>Lost; for a reliable message this means late (held), as a resend would make it.</summary>
    Lose,
}
