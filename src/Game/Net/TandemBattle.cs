using System.Numerics;
using Sideways.Engine;
using Sideways.Engine.Logging;
using Sideways.Game.Core;
using Sideways.Game.Judging;
using Sideways.Game.Ui;
using Sideways.Network.Client;
using Sideways.Protocol;

namespace Sideways.Game.Net;

/// <summary>
/// A tandem battle between the two players of a room, chosen as a judged run online: a lead run and a chase run,
/// then swapped. The leader is scored on its own zones; the chaser, on its own machine, on keeping close to the
/// leader and matching its angle (<see cref="TandemJudge"/>). For the lag, the leader sends its own path (its pose
/// ten times a second, stamped with the time since the run's start signal on its clock) and the chaser is judged
/// against that path at its own run time: both clocks start on the same broadcast, so the comparison is of the two
/// cars at one moment, not of the chaser against the leader's late copy on its screen.
/// </summary>
public sealed class TandemBattle : Component
{
    /// <summary>The scene view of the battle, the same on both machines (the race controller is 1).</summary>
    public const int ViewId = 2;
    public const int Runs = 2;
    public const float PoseInterval = 0.1f;
    /// <summary>How far behind the leader the chaser starts a run, metres.</summary>
    public const float ChaseStartGap = 8f;

    private OnlineNetworkSession? _session;
    private NetworkView? _view;
    private readonly TandemJudge _chase = new();
    private readonly int[] _leaderOf = [-1, -1];
    private readonly int[] _leadScores = [-1, -1];
    private readonly int[] _chaseScores = [-1, -1];
    private bool _beginSent, _leadSent, _hasLeaderPos;
    private int _seenEnded;
    private float _runTime, _nextPose;
    private Vector2 _leaderPos;
    private SceneObject? _card;

    /// <summary>The run being driven (0 or 1), −1 before the first, <see cref="Runs"/> once the battle is over.</summary>
    public int Run { get; private set; } = -1;

    public bool Over => Run >= Runs;

    public int LeaderOf(int run) => _leaderOf[run];
    public int LeadScore(int run) => _leadScores[run];
    public int ChaseScore(int run) => _chaseScores[run];

    /// <summary>Actor number of the winner (most lead plus chase points), 0 for a draw, −1 before the end.</summary>
    public int Winner
    {
        get
        {
            if (!Over) return -1;
            int a = _leaderOf[0], b = _leaderOf[1];
            int totalA = _leadScores[0] + _chaseScores[1], totalB = _leadScores[1] + _chaseScores[0];
            return totalA > totalB ? a : totalB > totalA ? b : 0;
        }
    }

    /// <summary>Puts a battle into a race scene just loaded when this game is in a room and chose a judged run.</summary>
    public static TandemBattle? OnSceneChanged(GameContext context, Scene scene)
    {
        if (context.GetService<Platform.INetworkSession>() is not OnlineNetworkSession session || !session.InRoom) return null;
        if (context.Preferences.GetInt(JudgedRun.Key, 0) != 1) return null;
        if (DriftJudge.Instance == null || VX_GameplayManager.Instance == null) return null;
        var obj = new SceneObject(context, "TandemBattle");
        var battle = obj.AddComponent<TandemBattle>();
        battle._session = session;
        battle._view = session.RegisterSceneObject(obj, ViewId);
        battle._view.AnyRpc = battle.Receive;
        return battle;
    }

