using System.Numerics;
using Sideways.Engine;
using Sideways.Engine.Logging;
using Sideways.Engine.Preferences;
using Sideways.Game.Core;
using Sideways.Vehicle;

namespace Sideways.Game.Judging;

/// <summary>
/// The judged run: the track's zones only, three attempts from the start line, the best attempt's zone total
/// counts. After each attempt's last zone the car is set back on the start line; after the third the race ends and
/// the results card shows the best attempt. The run is recorded like any race (the mode is one of the preferences
/// a replay starts from), so it replays and races as a ghost on a course of its own.
/// </summary>
public sealed class JudgedRun : Component
{
    /// <summary>Preference: 1 when the track was chosen as a judged run.</summary>
    public const string Key = "JudgedRun";
    public const int Attempts = 3;
    /// <summary>Seconds between an attempt's end and the car set back on the start line.</summary>
    public const float Intermission = 2.5f;

    private DriftJudge? _judge;
    private int[] _totals = [];
    private int[][] _scores = [];
    private int[][] _stars = [];
    private ZoneOutcome[][] _outcomes = [];
    private int _seenEnded;
    private float _intermission;

    /// <summary>The attempt being driven (0-based); <see cref="Attempts"/> once the run is over.</summary>
    public int Attempt { get; private set; }

    /// <summary>True between an attempt's end and the next one's start.</summary>
    public bool BetweenAttempts => _intermission > 0f;

    public bool Over => Attempt >= Attempts;

    public static JudgedRun? Instance => SceneSingleton.Get<JudgedRun>();

    /// <summary>Whether the race being built is a judged run (chosen so, and offline).</summary>
    public static bool IsWanted(IPreferenceStore prefs) =>
        prefs.GetInt(Key, 0) == 1 && !KMTV_PlayerPrefs.GetBool(prefs, VX_GameplayManager.MultiplayerKey, false);

    /// <summary>Chooses (or leaves) the judged-run mode for the next track opened from the menu.</summary>
    public static void Choose(IPreferenceStore prefs, bool judged) => prefs.SetInt(Key, judged ? 1 : 0);

    internal static JudgedRun Add(DriftJudge judge)
    {
        var run = judge.SceneObject.AddComponent<JudgedRun>();
        run._judge = judge;
        int zones = judge.Judge!.Set.zones.Count;
        run._totals = new int[Attempts];
        run._scores = new int[Attempts][];
        run._stars = new int[Attempts][];
        run._outcomes = new ZoneOutcome[Attempts][];
        for (int a = 0; a < Attempts; a++)
        {
            run._scores[a] = new int[zones];
            run._stars[a] = new int[zones];
            run._outcomes[a] = new ZoneOutcome[zones];
        }
        return run;
    }

    protected override void OnEnabled() => Context.Registry<JudgedRun>().Add(this);

    protected override void OnDisabled() => Context.Registry<JudgedRun>().Remove(this);

    public int Total(int attempt) => _totals[attempt];

    /// <summary>The attempt with the highest zone total among those driven (the first of equals), or −1.</summary>
    public int BestAttempt
    {
        get
        {
            int best = -1;
            for (int a = 0; a < Math.Min(Attempt, Attempts); a++)
                if (best < 0 || _totals[a] > _totals[best]) best = a;
            return best;
        }
    }

    public int BestTotal => BestAttempt is var b and >= 0 ? _totals[b] : 0;

    public int Score(int attempt, int zone) => _scores[attempt][zone];
    public int Stars(int attempt, int zone) => _stars[attempt][zone];
    public ZoneOutcome Outcome(int attempt, int zone) => _outcomes[attempt][zone];

    protected override void OnUpdate()
    {
        var judge = _judge?.Judge;
        var race = VX_GameplayManager.Instance;
        if (judge == null || race == null || Over || !race.raceStarted || race.IsFinished) return;
        if (_intermission > 0f)
        {
            _intermission -= Clock.DeltaTime;
            if (_intermission <= 0f) StartNextAttempt(race);
            return;
        }
        if (judge.PassesEnded == _seenEnded) return;
        _seenEnded = judge.PassesEnded;
        // The attempt is the lap through the zones: it ends with the pass of the track's last zone.
        if (judge.LastEndedZone != judge.Set.zones.Count - 1) return;
        for (int z = 0; z < judge.Set.zones.Count; z++)
        {
            var best = judge.Best(z);
            _scores[Attempt][z] = best.Score;
            _stars[Attempt][z] = best.Stars;
            _outcomes[Attempt][z] = best.Outcome;
        }
        _totals[Attempt] = judge.TotalScore;
        Log.Info("judging", $"Judged run attempt {Attempt + 1} of {Attempts}: {_totals[Attempt]}");
        Attempt++;
        _judge!.Judging = false;
        if (Over) race.FinishRace();
        else _intermission = Intermission;
    }

    private void StartNextAttempt(VX_GameplayManager race)
    {
        _intermission = 0f;
        var car = race.currentPlayerCar;
        if (car.IsAlive() && race.spawnPoints.Length > 0)
        {
            var spawn = race.spawnPoints[0];
            car!.SetPose(spawn.Position + new Vector3(0f, 0.6f, 0f), spawn.Rotation);
        }
        _judge!.Judge!.Reset();
        _seenEnded = _judge.Judge.PassesEnded;
        _judge.Judging = true;
    }
}
