using System.Globalization;
using Sideways.Engine;
using Sideways.Game.Options;
using Sideways.Engine.Logging;
using Sideways.Engine.UI;
using Sideways.Game.Core;
using Sideways.Game.Platform;
using Sideways.Services.Ads;

namespace Sideways.Game.Ui;

/// <summary>
/// The in-race screen of a gameplay scene: the live drift readout (running points, banked coins, multiplier, combo
/// bar), the race clock, the pop-up when a drift banks, the pause panel, the results panel, the online score lines,
/// and the buttons of the drift-level flow. It learns everything from the race events and reads the local car's
/// scoring every frame. Its object is named "VX_GameplayCanvas" (the drift scoring finds it by that name).
/// </summary>
public sealed class VX_UICanvasManager : Component
{
    /// <summary>Name of the HUD's scene object.</summary>
    public const string CanvasObjectName = "VX_GameplayCanvas";

    /// <summary>Drift-level keys advanced by the level-flow buttons.</summary>
    public const string TruckLevelIdKey = "TruckLevelIDdrift";
    public const string TruckLevelNumKey = "TruckLevelNumdrift";

    /// <summary>The messages the results panel's slides and counts answer to.</summary>
    public const string AnimateMessage = "Animate";
    public const string GetNumberMessage = "GetNumber";

    private VX_PlayerManager? player;
    public SceneObject? gamePlayPanel;
    public SceneObject? gameOverPanel;
    public SceneObject? optionsPanel;
    public SceneObject? currentPointsPanel;
    public SceneObject? totalPointsPanel;
    public SceneObject? multiplayerPanel;
    public SceneObject? winOverPanel;
    public Text? currentPoints;
    public Text? currentCoins;
    public Text? currentMP;
    public Text[] totalPointsText = [];
    public Text[] totalAwardText = [];
    public Text[] totalDriftDistanceText = [];
    public Slider? comboSlider;
    public Text? countDown;
    public bool deactiveGameplayPanelAtStart = true;
    public VX_UI_NetworkPlayerScore? networkPlayerScorePrefab;
    public Transform? networkPlayerScoreContent;
    public List<VX_UI_NetworkPlayerScore> allNetworkPlayerScores = new();
    public VX_UI_NetworkPlayerEndScore? networkPlayerEndScorePrefab;
    public Transform? networkPlayerEndScoreContent;
    public List<VX_UI_NetworkPlayerEndScore> allNetworkPlayerEndScores = new();
    public Text? gameovertotaldrifttxt;

    /// <summary>Backdrop of the clock, shown only while the clock shows a time (free rides have none).</summary>
    public SceneObject? countDownBackground;

    /// <summary>The level-skip button of the pause panel, shown only in drift levels.</summary>
    public SceneObject? levelSkipButton;

    /// <summary>The options opened from the pause card; Escape closes them back to the card.</summary>
    public SceneObject? pauseOptions;

    /// <summary>The pause card, hidden while the options cover it (it would show through them).</summary>
    public SceneObject? pauseCard;

    /// <summary>Escape pauses and resumes a running race.</summary>
    public bool escapeTogglesPause = true;

    private Action<VX_PlayerManager>? _onSpawned, _onFinished, _onBanked;
    private Action? _onStarted;
    private Action<bool>? _onPaused;
    private Animator? _totalPointsAnimator;
    private bool _levelReloadRequested;

    // Last values written, so the readout formats (and allocates) only when what it shows changes.
    private float _shownPoints = float.NaN, _shownCoins = float.NaN, _shownTimer = float.NaN;
    private int _shownMP = int.MinValue;

    /// <summary>The HUD of the loaded scenes (cached until it is destroyed).</summary>
    public static VX_UICanvasManager? Instance => SceneSingleton.Get<VX_UICanvasManager>();

    /// <summary>The local car's scoring component, once it spawned.</summary>
    public VX_PlayerManager? Player => player;