    protected override void OnUpdate()
    {
        var race = VX_GameplayManager.Instance;
        var judge = DriftJudge.Instance?.Judge;
        var client = _session?.Client;
        if (race == null || judge == null || client == null || !client.InRoom || Over || !race.raceStarted) return;
        // The room's first player starts the battle once both cars are in.
        if (Run < 0)
        {
            if (!_beginSent && client.IsMasterClient && client.CurrentRoom!.Players.Count == 2 && race.allNetworkPlayers.Count == 2)
            {
                _beginSent = true;
                Send(nameof(TandemBegin), client.LocalActorNumber);
            }
            return;
        }
        _runTime += Clock.DeltaTime;
        var me = race.LocalPlayer;
        if (me == null) return;
        var t = me.Transform;
        if (_leaderOf[Run] == client.LocalActorNumber)
        {
            if (_runTime >= _nextPose)
            {
                _nextPose += PoseInterval;
                var f = t.Forward;
                Send(nameof(TandemLeaderPose), _runTime, t.Position.X, t.Position.Z, MathF.Atan2(f.X, f.Z));
            }
            if (!_leadSent && judge.PassesEnded != _seenEnded && judge.LastEndedZone == judge.Set.zones.Count - 1)
            {
                _leadSent = true;
                Send(nameof(TandemLeadScore), judge.TotalScore);
            }
        }
        else if (DriftJudge.Instance!.HasCar)
        {
            var sample = DriftJudge.Instance.Sample(Clock.DeltaTime);
            var v = race.currentPlayerCar?.Rigidbody?.Velocity ?? Vector3.Zero;
            var travel = new Vector2(v.X, v.Z);
            var heading = travel.LengthSquared() > 0.25f ? Vector2.Normalize(travel) : sample.Forward;
            _chase.AddChaser(new TandemPose { Time = _runTime, Position = sample.Position, Heading = heading, SlideAngle = Signed(heading, sample.Forward) }, Clock.DeltaTime);
        }
    }

    // The slide angle with its side: positive with the nose to the left of the travel (ground plan, left-handed).
    private static float Signed(Vector2 travel, Vector2 nose)
    {
        float cross = travel.X * nose.Y - travel.Y * nose.X;
        return -MathF.Atan2(cross, Vector2.Dot(travel, nose)) * (180f / MathF.PI);
    }

    private void Send(string method, params NetValue[] args)
    {
        if (_view != null) _session!.Client.Rpc(_view, method, RpcTarget.All, false, args);
    }

    private void Receive(RpcCall call)
    {
        var a = call.Arguments;
        switch (call.Method)
        {
            case nameof(TandemBegin) when a.Count == 1 && call.SenderActor == _session!.Client.CurrentRoom?.MasterClientId:
                TandemBegin(a[0].AsInt());
                break;
            case nameof(TandemLeaderPose) when a.Count == 4 && Run is >= 0 and < Runs && call.SenderActor == _leaderOf[Run]:
                TandemLeaderPose(a[0].AsFloat(), a[1].AsFloat(), a[2].AsFloat(), a[3].AsFloat());
                break;
            case nameof(TandemLeadScore) when a.Count == 1 && Run is >= 0 and < Runs && call.SenderActor == _leaderOf[Run]:
                TandemLeadScore(a[0].AsInt());
                break;
            case nameof(TandemChaseScore) when a.Count == 1 && Run is >= 0 and < Runs && call.SenderActor != _leaderOf[Run]:
                TandemChaseScore(a[0].AsInt());
                break;
            // The leader's last poses may still be on the way when the battle ends.
            case nameof(TandemLeaderPose) when Over:
                break;
            default:
                Log.Warning("tandem", $"Refused tandem call '{NameRules.ForLog(call.Method)}' from actor {call.SenderActor}.");
                break;
        }
    }

    private void TandemBegin(int leaderActor)
    {
        var race = VX_GameplayManager.Instance;
        if (race == null || Run + 1 >= Runs) return;
        Run++;
        _leaderOf[Run] = leaderActor;
        race.gameType = VX_GameplayManager.GameType.FreeRide;
        _runTime = _nextPose = 0f;
        _leadSent = _hasLeaderPos = false;
        _chase.Reset();
        var judges = DriftJudge.Instance!;
        judges.Judge!.Reset();
        _seenEnded = judges.Judge.PassesEnded;
        // The leader on the start line, the chaser a few lengths behind it.
        var car = race.currentPlayerCar;
        if (car.IsAlive() && race.spawnPoints.Length > 0)
        {
            var spawn = race.spawnPoints[0];
            bool leading = leaderActor == _session!.Client.LocalActorNumber;
            var back = leading ? Vector3.Zero : -(Vector3.Transform(Vector3.UnitZ, spawn.Rotation) * ChaseStartGap);
            car!.SetPose(spawn.Position + back + new Vector3(0f, 0.6f, 0f), spawn.Rotation);
        }
        Log.Info("tandem", $"Tandem run {Run + 1} of {Runs}: {Nick(leaderActor)} leads.");
    }

