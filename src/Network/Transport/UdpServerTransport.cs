using System.Net;
using System.Net.Sockets;
using System.Text;
using LiteNetLib;
using Sideways.Protocol;

namespace Sideways.Network.Transport;

/// <summary>
/// The room service's UDP socket. Runs in manual mode: nothing happens outside <see cref="Poll"/> and
/// <see cref="Flush"/>, so the service loop owns every event and no lock is needed.
/// </summary>
public sealed class UdpServerTransport : IServerTransport, INetEventListener
{
    private readonly NetManager _net;
    private readonly IPAddress _bind;
    private readonly int _requestedPort;
    private readonly Dictionary<int, NetPeer> _peers = new();
    private readonly Dictionary<(IPAddress, int), int> _byEndpoint = new();
    private readonly FragmentWatch _watch;
    private readonly ushort _maxFragments;
    private IServerTransportListener? _listener;
    private int _nextConnection;
    private long _lastFlush;

    /// <param name="port">UDP port; 0 picks a free one.</param>
    /// <param name="loopbackOnly">Listen on 127.0.0.1 only (the embedded service of local play).</param>
    /// <param name="disconnectTimeoutMs">Silence after which a client is dropped.</param>
    public UdpServerTransport(int port, bool loopbackOnly = false, int disconnectTimeoutMs = 5000)
    {
        _requestedPort = port;
        _bind = loopbackOnly ? IPAddress.Loopback : IPAddress.Any;
        LibraryLog.Install();
        // The library reassembles fragments before the service can check a size: cap them just above the largest
        // message the protocol allows, so an oversize message is refused without being buffered, and watch for
        // the ones refused, whose senders the service then drops.
        _maxFragments = ProtocolLimits.MaxReliableMessage / 900 + 2;
        _watch = new FragmentWatch(_maxFragments);
        _net = new NetManager(this, _watch)
        {
            AutoRecycle = true,
            ChannelsCount = ProtocolLimits.ChannelCount,
            UnconnectedMessagesEnabled = true,
            DisconnectTimeout = disconnectTimeoutMs,
            PingInterval = 500,
            IPv6Enabled = false,
            // Take everything waiting at each poll; a cap leaves a backlog that grows into loss and lag under load.
            MaxPacketPerManualReceive = 0,
            MaxFragmentsCount = _maxFragments,
        };
    }

    public int Port => _net.LocalPort;

    /// <summary>Bytes and packets sent and received, for the capacity figures.</summary>
    public NetStatistics Statistics => _net.Statistics;

    public void Start(IServerTransportListener listener)
    {
        _listener = listener;
        _net.EnableStatistics = true;
        if (!_net.StartInManualMode(_bind, IPAddress.IPv6None, _requestedPort))
            throw new SocketException((int)SocketError.AddressAlreadyInUse);
        _lastFlush = Environment.TickCount64;
    }

    public void Poll()
    {
        _net.PollEvents();
        if (_watch.Oversize.Count == 0) return;
        foreach (var (endPoint, fragments) in _watch.Oversize)
            if (_byEndpoint.TryGetValue(Key(endPoint), out int id) && _peers.ContainsKey(id))
                _listener?.OnDiscarded(id, $"oversize message (a reliable message of {fragments} fragments, about "
                    + $"{fragments * FragmentPayload / 1024} KB; limit {ProtocolLimits.MaxReliableMessage} bytes)");
        _watch.Oversize.Clear();
    }

    private static (IPAddress, int) Key(IPEndPoint endPoint) => (endPoint.Address, endPoint.Port);

    // Payload of one fragment at the library's starting MTU, for the size in the log line.
    private const int FragmentPayload = 1000;

    public void Send(int connection, ReadOnlySpan<byte> message, Delivery delivery)
    {
        if (!_peers.TryGetValue(connection, out var peer)) return;
        if (delivery == Delivery.State) peer.Send(message, ProtocolLimits.StateChannel, DeliveryMethod.Sequenced);
        else peer.Send(message, ProtocolLimits.ReliableChannel, DeliveryMethod.ReliableOrdered);
    }

    public void Disconnect(int connection, string reason)
    {
        if (!_peers.Remove(connection, out var peer)) return;
        _byEndpoint.Remove(Key(peer));
        _net.DisconnectPeer(peer, Encoding.UTF8.GetBytes(reason));
    }

    public void Flush()
    {
        long now = Environment.TickCount64;
        _net.ManualUpdate(now - _lastFlush);
        _lastFlush = now;
    }

    public void Stop(string reason)
    {
        if (!_net.IsRunning) return;
        _net.DisconnectAll(Encoding.UTF8.GetBytes(reason));
        _net.ManualUpdate(1); // put the goodbyes on the wire before the socket closes
        _peers.Clear();
        _byEndpoint.Clear();
        _net.Stop();
    }

    public void Dispose() => Stop("Server shutting down");

    void INetEventListener.OnConnectionRequest(ConnectionRequest request)
    {
        var payload = request.Data.GetRemainingBytesSpan();
        string? refusal = _listener!.ValidateConnection(payload);
        if (refusal != null)
        {
            request.Reject(Encoding.UTF8.GetBytes(refusal));
            return;
        }
        var bytes = payload.ToArray();
        var peer = request.Accept();
        int id = ++_nextConnection;
        peer.Tag = new ConnectionTag(id, bytes);
        _peers[id] = peer;
        _byEndpoint[Key(peer)] = id;
        // Reported here rather than from the connected event, which may fire inside Accept, before the tag is set.
        _listener.OnConnected(id, bytes);
    }

    void INetEventListener.OnPeerConnected(NetPeer peer) { }

    void INetEventListener.OnPeerDisconnected(NetPeer peer, DisconnectInfo info)
    {
        if (peer.Tag is not ConnectionTag tag) return;
        peer.Tag = null;
        _peers.Remove(tag.Id);
        _byEndpoint.Remove(Key(peer));
        _listener!.OnDisconnected(tag.Id);
    }

    void INetEventListener.OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channel, DeliveryMethod method)
    {
        if (peer.Tag is not ConnectionTag tag || !_peers.ContainsKey(tag.Id)) return;
        _listener!.OnReceived(tag.Id, reader.GetRemainingBytesSpan(),
            channel == ProtocolLimits.StateChannel ? Delivery.State : Delivery.Reliable);
    }

    void INetEventListener.OnNetworkReceiveUnconnected(IPEndPoint remote, NetPacketReader reader, UnconnectedMessageType type)
    {
        if (RegionPing.IsRequest(reader.GetRemainingBytesSpan(), out long ticks))
            _net.SendUnconnectedMessage(RegionPing.MakeReply(ticks), remote);
    }

    void INetEventListener.OnNetworkError(IPEndPoint endPoint, SocketError socketError) { }
    void INetEventListener.OnNetworkLatencyUpdate(NetPeer peer, int latency) { }
    void INetEventListener.OnMessageDelivered(NetPeer peer, object userData) { }
    void INetEventListener.OnNtpResponse(LiteNetLib.Utils.NtpPacket packet) { }
    void INetEventListener.OnPeerAddressChanged(NetPeer peer, IPEndPoint previousAddress) { }

    private sealed record ConnectionTag(int Id, byte[] Payload);
}
