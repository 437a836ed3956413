/*
 * Runs a room server, a lossy relay in front of it and two complete games in one process, and
 * measures how far each car's remote copy lags behind. The clients connect to the relay's port, so
 * their traffic passes through its loss and delay. A single loop steps both games in turn with
 * wall-clock time; Until keeps that loop going while it waits for connecting, creating the room,
 * joining it and loading the track, in that order. After a short warm-up, positions are compared
 * once per frame and summarised as medians and 95th percentiles.
 */
using System.Diagnostics;
using System.Numerics;
using Sideways.Engine;
using Sideways.Game;
using Sideways.Game.Core;
using Sideways.Game.Net;
using Sideways.Game.Platform;
using Sideways.Network.Client;
using Sideways.Network.Diagnostics;
using Sideways.Network.Transport;
using Sideways.Protocol;
using Sideways.Server;
using Sideways.Vehicle;

/// <summary>
/// Two whole games racing over real UDP through the lossy relay (default 20 % loss, 250 ± 50 ms each way), both cars
/// driven by the scripted driver, frames on the wall clock: how far each car's copy on the other machine trails it
/// (metres, and the same in time at the car's speed) and the round trip.
/// Args: [--seconds 30] [--loss 0.2] [--delay 250] [--jitter 50]
/// </summary>
public static class RelayRaceBench
{
    public static void Run(string[] args)
    {
        // Reads the value after the named option, with a point as decimal separator in any locale.
        // A missing option, missing value or unreadable number gives the fallback.
        double Arg(string name, double fallback)
        {
            int i = Array.IndexOf(args, name);
            return i >= 0 && i + 1 < args.Length && double.TryParse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture, out double v) ? v : fallback;
        }
        double seconds = Arg("--seconds", 30), loss = Arg("--loss", 0.2);
        int delay = (int)Arg("--delay", 250), jitter = (int)Arg("--jitter", 50);

        // Port 0 lets the system pick a free port; the relay then forwards to whichever one the
        // service reports.
        using var service = RoomService.StartUdp(new ServerSettings { Port = 0 }, new ServerLog(null), loopbackOnly: true);
        using var relay = new LossyUdpRelay(service.Port, loss, delay, jitter);
        var games = new List<(HeadlessHost Host, OnlineNetworkSession Session)>();
        for (int p = 0; p < 2; p++)
        {
            var host = new HeadlessHost(new GameContext(contentRoot: RaceBench.FindContent()), frameTime: 1f / 60f);
            host.Context.SetService(new GameLaunchSettings { AutoDrive = true });
            Sideways.Game.SidewaysGame.Configure(host.Context);
            // Multiplayer is switched on before the first scene loads, and the session is
            // registered before either client connects.
            KMTV_PlayerPrefs.SetBool(host.Context.Preferences, VX_GameplayManager.MultiplayerKey, true);
            host.Context.Scenes.LoadImmediate(0);
            var client = new RoomClient(new UdpClientTransport(), new ClientSettings { Server = new RegionEndpoint("relay", "127.0.0.1", relay.Port) })
            {
                NickName = "Driver" + p,
                AutomaticallySyncScene = true,
            };
            var session = new OnlineNetworkSession(host.Context, client);
            host.Context.SetService<INetworkSession>(session);
            games.Add((host, session));
        }

        var wall = Stopwatch.StartNew();
        double last = 0;
        void Frame()
        {
            double now = wall.Elapsed.TotalMilliseconds;
            // Holds a frame to about 8 ms at least: if 3.2 ms have passed, it sleeps 8 - 3 = 5 ms.
            // The step handed to the games is then kept between 5 and 100 ms, so a stall of 250 ms
            // moves them on by only 100.
            if (now - last < 8) { Thread.Sleep(8 - (int)(now - last)); now = wall.Elapsed.TotalMilliseconds; }
            float dt = (float)Math.Clamp((now - last) / 1000.0, 0.005, 0.1);
            last = now;
            foreach (var (host, _) in games)
            {
                host.FrameTime = dt;
                // Both games share the process and its statics, so each context must be made
                // current before its own step.
                host.Context.MakeCurrent();
                host.Step();
            }
        }
        // Keeps both games running while it waits, since the network only progresses through their
        // frames. After 120 s it throws, naming the step that hung.
        void Until(Func<bool> done, string what)
        {
            var limit = wall.Elapsed + TimeSpan.FromSeconds(120);
            while (!done())
            {
                if (wall.Elapsed > limit) throw new InvalidOperationException($"Timed out: {what}.");
                Frame();
            }
        }
        // Looks in the given game's own context, because the static Instance can't stand for two
        // games at once.
        VX_GameplayManager? Race(int p) => games[p].Host.Context.FindAll<VX_GameplayManager>().FirstOrDefault();

