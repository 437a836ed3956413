/*
 * Runs the ad placements against a ScriptedAdProvider, which ends a show in the way the test has
 * chosen. Fixture ties one host, one provider, the AdsWrapper and MobileAds together, and its Add
 * method creates a placement and steps one frame. A typical test scripts the outcome, calls the
 * placement's show method, steps past the scripted number of frames, and then compares the
 * currency, the wheel or the provider's request counters. The script has to be set before the load
 * or show it is meant for.
 */
using System.Numerics;
using Sideways.Engine;
using Sideways.Engine.UI;
using Sideways.Game.Core;
using Sideways.Game.Rewards;
using Sideways.Game.Services;
using Sideways.Game.Tests.Core;
using Sideways.Services.Ads;
using Sideways.Services.MobileAds;

namespace Sideways.Game.Tests.Services;

public class PlacementTests
{
    /// <summary>
    /// The wrapper and the placements share one provider, so its load and show counters mix the
    /// requests of both.
    /// </summary>
    private sealed class Fixture : IDisposable
    {
        public Fixture(bool wheel = false)
        {
            Host = GameFixture.NewHost();
            Host.Context.MakeCurrent();
            Ads = new ScriptedAdProvider(Host.Context);
            Wrapper = AdsWrapper.EnsureCreated(Host.Context, new AdsOptions
            {
                AppId = "test", BannerUnitId = "w-banner", InterstitialUnitId = "w-inter", RewardedUnitId = "w-rewarded", RetryDelaySeconds = 0,
            }, Ads);
            // Called for its effect: it ties the provider to this context, so that a later Of call
            // with the context alone reaches the same one. It has to come before the first
            // placement is added.
            MobileAds.Of(Host.Context, Ads);
            // The wheel is optional because one test needs a scene in which a granted spin finds
            // no wheel.
            if (wheel)
            {
                var canvas = UiFactory.CreateCanvas("Menu");
                var slot = UiFactory.CreateRect(canvas.Transform, "Slot");
                slot.Place(AnchorPreset.Center, Vector2.Zero, new Vector2(880, 900));
                Wheel = PrizeWheelPanel.Build(slot.Transform);
            }
        }

        public HeadlessHost Host { get; }
        public ScriptedAdProvider Ads { get; }
        public AdsWrapper Wrapper { get; }
        public CarkManager? Wheel { get; }

        /// <summary>
        /// Creates a placement on its own object and gives it the unit id before the first frame
        /// runs, so that the id is there when the placement starts to load. A component of a type
        /// outside the switch gets no id, and unit is then ignored.
        /// </summary>
        public T Add<T>(string unit) where T : Component, new()
        {
            var c = new SceneObject(typeof(T).Name).AddComponent<T>();
            switch (c)
            {
                case RewardedPlacement r: r._adUnitId = unit; break;
                case gecisreklam g: g._adUnitId = unit; break;
                case BannerPlacement b: b.bannerssss = unit; break;
            }
            Host.Step();
            return c;
        }

        public void Dispose()
        {
            Ads.Dispose();
            Host.Dispose();
        }
    }

    [Theory]
    [InlineData(ScriptedAdResult.WatchToEnd, 100, 2)]
    [InlineData(ScriptedAdResult.CloseEarly, 0, 1)]
    public void Rewarded_coins_pay_only_for_a_watched_ad_and_only_then_load_the_next(ScriptedAdResult how, int coins, int loads)
    {
        using var f = new Fixture();
        var placement = f.Add<reward>("menu-rewarded");
        // Adding the placement has already loaded one ad; the wrapper's own rewarded load is taken
        // out of the count.
        Assert.Equal(1, f.Ads.LoadRequests(AdKind.Rewarded) - WrapperLoads(f));
        int before = VX_API.GetCurrency();

        f.Ads.ScriptShow(AdKind.Rewarded, how, afterFrames: 3);
        placement.ShowRewardedAd();
        // Five frames outlast the three after which the scripted ad ends, so the payout and any
        // following load have happened. Closing early leaves the count at 1, watching to the end
        // raises it to 2.
        f.Host.Step(5);

        Assert.Equal(before + coins, VX_API.GetCurrency());
        Assert.Equal(loads, f.Ads.LoadRequests(AdKind.Rewarded) - WrapperLoads(f));
    }

    // The wrapper keeps its own rewarded video loaded; its loads are not the placement's.
    private static int WrapperLoads(Fixture f) => f.Wrapper.IsRewardedVideoAvailable ? 1 : 0;

    [Theory]
    [InlineData(ScriptedAdResult.WatchToEnd, true)]
    [InlineData(ScriptedAdResult.CloseEarly, false)]
    public void Rewarded_wheel_spins_the_prize_wheel_only_for_a_watched_ad(ScriptedAdResult how, bool spins)
    {
        using var f = new Fixture(wheel: true);
        var placement = f.Add<rewardcark>("menu-wheel");
        f.Ads.ScriptShow(AdKind.Rewarded, how, afterFrames: 2);
        placement.ShowRewardedAd();
        f.Host.Step(4);
        Assert.Equal(spins, f.Wheel!.IsSpinning);
    }

