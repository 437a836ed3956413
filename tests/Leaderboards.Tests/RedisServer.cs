/*
 * Starts a private redis-server for the test classes that need one, and skips their tests where it
 * is not installed. ServerPath decides both: when it is null the attributes set Skip, and the
 * constructor returns at once with Connection null and Port 0. Otherwise the constructor finds a
 * port, starts the process and waits until it answers.
 */
using System.Diagnostics;
using System.Net.Sockets;
using StackExchange.Redis;

namespace Sideways.Leaderboards.Tests;

/// <summary>A redis-server of the tests' own on a free port, or none when the machine has no redis-server.</summary>
public sealed class RedisServer : IDisposable
{
    public static string? ServerPath { get; } = new[] { "/usr/bin/redis-server", "/usr/local/bin/redis-server" }.FirstOrDefault(File.Exists);

    private readonly Process? _process;

    public RedisServer()
    {
        if (ServerPath == null) return;
        // Port 0 lets the system choose a free port. The probe must stop before redis-server can
        // bind the same one.
        var probe = new TcpListener(System.Net.IPAddress.Loopback, 0);
        probe.Start();
        Port = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        _process = Process.Start(new ProcessStartInfo(ServerPath, $"--port {Port} --bind 127.0.0.1 --save \"\" --appendonly no")
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        });
        // The server needs a moment before it listens. The loop relies on abortConnect=true, which
        // makes Connect throw while nothing answers; after 300 failures Connection stays null.
        for (int i = 0; i < 300 && Connection == null; i++)
        {
            try { Connection = ConnectionMultiplexer.Connect($"127.0.0.1:{Port},abortConnect=true,connectTimeout=1000"); }
            catch (RedisConnectionException) { Thread.Sleep(100); }
        }
    }

    public int Port { get; }
    public ConnectionMultiplexer? Connection { get; }

    public void Dispose()
    {
        Connection?.Dispose();
        if (_process is { HasExited: false }) _process.Kill();
        _process?.Dispose();
    }
}

/// <summary>Runs where redis-server is installed (CI installs it); skipped with the reason elsewhere.</summary>
public sealed class RedisTheoryAttribute : TheoryAttribute
{
    public RedisTheoryAttribute()
    {
        // Skip applies to the whole theory, so its sqlite rows are skipped as well.
        if (RedisServer.ServerPath == null) Skip = "redis-server not found: the Redis boards are not checked (apt-get install redis-server).";
    }
}

public sealed class RedisFactAttribute : FactAttribute
{
    public RedisFactAttribute()
    {
        if (RedisServer.ServerPath == null) Skip = "redis-server not found: the Redis boards are not checked (apt-get install redis-server).";
    }
}
