/*
 * Checks the race HUD against a race running in a headless host: panels, clock, results card,
 * crash notice, pause, level skip and online score lines. Each test sets up a HudRaceFixture,
 * starts it, writes player or race fields directly or triggers an action, and then reads the
 * panels and texts. Where the canvas picks up values per frame, the host must step once between
 * the write and the read. ScriptedAds plays the rewarded ad in the skip test, and FindButton finds
 * buttons on hidden panels too.
 */
using Sideways.Engine;
using Sideways.Engine.UI;
using Sideways.Game.Core;
using Sideways.Game.Ui;

namespace Sideways.Game.Tests.Ui;

public class CanvasManagerTests
{
    [Fact]
    public void Panels_follow_the_race_from_spawn_to_results()
    {
        using var hud = new HudRaceFixture { RaceTime = 0.5f };
        // Stopping before the race runs allows a look at the HUD while the driving panel is still
        // hidden and the clock shows the full half second.
        hud.Start(untilRunning: false);
        var ui = hud.Hud;
        Assert.Equal(VX_UICanvasManager.CanvasObjectName, ui.Name);
        Assert.False(ui.gamePlayPanel!.ActiveSelf);
        Assert.Equal("00:00:50", ui.countDown!.Content);

        Assert.True(hud.Host.StepUntil(() => hud.Race.raceStarted, 10));
        Assert.True(ui.gamePlayPanel.ActiveSelf);
        Assert.False(ui.gameOverPanel!.ActiveSelf);

        // The totals are written while the race runs, so that the finish half a second in pays and
        // shows these values.
        var player = hud.Player;
        int balance = VX_API.GetCurrency();
        player.totalDriftPoints = 2999.979f; // the banked points are a fraction: the card shows whole points
        player.totalDriftCoins = 41.6f;
        player.totalDriftDistance = 123.4f;
        Assert.True(hud.Host.StepUntil(() => hud.Race.IsFinished, 60));
        // One more frame lets the canvas swap the driving panel for the results.
        hud.Host.Step();

        Assert.False(ui.gamePlayPanel.ActiveSelf);
        Assert.True(ui.gameOverPanel.ActiveSelf);
        // The card shows the coins actually paid into the balance (whole coins, the fraction is not paid).
        Assert.Equal(balance + 41, VX_API.GetCurrency());
        Assert.Equal("41 \u20BA", ui.totalAwardText[0].Content);
        Assert.Equal("123 M", ui.totalDriftDistanceText[0].Content);
        // Points are rounded, so 2999.979 reads 3000, while the coins above lose their fraction
        // and 41.6 pays 41.
        Assert.Equal("3000", ui.gameovertotaldrifttxt!.Content);
        // The points row of the results card counts up from 0 after sliding in.
        var counted = ui.totalPointsText[^1];
        Assert.Equal("0", counted.Content);
        hud.Host.StepSeconds(3f);
        Assert.Equal("3000", counted.Content);
        Assert.All(ui.totalPointsText, t => Assert.Equal("3000", t.Content));
    }

    /// <summary>
    /// The slider follows the drift time up to 1: 0.5 fills half and 2.5 still gives 1. The panel
    /// needs strictly more than 1, so at exactly 1.0 the slider is full and the panel hidden.
    /// </summary>
    [Theory]
    [InlineData(0.5f, false, 0.5f)]
    [InlineData(1.0f, false, 1f)]   // equal to the build-up time: not scoring yet
    [InlineData(1.01f, true, 1f)]
    [InlineData(2.5f, true, 1f)]
    public void Running_drift_panel_shows_only_above_the_build_up_time(float totalDriftTime, bool shown, float combo)
    {
        using var hud = new HudRaceFixture();
        hud.Start();
        hud.Player.totalDriftTime = totalDriftTime;
        hud.Player.currentDriftPoints = 420f;
        hud.Player.currentMP = 3;
        hud.Host.Step();
        var ui = hud.Hud;
        Assert.Equal(shown, ui.currentPointsPanel!.ActiveSelf);
        Assert.Equal(combo, ui.comboSlider!.Value, 3);
        // The texts are filled in even while the panel is hidden, so these checks hold for all
        // four cases.
        Assert.Equal("420", ui.currentPoints!.Content);
        Assert.Equal("3 X", ui.currentMP!.Content);
    }

