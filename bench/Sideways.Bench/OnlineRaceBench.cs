/*
 * Compares the frame time and allocation of a game running alone with those of a game in a
 * four-player room, and prints the results. Run measures Offline first and then Online, which both
 * build their games through NewGame. Online steps the room service and the games in turn from one
 * loop, waits for each stage of connecting, joining and loading, then drives game 0 by hand so
 * that only its frame and sound mix fall inside the timer. Counting sits between that game's
 * client and its transport and adds up the state bytes.
 */
using System.Diagnostics;
using Sideways.Engine;
using Sideways.Game;
using Sideways.Game.Core;
using Sideways.Game.Net;
using Sideways.Game.Platform;
using Sideways.Network.Client;
using Sideways.Network.Transport;
using Sideways.Protocol;
using Sideways.Server;
using Sideways.Vehicle;

/// <summary>
/// An online race of four whole games in one process (the room service over the in-memory wire, every car driven by
/// the scripted driver) against the offline race of the same run: frame cost and bytes allocated per frame of the
/// measured game, which shows three remote cars, and the state bytes per second it receives per remote car. The
/// measured game mixes its sound every frame as the window does (every engine, tyre and ground voice synthesized),
/// and the mix's own cost is reported as a share of one core.
/// Args: [--frames 3000]
/// </summary>
public static class OnlineRaceBench
{
    private const int Players = 4;

    public static void Run(string[] args)
    {
        // The number must follow the flag directly, as in "--frames 500"; if it is missing or does
        // not parse, 3000 frames are run.
        int i = Array.IndexOf(args, "--frames");
        int frames = i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out int f) ? f : 3000;

