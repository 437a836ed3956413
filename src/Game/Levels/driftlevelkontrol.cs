using System.Globalization;
using Sideways.Engine;
using Sideways.Game.Options;
using Sideways.Engine.Logging;
using Sideways.Engine.UI;
using Sideways.Game.Core;
using Sideways.Game.Platform;
using Sideways.Game.Ui;

namespace Sideways.Game.Levels;

// The level controller keeps the all-lower-case name the level scenes and saved data know it by.
#pragma warning disable CS8981

/// <summary>
/// One drift level: the points it demands, its time limit and its texts. While its object is active it is the
/// scene's level goal (the car's scoring ends the level when a bank reaches <see cref="gereklipuan"/>); its timer
/// counts down every frame, and when it runs out the game freezes on the time-out panel <see cref="gameover"/>.
/// </summary>
/// <remarks>
/// A won level stops its timer, so the time-out panel can never follow the success panel; a timed-out level can no
/// longer be won. The freeze is lifted when the level goes away, so the menu behind it is never left frozen.
/// </remarks>
public sealed class driftlevelkontrol : VX_Core, IDriftLevelGoal
{
    /// <summary>The results card's title on success.</summary>
    public const string SuccessTitle = "Seviye Basarili";

    /// <summary>Name of the results card's title object the success rewrites.</summary>
    public const string TitleObjectName = "Title";

    private const string Channel = "levels";

    /// <summary>Not used by the game (kept with the level's data).</summary>
    public float driftpuan;

    /// <summary>Banked drift points that pass the level.</summary>
    public float gereklipuan;

    /// <summary>Shows <see cref="gereklipuan"/>.</summary>
    public Text? gereklipuantxt;

    /// <summary>Seconds left.</summary>
    public float timer;

    /// <summary>Shows the time left.</summary>
    public Text? timertxt;

    /// <summary>The time limit is running.</summary>
    public bool timeron;

    /// <summary>The time-out panel.</summary>
    public SceneObject? gameover;

    /// <summary>Shows the level number.</summary>
    public Text? seviyetxt;

    /// <summary>The level number the player sees.</summary>
    public int seviye;

    private bool _succeeded;
    private bool _timedOut;
    private bool _frozeTime;
    private int _shownSeconds = int.MinValue;
    private int _shownLevel = int.MinValue;
    private Action<VX_PlayerManager>? _onRaceFinished;

    /// <summary>What the scoring compares the banked points with. A level that ran out of time cannot be won any more.</summary>
    public float RequiredPoints => _timedOut ? float.PositiveInfinity : gereklipuan;

    /// <summary>The level was passed.</summary>
    public bool Succeeded => _succeeded;

    /// <summary>The level ran out of time.</summary>
    public bool TimedOut => _timedOut;

    protected override void OnEnabled()
    {
        var goals = Context.Registry<IDriftLevelGoal>();
        if (!goals.Contains(this)) goals.Add(this);
        _onRaceFinished ??= _ => StopTimer();
        RaceEvents.Of(Context).RaceFinished += _onRaceFinished;
    }

    protected override void OnDisabled()
    {
        Context.Registry<IDriftLevelGoal>().Remove(this);
        RaceEvents.Of(Context).RaceFinished -= _onRaceFinished;
        Unfreeze();
    }

    protected override void OnStart()
    {
        if (gereklipuantxt != null) gereklipuantxt.Content = gereklipuan.ToString(CultureInfo.CurrentCulture);
        timeron = true;
    }

    protected override void OnUpdate()
    {
        if (!timeron)
        {
            // Nothing but the panel's buttons may lift a time-out (the pause toggle would otherwise resume play).
            if (_frozeTime && Clock.TimeScale != 0f) Clock.TimeScale = 0f;
            return;
        }
        if (timer > 0f)
        {
            timer -= Clock.DeltaTime;
            RefreshDisplay();
        }
        else
        {
            TimeOut();
        }
    }

    private void RefreshDisplay()
    {
        int shown = LevelClock.ShownSeconds(timer);
        if (timertxt != null && shown != _shownSeconds)
        {
            _shownSeconds = shown;
            timertxt.Content = LevelClock.FormatShown(shown);
        }
        if (seviyetxt != null && seviye != _shownLevel)
        {
            _shownLevel = seviye;
            seviyetxt.Content = seviye.ToString(CultureInfo.InvariantCulture);
        }
    }

    private void TimeOut()
    {
        timer = 0f;
        _timedOut = true;
        gameover?.SetActive(true);
        Clock.TimeScale = 0f;
        _frozeTime = true;
        timeron = false;
        Log.Info(Channel, $"Level {seviye} ran out of time.");
        var hud = VX_UICanvasManager.Instance;
        if (hud != null) hud.escapeTogglesPause = false;
        Context.GetService<RunReport>()?.Set("levelOutcome", "timedOut");
    }

    private void StopTimer() => timeron = false;

    /// <summary>
    /// The banked points reached the target (the race is already finished and paid): the results card takes the
    /// success title, the HUD switches to its end panel and shows the success panel.
    /// </summary>
    public void OnLevelSucceeded(VX_PlayerManager player)
    {
        StopTimer();
        _succeeded = true;
        Log.Info(Channel, $"Level {seviye} passed with {player.totalDriftPoints.ToString("F0", CultureInfo.InvariantCulture)} points.");

        var title = Context.FindObject(TitleObjectName)?.GetComponent<Text>();
        if (title != null) title.Content = GameLanguage.Of(Context).LevelSuccess;
        else Log.Error(Channel, $"There is no active text named \"{TitleObjectName}\" for the success title.");

        var hud = Context.FindObject(VX_UICanvasManager.CanvasObjectName)?.GetComponent<VX_UICanvasManager>();
        if (hud == null)
        {
            Log.Error(Channel, $"There is no HUD \"{VX_UICanvasManager.CanvasObjectName}\" to show the level's success.");
        }
        else
        {
            hud.finisgame();
            hud.winOverPanel?.SetActive(true);
        }
        Context.GetService<RunReport>()?.Set("levelOutcome", "won");
    }

    private void Unfreeze()
    {
        if (!_frozeTime) return;
        _frozeTime = false;
        if (Clock.TimeScale == 0f) Clock.TimeScale = VX_Settings.For(Context).timeScale;
    }
}
#pragma warning restore CS8981