    [Theory]
    [InlineData(true, 100f, "01:40:00")]
    [InlineData(false, 100f, "")]
    public void Clock_counts_down_or_stays_empty_in_a_free_ride(bool countdown, float raceTime, string first)
    {
        using var hud = new HudRaceFixture { Countdown = countdown, RaceTime = raceTime };
        hud.Start(untilRunning: false);
        Assert.Equal(first, hud.Hud.countDown!.Content);
        hud.Host.StepSeconds(1f);
        var clock = hud.Hud.countDown!.Content;
        // One second after 01:40 the clock is near 01:39. A frame more or less may tip it into
        // 01:38, so both pass and the hundredths are left open.
        if (countdown) Assert.Matches(@"^01:3[89]:\d\d$", clock);
        else Assert.Equal("", clock);
        Assert.Equal(countdown, hud.Hud.countDownBackground!.ActiveSelf);
    }

    [Fact]
    public void A_crash_that_wipes_the_running_drift_says_so_for_a_moment()
    {
        using var hud = new HudRaceFixture();
        hud.Start();
        var player = hud.Player;
        var notice = hud.Hud.Transform.Find("GamePlayPanel/DriftLostPanel")!.SceneObject;
        player.currentDriftPoints = 5.4f;
        player.ApplyImpact(100f, 0);
        hud.Host.Step();
        Assert.False(notice.ActiveSelf); // a few points lost is not worth a shout

        // Two seconds is above the build-up time, so the running drift panel would be showing.
        // That it is hidden below is due to the crash and not to a short drift.
        player.totalDriftTime = 2f;
        player.currentDriftPoints = 812.3f;
        player.ApplyImpact(100f, 0);
        hud.Host.Step();
        Assert.True(notice.ActiveSelf);
        Assert.Equal("-812", notice.Transform.Find("LostPoints")!.SceneObject.GetComponent<Text>()!.Content);
        Assert.False(hud.Hud.currentPointsPanel!.ActiveSelf);
        // Stepping just past ShowSeconds proves that the notice goes away by itself.
        hud.Host.StepSeconds(DriftLostNotice.ShowSeconds + 0.1f);
        Assert.False(notice.ActiveSelf);
    }

    [Fact]
    public void A_bank_pops_up_the_race_total()
    {
        using var hud = new HudRaceFixture();
        hud.Start();
        var player = hud.Player;
        player.totalDriftPoints = 1000f;
        player.currentDriftPoints = 234.4f;
        // Banks the running points: 1000 + 234.4 makes 1234.4, shown as 1234. No host step
        // follows, so the panel and its animation must start within this call.
        player.ScoreFrame(1f / 60f, 0f, 0f, player.Transform.Position);
        var ui = hud.Hud;
        Assert.True(ui.totalPointsPanel!.ActiveSelf);
        Assert.All(ui.totalPointsText, t => Assert.Equal("1234", t.Content));
        Assert.True(ui.totalPointsPanel.GetComponent<Animator>()!.IsPlaying);
    }

    [Fact]
    public void Escape_and_the_pause_button_toggle_the_pause_panel()
    {
        using var hud = new HudRaceFixture();
        hud.Start();
        var ui = hud.Hud;
        var keys = hud.Context.Input.State.Keys;
        keys[(int)Key.Escape] = true;
        hud.Host.Step();
        // The key is released after one frame, so that the next step does not see Escape as still
        // held.
        keys[(int)Key.Escape] = false;
        Assert.True(hud.Race.paused);
        Assert.True(ui.optionsPanel!.ActiveSelf);
        Assert.Equal(0f, hud.Context.Clock.TimeScale);
        Assert.False(ui.levelSkipButton!.ActiveSelf); // not a drift level

        hud.Host.Step();
        // The click takes effect at once; the race is checked without another step.
        ui.optionsPanel.FindButton("ResumeButton").Click();
        Assert.False(hud.Race.paused);
        Assert.False(ui.optionsPanel.ActiveSelf);
    }

