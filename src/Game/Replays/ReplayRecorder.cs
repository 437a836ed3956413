using System.Numerics;
using Sideways.Engine;
using Sideways.Engine.Logging;
using Sideways.Engine.Preferences;
using Sideways.Game.Core;
using Sideways.Game.Levels;
using Sideways.Game.Platform;

namespace Sideways.Game.Replays;

/// <summary>
/// Records every race and drift level into the profile's replays folder as it is driven: each frame's inputs and
/// frame time, the player's car ten times a second for the ghost, the race start and how the run ended. When a run
/// ends it is offered as the course's best. Also puts each race scene on a clean footing (step phase, input axes)
/// the same way for a recorded run and its replay, which is what makes the replay exact.
/// </summary>
public sealed class ReplayRecorder : Ui.IRunReplay
{
    public const float PoseInterval = 0.1f;

    /// <summary>The race seconds a free ride's board counts (<see cref="LastWindowPoints"/>).</summary>
    public const float WindowSeconds = 100f;
    private const string Channel = "replays";

    private readonly GameContext _context;
    private readonly ReplayLibrary? _library;
    private readonly string _gameVersion;
    private readonly Action _onFrameStarted;
    private readonly Action _onFrameEnded;
    private readonly Action _onRaceStarted;
    private readonly Action<VX_PlayerManager> _onRaceFinished;
    private ReplayWriter? _writer;
    private ReplayHeader? _header;
    private bool _raceRunning;
    private bool _finishPending;
    private bool _ended;
    private float _raceStartTime;
    private float _nextPose;
    private float _raceSeconds;
    private ReplayResult _figures;
    private ReplayResult _lastResult;
    private float _windowPoints;
    private driftlevelkontrol? _level;
    private bool _freeRide;

    private ReplayRecorder(GameContext context, ReplayLibrary? library, string gameVersion)
    {
        _context = context;
        _library = library;
        _gameVersion = gameVersion;
        _onFrameStarted = OnFrameStarted;
        _onFrameEnded = OnFrameEnded;
        _onRaceStarted = OnRaceStarted;
        _onRaceFinished = _ => _finishPending = true;
        context.Scenes.ActiveSceneChanged += OnSceneChanged;
        context.FrameStarted += _onFrameStarted;
        context.FrameEnded += _onFrameEnded;
        var events = RaceEvents.Of(context);
        events.RaceStarted += _onRaceStarted;
        events.RaceFinished += _onRaceFinished;
    }

    /// <summary>
    /// Installs the recorder on a game. With no folder it records nothing but still prepares race scenes, as a
    /// replay being played needs.
    /// </summary>
    public static ReplayRecorder Install(GameContext context, string? directory, string gameVersion)
    {
        var recorder = new ReplayRecorder(context, directory == null ? null : new ReplayLibrary(directory), gameVersion);
        context.SetService(recorder);
        context.SetService<Ui.IRunReplay>(recorder);
        return recorder;
    }

    public ReplayLibrary? Library => _library;

    /// <summary>The file being written, or null between races.</summary>
    public string? CurrentPath => _writer?.Path;

    /// <summary>The last run written to the end, for the results card's "Watch replay".</summary>
    public string? LastRunPath { get; private set; }

    /// <summary>A replay the player asked to watch; the windowed host takes it (<see cref="TakeWatchRequest"/>).</summary>
    public string? WatchRequest { get; private set; }

    /// <summary>Asks the host to show this run's replay (the results card's "Watch replay"); the race waits meanwhile.</summary>
    public void WatchCurrentRun()
    {
        _writer?.Flush();
        var path = _writer?.Path ?? LastRunPath;
        if (path == null)
        {
            Ui.VX_UIInformer.Instance?.Info("This run was not recorded.");
            return;
        }
        WatchRequest = path;
    }

    /// <summary>Asks the host to show a replay file (the main menu's replays list).</summary>
    public void Watch(string path) => WatchRequest = path;

    /// <summary>The pending request, cleared as it is taken.</summary>
    public string? TakeWatchRequest()
    {
        var path = WatchRequest;
        WatchRequest = null;
        return path;
    }

    /// <summary>True when a course key names a drift level (best = fastest win) rather than a track (best = most points).</summary>
    public static bool IsLevel(ReplayHeader header) => header.Level >= 0;