    protected override void OnCreated()
    {
        if (deactiveGameplayPanelAtStart) gamePlayPanel?.SetActive(false);
        // The finish must not stall on first uses: the results card's message receivers and the race's sounds are
        // looked up and made now, while the scene loads.
        gameOverPanel?.PrepareBroadcast(AnimateMessage);
        gameOverPanel?.PrepareBroadcast(GetNumberMessage);
        var settings = VX_Settings.For(Context);
        GameSounds.Preload(Context, settings.labelSlideAudioClip, settings.countingPointsAudioClip);
        foreach (var crash in settings.crashedAudioClips) GameSounds.Preload(Context, crash);
    }

    protected override void OnEnabled()
    {
        var events = RaceEvents.Of(Context);
        _onSpawned ??= GameplayManager_OnPlayerSpawned;
        _onStarted ??= GameplayManager_OnRaceStarted;
        _onFinished ??= GameplayManager_OnRaceFinished;
        _onPaused ??= GameplayManager_OnRacePaused;
        _onBanked ??= PlayerManager_OnScoreAchieved;
        events.PlayerSpawned += _onSpawned;
        events.RaceStarted += _onStarted;
        events.RaceFinished += _onFinished;
        events.RacePaused += _onPaused;
        events.DriftScoreAchieved += _onBanked;
    }

    protected override void OnDisabled()
    {
        var events = RaceEvents.Of(Context);
        events.PlayerSpawned -= _onSpawned;
        events.RaceStarted -= _onStarted;
        events.RaceFinished -= _onFinished;
        events.RacePaused -= _onPaused;
        events.DriftScoreAchieved -= _onBanked;
    }

    // ---- race events ----

    private void GameplayManager_OnPlayerSpawned(VX_PlayerManager spawned) => player = spawned;

    private void GameplayManager_OnRaceStarted()
    {
        gamePlayPanel?.SetActive(true);
        gameOverPanel?.SetActive(false);
    }

    private void GameplayManager_OnRacePaused(bool state)
    {
        if (optionsPanel != null) optionsPanel.SetActive(state);
        // The skip offer belongs to drift levels only.
        if (state && levelSkipButton != null) levelSkipButton.SetActive(Context.Registry<IDriftLevelGoal>().Count > 0);
    }

    private void PlayerManager_OnScoreAchieved(VX_PlayerManager car)
    {
        if (totalPointsPanel != null)
        {
            totalPointsPanel.SetActive(true);
            _totalPointsAnimator ??= totalPointsPanel.GetComponent<Animator>();
            _totalPointsAnimator?.Play();
        }
        SetAll(totalPointsText, HudFormat.Points(car.SubTotalPoints));
    }

    private void GameplayManager_OnRaceFinished(VX_PlayerManager car)
    {
        gamePlayPanel?.SetActive(false);
        gameOverPanel?.SetActive(true);
        SetAll(totalPointsText, HudFormat.Points(car.SubTotalPoints));
        // The coins as paid (truncated), not rounded: the card must agree with the new balance.
        SetAll(totalAwardText, GameLanguage.Of(Context).Award(VX_GameplayManager.CoinsToPay(car.SubTotalCoins)));
        SetAll(totalDriftDistanceText, HudFormat.Distance(car.totalDriftDistance));
        AnimateEndPanel();
        // The remembered local car; the finishing car stands in if the spawn was never heard.
        var local = player.IsMissing() ? car : player!;
        if (gameovertotaldrifttxt != null) gameovertotaldrifttxt.Content = HudFormat.Points(local.totalDriftPoints); // whole points, as the total shows them
        CreateMissingEndScoreLines();
    }

    // ---- operations bound to buttons or called by the race ----

    /// <summary>Switches to the results panel and starts its slides and counts (a drift level's success).</summary>
    public void finisgame()
    {
        gamePlayPanel?.SetActive(false);
        gameOverPanel?.SetActive(true);
        AnimateEndPanel();
    }

