/*
 * Forwards datagrams between clients on the loopback Port and the service, giving each client its
 * own upstream socket so that the service sees separate endpoints and replies find their way back.
 * The front thread reads what clients send, one thread per upstream socket reads the service's
 * answers, and both pass copies to Schedule, which drops them or queues them by due time. One send
 * thread empties that queue. The constructor starts the relay and Dispose ends it.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Sideways.Network.Diagnostics;

/// <summary>
/// A loopback UDP relay between clients and a service that drops, delays and jitters datagrams both ways, to test
/// a bad network (the transport library's own simulation does nothing in its released build). For tests, benchmarks
/// and trying the game over a bad network by hand.
/// </summary>
public class LossyUdpRelay : IDisposable
{
    private readonly Socket _front = new(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
    private readonly IPEndPoint _server;
    private readonly Dictionary<EndPoint, Socket> _upstream = new();
    /// <summary>
    /// The priority is the due time in _clock milliseconds, so with jitter a later datagram can
    /// leave before an earlier one.
    /// </summary>
    private readonly PriorityQueue<(Socket Via, byte[] Data, EndPoint To), long> _due = new();
    /// <summary>
    /// Guards _upstream, _due, _rng and the count in Dropped, which the threads share.
    /// </summary>
    private readonly object _gate = new();
    private readonly Random _rng = new(7);
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly List<Thread> _threads = new();
    private readonly double _loss;
    private readonly int _delayMs, _jitterMs;
    private volatile bool _stop;

    /// <param name="loss">Share of datagrams dropped in each direction.</param>
    /// <param name="oneWayDelayMs">Mean delay in each direction (half the round trip).</param>
    /// <param name="jitterMs">Each datagram's delay varies by up to this much either way.</param>
    public LossyUdpRelay(int serverPort, double loss, int oneWayDelayMs, int jitterMs)
    {
        _server = new IPEndPoint(IPAddress.Loopback, serverPort);
        _loss = loss;
        _delayMs = oneWayDelayMs;
        _jitterMs = jitterMs;
        _front.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        Port = ((IPEndPoint)_front.LocalEndPoint!).Port;
        Spawn(FrontLoop);
        Spawn(SendLoop);
    }

    public int Port { get; }
    public int Dropped { get; private set; }

    private void Spawn(ThreadStart run)
    {
        var t = new Thread(run) { IsBackground = true };
        _threads.Add(t);
        t.Start();
    }

    private void FrontLoop()
    {
        var buffer = new byte[2048];
        // A quiet receive throws after 50 ms, which brings the loop back to check _stop.
        _front.ReceiveTimeout = 50;
        while (!_stop)
        {
            EndPoint from = new IPEndPoint(IPAddress.Any, 0);
            int n;
            try { n = _front.ReceiveFrom(buffer, ref from); }
            catch (SocketException) { continue; }
            Socket up;
            lock (_gate)
            {
                if (!_upstream.TryGetValue(from, out up!))
                {
                    up = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
                    up.Bind(new IPEndPoint(IPAddress.Loopback, 0));
                    _upstream[from] = up;
                    var client = from;
                    var socket = up;
                    Spawn(() => UpstreamLoop(socket, client));
                }
            }
            Schedule(up, buffer.AsSpan(0, n).ToArray(), _server);
        }
    }

    private void UpstreamLoop(Socket up, EndPoint client)
    {
        var buffer = new byte[2048];
        up.ReceiveTimeout = 50;
        while (!_stop)
        {
            EndPoint from = new IPEndPoint(IPAddress.Any, 0);
            int n;
            try { n = up.ReceiveFrom(buffer, ref from); }
            catch (SocketException) { continue; }
            // Replies leave through the front socket, so the client sees them come from the port
            // it sent to.
            Schedule(_front, buffer.AsSpan(0, n).ToArray(), client);
        }
    }

    private void Schedule(Socket via, byte[] data, EndPoint to)
    {
        lock (_gate)
        {
            if (_rng.NextDouble() < _loss) { Dropped++; return; }
            // The upper bound of Next is exclusive, hence the + 1: a delay of 50 with a jitter of
            // 10 gives 40 to 60 ms.
            long due = _clock.ElapsedMilliseconds + _delayMs + _rng.Next(-_jitterMs, _jitterMs + 1);
            _due.Enqueue((via, data, to), due);
        }
    }

    private void SendLoop()
    {
        while (!_stop)
        {
            while (true)
            {
                (Socket Via, byte[] Data, EndPoint To) item;
                lock (_gate)
                {
                    // Stops at the first entry that is not due: the queue is in time order, so
                    // those behind it are not due either.
                    if (!_due.TryPeek(out item, out long due) || due > _clock.ElapsedMilliseconds) break;
                    _due.Dequeue();
                }
                // Sent outside the lock so that receivers can go on scheduling; a send that fails
                // is lost without counting in Dropped.
                try { item.Via.SendTo(item.Data, item.To); }
                catch (SocketException) { }
            }
            Thread.Sleep(1);
        }
    }

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    protected virtual void Dispose(bool disposing)
    {
        _stop = true;
        // The loops notice _stop within about 50 ms, so they are joined before the sockets they
        // use are closed.
        foreach (var t in _threads) t.Join(500);
        _front.Dispose();
        lock (_gate) foreach (var s in _upstream.Values) s.Dispose();
    }
}
