/*
 * Measures what clustering costs three server nodes by running the same bot load twice, first with
 * a shared Redis directory and then without one. Run calls Phase for each case; Phase starts the
 * servers, then one bot process per node, and reads the servers' CPU time around the measured
 * span. The bot processes are this same program started with --bots, and they talk to the parent
 * in lines: "streaming" when ready, "measure N" on their input, "result" at the end. In the
 * clustered phase ProbeDirectory also times how fast a room made on node A is listed on node C.
 */
using System.Diagnostics;
using System.Globalization;
using Sideways.Network.Client;
using Sideways.Network.Transport;
using Sideways.Protocol;
using Sideways.Server.Tests.Support;

/// <summary>
/// Three <c>sideways-server</c> nodes clustered on a redis-server of the bench's own, each under 2,000 bots (rooms of
/// four streaming cars, as in <c>rooms</c>) run by a bot process of its own. Prints the directory's update latency
/// (a room created on node A until a lobby on node C lists it), each node's cores with the cluster and again for the
/// same load on three nodes of their own (the difference is what the directory costs), and the room-service figures
/// of the <c>rooms</c> bench per node. Needs redis-server (apt-get install redis-server).
/// Args: [--clients 2000] [--seconds 10] [--probes 20] [--threads 6]
/// Bot process (started by the bench): --bots PORT PREFIX ROOMS SIZE THREADS
/// </summary>
public static class ClusterBench
{
    public static void Run(string[] args)
    {
        // Bot mode has to branch off first, or each bot process would start a whole bench of its
        // own.
        if (args.Length > 0 && args[0] == "--bots") { RunBots(args); return; }
        int clients = Arg(args, "--clients", 2000), seconds = Arg(args, "--seconds", 10), probes = Arg(args, "--probes", 20);
        int threads = Arg(args, "--threads", 6);
        var redisServer = new[] { "/usr/bin/redis-server", "/usr/local/bin/redis-server" }.FirstOrDefault(File.Exists);
        if (redisServer == null) { Console.WriteLine("cluster bench: redis-server not found (apt-get install redis-server)"); return; }

        Console.WriteLine($"machine: {Environment.ProcessorCount} cores, load average {File.ReadAllText("/proc/loadavg").Split(' ')[0]}");
        var clustered = Phase(redisServer, clients, seconds, probes, threads, cluster: true);
        // No probes here: without a shared directory, node C has no way to list a room made on
        // node A.
        var single = Phase(redisServer, clients, seconds, 0, threads, cluster: false);
        Console.WriteLine();
        Console.WriteLine($"{"node",-6}{"cores (cluster)",16}{"cores (alone)",15}{"directory",11}");
        // The last column is the difference: 1.30 cores clustered and 1.10 alone give 0.20 for the
        // directory.
        for (int i = 0; i < 3; i++)
            Console.WriteLine($"{"ABC"[i],-6}{clustered.Cores[i],16:F2}{single.Cores[i],15:F2}{clustered.Cores[i] - single.Cores[i],11:F2}");
        Console.WriteLine($"idle cluster node (no players): {clustered.IdleCores:F3} cores");
    }

    /// <summary>
    /// Cores holds one value per node in A, B, C order; IdleCores is the mean over the nodes, and
    /// stays 0 in the phase without a cluster.
    /// </summary>
    private sealed record PhaseResult(double[] Cores, double IdleCores);

