using System.Diagnostics;
using Sideways.Engine;
using Sideways.Network.Diagnostics;
using Sideways.Game.Core;
using Sideways.Game.Net;
using Sideways.Game.Platform;
using Sideways.Game.Tests.Core;
using Sideways.Network.Client;
using Sideways.Network.Transport;
using Sideways.Protocol;
using Sideways.Server;
using Sideways.Vehicle;

namespace Sideways.Game.Tests.Net;

/// <summary>
/// Whole headless games (content, scenes, HUD) meeting through the room client and the room service over the
/// in-memory wire; the first one creates the room and loads the track for everyone.
/// </summary>
internal sealed class OnlineRaceFixture : IDisposable
{
    public const string RoomName = "Race";
    private readonly LoopbackNetwork _net = new();
    private readonly RoomServer? _server;
    private readonly RoomService? _udpService;
    private readonly LossyUdpRelay? _relay;
    private readonly Stopwatch? _wall;
    private long _now, _lastFrameTicks;

    /// <summary>Games on the in-memory wire, stepped on simulated time only.</summary>
    public OnlineRaceFixture()
    {
        // The service relays only the game's own remote calls, as the command-line server and the game's own do.
        _server = new RoomServer(_net.Server, new ServerSettings { RemoteCalls = NameRules.GameRemoteCalls }, new ServerLog(null));
        _server.Start();
    }

    /// <summary>Games over real UDP through the lossy relay to a room service of their own; their frames follow the
    /// wall clock, as the relay's delays do.</summary>
    public OnlineRaceFixture(double loss, int oneWayDelayMs, int jitterMs)
    {
        _udpService = RoomService.StartUdp(new ServerSettings { Port = 0, RemoteCalls = NameRules.GameRemoteCalls }, new ServerLog(null), loopbackOnly: true);
        _relay = new LossyUdpRelay(_udpService.Port, loss, oneWayDelayMs, jitterMs);
        _wall = Stopwatch.StartNew();
    }

    public RoomServer Server => _server ?? throw new InvalidOperationException("the room service runs on its own thread");

    public LossyUdpRelay? Relay => _relay;

    private IClientTransport NewTransport() => _relay == null ? _net.CreateClient() : new UdpClientTransport();

    private RegionEndpoint Endpoint => _relay == null ? new RegionEndpoint("local", "memory", 1) : new RegionEndpoint("local", "127.0.0.1", _relay.Port);

    /// <summary>The in-memory wire, whose script can hold messages back or lose states.</summary>
    public LoopbackNetwork Net => _net;
    public List<Player> Players { get; } = new();

    /// <summary>Games that skip their frames for now, as a stalled machine would (their messages pile up).</summary>
    public HashSet<Player> Stalled { get; } = new();
    public bool ServerRunning { get; set; } = true;

    public sealed record Player(string Nick, HeadlessHost Host, OnlineNetworkSession Session)
    {
        public GameContext Context => Host.Context;
        /// <summary>
        /// Null while the game's scene holds no gameplay manager, which makes Local null as well.
        /// </summary>
        public VX_GameplayManager? Race => Context.FindAll<VX_GameplayManager>().FirstOrDefault();
        public VX_PlayerManager? Local => Race?.LocalPlayer;

        /// <summary>This machine's copy of <paramref name="other"/>'s car (null until it arrived).</summary>
        public VX_PlayerManager? CopyOf(Player other) =>
            other.Local == null ? null : Session.FindViewObject(other.Session.GetViewId(other.Local.SceneObject))?.GetComponent<VX_PlayerManager>();
    }

    /// <summary>A game on its main menu with the online session installed but not connected.</summary>
    public Player Open(string nick)
    {
        var host = GameFixture.NewHost();
        var ctx = host.Context;
        SidewaysGame.Configure(ctx);
        KMTV_PlayerPrefs.SetBool(ctx.Preferences, VX_GameplayManager.MultiplayerKey, true);
        ctx.Scenes.LoadImmediate(0);
        var client = new RoomClient(NewTransport(), new ClientSettings { Server = Endpoint });
        var session = new OnlineNetworkSession(ctx, client);
        ctx.SetService<INetworkSession>(session);
        var player = new Player(nick, host, session);
        Players.Add(player);
        return player;
    }

    public Player Join(string nick)
    {
        var host = GameFixture.NewHost();
        var ctx = host.Context;
        SidewaysGame.Configure(ctx);
        KMTV_PlayerPrefs.SetBool(ctx.Preferences, VX_GameplayManager.MultiplayerKey, true);
        ctx.Scenes.LoadImmediate(0);
        var client = new RoomClient(NewTransport(), new ClientSettings { Server = Endpoint })
        {
            NickName = nick,
            AutomaticallySyncScene = true,
        };
        var session = new OnlineNetworkSession(ctx, client);
        ctx.SetService<INetworkSession>(session);
        var player = new Player(nick, host, session);
        Players.Add(player);
        client.ConnectUsingSettings();
        Until(() => session.IsConnectedAndReady);
        if (Players.Count == 1) client.CreateRoom(RoomName, new RoomOptions());
        else client.JoinRoom(RoomName);
        Until(() => session.InRoom);
        return player;
    }

    /// <summary>The first player loads track 1 for the room; every game spawns its car and sees all the others.</summary>
    public void StartRace(int track = 1)
    {
        Players[0].Session.LoadLevel(track);
        Until(EveryoneSeesEveryone);
    }

    /// <summary>Every game races its own car, has a copy of every other car and ranks them all.</summary>
    public bool EveryoneSeesEveryone() =>
        Players.All(p => p.Local != null && p.Race!.raceStarted && p.Race.allNetworkPlayers.Count == Players.Count
            && Players.All(o => o == p || p.CopyOf(o) != null));

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            if (_wall != null) FollowTheWallClock();
            else if (ServerRunning) Server.Step(_now += 17);
            foreach (var p in Players)
            {
                if (Stalled.Contains(p)) continue;
                p.Context.MakeCurrent();
                p.Host.Step();
            }
        }
    }

    public void Until(Func<bool> condition, int maxFrames = 1200)
    {
        // Over real sockets the bound is time, and generous: a busy machine stalls.
        var deadline = _wall?.Elapsed + TimeSpan.FromSeconds(90);
        for (int i = 0; (deadline == null ? i < maxFrames : _wall!.Elapsed < deadline) && !condition(); i++) Step();
        Assert.True(condition());
    }

    // Each frame lasts as long as it really took (at least 5 ms, so the games do not spin).
    private void FollowTheWallClock()
    {
        long ticks = _wall!.ElapsedTicks;
        double ms = (ticks - _lastFrameTicks) * 1000.0 / Stopwatch.Frequency;
        if (ms < 5)
        {
            Thread.Sleep(5 - (int)ms);
            ticks = _wall.ElapsedTicks;
            ms = (ticks - _lastFrameTicks) * 1000.0 / Stopwatch.Frequency;
        }
        _lastFrameTicks = ticks;
        float frame = (float)Math.Clamp(ms / 1000.0, 0.005, 0.1);
        foreach (var p in Players) p.Host.FrameTime = frame;
    }

    public void Dispose()
    {
        foreach (var p in Players)
        {
            p.Context.MakeCurrent();
            p.Session.Dispose();
            p.Host.Dispose();
        }
        _relay?.Dispose();
        _udpService?.Stop();
    }
}