        foreach (var (_, s) in games) s.Client.ConnectUsingSettings();
        Until(() => games.All(g => g.Session.IsConnectedAndReady), "connecting");
        games[0].Session.Client.CreateRoom("bench", new RoomOptions());
        Until(() => games[0].Session.InRoom, "creating the room");
        games[1].Session.Client.JoinRoom("bench");
        Until(() => games[1].Session.InRoom, "joining the room");
        var started = wall.Elapsed;
        // Only the first game asks for the track; the second follows through
        // AutomaticallySyncScene. The wait ends when both have their own car and list two players.
        games[0].Session.LoadLevel(1);
        Until(() => Enumerable.Range(0, 2).All(p => Race(p)?.LocalPlayer != null && Race(p)!.allNetworkPlayers.Count == 2), "both cars on both machines");
        var together = wall.Elapsed - started;
        for (var warm = wall.Elapsed + TimeSpan.FromSeconds(3); wall.Elapsed < warm;) Frame();

        var gaps = new List<double>();
        var lags = new List<double>();
        var lastOwn = new Vector3[2];
        double lastSample = wall.Elapsed.TotalSeconds;
        var rtts = new List<int>();
        var end = wall.Elapsed + TimeSpan.FromSeconds(seconds);
        while (wall.Elapsed < end)
        {
            Frame();
            double t = wall.Elapsed.TotalSeconds, dt = t - lastSample;
            lastSample = t;
            for (int p = 0; p < 2; p++)
            {
                var own = Race(p)!.LocalPlayer!;
                // A car and its copy share a view id, so the id from the owner's game finds the
                // copy in the other one. Both games have finished the same frame by now, so the
                // two positions are comparable.
                var other = games[1 - p].Session.FindViewObject(games[p].Session.GetViewId(own.SceneObject));
                if (other == null) continue;
                float gap = Vector3.Distance(other.Transform.Position, own.Transform.Position);
                gaps.Add(gap);
                double speed = dt > 0 ? Vector3.Distance(own.Transform.Position, lastOwn[p]) / dt : 0;
                lastOwn[p] = own.Transform.Position;
                // Turns distance into time: 5 m behind at 20 m/s is 250 ms. Slow cars would blow
                // the figure up, and the upper bound drops jumps, such as a first sample measured
                // from lastOwn's starting zero.
                if (speed > 3 && speed < 120) lags.Add(gap / speed * 1000.0);
            }
            if (games[0].Session.Client.RoundTripKnown) rtts.Add(games[0].Session.Client.RoundTripTime);
        }
        gaps.Sort(); lags.Sort(); rtts.Sort();
        // Needs a sorted list. With 100 values, 0.95 reads index 95; the cap keeps q = 1 inside
        // the list, and an empty list gives NaN.
        static double At(List<double> v, double q) => v.Count == 0 ? double.NaN : v[Math.Min(v.Count - 1, (int)(v.Count * q))];
        Console.WriteLine($"relay: {loss:P0} loss, {delay} ± {jitter} ms each way; {seconds:F0} s measured after both cars met, scripted drivers on Track1");
        Console.WriteLine($"both cars on both machines {together.TotalSeconds:F2} s after the host loaded the track; relay dropped {relay.Dropped} datagrams");
        Console.WriteLine($"gap between a car and its copy: median {At(gaps, 0.5):F2} m, p95 {At(gaps, 0.95):F2} m");
        Console.WriteLine($"the same in time at the car's speed (> 3 m/s): median {At(lags, 0.5):F0} ms, p95 {At(lags, 0.95):F0} ms");
        Console.WriteLine($"round trip seen by the host: median {At(rtts.Select(r => (double)r).ToList(), 0.5):F0} ms");
        foreach (var (host, session) in games)
        {
            // Each game is made current again for its own shutdown, and its session closes before
            // its host. The relay and the service outlive both, as they are disposed when the
            // method returns.
            host.Context.MakeCurrent();
            session.Dispose();
            host.Dispose();
        }
    }
}