    /// <summary>
    /// Runs one complete load test and stops each process it started, whether it returns or throws.
    /// </summary>
    private static PhaseResult Phase(string redisServer, int clients, int seconds, int probes, int threads, bool cluster)
    {
        Console.WriteLine();
        Console.WriteLine(cluster ? $"== three clustered nodes, {clients} clients each ==" : $"== the same load on three nodes of their own ==");
        var exe = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "sideways-server.exe" : "sideways-server");
        int redisPort = FreePorts.Tcp();
        Process? redis = null;
        // Filled as processes start, so the finally block can stop those already running when a
        // later one fails.
        var nodes = new List<Process>();
        var bots = new List<Process>();
        int[] ports = Enumerable.Range(0, 3).Select(_ => FreePorts.Udp()).ToArray();
        try
        {
            if (cluster)
            {
                // Saving and the append-only file are turned off, so disk writes do not disturb
                // the measurement.
                redis = Start(redisServer, $"--port {redisPort} --bind 127.0.0.1 --save \"\" --appendonly no", null);
                Thread.Sleep(300);
            }
            for (int i = 0; i < 3; i++)
            {
                // The shared Redis address is what brings the nodes together; each needs a silo
                // port of its own on this machine.
                string more = cluster ? $" --cluster 127.0.0.1:{redisPort} --public-host 127.0.0.1 --silo-port {FreePorts.Tcp()}" : "";
                var ready = new ManualResetEventSlim();
                // The limits leave headroom above the bots for the probes: 2000 clients give 2100
                // players and 550 rooms, of which the bots use 500.
                nodes.Add(Start(exe, $"--port {ports[i]} --max-players {clients + 100} --max-rooms {clients / 4 + 50}{more}",
                    line => { if (line.Contains(cluster ? "joined the cluster" : "listening", StringComparison.Ordinal)) ready.Set(); }));
                // Nodes start one after another; the next waits until this one has printed its
                // ready line.
                if (!ready.Wait(60_000)) throw new TimeoutException("a node did not start");
            }
            double idle = 0;
            if (cluster)
            {
                Thread.Sleep(5000); // past start-up and its compiling
                var idle0 = nodes.Select(Cpu).ToArray();
                Thread.Sleep(5000);
                // CPU seconds over five seconds of wall time, averaged over the nodes: 0.05 s of
                // CPU is 0.010 cores.
                idle = nodes.Select((n, i) => (Cpu(n) - idle0[i]) / 5).Average();
            }

            var streaming = new CountdownEvent(3);
            // Filled by the output handlers; an entry stays null until that bot process prints its
            // result.
            var results = new string?[3];
            var setup = Stopwatch.StartNew();
            for (int i = 0; i < 3; i++)
            {
                // The handler runs later, and a for loop's variable is shared by its closures, so
                // using i there could read 3 and run past the arrays.
                int k = i;
                // Integer division makes whole rooms of four: 2002 clients become 500 rooms and
                // 2000 bots.
                bots.Add(Start("dotnet", $"\"{typeof(ClusterBench).Assembly.Location}\" cluster --bots {ports[i]} bench{"ABC"[i]} {clients / 4} 4 {threads}", line =>
                {
                    if (line.StartsWith("streaming", StringComparison.Ordinal)) { Console.WriteLine($"node {"ABC"[k]}: {line}"); streaming.Signal(); }
                    else if (line.StartsWith("result", StringComparison.Ordinal)) results[k] = line;
                }, stdin: true));
            }
            // Longer than the 90 s a bot process waits for its own bots, after which it prints its
            // line even if some are not streaming.
            if (!streaming.Wait(120_000)) throw new TimeoutException("the bots did not get streaming");
            Console.WriteLine($"all bots streaming after {setup.Elapsed.TotalSeconds:F1} s");
            Thread.Sleep(3000);

            var cpu0 = nodes.Select(Cpu).ToArray();
            var wall = Stopwatch.StartNew();
            // The bots wait for this line, so the three processes begin measuring together, just
            // after the CPU baseline.
            foreach (var b in bots) { b.StandardInput.WriteLine($"measure {seconds}"); b.StandardInput.Flush(); }
            // The probes run on this thread while the bots measure, so the latencies are those of
            // a loaded cluster.
            var latencies = cluster && probes > 0 ? ProbeDirectory(ports[0], ports[2], probes, TimeSpan.FromSeconds(seconds)) : new List<double>();
            while (results.Any(r => r == null) && wall.Elapsed < TimeSpan.FromSeconds(seconds + 60)) Thread.Sleep(100);
            double elapsed = wall.Elapsed.TotalSeconds;
            var cores = nodes.Select((n, i) => (Cpu(n) - cpu0[i]) / elapsed).ToArray();
            // The bots measured their own span; the servers' span here is a little longer, so slightly low.
            for (int i = 0; i < 3; i++)
                Console.WriteLine($"node {"ABC"[i]}: {cores[i]:F2} cores; {results[i] ?? "no result"}");
            if (latencies.Count > 0)
            {
                // The percentiles index the sorted list. With 20 rooms p95 is index 19, the same
                // value as the maximum.
                latencies.Sort();
                Console.WriteLine($"directory update latency (created on A → listed in a lobby on C), {latencies.Count} rooms: " +
                    $"median {latencies[latencies.Count / 2]:F0} ms, p95 {latencies[Math.Min(latencies.Count - 1, (int)(latencies.Count * 0.95))]:F0} ms, max {latencies[^1]:F0} ms");
            }
            return new PhaseResult(cores, idle);
        }
        finally
        {
            // Clients stop before the servers they use, and the servers before Redis.
            foreach (var b in bots) Stop(b);
            foreach (var n in nodes) Stop(n);
            if (redis != null) Stop(redis);
        }
    }

    /// <summary>Creates rooms on one node one after another and times each until a lobby on another lists it.</summary>
    private static List<double> ProbeDirectory(int creatorPort, int watcherPort, int count, TimeSpan span)
    {
        var creator = new Probe("Prober", creatorPort);
        var watcher = new Probe("Watcher", watcherPort);
        var times = new List<double>();
        // Spreads the probes over the measured span: 20 in 10 s start 500 ms apart.
        var pace = TimeSpan.FromTicks(span.Ticks / Math.Max(1, count));
        try
        {
            creator.Client.ConnectUsingSettings();
            watcher.Client.ConnectUsingSettings();
            Pump(() => creator.Client.IsConnectedAndReady && watcher.Client.IsConnectedAndReady, 10_000, creator, watcher);
            // The lobby comes before the first room, since its list updates are what fill Listed.
            watcher.Client.JoinLobby();
            Pump(() => watcher.Client.InLobby, 10_000, creator, watcher);
            for (int i = 0; i < count; i++)
            {
                // The process id and index keep names distinct, so an earlier room cannot be taken
                // for this one.
                string name = $"probe-{Environment.ProcessId}-{i}";
                // Paces the loop from before the create call, whereas clock below starts after it
                // and times the listing.
                var next = Stopwatch.StartNew();
                creator.Client.CreateRoom(name, new RoomOptions { MaxPlayers = 4 });
                var clock = Stopwatch.StartNew();
                // A room not listed within ten seconds is reported and adds no latency to the
                // figures.
                if (!Pump(() => watcher.Listed.Contains(name), 10_000, creator, watcher)) { Console.WriteLine($"{name} never listed"); continue; }
                times.Add(clock.Elapsed.TotalMilliseconds);
                creator.Client.LeaveRoom();
                Pump(() => creator.Client.IsConnectedAndReady && !creator.Client.InRoom, 5_000, creator, watcher);
                while (next.Elapsed < pace) Pump(() => false, 5, creator, watcher);
            }
        }
        finally
        {
            creator.Client.Dispose();
            watcher.Client.Dispose();
        }
        return times;
    }

    /// <summary>
    /// Services the given clients about once a millisecond until the condition holds, or returns
    /// false after the timeout. The condition is tested first, so one already met returns true at
    /// once. Latencies are therefore no finer than this polling step.
    /// </summary>
    private static bool Pump(Func<bool> done, int timeoutMs, params Probe[] probes)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (clock.ElapsedMilliseconds > timeoutMs) return false;
            foreach (var p in probes) p.Client.Service();
            Thread.Sleep(1);
        }
        return true;
    }

    private sealed class Probe : IRoomClientCallbacks
    {
        public Probe(string nickname, int port)
        {
            Client = new RoomClient(new UdpClientTransport(), new ClientSettings { Server = new RegionEndpoint("local", "127.0.0.1", port) }) { NickName = nickname };
            Client.AddCallbackTarget(this);
        }

        public RoomClient Client { get; }
        public HashSet<string> Listed { get; } = new();

        public void OnRoomListUpdate(IReadOnlyList<RoomInfo> changes)
        {
            // Updates carry changes rather than the full list, so each is applied to the set; a
            // repeated entry does no harm.
            foreach (var r in changes)
                if (r.RemovedFromList) Listed.Remove(r.Name); else Listed.Add(r.Name);
        }
    }

    // ---- the bot process ----

    private static void RunBots(string[] args)
    {
        int port = int.Parse(args[1], CultureInfo.InvariantCulture);
        string prefix = args[2];
        int rooms = int.Parse(args[3], CultureInfo.InvariantCulture), size = int.Parse(args[4], CultureInfo.InvariantCulture);
        int threads = int.Parse(args[5], CultureInfo.InvariantCulture);
        int clients = rooms * size;
        var bots = new RoomsBench.Bot[clients];
        // Consecutive bots share a room, and the first of each group gets the true flag. With size
        // 4, bots 4 to 7 use room 1 and bot 4 has the flag.
        for (int i = 0; i < clients; i++) bots[i] = new RoomsBench.Bot(i, $"{prefix}-{i / size}", i % size == 0, port);
        bool stop = false;
        var workers = Enumerable.Range(0, threads).Select(t => new Thread(() =>
        {
            // Bots are dealt out by remainder, so each is serviced by one thread: with 6 threads,
            // thread 0 has bots 0, 6, 12 and so on.
            var mine = bots.Where((_, i) => i % threads == t).ToArray();
            while (!Volatile.Read(ref stop))
            {
                foreach (var b in mine) b.Service();
                Thread.Sleep(1);
            }
        }) { IsBackground = true }).ToList();
        foreach (var w in workers) w.Start();
        var setup = Stopwatch.StartNew();
        while (bots.Any(b => !b.Streaming) && setup.Elapsed < TimeSpan.FromSeconds(90)) Thread.Sleep(100);
        Console.WriteLine($"streaming {bots.Count(b => b.Streaming)} of {clients} after {setup.Elapsed.TotalSeconds:F1} s");

        // Blocks until the parent gives the command. Closed input reads as an empty string and
        // falls back to 10 seconds.
        var command = Console.ReadLine() ?? "";
        int seconds = command.StartsWith("measure ", StringComparison.Ordinal) ? int.Parse(command[8..], CultureInfo.InvariantCulture) : 10;
        var cpu0 = Process.GetCurrentProcess().TotalProcessorTime;
        // The counters run from the start, so the rates below are differences from these
        // baselines.
        long down0 = bots.Sum(b => b.BytesDown), up0 = bots.Sum(b => b.BytesUp), states0 = bots.Sum(b => b.StatesRead);
        var wall = Stopwatch.StartNew();
        var rtts = new List<int>();
        while (wall.Elapsed.TotalSeconds < seconds)
        {
            Thread.Sleep(1000);
            rtts.AddRange(bots.Where(b => b.Streaming).Select(b => b.Client.RoundTripTime));
        }
        // The loop sleeps in whole seconds and can overshoot, so rates use the real elapsed time.
        double elapsed = wall.Elapsed.TotalSeconds;
        // At least 1, so the divisions below hold when no bot is streaming.
        int ready = Math.Max(1, bots.Count(b => b.Streaming));
        double down = (bots.Sum(b => b.BytesDown) - down0) / elapsed / ready, up = (bots.Sum(b => b.BytesUp) - up0) / elapsed / ready;
        // Each client hears from the size - 1 other cars: 60 states a second in a room of four is
        // 20 per remote car.
        double states = (bots.Sum(b => b.StatesRead) - states0) / elapsed / ready / (size - 1);
        double botCores = (Process.GetCurrentProcess().TotalProcessorTime - cpu0).TotalSeconds / elapsed;
        rtts.Sort();
        string rtt = rtts.Count == 0 ? "no round trip" :
            $"round trip median {rtts[rtts.Count / 2]} ms, p95 {rtts[(int)(rtts.Count * 0.95)]} ms";
        Console.WriteLine(FormattableString.Invariant(
            $"result {ready} clients, {states:F1} states/s per remote car, down {down / 1024:F2} KB/s, up {up / 1024:F2} KB/s per client, {rtt}; bot process {botCores:F2} cores"));
        // The workers must finish before this thread services and disposes the bots, or two
        // threads would use one client.
        Volatile.Write(ref stop, true);
        foreach (var w in workers) w.Join();
        foreach (var b in bots) b.Client.Disconnect();
        // One more pass after Disconnect, then a short pause, lets the goodbyes go out before the
        // clients are disposed.
        foreach (var b in bots) b.Service();
        Thread.Sleep(200);
        foreach (var b in bots) b.Client.Dispose();
    }

    // ---- processes ----

    private static Process Start(string program, string arguments, Action<string>? onLine, bool stdin = false)
    {
        // Redirecting the streams requires UseShellExecute to be off.
        var p = Process.Start(new ProcessStartInfo(program, arguments)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = stdin,
            UseShellExecute = false,
        })!;
        p.OutputDataReceived += (_, e) => { if (e.Data != null) onLine?.Invoke(e.Data); };
        // Both output streams are drained, because a child blocks once a pipe nobody reads is
        // full.
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) Console.Error.WriteLine(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    /// <summary>
    /// Kills the process with its children if it still runs, waits up to five seconds, and releases
    /// the handle.
    /// </summary>
    private static void Stop(Process p)
    {
        try
        {
            if (!p.HasExited) p.Kill(entireProcessTree: true);
            p.WaitForExit(5000);
        }
        catch (InvalidOperationException) { }
        p.Dispose();
    }

    private static double Cpu(Process p)
    {
        // Process caches its readings; without Refresh two calls could return the same CPU time.
        p.Refresh();
        return p.TotalProcessorTime.TotalSeconds;
    }

    /// <summary>
    /// Returns the integer after the named option, or the fallback if the name is missing, comes
    /// last or is followed by something that does not parse.
    /// </summary>
    private static int Arg(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out int v) ? v : fallback;
    }
}
