using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;
using LiteNetLib;
using Sideways.Protocol;

namespace Sideways.Network.Transport;

/// <summary>
/// The room service's UDP port, served by one or more shards: each shard is a socket of its own on the same port
/// (the kernel spreads clients over them by address) with the library in manual mode, so nothing happens outside
/// that shard's <see cref="Poll(int)"/> and <see cref="Flush(int)"/>. One thread per shard uses every core; a
/// message may be sent to any connection from any shard's thread.
/// </summary>
public sealed class UdpServerTransport : IShardedServerTransport
{
    private readonly Shard[] _shards;
    private readonly IPAddress _bind;
    private readonly int _requestedPort;
    private readonly ConcurrentDictionary<int, (NetPeer Peer, Shard Shard)> _peers = new();
    private readonly ushort _maxFragments;
    private IServerTransportListener? _listener;
    private int _nextConnection;
    private readonly int _receiveBuffer;

    /// <summary>The receive buffer the kernel granted each socket (it reports twice what it counts as data), or 0
    /// when it could not be read.</summary>
    public int ReceiveBufferBytes { get; private set; }

    /// <param name="port">UDP port; 0 picks a free one.</param>
    /// <param name="loopbackOnly">Listen on 127.0.0.1 only (the embedded service of local play).</param>
    /// <param name="disconnectTimeoutMs">Silence after which a client is dropped.</param>
    /// <param name="shards">Sockets sharing the port, each polled by its own thread.</param>
    /// <param name="receiveBufferBytes">Kernel receive buffer asked for each socket: datagrams that arrive while a
    /// busy machine keeps a shard's thread waiting queue there instead of being dropped.</param>
    public UdpServerTransport(int port, bool loopbackOnly = false, int disconnectTimeoutMs = 5000, int shards = 1,
        int receiveBufferBytes = 0)
    {
        _requestedPort = port;
        _receiveBuffer = receiveBufferBytes;
        _bind = loopbackOnly ? IPAddress.Loopback : IPAddress.Any;
        LibraryLog.Install();
        // The library reassembles fragments before the service can check a size: cap them just above the largest
        // message the protocol allows, so an oversize message is refused without being buffered, and watch for
        // the ones refused, whose senders the service then drops.
        _maxFragments = ProtocolLimits.MaxReliableMessage / 900 + 2;
        _shards = new Shard[Math.Max(1, shards)];
        for (int i = 0; i < _shards.Length; i++) _shards[i] = new Shard(this, i, disconnectTimeoutMs, reusePort: _shards.Length > 1);
    }

    public int Port => _shards[0].Net.LocalPort;

    public int ShardCount => _shards.Length;

    /// <summary>Connections each shard serves now (how evenly the kernel spreads them).</summary>
    public int[] ConnectionsPerShard() => _shards.Select(s => s.Connections).ToArray();

    public void Start(IServerTransportListener listener)
    {
        _listener = listener;
        int port = _requestedPort;
        foreach (var s in _shards)
        {
            s.Start(_bind, port);
            port = s.Net.LocalPort; // the others join the first one's port
            ReceiveBufferBytes = s.SizeReceiveBuffer(_receiveBuffer);
        }
    }

    public void Poll()
    {
        for (int i = 0; i < _shards.Length; i++) Poll(i);
    }

    public void Flush()
    {
        for (int i = 0; i < _shards.Length; i++) Flush(i);
    }

    public void Poll(int shard) => _shards[shard].Poll();

    public void Flush(int shard) => _shards[shard].Flush();

    public void Send(int connection, ReadOnlySpan<byte> message, Delivery delivery)
    {
        if (!_peers.TryGetValue(connection, out var p)) return;
        if (delivery == Delivery.State) p.Peer.Send(message, ProtocolLimits.StateChannel, DeliveryMethod.Sequenced);
        else p.Peer.Send(message, ProtocolLimits.ReliableChannel, DeliveryMethod.ReliableOrdered);
    }

    public void Disconnect(int connection, string reason)
    {
        if (!_peers.TryRemove(connection, out var p)) return;
        p.Shard.Forget(p.Peer);
        p.Shard.Net.DisconnectPeer(p.Peer, Encoding.UTF8.GetBytes(reason));
    }

    public void Stop(string reason)
    {
        var goodbye = Encoding.UTF8.GetBytes(reason);
        foreach (var s in _shards) s.Stop(goodbye);
        _peers.Clear();
    }

    public void Dispose() => Stop("Server shutting down");

    /// <summary>One socket on the port and the library instance behind it.</summary>
    private sealed class Shard : INetEventListener
    {
        private readonly UdpServerTransport _owner;
        private readonly FragmentWatch _watch;
        private readonly Dictionary<(IPAddress, int), int> _byEndpoint = new();
        private readonly object _endpointGate = new();
        private long _lastFlush;

        public Shard(UdpServerTransport owner, int index, int disconnectTimeoutMs, bool reusePort)
        {
            _owner = owner;
            Index = index;
            _watch = new FragmentWatch(owner._maxFragments);
            Net = new NetManager(this, _watch)
            {
                AutoRecycle = true,
                ChannelsCount = ProtocolLimits.ChannelCount,
                UnconnectedMessagesEnabled = true,
                DisconnectTimeout = disconnectTimeoutMs,
                PingInterval = 500,
                IPv6Enabled = false,
                // Several sockets on one port: the kernel gives each client's datagrams to one of them.
                ReuseAddress = reusePort,
                // Take everything waiting at each poll; a cap leaves a backlog that grows into loss and lag.
                MaxPacketPerManualReceive = 0,
                MaxFragmentsCount = owner._maxFragments,
                EnableStatistics = true,
            };
        }