    public void Restart()
    {
        var race = VX_GameplayManager.Instance;
        if (race == null) Log.Error("ui", "Restart: there is no race controller in the scene.");
        else race.Restart();
    }

    public void Quit()
    {
        var race = VX_GameplayManager.Instance;
        if (race == null) Log.Error("ui", "Quit: there is no race controller in the scene.");
        else race.Quit();
    }

    /// <summary>
    /// Pauses or resumes the race through the race controller (the pause button, the pause panel's resume button and
    /// Escape). Only a running race pauses: not before the start, and not on the results panel.
    /// </summary>
    public void TogglePause()
    {
        var race = VX_GameplayManager.Instance;
        if (race == null || !race.raceStarted || race.IsFinished) return;
        race.Pause();
    }

    /// <summary>Advances the drift-level keys and reloads the scene; the level controller picks the new level.</summary>
    public void continuedrift()
    {
        // A second request before the reload (a click and a key in one frame) must not skip a further level.
        if (_levelReloadRequested) return;
        _levelReloadRequested = true;
        var prefs = Context.Preferences;
        prefs.SetInt(TruckLevelIdKey, prefs.GetInt(TruckLevelIdKey, 0) + 1);
        prefs.SetInt(TruckLevelNumKey, prefs.GetInt(TruckLevelNumKey, 0) + 1);
        Context.Scenes.LoadScene(SceneObject.Scene.Name);
    }

    /// <summary>Offers to skip the level for a rewarded advertisement watched to the end.</summary>
    public void odullugecbolusonu()
    {
        var ads = Context.GetService<IRewardedAds>() ?? NoRewardedAds.Instance;
        bool answered = false;
        ads.ShowRewardedVideo(complete =>
        {
            // One answer per request, and none after the scene was left (the player quit while the ad ran).
            if (answered || IsDestroyed || SceneObject.IsDestroyed) return;
            answered = true;
            odullureklamgecis(complete);
        });
    }

    /// <summary>The rewarded advertisement's answer: watched to the end skips the level, anything else does nothing.</summary>
    public void odullureklamgecis(bool complete)
    {
        if (complete) continuedrift();
    }

    // ---- per frame ----

    protected override void OnUpdate()
    {
        // An advertisement covering the screen owns the game's speed until it closes; Escape must not pause behind it.
        if (escapeTogglesPause && !Ui.Input.MenuFocusNavigator.ModalAbove(Context))
        {
            var race = VX_GameplayManager.Instance;
            bool paused = race != null && race.paused;
            // While paused, Escape or the pad's B goes back one step: out of the options to the card, then to the race.
            if (paused && Input.GetButtonDown("Cancel"))
            {
                if (pauseOptions != null && pauseOptions.ActiveInHierarchy) pauseOptions.SetActive(false);
                else TogglePause();
            }
            else if (!paused && Input.GetKeyDown(Key.Escape)) TogglePause();
        }
        CreateMissingLiveScoreLines();
        if (pauseCard != null && pauseOptions != null)
        {
            bool card = !pauseOptions.ActiveSelf;
            if (pauseCard.ActiveSelf != card) pauseCard.SetActive(card);
        }
    }

    protected override void OnLateUpdate()
    {
        var p = player;
        if (p.IsMissing()) return;

        if (currentPoints != null && p!.currentDriftPoints != _shownPoints)
        {
            _shownPoints = p.currentDriftPoints;
            currentPoints.Content = HudFormat.Points(_shownPoints);
        }
        if (currentCoins != null && p!.totalDriftCoins != _shownCoins)
        {
            _shownCoins = p.totalDriftCoins;
            currentCoins.Content = HudFormat.Points(_shownCoins);
        }
        if (currentMP != null && p!.currentMP != _shownMP)
        {
            _shownMP = p.currentMP;
            currentMP.Content = HudFormat.Multiplier(_shownMP);
        }

        float driftTime = VX_Settings.For(Context).driftTime;
        if (comboSlider != null) comboSlider.Value = ComboFill(p!.totalDriftTime, driftTime);
        if (currentPointsPanel != null)
        {
            bool show = p!.totalDriftTime > driftTime;
            if (currentPointsPanel.ActiveSelf != show) currentPointsPanel.SetActive(show);
        }

        var race = VX_GameplayManager.Instance;
        if (race == null || countDown == null) return;
        // A free ride's timer reads -1 only once the race runs; before that its race length would flash up.
        float timer = race.gameType == VX_GameplayManager.GameType.FreeRide ? -1f : race.currentTimer;
        if (timer != _shownTimer)
        {
            _shownTimer = timer;
            countDown.Content = _shownTimer == -1f ? "" : HudFormat.Clock(_shownTimer);
            if (countDownBackground != null)
            {
                bool show = countDown.Content.Length > 0;
                if (countDownBackground.ActiveSelf != show) countDownBackground.SetActive(show);
            }
        }
    }