    /// <summary>
    /// Tries both ways to a wheel spin, the placement's own ad and the wrapper's video through
    /// CarkShowReward. With no wheel to spin, neither may change the balance.
    /// </summary>
    [Fact]
    public void Wheel_grants_without_a_wheel_in_the_scene_do_nothing()
    {
        using var f = new Fixture();
        var placement = f.Add<rewardcark>("menu-wheel");
        int before = VX_API.GetCurrency();
        placement.ShowRewardedAd();
        f.Host.Step(3);
        Assert.Equal(before, VX_API.GetCurrency());
        var wrapperPlacement = f.Add<rates>("");
        Assert.True(f.Host.StepUntil(() => f.Wrapper.IsRewardedVideoAvailable, 20));
        wrapperPlacement.CarkShowReward();
        f.Host.Step(3);
        Assert.Equal(before, VX_API.GetCurrency());
    }

    // Closed a few frames after it showed, or within the show itself.
    [Theory]
    [InlineData(2)]
    [InlineData(0)]
    public void Interstitial_shows_only_a_loaded_ad_and_reloads_when_it_closes(int closedAfterFrames)
    {
        using var f = new Fixture();
        // Scripted before Add, because adding the placement makes the first load. That load finds
        // no ad, so the show below has nothing to present and must not reach the provider.
        f.Ads.ScriptLoad(AdKind.Interstitial, ScriptedAdResult.NoFill);
        var placement = f.Add<gecisreklam>("menu-inter");
        placement.ShowInterstitialAd();
        Assert.Null(placement.Ad);
        Assert.Equal(0, f.Ads.ShowRequests(AdKind.Interstitial));

        placement.LoadInterstitialAd();
        // The NoFill answer covered only the first load, so this one yields an ad. It is kept to
        // prove later that the closed ad was destroyed and a different one took its place.
        var first = placement.Ad!;
        f.Ads.ScriptShow(AdKind.Interstitial, ScriptedAdResult.CloseEarly, afterFrames: closedAfterFrames);
        placement.ShowInterstitialAd();
        Assert.Equal(1, f.Ads.ShowRequests(AdKind.Interstitial));
        f.Host.Step(3);
        Assert.True(first.IsDestroyed);
        Assert.NotSame(first, placement.Ad);
        Assert.True(placement.Ad!.CanShowAd());
    }

    [Fact]
    public void A_hidden_banner_comes_back_without_a_new_load()
    {
        using var f = new Fixture();
        var top = f.Add<banners>("menu-top");
        var bottom = f.Add<bannertwo>("menu-bottom");
        // Counted once both banners have loaded, so any load caused by hiding or showing would
        // raise it.
        int loads = f.Ads.LoadRequests(AdKind.Banner);
        Assert.Equal(AdPosition.Top, top.reklamObjesi!.Position);
        Assert.Equal(AdPosition.Bottom, bottom.reklamObjesi!.Position);
        Assert.True(top.reklamObjesi.IsVisible);

        top.bannerkapat();
        Assert.False(top.reklamObjesi.IsVisible);
        top.bannerac();
        Assert.True(top.reklamObjesi.IsVisible);
        Assert.Equal(loads, f.Ads.LoadRequests(AdKind.Banner));
    }

    [Theory]
    [InlineData(ScriptedAdResult.WatchToEnd, 500)]
    [InlineData(ScriptedAdResult.CloseEarly, 0)]
    public void Wrapper_rewarded_video_pays_500_when_watched(ScriptedAdResult how, int coins)
    {
        using var f = new Fixture();
        var placement = f.Add<rates>("");
        // This placement plays the wrapper's video, which loads on its own, so the test waits for
        // that instead of for an ad of the placement.
        Assert.True(f.Host.StepUntil(() => f.Wrapper.IsRewardedVideoAvailable, 20));
        int before = VX_API.GetCurrency();
        f.Ads.ScriptShow(AdKind.Rewarded, how, afterFrames: 2);
        placement.ShowRewaderdAd();
        f.Host.Step(4);
        Assert.Equal(before + coins, VX_API.GetCurrency());
    }

    [Fact]
    public void Sdk_callbacks_from_another_thread_arrive_on_the_main_thread()
    {
        using var f = new Fixture();
        var sdk = MobileAds.Of(f.Host.Context);
        int main = Environment.CurrentManagedThreadId;
        int seen = -1;
        var worker = new Thread(() => sdk.Initialize(_ => seen = Environment.CurrentManagedThreadId));
        worker.Start();
        // Joining the worker means Initialize has returned. A callback run directly on that thread
        // would have set seen by now, so -1 shows that it is waiting for the main thread's next
        // step.
        worker.Join();
        Assert.Equal(-1, seen);
        f.Host.Step();
        Assert.Equal(main, seen);
    }
}