        public int Index { get; }
        public NetManager Net { get; }
        public int Connections { get { lock (_endpointGate) return _byEndpoint.Count; } }

        public void Start(IPAddress bind, int port)
        {
            if (!Net.StartInManualMode(bind, IPAddress.IPv6None, port))
                throw new SocketException((int)SocketError.AddressAlreadyInUse);
            _lastFlush = Environment.TickCount64;
        }

        /// <summary>Asks for a bigger kernel receive buffer than the library's; returns the size granted.</summary>
        public int SizeReceiveBuffer(int bytes)
        {
            // The library keeps its socket to itself; this version holds it in this field.
            var socket = typeof(LiteNetManager).GetField("_udpSocketv4", System.Reflection.BindingFlags.NonPublic
                | System.Reflection.BindingFlags.Instance)?.GetValue(Net) as Socket;
            if (socket == null) return 0;
            if (bytes > 0)
            {
                try { socket.ReceiveBufferSize = bytes; } catch (SocketException) { }
                // Above the system's cap only a privileged process may go; an ordinary one keeps the cap.
                // (Linux reports twice the size asked for, the other half being its bookkeeping.)
                if (socket.ReceiveBufferSize < 2 * bytes && OperatingSystem.IsLinux())
                {
                    const int SolSocket = 1, SoRcvBufForce = 33;
                    try { socket.SetRawSocketOption(SolSocket, SoRcvBufForce, BitConverter.GetBytes(bytes)); } catch (SocketException) { }
                }
            }
            return socket.ReceiveBufferSize;
        }

        public void Poll()
        {
            if (!Net.IsRunning) return;
            Net.PollEvents();
            if (_watch.Oversize.Count == 0) return;
            foreach (var (endPoint, fragments) in _watch.Oversize)
            {
                int id;
                lock (_endpointGate) if (!_byEndpoint.TryGetValue(Key(endPoint), out id)) continue;
                if (_owner._peers.ContainsKey(id))
                    _owner._listener?.OnDiscarded(id, $"oversize message (a reliable message of {fragments} fragments, about "
                        + $"{fragments * FragmentPayload / 1024} KB; limit {ProtocolLimits.MaxReliableMessage} bytes)");
            }
            _watch.Oversize.Clear();
        }

        public void Flush()
        {
            if (!Net.IsRunning) return;
            long now = Environment.TickCount64;
            Net.ManualUpdate(now - _lastFlush);
            _lastFlush = now;
        }

        public void Forget(NetPeer peer)
        {
            lock (_endpointGate) _byEndpoint.Remove(Key(peer));
        }

        public void Stop(byte[] goodbye)
        {
            if (!Net.IsRunning) return;
            Net.DisconnectAll(goodbye);
            Net.ManualUpdate(1); // put the goodbyes on the wire before the socket closes
            lock (_endpointGate) _byEndpoint.Clear();
            Net.Stop();
        }

        void INetEventListener.OnConnectionRequest(ConnectionRequest request)
        {
            var listener = _owner._listener!;
            var payload = request.Data.GetRemainingBytesSpan();
            string? refusal = listener.ValidateConnection(payload);
            if (refusal != null)
            {
                request.Reject(Encoding.UTF8.GetBytes(refusal));
                return;
            }
            var bytes = payload.ToArray();
            var peer = request.Accept();
            int id = Interlocked.Increment(ref _owner._nextConnection);
            peer.Tag = id;
            _owner._peers[id] = (peer, this);
            lock (_endpointGate) _byEndpoint[Key(peer)] = id;
            // Reported here rather than from the connected event, which may fire inside Accept, before the tag is set.
            listener.OnConnected(id, bytes);
        }

        void INetEventListener.OnPeerConnected(NetPeer peer) { }

        void INetEventListener.OnPeerDisconnected(NetPeer peer, DisconnectInfo info)
        {
            if (peer.Tag is not int id) return;
            peer.Tag = null;
            _owner._peers.TryRemove(id, out _);
            Forget(peer);
            _owner._listener!.OnDisconnected(id);
        }

        void INetEventListener.OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channel, DeliveryMethod method)
        {
            if (peer.Tag is not int id || !_owner._peers.ContainsKey(id)) return;
            _owner._listener!.OnReceived(id, reader.GetRemainingBytesSpan(),
                channel == ProtocolLimits.StateChannel ? Delivery.State : Delivery.Reliable);
        }

        void INetEventListener.OnNetworkReceiveUnconnected(IPEndPoint remote, NetPacketReader reader, UnconnectedMessageType type)
        {
            if (RegionPing.IsRequest(reader.GetRemainingBytesSpan(), out long ticks))
                Net.SendUnconnectedMessage(RegionPing.MakeReply(ticks), remote);
        }

        void INetEventListener.OnNetworkError(IPEndPoint endPoint, SocketError socketError) { }
        void INetEventListener.OnNetworkLatencyUpdate(NetPeer peer, int latency) { }
        void INetEventListener.OnMessageDelivered(NetPeer peer, object userData) { }
        void INetEventListener.OnNtpResponse(LiteNetLib.Utils.NtpPacket packet) { }
        void INetEventListener.OnPeerAddressChanged(NetPeer peer, IPEndPoint previousAddress) { }
    }

    private static (IPAddress, int) Key(IPEndPoint endPoint) => (endPoint.Address, endPoint.Port);

    // Payload of one fragment at the library's starting MTU, for the size in the log line.
    private const int FragmentPayload = 1000;
}
