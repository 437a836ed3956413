using Sideways.Network.Transport;
using Sideways.Protocol;
using Sideways.Protocol.Messages;

namespace Sideways.Server.Tests.Support;

/// <summary>
/// A room service over the in-memory wire on a simulated clock: nothing waits, and a test can let an hour pass in
/// one step. Peers are raw connections that keep every message they receive.
/// </summary>
public sealed class MemoryService
{
    private readonly LoopbackNetwork _net = new();
    private readonly List<Peer> _peers = new();

    public MemoryService(ServerSettings? settings = null)
    {
        Server = new RoomServer(_net.Server, settings ?? new ServerSettings(), Log);
        Server.Start();
    }

    public RoomServer Server { get; }
    public ServerLog Log { get; } = new(null);
    public long NowMs { get; private set; }

    /// <summary>One service step <paramref name="ms"/> later, then every peer reads what it was sent.</summary>
    public void Step(long ms = 5)
    {
        NowMs += ms;
        Server.Step(NowMs);
        foreach (var p in _peers) p.Poll();
    }

    /// <summary>A connected peer, welcomed; in room <paramref name="room"/> (created when missing) unless null.</summary>
    public Peer Connect(string nick, string? room = "R")
    {
        var peer = new Peer(_net.CreateClient(), nick);
        _peers.Add(peer);
        Step();
        Assert.True(peer.Welcomed, $"{nick} was not welcomed");
        if (room == null) return peer;
        peer.Send(new JoinOrCreateRoomMessage(room, new RoomOptions()));
        Step();
        Assert.True(peer.Actor != 0, $"{nick} did not get into room {room}");
        return peer;
    }

    public sealed class Peer : IClientTransportListener
    {
        private readonly IClientTransport _transport;
        private readonly WireWriter _w = new();

        internal Peer(IClientTransport transport, string nick)
        {
            _transport = transport;
            var payload = new WireWriter();
            new ConnectPayload(ProtocolLimits.Version, nick).Write(payload);
            _transport.Connect("memory", 1, payload.Span);
        }

        public bool Welcomed { get; private set; }
        public int Actor { get; private set; }
        public string? DroppedBecause { get; private set; }
        public List<IMessage> Messages { get; } = new();
        public List<byte[]> States { get; } = new();

        public T Last<T>() where T : IMessage => Messages.OfType<T>().Last();

        public void Send(IMessage m)
        {
            _w.Reset();
            MessageCodec.Write(m, _w);
            Send(_w.Span, Delivery.Reliable);
        }

        public void Send(ReadOnlySpan<byte> raw, Delivery delivery) => _transport.Send(raw, delivery);

        public void Leave() => _transport.Disconnect();

        internal void Poll() => _transport.Poll(this);

        void IClientTransportListener.OnConnected() { }

        void IClientTransportListener.OnReceived(ReadOnlySpan<byte> message, Delivery delivery)
        {
            if (delivery == Delivery.State) { States.Add(message.ToArray()); return; }
            var m = MessageCodec.Read(message);
            Messages.Add(m);
            if (m is WelcomeMessage) Welcomed = true;
            if (m is JoinedRoomMessage j) Actor = j.LocalActor;
        }

        void IClientTransportListener.OnDisconnected(DisconnectCause cause, string text) => DroppedBecause = text;
    }
}