    [Fact]
    public void Escape_does_not_pause_behind_a_full_screen_advertisement()
    {
        using var hud = new HudRaceFixture();
        using var provider = new Sideways.Services.Ads.ScriptedAdProvider(hud.Context);
        var ads = Sideways.Services.Ads.AdsWrapper.EnsureCreated(hud.Context,
            new Sideways.Services.Ads.AdsOptions { InterstitialUnitId = "interstitial" }, provider);
        hud.Start();
        // The ad is scripted to stay open, so it still covers the screen when Escape goes down.
        provider.ScriptShow(Sideways.Services.Ads.AdKind.Interstitial, Sideways.Services.Ads.ScriptedAdResult.StayOpen);
        Assert.True(ads.ShowInterstitial());
        hud.Host.Step();
        Assert.True(ads.IsShowingFullScreenAd);

        var keys = hud.Context.Input.State.Keys;
        keys[(int)Key.Escape] = true;
        hud.Host.Step();
        keys[(int)Key.Escape] = false;
        Assert.False(hud.Race.paused);
        Assert.False(hud.Hud.optionsPanel!.ActiveSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Skipping_a_level_needs_an_ad_watched_to_the_end(bool watched)
    {
        using var hud = new HudRaceFixture();
        hud.Start();
        var prefs = hud.Context.Preferences;
        prefs.SetInt(VX_UICanvasManager.TruckLevelIdKey, 4);
        var ads = new ScriptedAds(watched);
        hud.Context.SetService<IRewardedAds>(ads);
        // A reload brings back a scene of the same name, so only the destruction of this old race
        // object tells whether it happened.
        var before = hud.Race;

        // ScriptedAds answers within this call, so the level has been granted or refused before
        // the second answer arrives. A watched ad must take the id from 4 to 5 and not to 6.
        hud.Hud.odullugecbolusonu();
        ads.Answer(); // a wrapper answering twice grants at most once
        hud.Host.Step();

        int advanced = watched ? 1 : 0;
        Assert.Equal(4 + advanced, prefs.GetInt(VX_UICanvasManager.TruckLevelIdKey, 0));
        Assert.Equal(advanced, prefs.GetInt(VX_UICanvasManager.TruckLevelNumKey, 0));
        Assert.Equal(HudRaceFixture.SceneName, hud.Context.Scenes.ActiveScene.Name);
        Assert.Equal(watched, before.IsDestroyed); // reloaded only when granted
    }

    [Fact]
    public void Without_an_ads_wrapper_the_level_is_not_skipped()
    {
        using var hud = new HudRaceFixture();
        hud.Start();
        hud.Hud.odullugecbolusonu();
        hud.Host.Step();
        // The key was not set beforehand, so its absence shows that nothing was written at all.
        Assert.False(hud.Context.Preferences.HasKey(VX_UICanvasManager.TruckLevelIdKey));
        Assert.False(hud.Race.IsDestroyed);
    }

    [Fact]
    public void Online_cars_get_one_live_line_each_and_end_lines_at_the_finish()
    {
        using var hud = new HudRaceFixture { RaceTime = 0.5f };
        hud.Start();
        var race = hud.Race;
        for (int id = 1; id <= 3; id++)
        {
            // Created inactive, so that both car settings are in place before the object becomes
            // active.
            var obj = new SceneObject($"Car {id}", active: false);
            var car = obj.AddComponent<VX_PlayerManager>();
            car.useDriftAssister = false;
            car.Enabled = false;
            obj.SetActive(true);
            race.allNetworkPlayers[id] = car;
        }
        hud.Host.Step(3);
        var ui = hud.Hud;
        Assert.Equal(3, ui.allNetworkPlayerScores.Count);
        Assert.Equal(3, ui.networkPlayerScoreContent!.ChildCount);
        // Compares in order as well: the lines must follow the order of the race's player
        // collection.
        Assert.Equal(race.allNetworkPlayers.Values, ui.allNetworkPlayerScores.Select(l => l.player));
        Assert.Empty(ui.allNetworkPlayerEndScores);

        Assert.True(hud.Host.StepUntil(() => race.IsFinished, 60));
        Assert.Equal(3, ui.allNetworkPlayerEndScores.Count);
        Assert.Equal(3, ui.networkPlayerEndScoreContent!.ChildCount);
        // Being active in the hierarchy also requires the parents to be on, so the lines must
        // really be visible on the results panel.
        Assert.All(ui.allNetworkPlayerEndScores, l => Assert.True(l.SceneObject.ActiveInHierarchy));
    }

    /// <summary>
    /// Answers a rewarded show at once with a fixed result and keeps the callback, so that a test
    /// can deliver the same answer a second time.
    /// </summary>
    private sealed class ScriptedAds(bool watched) : IRewardedAds
    {
        private Action<bool>? _callback;

        public void ShowRewardedVideo(Action<bool> onComplete)
        {
            _callback = onComplete;
            onComplete(watched);
        }

        /// <summary>
        /// Does nothing if no video has been asked for yet.
        /// </summary>
        public void Answer() => _callback?.Invoke(watched);
    }
}

internal static class HudTestExtensions
{
    /// <summary>The button on the named object somewhere below <paramref name="root"/>.</summary>
    public static Button FindButton(this SceneObject root, string name)
    {
        // Inactive buttons are included because panels such as the options panel start hidden.
        // First throws if no button has the name, which fails the test at the lookup.
        var buttons = root.GetComponentsInChildren<Button>(includeInactive: true);
        return buttons.First(b => b.Name == name);
    }
}
