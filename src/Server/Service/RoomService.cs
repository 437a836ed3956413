using System.Diagnostics;
using Sideways.Network.Transport;
using Sideways.Server.Rooms;

namespace Sideways.Server;

/// <summary>
/// A running room service: a <see cref="RoomServer"/> on its own thread, stepping about once a millisecond. The
/// command-line server and the game's embedded local service both run one.
/// </summary>
public sealed class RoomService : IDisposable
{
    private readonly RoomServer _server;
    private readonly ServerLog _log;
    private readonly Thread[] _threads;
    private int _running;
    private readonly ManualResetEventSlim _stopped = new(false);
    private volatile string? _stopReason;
    private bool _started;

    /// <param name="directory">The room directory; null keeps one in memory (a single node).</param>
    public RoomService(IServerTransport transport, ServerSettings settings, ServerLog log, IRoomDirectory? directory = null)
    {
        _log = log;
        Transport = transport;
        _server = new RoomServer(transport, settings, log, directory);
        _server.Start();
        int shards = transport is IShardedServerTransport { ShardCount: > 1 } sharded ? sharded.ShardCount : 1;
        _threads = new Thread[shards];
        for (int i = 0; i < shards; i++)
        {
            int shard = i;
            _threads[i] = new Thread(() => Run(shard)) { IsBackground = true, Name = shards == 1 ? "room service" : $"room service {shard}" };
        }
    }

    /// <summary>Starts a service on UDP; <paramref name="loopbackOnly"/> keeps it private to this machine.</summary>
    public static RoomService StartUdp(ServerSettings settings, ServerLog log, bool loopbackOnly = false, IRoomDirectory? directory = null)
    {
        var service = new RoomService(new UdpServerTransport(settings.Port, loopbackOnly, settings.SilenceTimeoutMs, settings.ThreadCount,
            loopbackOnly ? 0 : settings.ReceiveBufferBytes), settings, log, directory);
        service.Start();
        return service;
    }

    public IServerTransport Transport { get; }
    public int Port => Transport.Port;

    /// <summary>Read on the service thread only, or after <see cref="Stop"/> (tests and benchmarks).</summary>
    internal RoomServer Server => _server;

    /// <summary>Processor time the service has used (the whole process's, as the service owns its process).</summary>
    public TimeSpan ProcessorTime => Process.GetCurrentProcess().TotalProcessorTime;

    public void Start()
    {
        string buffer = Transport is UdpServerTransport { ReceiveBufferBytes: > 0 } udp ? $", {udp.ReceiveBufferBytes / 2 / 1024} KB receive buffer per socket" : "";
        _log.Info($"room service listening on UDP port {Transport.Port}" + (_threads.Length > 1 ? $" with {_threads.Length} threads" : "") + buffer);
        _started = true;
        _running = _threads.Length;
        foreach (var t in _threads) t.Start();
    }

    /// <summary>Says goodbye to every player and stops; returns once the service thread has ended.</summary>
    public void Stop(string reason = "Server shutting down")
    {
        if (_stopReason == null) _stopReason = reason;
        if (!_started)
        {
            if (!_stopped.IsSet) { _server.Shutdown(reason); _stopped.Set(); }
            return;
        }
        _stopped.Wait(5000);
    }

    public void Dispose() => Stop();

    private static readonly Stopwatch Clock = Stopwatch.StartNew();

    private void Run(int shard)
    {
        bool sharded = _threads.Length > 1;
        try
        {
            while (_stopReason == null)
            {
                if (sharded) _server.StepShard(shard, Clock.ElapsedMilliseconds);
                else _server.Step(Clock.ElapsedMilliseconds);
                Thread.Sleep(1);
            }
        }
        catch (Exception e)
        {
            // A fault here is a bug of ours, never a player's doing: say so loudly and close cleanly.
            _log.Warning($"room service failed: {e}");
            _stopReason ??= "Server error";
        }
        finally
        {
            // The last thread out says goodbye to every player.
            if (Interlocked.Decrement(ref _running) == 0)
            {
                try { _server.Shutdown(_stopReason ?? "Server error"); }
                catch (Exception e) { _log.Warning($"room service failed to shut down: {e}"); }
                _stopped.Set();
            }
        }
    }
}