        var offline = Offline(frames);
        var (online, bytesPerSecondPerCar, remoteCars) = Online(frames);
        Console.WriteLine($"{frames} frames each, after 600 warm-up frames, Track1, scripted drivers");
        Console.WriteLine($"offline race:               median {offline.Median:F3} ms, p95 {offline.P95:F3} ms, {offline.Bytes:F1} B/frame");
        Console.WriteLine($"online, {remoteCars} remote cars:      median {online.Median:F3} ms, p95 {online.P95:F3} ms, {online.Bytes:F1} B/frame"
            + " (the in-memory wire copies each message it carries)");
        Console.WriteLine($"state received per remote car: {bytesPerSecondPerCar:F0} B/s (message payloads, before transport headers)");
    }

    /// <summary>
    /// Median and P95 are milliseconds per frame; Bytes is the mean allocation per frame, not a
    /// median.
    /// </summary>
    private readonly record struct Figures(double Median, double P95, double Bytes);

    private static HeadlessHost NewGame()
    {
        var host = new HeadlessHost(new GameContext(contentRoot: RaceBench.FindContent()), frameTime: 1f / 60f);
        host.Context.SetService(new GameLaunchSettings { AutoDrive = true });
        SidewaysGame.Configure(host.Context);
        return host;
    }

    private static Figures Offline(int frames)
    {
        using var host = NewGame();
        host.Context.Scenes.LoadImmediate(1);
        // As many frames as Online steps after its race has come together, so both are measured
        // past the start.
        host.Step(600);
        return Time(frames, () => host.Step());
    }

    private static (Figures Frame, double BytesPerSecondPerCar, int RemoteCars) Online(int frames)
    {
        var net = new LoopbackNetwork();
        var server = new RoomServer(net.Server, new ServerSettings(), new ServerLog(null));
        server.Start();
        // Everything runs on the games' simulated time: 1/60 s a frame, the service stepped along.
        long simulatedMs = 0;
        // Counts the calls of StepAll, from which the service's clock is derived.
        int steps = 0;
        var games = new List<(HeadlessHost Host, OnlineNetworkSession Session)>();
        Counting? counter = null;
        for (int p = 0; p < Players; p++)
        {
            var host = NewGame();
            KMTV_PlayerPrefs.SetBool(host.Context.Preferences, VX_GameplayManager.MultiplayerKey, true);
            host.Context.Scenes.LoadImmediate(0);
            IClientTransport transport = net.CreateClient();
            // Only game 0 is wrapped, and before its client is built, so that all its traffic
            // passes through the counter.
            if (p == 0) transport = counter = new Counting(transport);
            var client = new RoomClient(transport, new ClientSettings { Server = new RegionEndpoint("local", "memory", 1) })
            {
                NickName = "Driver" + p,
                AutomaticallySyncScene = true,
            };
            var session = new OnlineNetworkSession(host.Context, client);
            host.Context.SetService<INetworkSession>(session);
            games.Add((host, session));
        }

        // Advances the service and then each game by one frame. The measured game is passed as
        // except once it has to be stepped separately, under the timer.
        void StepAll(HeadlessHost? except = null)
        {
            // The time is worked out from the step count, not summed, so rounding does not build
            // up: steps 1, 2 and 3 give 16, 33 and 50 ms, and step 60 gives exactly 1000.
            server.Step(simulatedMs = ++steps * 1000L / 60);
            foreach (var (host, _) in games)
            {
                if (host == except) continue;
                // The games share one process, so each context is made current before its game
                // runs.
                host.Context.MakeCurrent();
                host.Step();
            }
        }
        // Steps everything until the condition holds, and throws after 5000 steps, about 83 s of
        // simulated time, so a race that never forms cannot hang the bench.
        void Until(Func<bool> done)
        {
            for (int n = 0; n < 5000 && !done(); n++) StepAll();
            if (!done()) throw new InvalidOperationException("The online race did not come together.");
        }

        foreach (var (_, s) in games) s.Client.ConnectUsingSettings();
        Until(() => games.All(g => g.Session.IsConnectedAndReady));
        // The room must exist before the others can join it by name, hence the wait between
        // creating and joining.
        games[0].Session.Client.CreateRoom("bench", new RoomOptions());
        Until(() => games[0].Session.InRoom);
        for (int p = 1; p < Players; p++) games[p].Session.Client.JoinRoom("bench");
        Until(() => games.All(g => g.Session.InRoom));
        games[0].Session.LoadLevel(1);
        // Each game must see all four players, not just the first. A game without a manager yet
        // gives null, which does not equal Players and so counts as not ready.
        Until(() => games.All(g => g.Host.Context.FindAll<VX_GameplayManager>().FirstOrDefault()?.allNetworkPlayers.Count == Players));
        for (int n = 0; n < 600; n++) StepAll();

        var measured = games[0].Host;
        var mixer = measured.Context.Audio;
        // One frame's worth of stereo samples: at 48 kHz, 1/60 s is 800 sample frames, so 1600
        // floats.
        var sound = new float[(int)Math.Round(measured.FrameTime * mixer.SampleRate) * 2];
        long mixTicks = 0;
        // Sound warms up first: the music is made the first time it is mixed, once per game.
        for (int n = 0; n < 300; n++)
        {
            StepAll(except: measured);
            measured.Context.MakeCurrent();
            measured.Context.Frame(measured.FrameTime);
            mixer.Render(sound);
        }
        var times = new double[frames];
        long allocated = 0;
        // Reset together with the start time taken next, so that bytes and seconds span the same
        // frames.
        counter!.StateBytes = 0;
        long measuredFrom = simulatedMs;
        for (int n = 0; n < frames; n++)
        {
            // The service and the other three games run before the timer starts, so their cost
            // stays out of the figures.
            StepAll(except: measured);
            // StepAll has left another game's context current, so this one is restored before its
            // frame.
            measured.Context.MakeCurrent();
            long before = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            measured.Context.Frame(measured.FrameTime);
            long m0 = Stopwatch.GetTimestamp();
            mixer.Render(sound);
            // The mix is also part of the frame time below; this separate sum gives its share
            // alone.
            mixTicks += Stopwatch.GetTimestamp() - m0;
            times[n] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        // Simulated seconds, not wall-clock time: 3000 frames are 50 s however fast they ran.
        double seconds = (simulatedMs - measuredFrom) / 1000.0;
        int remote = games[0].Host.Context.FindAll<KMTV_PhotonSync>().Count(s => !s.isMine);
        Array.Sort(times);
        // After sorting, 3000 frames put the median at index 1500 and the 95th percentile at 2850.
        var figures = new Figures(times[frames / 2], times[frames * 95 / 100], allocated / (double)frames);
        // Max avoids a division by zero when no remote car is found.
        double perCar = counter.StateBytes / seconds / Math.Max(1, remote);
        var voices = Sideways.Game.Content.Sounds.EngineVoices.Of(measured.Context);
        // Mixing time over the length of sound mixed: 0.5 s of mixing for 3000 frames, which are
        // 50 s, is 1 %.
        Console.WriteLine($"sound mixed every frame: {100.0 * mixTicks / Stopwatch.Frequency / (frames * measured.FrameTime):0.00} % of one core, " +
            $"{voices.Count} other engines, {measured.Context.FindAll<Sideways.Game.Content.Sounds.EngineSound>().Count(e => e.Remote && e.HasVoice)} voiced at the end, up to {mixer.VoiceCount} voices");

        foreach (var (host, session) in games)
        {
            // Each game is torn down under its own context, the session before the host it was
            // built on.
            host.Context.MakeCurrent();
            session.Dispose();
            host.Dispose();
        }
        return (figures, perCar, remote);
    }

    /// <summary>
    /// Times each step singly but reads the allocation counter once around the whole loop. The
    /// array is made before the first reading, so it is not counted.
    /// </summary>
    private static Figures Time(int frames, Action step)
    {
        var times = new double[frames];
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int n = 0; n < frames; n++)
        {
            long t0 = Stopwatch.GetTimestamp();
            step();
            times[n] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(times);
        return new Figures(times[frames / 2], times[frames * 95 / 100], allocated / (double)frames);
    }

    /// <summary>Counts the state bytes that reach the measured client.</summary>
    private sealed class Counting(IClientTransport inner) : IClientTransport, IClientTransportListener
    {
        /// <summary>
        /// Null until the first Poll, so the callbacks below rely on events arriving only after
        /// polling has begun.
        /// </summary>
        private IClientTransportListener? _listener;
        public long StateBytes;

        public void Connect(string host, int port, ReadOnlySpan<byte> payload) => inner.Connect(host, port, payload);
        public void Poll(IClientTransportListener listener)
        {
            _listener = listener;
            inner.Poll(this);
        }
        public void Send(ReadOnlySpan<byte> message, Delivery delivery) => inner.Send(message, delivery);
        public void Flush() => inner.Flush();
        public void Disconnect() => inner.Disconnect();
        public void Probe(IReadOnlyList<(string Host, int Port)> endpoints, TimeSpan timeout, Action<int[]> onDone) => inner.Probe(endpoints, timeout, onDone);
        public void Dispose() => inner.Dispose();

        void IClientTransportListener.OnConnected() => _listener!.OnConnected();
        void IClientTransportListener.OnReceived(ReadOnlySpan<byte> message, Delivery delivery)
        {
            // Only messages sent as state are counted, by payload length, but each message is
            // forwarded whatever its delivery.
            if (delivery == Delivery.State) StateBytes += message.Length;
            _listener!.OnReceived(message, delivery);
        }
        void IClientTransportListener.OnDisconnected(DisconnectCause cause, string text) => _listener!.OnDisconnected(cause, text);
    }
}