    private void OnSceneChanged(Scene previous, Scene next)
    {
        Close();
        if (!IsRaceScene(next)) return;
        // The same footing for the run and its replay: physics steps fall on the same frames, no axis carries a value
        // smoothed in the menu.
        _context.Clock.ResetStepPhase();
        _context.Input.ResetAxes();
        if (_library == null || _context.GetService<GameLaunchSettings>()?.HudDemo != null) return;
        // An online race is not recorded: the other players' cars cannot be driven again from this game's inputs.
        if (Vehicle.KMTV_PlayerPrefs.GetBool(_context.Preferences, VX_GameplayManager.MultiplayerKey, false)) return;
        // Only the game's own races: a replay of any other scene would be refused when watched.
        if (Array.IndexOf(ReplayFile.RaceScenes, next.Name) < 0) return;
        Open(next);
    }

    private static bool IsRaceScene(Scene scene)
    {
        foreach (var root in scene.RootObjects)
            if (root.GetComponentInChildren<VX_GameplayManager>(true) != null) return true;
        return false;
    }

    private void Open(Scene scene)
    {
        var prefs = _context.Preferences;
        int level = scene.Name == LevelScene.Name ? Math.Clamp(prefs.GetInt(DriftLevelProgress.LevelIdKey, 0), 0, ReplayHeader.MaxLevel) : -1;
        var header = new ReplayHeader
        {
            GameVersion = _gameVersion,
            Scene = scene.Name,
            BuildIndex = scene.BuildIndex,
            Level = level,
            AutoDrive = _context.GetService<GameLaunchSettings>()?.AutoDrive ?? false,
            RecordedUtc = DateTime.UtcNow,
            Preferences = prefs.Snapshot(),
        };
        try
        {
            System.IO.Directory.CreateDirectory(_library!.Directory);
            _writer = new ReplayWriter(_library.NewRunPath(header.CourseKey, header.RecordedUtc), header, _library.OpenForWriting);
            // The header reached the disk: whatever stopped an earlier recording has passed.
            _context.GetService<PreferenceStatus>()?.Report(Channel, null);
            _header = header;
            _raceRunning = _finishPending = _ended = false;
            _raceSeconds = 0f;
            _figures = default;
            _windowPoints = 0f;
            _freeRide = false;
            _level = null;
            Ghost = null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _writer = null;
            bool full = PreferenceStatus.IsDiskFull(e);
            Log.Warning(Channel, $"This run is not recorded: {(full ? PreferenceStatus.NoSpaceLeft + $" ({e.Message})" : e.Message)}");
            if (full) ReportDiskFull();
        }
    }

    private void OnFrameStarted()
    {
        // Once the run has ended nothing more is part of it (the results card may stay up for minutes).
        if (_writer == null || _ended) return;
        // A frame that starts with the game frozen (the pause card, an advertisement) moves nothing: it is kept so the
        // replay runs exactly the same frames, but marked, so the replay does not sit through it.
        bool held = _raceRunning && _context.Clock.TimeScale == 0f;
        _writer.WriteFrame(_context.Clock.UnscaledDeltaTime, _context.Input.State, held);
        if (_writer.Failure != null) StopRecording();
    }

    // The disk refused a write: one line, the notice on screen when the disk is full, and the file either kept as
    // a run cut short (it plays up to where it stopped) or removed when nothing playable reached it. The race goes on.
    private void StopRecording()
    {
        var writer = _writer!;
        _writer = null;
        _header = null;
        writer.Dispose();
        var failure = writer.Failure!;
        bool full = PreferenceStatus.IsDiskFull(failure);
        bool kept = Playable(writer.Path);
        if (!kept) ReplayLibrary.TryDelete(writer.Path);
        else LastRunPath = writer.Path;
        Log.Warning(Channel, $"Recording stopped: cannot write '{writer.Path}' ({(full ? PreferenceStatus.NoSpaceLeft + ": " : "")}{failure.Message.TrimEnd('.')}). "
            + (kept ? "The run so far is kept and plays up to there." : "The file is removed."));
        if (full) ReportDiskFull();
    }

    private void ReportDiskFull() =>
        _context.GetService<PreferenceStatus>()?.Report(Channel,
            $"There is {PreferenceStatus.NoSpaceLeft}: replays are not recorded and progress may not be saved until space is freed.",
            PreferenceStatus.NoSpaceLeft);

    private static bool Playable(string path)
    {
        try { return Replay.Load(path, expectedGameVersion: null).FrameCount > 0; }
        catch (ReplayFormatException) { return false; }
    }

