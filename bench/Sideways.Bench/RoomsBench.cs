/*
 * Measures how many clients one server process can carry, using real processes that talk over the
 * loopback address. Run starts the server, then copies of this program that enter Worker, and
 * steers them with text lines: each worker prints READY, waits for GO, measures, prints RESULT and
 * streams on until STOP. Inside a worker, Bot objects are shared out among threads that call
 * Service in a loop, and their counters are read before and after the measured window. Run takes
 * its own readings of the server from the process and from /proc around the same window, so that
 * setup traffic does not count. Result carries a worker's figures across the process border as one
 * line.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Sideways.Network.Client;
using Sideways.Network.Transport;
using Sideways.Protocol;

/// <summary>
/// Capacity of one room-service process: bots in rooms of four, each streaming a car's state (the motion block,
/// the drift points and the loadout, about 200 bytes) at the client's serialization rate, against a
/// <c>sideways-server</c> started as its own process. The bots run in several processes of their own (this
/// benchmark started again as workers), so the bots are not the limit. Prints the server's cores used and the load
/// of each of its threads, datagrams the kernel dropped at the server's sockets, bytes per second per client down
/// and up, states received per remote car, and the round trip under that load.
/// Args: [--rooms 250] [--size 4] [--seconds 10] [--port 27115] [--processes 4] [--threads 4] [--server-threads 0]
/// (--threads: bot threads per process; --server-threads 0 lets the server choose)
/// </summary>
public static class RoomsBench
{
    public static void Run(string[] args)
    {
        // The parent starts its copies with --worker, so this test must come before anything that
        // would launch a server.
        if (args.Contains("--worker"))
        {
            Worker(args);
            return;
        }
        int rooms = Arg(args, "--rooms", 250), size = Arg(args, "--size", 4), seconds = Arg(args, "--seconds", 10);
        int port = Arg(args, "--port", 27115), threads = Arg(args, "--threads", 4), processes = Arg(args, "--processes", 4);
        int serverThreads = Arg(args, "--server-threads", 0);
        int clients = rooms * size;

        var exe = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "sideways-server.exe" : "sideways-server");
        string serverArgs = $"--port {port} --max-players {clients + 100} --max-rooms {rooms + 10}" + (serverThreads > 0 ? $" --threads {serverThreads}" : "");
        // UseShellExecute has to be off for the output to be redirected; the lines printed by the
        // server are searched below.
        using var server = Process.Start(new ProcessStartInfo(exe, serverArgs) { RedirectStandardOutput = true, UseShellExecute = false })!;
        string threadLine = "";
        int droppedLines = 0;
        string firstDrop = "";
        // Runs on a reader thread while the benchmark goes on. It keeps the latest line that
        // contains "listening", counts those that contain "dropped", and lets only the increment
        // that returns 1 store its text as the first.
        server.OutputDataReceived += (_, e) =>
        {
            if (e.Data?.Contains("listening", StringComparison.Ordinal) == true) threadLine = e.Data;
            if (e.Data?.Contains("dropped", StringComparison.Ordinal) == true && Interlocked.Increment(ref droppedLines) == 1) firstDrop = e.Data;
        };
        // Without this call OutputDataReceived is not raised, and nothing would empty the server's
        // output pipe.
        server.BeginOutputReadLine();
        // Gives the server time to open its sockets before the first bot connects.
        Thread.Sleep(800);

        // Whole rooms per worker process, so a room's bots share a process.
        var workers = new List<Process>();
        int roomsLeft = rooms, firstRoom = 0;
        for (int w = 0; w < processes && roomsLeft > 0; w++)
        {
            // Divides the remaining rooms by the remaining processes, rounded up, so the shares
            // differ by at most one room and none is left over. With 250 rooms and 4 processes
            // they are 63, 63, 62 and 62.
            int count = (roomsLeft + (processes - w) - 1) / (processes - w);
            var (file, prefix) = Self();
            // The first room number goes along so that room names and bot indices do not collide
            // between workers.
            var info = new ProcessStartInfo(file, $"{prefix}rooms --worker --first-room {firstRoom} --rooms {count} --size {size} --port {port} --threads {threads} --seconds {seconds}")
            {
                RedirectStandardOutput = true,
                RedirectStandardInput = true,
                UseShellExecute = false,
            };
            workers.Add(Process.Start(info)!);
            firstRoom += count;
            roomsLeft -= count;
        }
        var setup = Stopwatch.StartNew();
        int ready = 0;
        // The workers start side by side, so reading them in turn costs no extra time: a READY
        // printed early waits in its pipe. A worker that ends without printing it yields null and
        // adds 0.
        foreach (var w in workers)
        {
            string? line;
            while ((line = w.StandardOutput.ReadLine()) != null && !line.StartsWith("READY ", StringComparison.Ordinal)) { }
            ready += line == null ? 0 : int.Parse(line[6..], CultureInfo.InvariantCulture);
        }
        Console.WriteLine($"{ready} of {clients} bots streaming after {setup.Elapsed.TotalSeconds:F1} s in {workers.Count} processes");
        Thread.Sleep(3000); // warm-up

        // These counters run from the start of the socket, system or process, so only the
        // difference to a second reading describes the window.
        var drops0 = ServerSocketDrops(port);
        var snmp0 = SystemUdpReceiveErrors();
        var threads0 = ThreadTimes(server.Id);
        // Process caches what it has read; without Refresh the processor time could be an old
        // value.
        server.Refresh();
        var cpu0 = server.TotalProcessorTime;
        var wall = Stopwatch.StartNew();
        // Every worker gets GO before any result is read, so that their windows overlap.
        foreach (var w in workers) w.StandardInput.WriteLine("GO");
        // ToList forces the reads here, before the clock is read below. A worker that closes its
        // output without a RESULT is left out of the sums.
        var results = workers.Select(w =>
        {
            string? line;
            while ((line = w.StandardOutput.ReadLine()) != null && !line.StartsWith("RESULT ", StringComparison.Ordinal)) { }
            return line == null ? null : Result.Parse(line);
        }).Where(r => r != null).Select(r => r!).ToList();
        // Runs from the first GO to the last RESULT, so it is a little longer than a worker's own
        // window. The server's CPU time is divided by this span because both were taken at the
        // same moments.
        double elapsed = wall.Elapsed.TotalSeconds;
        server.Refresh();
        double cores = (server.TotalProcessorTime - cpu0).TotalSeconds / elapsed;
        var threads1 = ThreadTimes(server.Id);
        var drops1 = ServerSocketDrops(port);
        var snmp1 = SystemUdpReceiveErrors();
        // Sent only after the second readings, so the load holds until they are taken.
        foreach (var w in workers) { w.StandardInput.WriteLine("STOP"); }
        foreach (var w in workers) { if (!w.WaitForExit(10_000)) w.Kill(entireProcessTree: true); }
        server.Kill(entireProcessTree: true);
        server.WaitForExit();

        // Mean window length, weighted by each worker's streaming bots; the rates below are totals
        // divided by this time and by the number of clients.
        double measured = results.Sum(r => r.Seconds * r.Ready) / Math.Max(1, results.Sum(r => r.Ready));
        int streaming = results.Sum(r => r.Ready);
        double down = results.Sum(r => r.BytesDown) / measured / streaming;
        double up = results.Sum(r => r.BytesUp) / measured / streaming;
        double packetsDown = results.Sum(r => r.PacketsDown) / measured / streaming;
        double states = results.Sum(r => r.States) / measured / streaming;
        double written = results.Sum(r => r.Written) / measured / streaming;
        // A written state should arrive at each of the other size - 1 bots of its room. In rooms
        // of 4, 100 states written call for 300 reads, so 297 reads give 99 %.
        double delivered = results.Sum(r => r.States) / Math.Max(1.0, results.Sum(r => r.Written) * (size - 1));
        double botCores = results.Sum(r => r.CpuSeconds) / measured;
        var rtts = results.SelectMany(r => r.Rtts).ToList();
        rtts.Sort();
        double load1 = 0;
        // Where /proc/loadavg does not exist the read throws an IOException and the load stays 0.
        try { load1 = double.Parse(File.ReadAllText("/proc/loadavg").Split(' ')[0], CultureInfo.InvariantCulture); } catch (IOException) { }

        Console.WriteLine($"clients {streaming} in {rooms} rooms of {size}, {seconds} s measured; machine load average {load1:F1} on {Environment.ProcessorCount} cores");
        // Cuts off whatever precedes "room service" in the line; if the phrase is missing, IndexOf
        // gives -1 and the whole line is printed.
        Console.WriteLine($"server: {threadLine[(threadLine.IndexOf("room service", StringComparison.Ordinal) is var at and >= 0 ? at : 0)..]}");
        Console.WriteLine($"server CPU: {cores:F2} cores (the bots: {botCores:F2} cores in {workers.Count} processes)");
        // Only threads seen in both snapshots can be compared. Ticks are hundredths of a second:
        // 150 ticks over 10 s is a load of 0.15, printed as 15 %. Threads below 2 % are left out.
        var busy = threads1.Where(t => threads0.ContainsKey(t.Key))
            .Select(t => (Name: t.Value.Name, Load: (t.Value.Ticks - threads0[t.Key].Ticks) / 100.0 / elapsed))
            .Where(t => t.Load >= 0.02).OrderByDescending(t => t.Load).ToList();
        Console.WriteLine("server threads: " + string.Join(", ", busy.Select(t => $"{t.Name} {t.Load * 100:F0} %")));
        Console.WriteLine($"kernel drops at the server's sockets: {(drops1 - drops0):N0} datagrams (/proc/net/udp); whole machine, every process: {(snmp1 - snmp0):N0} receive-buffer errors (/proc/net/snmp)");
        // The 28 bytes are a 20-byte IPv4 header plus an 8-byte UDP header for each packet, which
        // the transport's byte count is reported without.
        Console.WriteLine($"per client: down {down / 1024:F2} KB/s ({packetsDown:F0} packets/s, +{packetsDown * 28 / 1024:F2} KB/s IP and UDP headers), up {up / 1024:F2} KB/s");
        Console.WriteLine($"per remote car: down {down / 1024 / (size - 1):F2} KB/s; states received {states / (size - 1):F2}/s per remote car "
            + $"(each bot wrote {written:F2}/s; {delivered:P1} of the states written reached every other car of the room)");
        if (rtts.Count > 0)
            Console.WriteLine($"round trip (application ping): median {rtts[rtts.Count / 2]} ms, p95 {rtts[(int)(rtts.Count * 0.95)]} ms, max {rtts[^1]} ms");
        Console.WriteLine($"connections lost while measured: {results.Sum(r => r.Lost)}; bots dropped by the server in the whole run: {droppedLines}"
            + (firstDrop.Length > 0 ? $" (first: {firstDrop})" : ""));
    }

    /// <summary>How to start this benchmark again: the app host, or dotnet with the assembly.</summary>
    private static (string File, string Prefix) Self()
    {
        // Under the dotnet host the process path names dotnet itself, so the assembly path must
        // come first in the arguments. It is quoted because it may hold spaces, and ends in a
        // space because the caller appends its arguments directly.
        string process = Environment.ProcessPath ?? "dotnet";
        if (!Path.GetFileNameWithoutExtension(process).Equals("dotnet", StringComparison.OrdinalIgnoreCase)) return (process, "");
        return (process, $"\"{typeof(RoomsBench).Assembly.Location}\" ");
    }

    /// <summary>One worker process: its share of the rooms, READY once streaming, a measurement on GO.</summary>
    private static void Worker(string[] args)
    {
        int first = Arg(args, "--first-room", 0), rooms = Arg(args, "--rooms", 1), size = Arg(args, "--size", 4);
        int port = Arg(args, "--port", 27115), threads = Arg(args, "--threads", 4), seconds = Arg(args, "--seconds", 10);
        var bots = new Bot[rooms * size];
        for (int i = 0; i < bots.Length; i++)
        {
            // The index is unique over all workers and decides room and role. With first room 63
            // and size 4, i = 5 gives 257: room bench-64, and not its leader, which is 256.
            int global = first * size + i;
            bots[i] = new Bot(global, $"bench-{global / size}", global % size == 0, port);
        }
        // Deals the bots out in turn, so each belongs to one thread and only that thread calls its
        // Service until the loops are joined. ToArray fixes the groups before the threads start.
        var groups = Enumerable.Range(0, threads).Select(t => bots.Where((_, i) => i % threads == t).ToArray()).ToArray();
        // Shared with the loop threads through the closure, hence the Volatile reads and writes.
        bool stop = false, measuring = false;
        var passes = new System.Collections.Concurrent.ConcurrentBag<double>();
        var loops = groups.Select(g => new Thread(() =>
        {
            // A pass is timed from the end of the last one, so it covers servicing the group and
            // the 1 ms sleep. The mark moves on even when nothing is recorded, so the first
            // recorded pass does not include the time before GO.
            long last = Stopwatch.GetTimestamp();
            while (!Volatile.Read(ref stop))
            {
                foreach (var b in g) b.Service();
                Thread.Sleep(1);
                long now = Stopwatch.GetTimestamp();
                if (Volatile.Read(ref measuring)) passes.Add((now - last) * 1000.0 / Stopwatch.Frequency);
                last = now;
            }
        }) { IsBackground = true }).ToList();
        foreach (var l in loops) l.Start();
        // Waits until all bots stream, but 90 s at most; after that READY reports however many
        // made it.
        var setup = Stopwatch.StartNew();
        while (bots.Any(b => !b.Streaming) && setup.Elapsed < TimeSpan.FromSeconds(90)) Thread.Sleep(100);
        Console.WriteLine($"READY {bots.Count(b => b.Streaming)}");
        // Blocks until the parent writes GO. A closed input also ends the wait, so a worker does
        // not hang on a parent that is gone.
        while (Console.ReadLine() is { } line && line != "GO") { }

        // Starting values for the window: traffic and processor time spent on connecting are
        // subtracted below.
        var cpu0 = Process.GetCurrentProcess().TotalProcessorTime;
        long down0 = bots.Sum(b => b.BytesDown), up0 = bots.Sum(b => b.BytesUp), packets0 = bots.Sum(b => b.PacketsDown);
        long states0 = bots.Sum(b => b.StatesRead), written0 = bots.Sum(b => b.StatesWritten);
        int lost0 = bots.Sum(b => b.Lost);
        var wall = Stopwatch.StartNew();
        var rtts = new List<int>();
        Volatile.Write(ref measuring, true);
        // The one-second sleep also sets the sampling rate, about one round trip per bot and
        // second. The window can therefore run over the requested length, which is why the real
        // elapsed time is reported.
        while (wall.Elapsed.TotalSeconds < seconds)
        {
            Thread.Sleep(1000);
            foreach (var b in bots)
                if (b.Streaming && b.Client.RoundTripKnown) rtts.Add(b.Client.RoundTripTime);
        }
        double elapsed = wall.Elapsed.TotalSeconds;
        int lost = bots.Sum(b => b.Lost) - lost0;
        var result = new Result(bots.Count(b => b.Streaming), lost, elapsed, bots.Sum(b => b.BytesDown) - down0, bots.Sum(b => b.BytesUp) - up0,
            bots.Sum(b => b.PacketsDown) - packets0, bots.Sum(b => b.StatesRead) - states0, bots.Sum(b => b.StatesWritten) - written0,
            (Process.GetCurrentProcess().TotalProcessorTime - cpu0).TotalSeconds, rtts);
        Volatile.Write(ref measuring, false);
        var pass = passes.ToArray();
        Array.Sort(pass);
        // Goes to the error stream, which the parent does not redirect, and so stays out of the
        // lines it parses.
        if (pass.Length > 0) Console.Error.WriteLine($"worker {first}: one pass over its bots (the bots' frame) median {pass[pass.Length / 2]:F1} ms, p95 {pass[(int)(pass.Length * 0.95)]:F1} ms");
        Console.WriteLine(result.Format());
        foreach (var (cause, n) in Bot.Causes) Console.Error.WriteLine($"worker {first}: {n} × {cause}");
        Console.Out.Flush();
        // The loop threads keep streaming during this wait, so a worker that finishes early does
        // not lighten the server's load while others still measure.
        while (Console.ReadLine() is { } line && line != "STOP") { }
        // The order matters: once the loops are joined this thread alone touches the bots. Each
        // gets one more Service after Disconnect, since no loop does that now, and a short pause
        // before its client is disposed.
        Volatile.Write(ref stop, true);
        foreach (var l in loops) l.Join();
        foreach (var b in bots) b.Client.Disconnect();
        foreach (var b in bots) b.Service();
        Thread.Sleep(200);
        foreach (var b in bots) b.Client.Dispose();
    }

    /// <summary>
    /// Format and Parse must list the fields in the same order, since they are matched by position
    /// only. Apart from Seconds, CpuSeconds and the round trips, the values are counts over all
    /// bots of the worker.
    /// </summary>
    private sealed record Result(int Ready, int Lost, double Seconds, long BytesDown, long BytesUp, long PacketsDown, long States, long Written, double CpuSeconds, List<int> Rtts)
    {
        /// <summary>
        /// The invariant culture keeps a decimal comma out of the numbers, where it would break
        /// parsing, as commas separate the round trips.
        /// </summary>
        public string Format() => string.Create(CultureInfo.InvariantCulture,
            $"RESULT {Ready} {Lost} {Seconds} {BytesDown} {BytesUp} {PacketsDown} {States} {Written} {CpuSeconds} {string.Join(",", Rtts)}");

        /// <summary>
        /// Expects a line that starts with RESULT, which is field 0, so the values begin at 1. With
        /// no round trips the line ends in a space, field 10 is empty and the list stays empty.
        /// </summary>
        public static Result Parse(string line)
        {
            var f = line.Split(' ');
            var c = CultureInfo.InvariantCulture;
            var rtts = f.Length > 10 && f[10].Length > 0 ? f[10].Split(',').Select(x => int.Parse(x, c)).ToList() : new List<int>();
            return new Result(int.Parse(f[1], c), int.Parse(f[2], c), double.Parse(f[3], c), long.Parse(f[4], c), long.Parse(f[5], c),
                long.Parse(f[6], c), long.Parse(f[7], c), long.Parse(f[8], c), double.Parse(f[9], c), rtts);
        }
    }

    /// <summary>Datagrams the kernel dropped at the sockets bound to <paramref name="port"/> (every shard's).</summary>
    private static long ServerSocketDrops(int port)
    {
        // Without this file the count is 0 both times, so the printed difference is 0 too.
        if (!File.Exists("/proc/net/udp")) return 0;
        // The table shows ports as four upper-case hex digits: 27115 becomes ":69EB".
        string hex = ":" + port.ToString("X4", CultureInfo.InvariantCulture);
        long drops = 0;
        foreach (var line in File.ReadLines("/proc/net/udp").Skip(1))
        {
            var f = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            // Field 1 is the local address, so the bots' sockets, which have the server's port
            // only as their remote one, do not match. The last column holds the drops, added up
            // over all sockets on the port.
            if (f.Length > 12 && f[1].EndsWith(hex, StringComparison.Ordinal)) drops += long.Parse(f[^1], CultureInfo.InvariantCulture);
        }
        return drops;
    }

    private static long SystemUdpReceiveErrors()
    {
        if (!File.Exists("/proc/net/snmp")) return 0;
        // The protocol has two lines with this prefix, first the column names and then the values
        // in the same order, so the position of a name finds its value. The colon keeps UdpLite
        // out.
        var lines = File.ReadAllLines("/proc/net/snmp").Where(l => l.StartsWith("Udp:", StringComparison.Ordinal)).ToArray();
        if (lines.Length < 2) return 0;
        int at = Array.IndexOf(lines[0].Split(' '), "RcvbufErrors");
        return at < 0 ? 0 : long.Parse(lines[1].Split(' ')[at], CultureInfo.InvariantCulture);
    }

    /// <summary>Processor ticks (1/100 s) used by each thread of a process, with its name.</summary>
    private static Dictionary<int, (string Name, long Ticks)> ThreadTimes(int pid)
    {
        // Keyed by thread id, which lets two snapshots be compared even when threads share a name.
        var times = new Dictionary<int, (string, long)>();
        string dir = $"/proc/{pid}/task";
        if (!Directory.Exists(dir)) return times;
        foreach (var task in Directory.GetDirectories(dir))
        {
            // A thread may end between the listing and the read; it is then skipped.
            try
            {
                string stat = File.ReadAllText(Path.Combine(task, "stat"));
                // The name stands in parentheses and may itself hold spaces or parentheses, so the
                // search for its end runs from the back.
                int open = stat.IndexOf('('), close = stat.LastIndexOf(')');
                // Skips the parenthesis and the space, so rest[0] is field 3 and field n is rest[n
                // - 3]: field 14 is rest[11].
                var rest = stat[(close + 2)..].Split(' ');
                // After the name: state is field 3; utime and stime are fields 14 and 15.
                long ticks = long.Parse(rest[11], CultureInfo.InvariantCulture) + long.Parse(rest[12], CultureInfo.InvariantCulture);
                times[int.Parse(Path.GetFileName(task), CultureInfo.InvariantCulture)] = (stat[(open + 1)..close], ticks);
            }
            catch (IOException) { }
        }
        return times;
    }

    /// <summary>
    /// A missing name, a name without a value and a value that is not an integer all give the
    /// fallback.
    /// </summary>
    private static int Arg(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out int v) ? v : fallback;
    }

    /// <summary>
    /// One simulated player. Service moves it from disconnected to connected to its room;
    /// OnJoinedRoom then instantiates a car, Create attaches the bot to the car's view as observer,
    /// and OnSerialize writes or reads the state from then on.
    /// </summary>
    internal sealed class Bot : IRoomClientCallbacks, INetworkObserver, INetworkObjectFactory
    {
        private readonly UdpClientTransport _transport = new(manual: true);
        private readonly string _room;
        private readonly bool _leader;
        private readonly Random _rng;
        /// <summary>
        /// Earliest time for the next attempt, in Environment.TickCount64 milliseconds; connecting
        /// and entering a room share it.
        /// </summary>
        private long _retryAt;
        private float _t;

        /// <summary>
        /// The index spans all workers: it seeds the random values, so they repeat from run to run,
        /// and delays the first connection by 3 ms per bot, which is 2997 ms for bot 999.
        /// </summary>
        public Bot(int index, string room, bool leader, int port)
        {
            _room = room;
            _leader = leader;
            _rng = new Random(index);
            Client = new RoomClient(_transport, new ClientSettings { Server = new RegionEndpoint("local", "127.0.0.1", port) })
            {
                NickName = $"Bot_{index}",
            };
            Client.AddCallbackTarget(this);
            Client.ObjectFactory = this;
            // Arrive over the first seconds rather than all at once.
            _retryAt = Environment.TickCount64 + index * 3;
        }

        public RoomClient Client { get; }
        /// <summary>
        /// Goes from false to true on joining and is not reset; disconnections are counted in Lost
        /// instead.
        /// </summary>
        public bool Streaming { get; private set; }
        public long StatesRead { get; private set; }
        public long StatesWritten { get; private set; }
        public int Lost { get; private set; }

        /// <summary>
        /// Static and concurrent because the bots of all loop threads in the process add to it.
        /// </summary>
        public static readonly System.Collections.Concurrent.ConcurrentDictionary<string, int> Causes = new();

        public void OnDisconnected(DisconnectCause cause, string text)
        {
            Lost++;
            Causes.AddOrUpdate(cause + (text.Length > 0 ? ": " + text : ""), 1, (_, n) => n + 1);
        }
        public long BytesDown => _transport.Statistics.BytesReceived;
        public long BytesUp => _transport.Statistics.BytesSent;
        public long PacketsDown => _transport.Statistics.PacketsReceived;

        /// <summary>
        /// Called over and over by the bot's loop thread. The time checks keep it from repeating a
        /// request on every pass.
        /// </summary>
        public void Service()
        {
            if (Client.State == ClientState.Disconnected && Environment.TickCount64 >= _retryAt)
            {
                // This also holds back the room request below, which waits for the same time: a
                // bot connected within 2 s still asks for its room only when they are over.
                _retryAt = Environment.TickCount64 + 2000;
                Client.ConnectUsingSettings();
            }
            if (Client.State == ClientState.ConnectedToMaster && Environment.TickCount64 >= _retryAt)
            {
                _retryAt = Environment.TickCount64 + 200;
                // Only the leader creates the room. The others may ask before it exists; the
                // failure callback then sets another try 200 ms later.
                if (_leader) Client.CreateRoom(_room, new RoomOptions { MaxPlayers = 4 });
                else Client.JoinRoom(_room);
            }
            Client.Service();
        }

        public void OnJoinedRoom()
        {
            Client.Instantiate("Player Cars/Bench", Vector3.Zero, Quaternion.Identity);
            Streaming = true;
        }

        public bool Create(NetworkView view, Vector3 position, Quaternion rotation)
        {
            view.Observers.Add(this);
            return true;
        }

        /// <summary>
        /// Create builds nothing besides the observer entry, so there is nothing to take down.
        /// </summary>
        public void Destroy(NetworkView view) { }

        public void OnJoinRoomFailed(FailureCode code, string message) => _retryAt = Environment.TickCount64 + 200;

        /// <summary>
        /// The reads must match the writes in type, order and number, because the values are taken
        /// one after another. Changing one branch means changing the other, and it changes the load
        /// being measured.
        /// </summary>
        public void OnSerialize(StateStream s)
        {
            if (!s.IsWriting)
            {
                // A remote car: read the whole block as the game would.
                s.ReceiveVector3(); s.ReceiveQuaternion(); s.ReceiveVector3();
                // Nine floats, two ints, eight booleans, two floats and 25 ints, after the two
                // vectors and the rotation. With 4-byte numbers and 1-byte booleans that makes 200
                // bytes.
                for (int i = 0; i < 9; i++) s.ReceiveFloat();
                s.ReceiveInt(); s.ReceiveInt();
                for (int i = 0; i < 8; i++) s.ReceiveBool();
                s.ReceiveFloat(); s.ReceiveFloat();
                for (int i = 0; i < 25; i++) s.ReceiveInt();
                StatesRead++;
                return;
            }
            StatesWritten++;
            // Moves the car along its circle by 0.1 radian per state written, so its pose differs
            // from one state to the next.
            _t += 0.1f;
            // Motion and driving state: two vectors, a rotation, nine floats, two ints, eight booleans.
            s.SendNext(new Vector3(MathF.Sin(_t) * 100, 0.5f, MathF.Cos(_t) * 100));
            s.SendNext(Quaternion.CreateFromYawPitchRoll(_t, 0, 0));
            // Points along the derivative of the position above, so the velocity is tangent to the
            // circle.
            s.SendNext(new Vector3(MathF.Cos(_t) * 20, 0, -MathF.Sin(_t) * 20));
            for (int i = 0; i < 9; i++) s.SendNext((float)_rng.NextDouble());
            s.SendNext(3); s.SendNext(1);
            for (int i = 0; i < 8; i++) s.SendNext(i % 3 == 0);
            // Drift points, then the 25-value loadout.
            s.SendNext(_t * 100); s.SendNext(_t * 7);
            for (int i = 0; i < 25; i++) s.SendNext(i);
        }
    }
}
