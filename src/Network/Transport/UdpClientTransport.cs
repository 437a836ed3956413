/*
 * Connects to one room service over LiteNetLib and turns the library's events into
 * IClientTransportListener calls. Connect or Probe opens the socket on first use; after that the
 * caller must keep calling Poll, which stores the listener and runs the queued events, so the
 * handlers report to the listener given to that Poll. Region pings share the socket and need no
 * connection: Poll passes their replies to the current RegionProbe, then checks whether its round
 * is over.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using LiteNetLib;
using Sideways.Protocol;

namespace Sideways.Network.Transport;

/// <summary>
/// The client's UDP connection. The library's own thread keeps the connection alive (acks, resends, pings) even
/// while a frame takes long, but every event waits in its queue until <see cref="Poll"/> runs on the caller's thread.
/// </summary>
public sealed class UdpClientTransport : IClientTransport, INetEventListener
{
    private readonly NetManager _net;
    private NetPeer? _peer;
    private IClientTransportListener? _listener;
    private RegionProbe? _probe;
    private readonly bool _manual;
    private long _lastUpdate;

    /// <param name="manual">Run no threads of its own: <see cref="Poll"/> receives and <see cref="Flush"/> sends.
    /// For hosting many clients in one process (the capacity benchmark's bots).</param>
    /// <param name="disconnectTimeoutMs">Silence after which the connection is dropped; the room client's own watchdog
    /// gives up at the same time with a clearer word.</param>
    public UdpClientTransport(bool manual = false, int disconnectTimeoutMs = 5000)
    {
        _manual = manual;
        LibraryLog.Install();
        _net = new NetManager(this)
        {
            AutoRecycle = true,
            ChannelsCount = ProtocolLimits.ChannelCount,
            UnconnectedMessagesEnabled = true,
            DisconnectTimeout = disconnectTimeoutMs,
            PingInterval = 200,
            ReconnectDelay = 250,
            MaxConnectAttempts = 12,
            IPv6Enabled = false,
            MaxPacketPerManualReceive = 0,
        };
    }

    /// <summary>Bytes sent and received, for the capacity figures.</summary>
    public NetStatistics Statistics => _net.Statistics;

    /// <summary>
    /// Does not wait for the service to answer, though looking up a host name may block. The
    /// outcome reaches the listener at a later Poll; a socket that cannot be opened throws here
    /// instead.
    /// </summary>
    public void Connect(string host, int port, ReadOnlySpan<byte> payload)
    {
        EnsureStarted();
        var address = Resolve(host);
        _peer = address == null ? null : _net.Connect(new IPEndPoint(address, port), payload);
        if (_peer != null) _peer.ResendRttMultiplier = 1.5f;
        else _pendingFailure = address == null ? $"Unknown host '{host}'" : "Could not start the connection";
    }

    /// <summary>
    /// Text of a Connect that failed before there was a peer, for which the library raises no
    /// event; the next Poll reports it once as ServerUnreachable.
    /// </summary>
    private string? _pendingFailure;

    public void Poll(IClientTransportListener listener)
    {
        _listener = listener;
        if (_pendingFailure != null)
        {
            var text = _pendingFailure;
            _pendingFailure = null;
            listener.OnDisconnected(DisconnectCause.ServerUnreachable, text);
        }
        if (!_net.IsRunning) return;
        _net.PollEvents();
        // Serves a manual caller that polls without flushing: polling every 5 ms updates on about
        // every third poll, and a Flush by the caller restarts the 15 ms.
        if (_manual && Environment.TickCount64 - _lastUpdate >= 15) Flush(); // acks and resends
        _probe?.CheckTimeout();
    }

    public void Send(ReadOnlySpan<byte> message, Delivery delivery)
    {
        var peer = _peer;
        if (peer == null || peer.ConnectionState != ConnectionState.Connected) return;
        if (delivery == Delivery.State) peer.Send(message, ProtocolLimits.StateChannel, DeliveryMethod.Sequenced);
        else peer.Send(message, ProtocolLimits.ReliableChannel, DeliveryMethod.ReliableOrdered);
    }

    public void Flush()
    {
        if (!_net.IsRunning) return;
        if (!_manual)
        {
            _net.TriggerUpdate();
            return;
        }
        long now = Environment.TickCount64;
        // The library advances its timers by the milliseconds passed here. The first call passes
        // 1, since now - 0 would be the machine's whole uptime and could expire timeouts at once.
        _net.ManualUpdate(_lastUpdate == 0 ? 1 : now - _lastUpdate);
        _lastUpdate = now;
    }

    /// <summary>
    /// _peer stays set until the library's disconnect event is handled in a later Poll, which
    /// clears it and reports ClientDisconnect.
    /// </summary>
    public void Disconnect()
    {
        if (_peer != null) _net.DisconnectPeer(_peer);
    }

    public void Probe(IReadOnlyList<(string Host, int Port)> endpoints, TimeSpan timeout, Action<int[]> onDone)
    {
        EnsureStarted();
        // The constructor sends its pings before _probe is assigned, which loses no reply: they
        // wait in the library's queue until Poll.
        _probe = new RegionProbe(this, endpoints, timeout, onDone);
    }

    public void Dispose()
    {
        if (_net.IsRunning) _net.Stop(true);
    }

    private void EnsureStarted()
    {
        if (_net.IsRunning) return;
        bool started = _manual
            ? _net.StartInManualMode(IPAddress.Any, IPAddress.IPv6None, 0)
            : _net.Start(IPAddress.Any, IPAddress.IPv6None, 0);
        if (!started) throw new SocketException((int)SocketError.AddressNotAvailable);
        _net.EnableStatistics = true;
    }

    /// <summary>
    /// Literal addresses and localhost skip DNS. From a DNS answer only an IPv4 address is taken,
    /// as the manager runs with IPv6 off; null means none was found or the lookup failed.
    /// </summary>
    private static IPAddress? Resolve(string host)
    {
        if (IPAddress.TryParse(host, out var ip)) return ip;
        if (host.Equals("localhost", StringComparison.OrdinalIgnoreCase)) return IPAddress.Loopback;
        try
        {
            return Dns.GetHostAddresses(host).FirstOrDefault(a => a.AddressFamily == AddressFamily.InterNetwork);
        }
        catch (SocketException) { return null; }
        catch (ArgumentException) { return null; }
    }

    void INetEventListener.OnPeerConnected(NetPeer peer) => _listener?.OnConnected();

    void INetEventListener.OnPeerDisconnected(NetPeer peer, DisconnectInfo info)
    {
        // Ignores a peer that a later Connect has replaced, so that its end is not reported as the
        // end of the new connection.
        if (peer != _peer) return;
        _peer = null;
        string text = info.AdditionalData.AvailableBytes > 0
            ? TextSanitizer.Clean(Encoding.UTF8.GetString(info.AdditionalData.GetRemainingBytesSpan()), ProtocolLimits.MaxReasonText)
            : "";
        var cause = info.Reason switch
        {
            DisconnectReason.DisconnectPeerCalled => DisconnectCause.ClientDisconnect,
            DisconnectReason.ConnectionFailed => DisconnectCause.ServerUnreachable,
            DisconnectReason.ConnectionRejected => DisconnectCause.ConnectionRejected,
            DisconnectReason.RemoteConnectionClose => DisconnectCause.DisconnectByServer,
            DisconnectReason.Timeout => DisconnectCause.Timeout,
            _ => DisconnectCause.NetworkError,
        };
        _listener?.OnDisconnected(cause, text);
    }

    void INetEventListener.OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channel, DeliveryMethod method)
    {
        if (peer != _peer) return;
        // The span points into the reader, which AutoRecycle takes back after this handler, so a
        // listener must copy what it wants to keep.
        _listener?.OnReceived(reader.GetRemainingBytesSpan(), channel == ProtocolLimits.StateChannel ? Delivery.State : Delivery.Reliable);
    }

    void INetEventListener.OnNetworkReceiveUnconnected(IPEndPoint remote, NetPacketReader reader, UnconnectedMessageType type)
    {
        if (RegionPing.IsReply(reader.GetRemainingBytesSpan(), out long ticks)) _probe?.Answer(remote, ticks);
    }

    void INetEventListener.OnConnectionRequest(ConnectionRequest request) => request.Reject();
    void INetEventListener.OnNetworkError(IPEndPoint endPoint, SocketError socketError) { }
    void INetEventListener.OnNetworkLatencyUpdate(NetPeer peer, int latency) { }
    void INetEventListener.OnMessageDelivered(NetPeer peer, object userData) { }
    void INetEventListener.OnNtpResponse(LiteNetLib.Utils.NtpPacket packet) { }
    void INetEventListener.OnPeerAddressChanged(NetPeer peer, IPEndPoint previousAddress) { }

    /// <summary>One round of region pings: three requests per endpoint, the best answer counts.</summary>
    private sealed class RegionProbe
    {
        private readonly UdpClientTransport _owner;
        private readonly IPEndPoint?[] _targets;
        /// <summary>
        /// Best round trip in milliseconds, at the same index as _targets; -1 until an answer
        /// comes.
        /// </summary>
        private readonly int[] _rtt;
        private readonly long _deadline;
        private readonly Action<int[]> _onDone;

        public RegionProbe(UdpClientTransport owner, IReadOnlyList<(string Host, int Port)> endpoints, TimeSpan timeout, Action<int[]> onDone)
        {
            _owner = owner;
            _onDone = onDone;
            _deadline = Stopwatch.GetTimestamp() + (long)(timeout.TotalSeconds * Stopwatch.Frequency);
            _targets = new IPEndPoint?[endpoints.Count];
            _rtt = Enumerable.Repeat(-1, endpoints.Count).ToArray();
            for (int i = 0; i < endpoints.Count; i++)
            {
                var address = Resolve(endpoints[i].Host);
                // An unresolved host keeps a null target and the result -1, and CheckTimeout does
                // not wait for it.
                if (address == null) continue;
                _targets[i] = new IPEndPoint(address, endpoints[i].Port);
                for (int k = 0; k < 3; k++) owner._net.SendUnconnectedMessage(RegionPing.MakeRequest(Stopwatch.GetTimestamp()), _targets[i]!);
            }
        }

        public void Answer(IPEndPoint from, long sentTicks)
        {
            // Elapsed Stopwatch ticks become whole milliseconds, rounded down: at 10,000,000 ticks
            // per second, 450,000 ticks give 45 ms.
            int ms = (int)((Stopwatch.GetTimestamp() - sentTicks) * 1000 / Stopwatch.Frequency);
            for (int i = 0; i < _targets.Length; i++)
                if (from.Equals(_targets[i]) && (_rtt[i] < 0 || ms < _rtt[i])) _rtt[i] = ms;
        }

        /// <summary>Ends the round once every endpoint answered or the time is up.</summary>
        public void CheckTimeout()
        {
            bool all = true;
            for (int i = 0; i < _targets.Length; i++) all &= _rtt[i] >= 0 || _targets[i] == null;
            // One answer from each resolved endpoint is enough to finish, so slower replies to the
            // other pings may go uncounted.
            if (!all && Stopwatch.GetTimestamp() < _deadline) return;
            // Cleared before the callback, so that a Probe started from inside it stays in place
            // and this round cannot report twice.
            if (_owner._probe == this) _owner._probe = null;
            _onDone(_rtt);
        }
    }
}
