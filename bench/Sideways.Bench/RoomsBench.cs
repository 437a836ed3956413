using System.Diagnostics;
using System.Numerics;
using Sideways.Network.Client;
using Sideways.Network.Transport;
using Sideways.Protocol;

/// <summary>
/// Capacity of one room-service process: bots in rooms of four, each streaming a car's state (the motion block,
/// the drift points and the loadout, about 200 bytes) at the client's serialization rate, against a
/// <c>sideways-server</c> started as its own process. Prints the server's cores used, bytes per second per
/// client down and up, per remote car, and the round trip under that load.
/// Args: [--rooms 250] [--size 4] [--seconds 10] [--port 27115] [--threads 8]
/// </summary>
public static class RoomsBench
{
    public static void Run(string[] args)
    {
        int rooms = Arg(args, "--rooms", 250), size = Arg(args, "--size", 4), seconds = Arg(args, "--seconds", 10);
        int port = Arg(args, "--port", 27115), threads = Arg(args, "--threads", 8);
        int clients = rooms * size;

        var exe = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "sideways-server.exe" : "sideways-server");
        using var server = Process.Start(new ProcessStartInfo(exe, $"--port {port} --max-players {clients + 100} --max-rooms {rooms + 10}")
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        })!;
        server.OutputDataReceived += (_, _) => { };
        server.BeginOutputReadLine();
        Thread.Sleep(800);

        var bots = new Bot[clients];
        for (int i = 0; i < clients; i++) bots[i] = new Bot(i, $"bench-{i / size}", i % size == 0, port);
        var groups = Enumerable.Range(0, threads).Select(t => bots.Where((_, i) => i % threads == t).ToArray()).ToArray();
        bool stop = false;
        var workers = groups.Select(g => new Thread(() =>
        {
            while (!Volatile.Read(ref stop))
            {
                foreach (var b in g) b.Service();
                Thread.Sleep(1);
            }
        }) { IsBackground = true }).ToList();
        // Connect in waves, as players arrive, so the setup does not look like a flood.
        foreach (var w in workers) w.Start();
        var setup = Stopwatch.StartNew();
        while (bots.Any(b => !b.Streaming) && setup.Elapsed < TimeSpan.FromSeconds(60)) Thread.Sleep(100);
        int ready = bots.Count(b => b.Streaming);
        Console.WriteLine($"{ready} of {clients} bots streaming after {setup.Elapsed.TotalSeconds:F1} s");

        Thread.Sleep(3000); // warm-up
        var cpu0 = server.TotalProcessorTime;
        var botCpu0 = Process.GetCurrentProcess().TotalProcessorTime;
        var down0 = bots.Sum(b => b.BytesDown);
        var up0 = bots.Sum(b => b.BytesUp);
        var packetsDown0 = bots.Sum(b => b.PacketsDown);
        var states0 = bots.Sum(b => b.StatesRead);
        var wall = Stopwatch.StartNew();
        var rtts = new List<int>();
        while (wall.Elapsed.TotalSeconds < seconds)
        {
            Thread.Sleep(1000);
            server.Refresh();
            rtts.AddRange(bots.Where(b => b.Streaming).Select(b => b.Client.RoundTripTime));
        }
        server.Refresh();
        double elapsed = wall.Elapsed.TotalSeconds;
        double cores = (server.TotalProcessorTime - cpu0).TotalSeconds / elapsed;
        double botCores = (Process.GetCurrentProcess().TotalProcessorTime - botCpu0).TotalSeconds / elapsed;
        double down = (bots.Sum(b => b.BytesDown) - down0) / elapsed / ready;
        double up = (bots.Sum(b => b.BytesUp) - up0) / elapsed / ready;
        double packetsDown = (bots.Sum(b => b.PacketsDown) - packetsDown0) / elapsed / ready;
        double states = (bots.Sum(b => b.StatesRead) - states0) / elapsed / ready;
        rtts.Sort();
        Volatile.Write(ref stop, true);
        foreach (var w in workers) w.Join();
        foreach (var b in bots) b.Client.Disconnect();
        foreach (var b in bots) b.Service();
        Thread.Sleep(200);
        server.Kill(entireProcessTree: true);
        server.WaitForExit();
        foreach (var b in bots) b.Client.Dispose();

        Console.WriteLine($"clients {ready} in {rooms} rooms of {size}, {seconds} s measured");
        Console.WriteLine($"server CPU: {cores:F2} cores (the bots' process: {botCores:F2} cores on {Environment.ProcessorCount})");
        Console.WriteLine($"per client: down {down / 1024:F2} KB/s ({packetsDown:F0} packets/s, +{packetsDown * 28 / 1024:F2} KB/s IP and UDP headers), up {up / 1024:F2} KB/s");
        Console.WriteLine($"per remote car: down {down / 1024 / (size - 1):F2} KB/s; states received {states / (size - 1):F1}/s per remote car");
        if (rtts.Count > 0)
            Console.WriteLine($"round trip (application ping): median {rtts[rtts.Count / 2]} ms, p95 {rtts[(int)(rtts.Count * 0.95)]} ms, max {rtts[^1]} ms");
    }

    private static int Arg(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out int v) ? v : fallback;
    }

    internal sealed class Bot : IRoomClientCallbacks, INetworkObserver, INetworkObjectFactory
    {
        private readonly UdpClientTransport _transport = new(manual: true);
        private readonly string _room;
        private readonly bool _leader;
        private readonly Random _rng;
        private long _retryAt;
        private float _t;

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
        public bool Streaming { get; private set; }
        public long StatesRead { get; private set; }
        public long BytesDown => _transport.Statistics.BytesReceived;
        public long BytesUp => _transport.Statistics.BytesSent;
        public long PacketsDown => _transport.Statistics.PacketsReceived;

        public void Service()
        {
            if (Client.State == ClientState.Disconnected && Environment.TickCount64 >= _retryAt)
            {
                _retryAt = Environment.TickCount64 + 2000;
                Client.ConnectUsingSettings();
            }
            if (Client.State == ClientState.ConnectedToMaster && Environment.TickCount64 >= _retryAt)
            {
                _retryAt = Environment.TickCount64 + 200;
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

        public void Destroy(NetworkView view) { }

        public void OnJoinRoomFailed(FailureCode code, string message) => _retryAt = Environment.TickCount64 + 200;

        public void OnSerialize(StateStream s)
        {
            if (!s.IsWriting)
            {
                // A remote car: read the whole block as the game would.
                s.ReceiveVector3(); s.ReceiveQuaternion(); s.ReceiveVector3();
                for (int i = 0; i < 9; i++) s.ReceiveFloat();
                s.ReceiveInt(); s.ReceiveInt();
                for (int i = 0; i < 8; i++) s.ReceiveBool();
                s.ReceiveFloat(); s.ReceiveFloat();
                for (int i = 0; i < 25; i++) s.ReceiveInt();
                StatesRead++;
                return;
            }
            _t += 0.1f;
            // Motion and driving state: two vectors, a rotation, nine floats, two ints, eight booleans.
            s.SendNext(new Vector3(MathF.Sin(_t) * 100, 0.5f, MathF.Cos(_t) * 100));
            s.SendNext(Quaternion.CreateFromYawPitchRoll(_t, 0, 0));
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
