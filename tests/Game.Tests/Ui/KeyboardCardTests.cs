using Sideways.Engine;
using Sideways.Game.Core;

namespace Sideways.Game.Tests.Ui;

/// <summary>The race's cards with a keyboard only: a ring at once, Enter presses, Escape goes back one step.</summary>
public class KeyboardCardTests
{
    [Fact]
    public void The_pause_card_its_options_and_the_results_card_work_by_keys_alone()
    {
        using var hud = new HudRaceFixture();
        hud.Start();
        var keys = new KeyWalk(hud.Host);

        keys.Tap(Key.Escape);
        Assert.True(hud.Race.paused);
        Assert.Equal("ResumeButton", keys.Focused?.SceneObject.Name); // the ring is on the card at once

        keys.Press("OptionsButton");
        Assert.True(hud.Hud.pauseOptions!.ActiveInHierarchy);
        // The options have the ring to themselves while they are open.
        keys.Tap(Key.Down);
        Assert.True(keys.Focused!.Transform.IsChildOf(hud.Hud.pauseOptions.Transform));
        Assert.False(hud.Hud.pauseCard!.ActiveInHierarchy); // the card does not show through the options

        keys.Tap(Key.Escape); // back to the card, still paused
        Assert.False(hud.Hud.pauseOptions.ActiveInHierarchy);
        Assert.True(hud.Race.paused);
        Assert.True(hud.Hud.optionsPanel!.ActiveSelf);
        Assert.True(hud.Hud.pauseCard.ActiveInHierarchy);
        Assert.Equal("OptionsButton", keys.Focused?.SceneObject.Name);

        keys.Tap(Key.Escape); // and back to the race
        Assert.False(hud.Race.paused);

        keys.Tap(Key.Escape);
        keys.Press("ResumeButton");
        Assert.False(hud.Race.paused);

        // Enter while driving presses nothing on the live display.
        keys.Tap(Key.Enter);
        Assert.False(hud.Race.paused);
        Assert.Null(keys.Focused);

        hud.Race.currentTimer = 0.01f;
        Assert.True(hud.Host.StepUntil(() => hud.Race.IsFinished, 30));
        Assert.True(hud.Host.StepUntil(() => keys.Focused != null, 30));
        keys.Tap(Key.Escape); // the way back gets the ring; the next Escape takes it
        Assert.Equal("QuitButton", keys.Focused?.SceneObject.Name);
        Assert.True(hud.Hud.gameOverPanel!.ActiveSelf);
        keys.Tap(Key.Escape);
        hud.Host.Step(3);
        Assert.Equal(0, hud.Context.Scenes.ActiveScene.BuildIndex);
    }

    [Fact]
    public void The_time_out_card_has_the_ring_on_try_again_and_enter_restarts_the_level()
    {
        using var game = new Levels.LevelFixture { Levels = [Levels.LevelFixture.Def(1, 5000f, 1f)] };
        game.Start();
        Assert.True(game.Host.StepUntil(() => game.Level.TimedOut, 200));
        var keys = new KeyWalk(game.Host);
        game.Host.Step();
        Assert.Equal("RestartButton", keys.Focused?.SceneObject.Name);
        keys.FocusOn("QuitButton");
        keys.Press("RestartButton");
        game.Host.Step(3);
        Assert.False(game.Level.TimedOut);
        Assert.Equal(1f, game.Context.Clock.TimeScale);
    }

    [Fact]
    public void Escape_that_closes_an_ad_over_the_race_does_not_also_pause_it()
    {
        using var hud = new HudRaceFixture();
        var ads = Sideways.Services.Ads.AdsWrapper.EnsureCreated(hud.Context, new Sideways.Services.Ads.AdsOptions
        {
            AppId = "test", InterstitialUnitId = "test-interstitial", RewardedUnitId = "test-rewarded", BannerUnitId = "test-banner",
        });
        hud.Start();
        Assert.True(hud.Host.StepUntil(() => ads.IsInterstitialAvailable, 30));
        Assert.True(ads.ShowInterstitial());
        var keys = new KeyWalk(hud.Host);
        keys.Tap(Key.Escape); // too early: the ad stays, the race is not paused behind it
        Assert.True(ads.IsShowingFullScreenAd);
        Assert.False(hud.Race.paused);
        hud.Host.StepSeconds(3.2f);
        keys.Tap(Key.Escape);
        Assert.False(ads.IsShowingFullScreenAd);
        Assert.False(hud.Race.paused);
    }
}
