/*
 * Drives the start screen's main menu in a headless host and checks what it leads to: the reward
 * wheels behind the "Rewards" button and the pre-registration card. The two wheel tests share
 * OpenRewardsFromTheMenu, which configures the game, marks the first-run card as seen, loads the
 * start screen and clicks the button. They then step the host by hand until ads, spins and payouts
 * are due. The card test does its own setup, because its settings must point at a local status
 * server before the scene loads.
 */
using Sideways.Engine;
using Sideways.Game.Core;
using Sideways.Game.Rewards;
using Sideways.Game.Scenes;
using Sideways.Game.Services;
using Sideways.Game.Tests.Core;
using Sideways.Game.Tests.Ui;
using Sideways.Services.Ads;

namespace Sideways.Game.Tests.Rewards;

public class RewardsMenuTests
{
    [Fact]
    public void The_main_menu_opens_the_wheels_and_a_watched_ad_spins_the_prize_wheel()
    {
        using var host = GameFixture.NewHost();
        var ctx = host.Context;
        OpenRewardsFromTheMenu(host);
        var wheel = ctx.FindObject(CarkManager.ObjectName)!.GetComponent<CarkManager>()!;
        var house = ctx.GetService<AdsWrapper>()!.GetComponent<HouseAdProvider>()!;
        var placement = ctx.FindAll<rewardcark>().Single();
        // Showing needs a loaded ad, so the host steps until the placement holds one. A null Ad
        // compares as not ready and simply keeps the wait going.
        Assert.True(host.StepUntil(() => placement.Ad?.CanShowAd() == true, 30));

        placement.ShowRewardedAd();
        host.StepSeconds(house.RewardedDuration + 0.5f);
        // The ad has run its full time here, yet the spin must wait until the ad is closed and one
        // more frame has passed.
        Assert.False(wheel.IsSpinning);
        house.CloseFullScreen();
        host.Step();
        Assert.True(wheel.IsSpinning);
        // Read after the spin began and before it ends, so the difference is the prize alone.
        int before = VX_API.GetCurrency();
        host.StepSeconds(4.5f);
        Assert.Equal(before + wheel.LastPrize, VX_API.GetCurrency());
        // The wallet reads as the garage's balance does: plain digits, no thousands mark.
        var wallet = ctx.FindObject(RewardsScreen.ObjectName)!.GetComponentsInChildren<Sideways.Engine.UI.Text>().Single(t => t.SceneObject.Name == "Wallet Text");
        Assert.Equal("Wallet  " + VX_API.GetCurrency().ToString(System.Globalization.CultureInfo.InvariantCulture), wallet.Content);

        ctx.FindObject(RewardsScreen.ObjectName)!.FindButton("Back").Click();
        host.Step();
        Assert.Null(ctx.FindObject(RewardsScreen.ObjectName));
    }

    [Fact]
    public void The_daily_wheel_waits_the_shipped_day_and_says_when_the_next_free_spin_comes()
    {
        using var host = GameFixture.NewHost();
        var ctx = host.Context;
        OpenRewardsFromTheMenu(host);
        var wheel = ctx.FindObject(TimedWheelPanel.ObjectName)!.GetComponent<FortuneWheelManager>()!;
        Assert.Equal(TimeSpan.FromDays(1), wheel.Interval);
        // Opening the wheels took a few frames, which may or may not have moved the timer below a
        // full day, so both readings pass.
        Assert.Matches(@"^(24:00:00|23:59:\d\d)$", wheel.NextFreeTurnTimerText!.Content);
        Assert.Equal("NEXT FREE SPIN", wheel.NextTurnTimerWrapper!.Transform.Find("Timer Caption")!.SceneObject.GetComponent<Sideways.Engine.UI.Text>()!.Content);
    }

    /// <summary>The start screen, past the first-run card, with the wheels opened from the main menu.</summary>
    private static void OpenRewardsFromTheMenu(HeadlessHost host)
    {
        var ctx = host.Context;
        SidewaysGame.Configure(ctx);
        ctx.Preferences.SetInt(Sideways.Game.Ui.FirstRunCard.SeenPreference, 1);
        ctx.Scenes.LoadImmediate(StartScreenScene.Name);
        host.Step();
        // No wheel may exist before the click; otherwise finding one later would not prove that
        // the button opened it.
        Assert.Null(ctx.FindObject(CarkManager.ObjectName));
        ctx.FindObject(Sideways.Game.Garage.MainMenuBuilder.CanvasName)!.FindButton("Rewards").Click();
        host.Step(3);
    }
}

public class PreRegisterMenuTests
{
    [Fact]
    public void The_main_menu_shows_the_campaign_card_when_the_endpoint_says_so()
    {
        using var server = new Sideways.Game.Tests.Services.StatusServer { Answer = new(200, """{"is_active":1,"pre_register_link":"https://example.org/pre"}""") };
        using var host = GameFixture.NewHost();
        var ctx = host.Context;
        SidewaysGame.Configure(ctx);
        var settings = ctx.GetService<DeploymentSettings>()!;
        ctx.SetService(settings with { Services = settings.Services with { StatusHost = server.BaseAddress } });
        ctx.Preferences.SetInt(Sideways.Game.Ui.FirstRunCard.SeenPreference, 1);
        ctx.Scenes.LoadImmediate(StartScreenScene.Name);
        host.Step();
        var manager = ctx.FindAll<PreRegisterManager>(includeInactive: true).Single();
        var deadline = DateTime.UtcNow.AddSeconds(10);
        // The answer comes over a real connection, so the loop sleeps between frames and gives up
        // after ten seconds of wall time. A null Request fails the pattern and ends the loop at
        // once, which the assertion below then reports.
        while (manager.Request is { IsDone: false } && DateTime.UtcNow < deadline) { Thread.Sleep(5); host.Step(); }
        host.Step(2);
        Assert.NotNull(manager.Request);
        Assert.True(manager.preRegisterPanel!.ActiveInHierarchy);
    }
}
