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
    private readonly Thread _thread;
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
        _thread = new Thread(Run) { IsBackground = true, Name = "room service" };
    }

    /// <summary>Starts a service on UDP; <paramref name="loopbackOnly"/> keeps it private to this machine.</summary>
    public static RoomService StartUdp(ServerSettings settings, ServerLog log, bool loopbackOnly = false, IRoomDirectory? directory = null)
    {
        var service = new RoomService(new UdpServerTransport(settings.Port, loopbackOnly), settings, log, directory);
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
        _log.Info($"room service listening on UDP port {Transport.Port}");
        _started = true;
        _thread.Start();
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

    private void Run()
    {
        var clock = Stopwatch.StartNew();
        try
        {
            while (_stopReason == null)
            {
                _server.Step(clock.ElapsedMilliseconds);
                Thread.Sleep(1);
            }
            _server.Shutdown(_stopReason);
        }
        catch (Exception e)
        {
            // A fault here is a bug of ours, never a player's doing: say so loudly and close cleanly.
            _log.Warning($"room service failed: {e}");
            try { Transport.Stop("Server error"); } catch (Exception) { }
        }
        finally
        {
            _stopped.Set();
        }
    }
}
