/*
 * Checks that a rewarded ad skips a level only when it is watched to its end. The ads wrapper, a
 * scripted provider and the adapter are set up before the level starts; the HUD's skip then asks
 * for the ad, and the stored keys, the HUD and the active level show the outcome.
 */
using Sideways.Game.Levels;
using Sideways.Services.Ads;

namespace Sideways.Game.Tests.Levels;

public class LevelAdsTests
{
    [Theory]
    [InlineData(ScriptedAdResult.CloseEarly, false)]
    [InlineData(ScriptedAdResult.FailToShow, false)]
    [InlineData(ScriptedAdResult.WatchToEnd, true)]
    public void A_rewarded_skip_advances_the_level_only_when_watched_to_the_end(ScriptedAdResult answer, bool skipped)
    {
        using var game = new LevelFixture();
        using var provider = new ScriptedAdProvider(game.Context);
        AdsWrapper.EnsureCreated(game.Context, new AdsOptions { RewardedUnitId = "rewarded" }, provider);
        RewardedAdsAdapter.Install(game.Context);
        game.SetKeys(1, 1);
        game.Start();
        var hud = game.Hud;

        // The answer comes after 30 frames, so the 40 steps below cover both the ad and the level
        // change that a full watch causes.
        provider.ScriptShow(AdKind.Rewarded, answer, afterFrames: 30);
        hud.odullugecbolusonu();
        game.Host.Step(40);

        Assert.Equal(skipped ? (2, 2) : (1, 1), game.Keys);
        Assert.Equal(skipped, hud.IsDestroyed);
        Assert.Equal(skipped ? 2 : 1, game.Loader.ActiveLevelId);
    }

    [Fact]
    public void Without_an_ads_wrapper_the_skip_is_refused_and_nothing_changes()
    {
        using var game = new LevelFixture();
        RewardedAdsAdapter.Install(game.Context);
        game.SetKeys(1, 1);
        game.Start();
        game.Hud.odullugecbolusonu();
        game.Host.Step(3);
        Assert.Equal((1, 1), game.Keys);
        Assert.Equal(1, game.Loader.ActiveLevelId);
    }
}