    private void OnRaceStarted()
    {
        if (_writer == null) return;
        _writer.WriteRaceStart();
        _raceRunning = true;
        _raceStartTime = _context.Clock.Time;
        _nextPose = 0f;
        _level = _context.FindFirst<driftlevelkontrol>();
        // A ghost picked on a board is raced whatever the ghost setting; it serves the one race it was picked for.
        var picked = GhostRequest?.Header.CourseKey == _header!.CourseKey ? GhostRequest : null;
        GhostRequest = null;
        if ((picked ?? (GhostCar.IsWanted(_context) ? _library!.LoadBest(_header!.CourseKey, _gameVersion) : null)) is { } best)
        {
            Ghost = GhostCar.Spawn(_context, best, _raceStartTime);
            if (picked != null) Log.Info(Channel, $"Racing the ghost picked on the board: {picked.Path}");
        }
    }

    /// <summary>A run to race as the ghost of the next race on its course instead of the best (RACE THIS GHOST).</summary>
    public Replay? GhostRequest { get; set; }

    /// <summary>The ghost of the course's best run in this race, if there is one.</summary>
    public GhostCar? Ghost { get; private set; }

    private void OnFrameEnded()
    {
        if (_writer?.Failure != null) StopRecording();
        if (_writer == null) return;
        var race = VX_GameplayManager.Instance;
        if (_raceRunning)
        {
            float t = _context.Clock.Time - _raceStartTime;
            var car = race?.currentPlayerCar;
            if (t >= _nextPose && car.IsAlive())
            {
                var tr = car!.Transform;
                _writer.WritePose(t, tr.Position, tr.Rotation);
                _nextPose += PoseInterval;
            }
            if (!_finishPending) _raceSeconds = t;
        }
        // Kept every frame: when the scene is left its objects are gone before the file is closed.
        if (race?.LocalPlayer is { } player)
        {
            _freeRide = race.gameType == VX_GameplayManager.GameType.FreeRide;
            // A judged run's best is its best attempt's zone total, not the race's points.
            float points = Judging.JudgedRun.Instance is { } judged ? judged.BestTotal : player.SubTotalPoints;
            _figures = new ReplayResult(false, _level.IsAlive() && _level!.Succeeded, points,
                VX_GameplayManager.CoinsToPay(player.SubTotalCoins), player.BankedDrifts, 0f);
            // What a board that counts a fixed window scores: the points of the first WindowSeconds.
            if (_raceRunning && _context.Clock.Time - _raceStartTime <= WindowSeconds) _windowPoints = player.SubTotalPoints;
        }
        if (_finishPending && !_ended)
        {
            _raceRunning = false;
            WriteEnd(finished: true);
            if (_writer.Failure != null)
            {
                StopRecording();
                return;
            }
            // The run so far, end included, is on the disk: the boards can take it while the results are shown.
            _writer.Flush();
            if (_writer.Failure == null) RunFinished?.Invoke(_writer.Path, _header!, _lastResult, _windowPoints);
        }
        if (_context.QuitRequested) Close();
    }

    private void WriteEnd(bool finished)
    {
        _lastResult = _figures with { Finished = finished, RaceSeconds = _raceSeconds };
        LastResult = _lastResult;
        LastWindowPoints = _windowPoints;
        _writer!.WriteEnd(_lastResult);
        _ended = true;
        _finishPending = false;
    }

    /// <summary>How the last run written to its end ended, and its points within the first <see cref="WindowSeconds"/>.</summary>
    public ReplayResult? LastResult { get; private set; }
    public float LastWindowPoints { get; private set; }

    /// <summary>Raised when a race or level ends while its file is still open (the results follow): path, header, result, window points.</summary>
    public event Action<string, ReplayHeader, ReplayResult, float>? RunFinished;

    /// <summary>Raised when a run's file is closed: its path, header, result and window points (the boards take it).</summary>
    public event Action<string, ReplayHeader, ReplayResult, float>? RunClosed;

    /// <summary>Ends the file being written (the race scene was left or the game is quitting) and keeps a best run.</summary>
    public void Close()
    {
        if (_writer == null) return;
        if (!_ended) WriteEnd(finished: false);
        if (_writer.Failure != null)
        {
            StopRecording();
            return;
        }
        _writer.Dispose();
        if (_writer.Failure != null)
        {
            StopRecording();
            return;
        }
        var path = _writer.Path;
        var header = _header!;
        _writer = null;
        _header = null;
        LastRunPath = path;
        Log.Info(Channel, $"Run recorded: {path}");
        // A countdown race left half way is no one's best; a free ride has no end but the player's.
        if (_lastResult.Finished || _freeRide)
            _library!.OfferBest(path, header.CourseKey, _lastResult, IsLevel(header), _gameVersion);
        RunClosed?.Invoke(path, header, _lastResult, _windowPoints);
        _library!.Prune();
    }
}