    private void TandemLeaderPose(float time, float x, float z, float yaw)
    {
        // A pose that is not a place on the map is dropped, not judged.
        if (!float.IsFinite(time) || !float.IsFinite(x) || !float.IsFinite(z) || !float.IsFinite(yaw) || MathF.Abs(x) > 1e5f || MathF.Abs(z) > 1e5f) return;
        var pos = new Vector2(x, z);
        var nose = new Vector2(MathF.Sin(yaw), MathF.Cos(yaw));
        var travel = _hasLeaderPos && Vector2.DistanceSquared(pos, _leaderPos) > 0.01f ? Vector2.Normalize(pos - _leaderPos) : nose;
        _leaderPos = pos;
        _hasLeaderPos = true;
        _chase.AddLeader(new TandemPose { Time = time, Position = pos, Heading = travel, SlideAngle = Signed(travel, nose) });
    }

    private void TandemLeadScore(int score)
    {
        _leadScores[Run] = Math.Max(0, score);
        if (_leaderOf[Run] != _session!.Client.LocalActorNumber) Send(nameof(TandemChaseScore), _chase.ChaseScore(_leadScores[Run]));
    }

    private void TandemChaseScore(int score)
    {
        _chaseScores[Run] = Math.Max(0, score);
        if (_leadScores[Run] < 0) return;
        Log.Info("tandem", $"Tandem run {Run + 1}: lead {_leadScores[Run]}, chase {_chaseScores[Run]}.");
        if (Run == 0)
        {
            // Swapped: the first run's chaser leads the second.
            var client = _session!.Client;
            if (client.IsMasterClient)
                foreach (var p in client.CurrentRoom!.Players.Keys)
                    if (p != _leaderOf[0]) Send(nameof(TandemBegin), p);
            return;
        }
        Run = Runs;
        ShowCard();
    }

    private string Nick(int actor) =>
        _session?.Client.CurrentRoom?.Players.TryGetValue(actor, out var p) == true && p != null ? p.NickName : $"Player {actor}";

    /// <summary>The result card: both runs and the winner, over the race.</summary>
    private void ShowCard()
    {
        var hud = VX_UICanvasManager.Instance;
        if (hud?.gamePlayPanel == null) return;
        var card = HudStyle.RectAt(hud.gamePlayPanel.Transform, "TandemResult", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 60), new(760, 380));
        _card = card.SceneObject;
        HudStyle.Card(card);
        HudStyle.Accent(card.Transform, HudStyle.Drift);
        var t = card.Transform;
        HudStyle.Label(t, "Title", "TANDEM BATTLE", 44, HudStyle.TextColor, TextAnchor.MiddleCenter, Engine.UI.AnchorPreset.Top, new(0, -30), new(700, 60));
        for (int r = 0; r < Runs; r++)
        {
            int lead = _leaderOf[r];
            int chaser = _leaderOf[1 - r];
            HudStyle.Label(t, $"Run {r + 1}", $"RUN {r + 1}   {Nick(lead)} LEADS {_leadScores[r]}   ·   {Nick(chaser)} CHASES {_chaseScores[r]}",
                26, HudStyle.TextColor, TextAnchor.MiddleCenter, Engine.UI.AnchorPreset.Top, new(0, -120 - 60 * r), new(720, 44));
        }
        int w = Winner;
        int ta = _leadScores[0] + _chaseScores[1], tb = _leadScores[1] + _chaseScores[0];
        HudStyle.Label(t, "Winner", w == 0 ? $"A DRAW   {ta} – {tb}" : $"WINNER  {Nick(w)}   {Math.Max(ta, tb)} – {Math.Min(ta, tb)}",
            34, HudStyle.Coin, TextAnchor.MiddleCenter, Engine.UI.AnchorPreset.Bottom, new(0, 40), new(720, 56));
    }

    /// <summary>The result card once the battle is over (null before).</summary>
    public SceneObject? ResultCard => _card;
}
