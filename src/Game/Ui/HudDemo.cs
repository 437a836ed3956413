using Sideways.Engine;
using Sideways.Game.Options;
using Sideways.Game.Core;
using Sideways.Game.Platform;

namespace Sideways.Game.Ui;

/// <summary>
/// A debugging aid that puts the race HUD into one of its states with sample numbers as soon as the race runs, so
/// a screenshot (or a person) can look at states that otherwise take a drift or a whole race to reach. The local
/// car's own scoring is switched off while it runs.
/// </summary>
public sealed class HudDemo : Component
{
    public enum Stage
    {
        /// <summary>A big drift in progress: running points, multiplier 3, a full combo bar.</summary>
        Drift,
        /// <summary>The banked pop-up, raised again every 1.5 s so it is always on screen.</summary>
        Banked,
        /// <summary>The pause panel.</summary>
        Pause,
        /// <summary>The race finished: the results card with its slides and counts.</summary>
        Results,
        /// <summary>A drift level won: the results card and the next-level panel.</summary>
        LevelWon,
        /// <summary>A message on the information line, repeated as soon as it clears.</summary>
        Info,
    }

    public Stage stage;

    private VX_UICanvasManager? _hud;
    private bool _applied;
    private float _nextBank;

    /// <summary>Adds the demo to the HUD's object; it waits for the race to start.</summary>
    public static HudDemo Attach(VX_UICanvasManager hud, Stage stage)
    {
        ArgumentNullException.ThrowIfNull(hud);
        var demo = hud.SceneObject.AddComponent<HudDemo>();
        demo.stage = stage;
        demo._hud = hud;
        return demo;
    }

    /// <summary>Reads a stage name as typed on a command line ("results", "Banked"); false when it is none.</summary>
    public static bool TryParse(string? text, out Stage stage) => Enum.TryParse(text, ignoreCase: true, out stage) && Enum.IsDefined(stage);

    protected override void OnUpdate()
    {
        var race = VX_GameplayManager.Instance;
        var player = race?.LocalPlayer;
        if (_hud.IsMissing() || race == null || player == null || (!race.raceStarted && !_applied)) return;
        if (!_applied)
        {
            _applied = true;
            Apply(race, player);
        }
        if (stage is Stage.Banked or Stage.Info && Clock.UnscaledTime >= _nextBank)
        {
            // A message repeated within its 2 s would be cleared by the earlier one's timer.
            _nextBank = Clock.UnscaledTime + (stage == Stage.Banked ? 1.5f : VX_UIInformer.ShowSeconds + 0.1f);
            if (stage == Stage.Banked) RaceEvents.Of(Context).RaiseDriftScoreAchieved(player);
            else VX_UIInformer.Of(Context)?.Info("You need 2500 more coins for this car");
        }
    }

    private void Apply(VX_GameplayManager race, VX_PlayerManager player)
    {
        player.Enabled = false;
        player.totalDriftPoints = 18450f;
        player.totalDriftCoins = 312f;
        player.totalDriftDistance = 1843f;
        player.currentDriftPoints = 3620f;
        player.currentDriftCoins = 9f;
        player.currentMP = 3;
        player.totalDriftTime = 2.2f;
        switch (stage)
        {
            case Stage.Banked:
                player.currentDriftPoints = 0f;
                player.currentMP = 1;
                player.totalDriftTime = 0.4f;
                break;
            case Stage.Pause:
                _hud!.TogglePause();
                break;
            case Stage.Results:
                race.FinishRace();
                break;
            case Stage.LevelWon:
                race.FinishRace();
                if (Context.FindObject("Title")?.GetComponent<Sideways.Engine.UI.Text>() is { } title) title.Content = GameLanguage.Of(Context).LevelSuccess;
                _hud!.finisgame();
                _hud.winOverPanel?.SetActive(true);
                break;
        }
    }
}
