using System.Collections.Concurrent;
using Sideways.Server;

namespace Sideways.Server.Tests.Support;

/// <summary>A room service on a free loopback UDP port, with its log lines kept for the assertions.</summary>
public sealed class LocalServer : IDisposable
{
    public LocalServer(ServerSettings? settings = null)
    {
        Log = new ServerLog(null);
        Log.LineWritten += Lines.Enqueue;
        Service = RoomService.StartUdp((settings ?? new ServerSettings()) with { Port = 0 }, Log, loopbackOnly: true);
    }

    public RoomService Service { get; }
    public ServerLog Log { get; }
    public ConcurrentQueue<string> Lines { get; } = new();
    public int Port => Service.Port;

    public int LinesContaining(string text) => Lines.Count(l => l.Contains(text, StringComparison.Ordinal));

    public void Dispose() => Service.Stop();
}
