using Sideways.Server.Tests.Support;

namespace Sideways.Cluster.Tests.Support;

/// <summary>
/// A redis-server of its own on a free port and three <c>sideways-server</c> nodes on loopback clustered on it.
/// Nodes are processes, so that one can be killed outright (kill -9) as a machine failing would.
/// </summary>
public sealed class ClusterFixture : IDisposable
{
    public const int StartTimeoutMs = 60_000;
    private ChildProcess? _redis;

    public ClusterFixture()
    {
        if (RedisEnvironment.ServerPath == null) return; // each test fails or is skipped on its own
        RedisPort = FreePorts.Tcp();
        StartRedis();
        Nodes = Enumerable.Range(0, 3).Select(i => new Node(this, "ABC"[i].ToString())).ToArray();
        Parallel.ForEach(Nodes, n => n.Start());
        // The directory starts on its first use; a player's arrival does not wait for it, the tests' kills do.
        using var first = Nodes[0].Player("Opener");
        Pump.Connect(first);
        Pump.Until(() => Nodes.Any(n => n.LastDirectoryStart() != DateTime.MinValue), StartTimeoutMs, first);
    }

    public int RedisPort { get; }
    public Node[] Nodes { get; } = [];
    public string RedisAddress => $"127.0.0.1:{RedisPort}";

    public void StartRedis()
    {
        _redis = new ChildProcess(RedisEnvironment.ServerPath!,
            $"--port {RedisPort} --bind 127.0.0.1 --save \"\" --appendonly no --protected-mode no");
        _redis.WaitFor("Ready to accept connections", 20_000);
    }

    /// <summary>Redis killed outright (its data with it: nothing is saved to disk).</summary>
    public void KillRedis() => _redis?.Kill();

    /// <summary>The node that logged last that the region's directory started on it.</summary>
    public Node DirectoryHost() =>
        Nodes.Where(n => n.Process is { HasExited: false }).OrderByDescending(n => n.LastDirectoryStart()).First();

    public void Dispose()
    {
        foreach (var n in Nodes) n.Process?.Dispose();
        _redis?.Dispose();
    }

    public sealed class Node(ClusterFixture cluster, string name)
    {
        public string Name { get; } = name;
        public int Port { get; } = FreePorts.Udp();
        public int SiloPort { get; } = FreePorts.Tcp();
        public ChildProcess? Process { get; private set; }

        public void Start()
        {
            var exe = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "sideways-server.exe" : "sideways-server");
            Process = new ChildProcess(exe,
                $"--port {Port} --cluster {cluster.RedisAddress} --public-host 127.0.0.1 --silo-port {SiloPort}");
            Process.WaitFor("joined the cluster", StartTimeoutMs);
        }

        public void Kill() => Process?.Kill();

        public DateTime LastDirectoryStart()
        {
            var line = Process?.Lines().LastOrDefault(l => l.Contains("room directory of region", StringComparison.Ordinal));
            return line != null && DateTime.TryParse(line.Split(' ')[0], null, System.Globalization.DateTimeStyles.AdjustToUniversal, out var t)
                ? t : DateTime.MinValue;
        }

        public TestPlayer Player(string nickname) => new(nickname, Port);

        public override string ToString() => $"node {Name} (:{Port})";
    }
}