    /// <summary>The combo bar's fill: the drift accumulator against the time a drift needs to score, 0..1.</summary>
    public static float ComboFill(float totalDriftTime, float driftTime)
    {
        // Tuning without a build-up time would divide by zero: the bar is then full whenever anything accumulated.
        if (!(driftTime > 0f)) return totalDriftTime > 0f ? 1f : 0f;
        float fill = totalDriftTime / driftTime;
        return float.IsNaN(fill) ? 0f : Math.Clamp(fill, 0f, 1f);
    }

    private void AnimateEndPanel()
    {
        if (gameOverPanel == null) return;
        gameOverPanel.BroadcastMessage(AnimateMessage);
        gameOverPanel.BroadcastMessage(GetNumberMessage);
    }

    private static void SetAll(Text[]? texts, string value)
    {
        if (texts == null) return;
        foreach (var t in texts)
            if (!t.IsMissing()) t.Content = value;
    }

    // ---- online score lines ----

    private void CreateMissingLiveScoreLines()
    {
        var race = VX_GameplayManager.Instance;
        if (race == null || race.allNetworkPlayers.Count == 0 || networkPlayerScorePrefab.IsMissing()) return;
        foreach (var entry in race.allNetworkPlayers)
        {
            var car = entry.Value;
            if (HasLine(allNetworkPlayerScores, car)) continue;
            var line = Instantiate(networkPlayerScorePrefab!.SceneObject, networkPlayerScoreContent).GetComponent<VX_UI_NetworkPlayerScore>()!;
            line.player = car;
            allNetworkPlayerScores.Add(line);
        }
    }

    private void CreateMissingEndScoreLines()
    {
        var race = VX_GameplayManager.Instance;
        if (race == null || race.allNetworkPlayers.Count == 0 || networkPlayerEndScorePrefab.IsMissing()) return;
        foreach (var entry in race.allNetworkPlayers)
        {
            var car = entry.Value;
            if (HasLine(allNetworkPlayerEndScores, car)) continue;
            var line = Instantiate(networkPlayerEndScorePrefab!.SceneObject, networkPlayerEndScoreContent).GetComponent<VX_UI_NetworkPlayerEndScore>()!;
            line.player = car;
            allNetworkPlayerEndScores.Add(line);
        }
    }

    private static bool HasLine(List<VX_UI_NetworkPlayerScore> lines, VX_PlayerManager car)
    {
        for (int i = 0; i < lines.Count; i++)
            if (ReferenceEquals(lines[i].player, car)) return true;
        return false;
    }

    private static bool HasLine(List<VX_UI_NetworkPlayerEndScore> lines, VX_PlayerManager car)
    {
        for (int i = 0; i < lines.Count; i++)
            if (ReferenceEquals(lines[i].player, car)) return true;
        return false;
    }

    private static SceneObject Instantiate(SceneObject template, Transform? parent)
    {
        var copy = SceneObject.Instantiate(template, parent);
        // Templates are kept under an inactive holder; the copy shows wherever it is put.
        if (!copy.ActiveSelf) copy.SetActive(true);
        return copy;
    }
}
