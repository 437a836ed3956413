/*
 * Exercises the ads wrapper from the outside: banners, interstitials, rewarded videos and the
 * rating popup. Each test owns an AdsFixture, and those that need a full-screen ad call
 * WaitForFills before showing it. Time moves only when ads.Host is stepped, which lets the tests
 * stop just before or after a limit. Ads are opened through Wrapper and closed through House or by
 * keys, and the outcome is read back from Wrapper, the clock and the audio listener. Keys are
 * pressed by setting the shared key array and stepping a frame.
 */
using Sideways.Engine;
using Sideways.Services.Ads;

namespace Sideways.Services.Tests.Ads;

/// <summary>The wrapper on house ads: what the player sees and when the game hears back.</summary>
public class HouseAdsTests
{
    /// <summary>
    /// The rows lie on both sides of the point where the reward is earned: 4.8 seconds gives false,
    /// 5.1 gives true. The rows with time scale 0 must give the same answers as those with 1.
    /// </summary>
    [Theory]
    [InlineData(5.1f, 1f, true)]     // watched to the end, then closed
    [InlineData(4.8f, 1f, false)]    // closed in the last moments: still nothing
    [InlineData(1.0f, 1f, false)]
    [InlineData(5.1f, 0f, true)]     // the game is paused: the countdown runs on unscaled time
    [InlineData(2.0f, 0f, false)]
    public void Rewarded_video_answers_once_whether_it_was_watched_to_the_end(float closeAfter, float timeScale, bool expected)
    {
        using var ads = new AdsFixture();
        ads.WaitForFills();
        // Set before the ad opens, because the last assertion expects this same value once the ad
        // has closed.
        ads.Context.Clock.TimeScale = timeScale;
        var answers = new List<bool>();

        ads.Wrapper.ShowRewardedVideo(answers.Add);
        Assert.True(ads.Wrapper.IsShowingFullScreenAd);
        Assert.True(ads.House!.CanClose);  // a rewarded ad may be left at any time
        ads.Host.StepSeconds(closeAfter);
        Assert.Empty(answers);             // nothing is answered while the ad is up
        ads.House.CloseButton!.Click();
        // The extra frames give a late or repeated answer time to show up. The comparison below is
        // with a list of one, so a second answer fails the test as much as a wrong one.
        ads.Host.Step(3);

        Assert.Equal(new[] { expected }, answers);
        Assert.False(ads.Wrapper.IsShowingFullScreenAd);
        Assert.Equal(timeScale, ads.Context.Clock.TimeScale);
    }

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.Enter)]
    [InlineData(Key.Space)]
    [InlineData(Key.Backspace)]
    public void An_interstitial_closes_by_key_once_its_close_button_shows(Key key)
    {
        using var ads = new AdsFixture();
        ads.WaitForFills();
        var keys = ads.Context.Input.State.Keys;
        // One frame down and one frame up make a complete tap. Without the release the key would
        // still be down at the second Tap, and no new press would be seen.
        void Tap() { keys[(int)key] = true; ads.Host.Step(); keys[(int)key] = false; ads.Host.Step(); }

        Assert.True(ads.Wrapper.ShowInterstitial());
        ads.Host.StepSeconds(1f);
        Tap(); // the wait still runs
        Assert.True(ads.Wrapper.IsShowingFullScreenAd);
        // The first tap came after about 1 second. This brings the total past 3.5, beyond the
        // three-second wait, so the same key now closes the ad.
        ads.Host.StepSeconds(2.5f);
        Tap();
        Assert.False(ads.Wrapper.IsShowingFullScreenAd);
    }

    /// <summary>
    /// One second in, the reward is not yet earned. Escape closes the ad and the answer is false;
    /// Enter leaves it open, and the answer list has to stay empty.
    /// </summary>
    [Theory]
    [InlineData(Key.Escape, true)]
    [InlineData(Key.Enter, false)] // a confirming key does not throw away a reward still counting down
    public void A_rewarded_ad_still_counting_down_closes_only_on_a_back_key(Key key, bool closes)
    {
        using var ads = new AdsFixture();
        ads.WaitForFills();
        var answers = new List<bool>();
        var keys = ads.Context.Input.State.Keys;
        ads.Wrapper.ShowRewardedVideo(answers.Add);
        ads.Host.StepSeconds(1f);
        keys[(int)key] = true; ads.Host.Step(); keys[(int)key] = false; ads.Host.Step(3);
        Assert.Equal(!closes, ads.Wrapper.IsShowingFullScreenAd);
        Assert.Equal(closes ? new[] { false } : [], answers);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    public void Interstitial_can_be_closed_only_after_three_unscaled_seconds(float timeScale)
    {
        using var ads = new AdsFixture();
        ads.WaitForFills();
        var clock = ads.Context.Clock;
        clock.TimeScale = timeScale;
        var listener = ads.Context.Audio.Listener;

        Assert.True(ads.Wrapper.ShowInterstitial());
        Assert.Equal(0f, clock.TimeScale);
        Assert.True(listener.Paused);
        // The button object exists from the start but is inactive, so it can be fetched now and
        // watched until it appears.
        var close = ads.House!.CloseButton!;

        ads.Host.StepSeconds(2.9f);
        Assert.False(close.SceneObject.ActiveInHierarchy);
        // Both ways out are tried at 2.9 seconds, a direct close and a click on the hidden button,
        // and neither may end the ad.
        ads.House.CloseFullScreen();
        close.Click();
        Assert.True(ads.Wrapper.IsShowingFullScreenAd);

        // A scene starting behind the ad resets the time scale; the ad keeps the game frozen and remembers it.
        clock.TimeScale = 0.8f;
        // 2.9 plus 0.2 makes 3.1 seconds, just over the limit. The same step also shows the 0.8
        // being pushed back to 0.
        ads.Host.StepSeconds(0.2f);
        Assert.Equal(0f, clock.TimeScale);
        Assert.True(close.SceneObject.ActiveInHierarchy);

        close.Click();
        Assert.False(ads.Wrapper.IsShowingFullScreenAd);
        // What returns is the 0.8 written while the ad was up, not the time scale the test began
        // with.
        Assert.Equal(0.8f, clock.TimeScale);
        Assert.False(listener.Paused);
        // The spent ad is replaced for the next placement.
        Assert.True(ads.Host.StepUntil(() => ads.Wrapper.IsInterstitialAvailable, 5));
    }

    /// <summary>
    /// Width and height are in layout units. The smart banner spans the full 1920, while the other
    /// types keep a fixed width of 1000.
    /// </summary>
    [Theory]
    [InlineData(AdPosition.Top, BannerType.Standard, 1000f, 120f)]
    [InlineData(AdPosition.Bottom, BannerType.Large, 1000f, 200f)]
    [InlineData(AdPosition.Top, BannerType.Smart, 1920f, 120f)]
    [InlineData(AdPosition.Bottom, BannerType.Smart, 1920f, 120f)]
    public void Banner_sits_at_its_edge_in_its_size_and_hides(AdPosition position, BannerType type, float width, float height)
    {
        using var ads = new AdsFixture();
        ads.Wrapper.ShowBanner(position, type);
        Assert.True(ads.Host.StepUntil(() => ads.Wrapper.IsBannerShown, 5));
        ads.Host.Step();

        // 1280×720 shows the 1920×1080 layout at two thirds.
        var strip = BannerRoot(ads);
        var r = strip.GetComponent<Sideways.Engine.UI.RectTransform>()!.GetScreenRect();
        // A width of 1000 becomes 666.7 pixels and a height of 120 becomes 80. The centre is at
        // 640 for every type, half of the 1280 screen.
        const float k = 2f / 3f;
        Assert.Equal(width * k, r.Width, 1);
        Assert.Equal(height * k, r.Height, 1);
        Assert.Equal(640f, r.Center.X, 1);
        // Ten layout units are 6.7 pixels, so a standard banner at the top starts at y 6.7 and a
        // large one at the bottom ends at 713.3. Smart banners touch the edge.
        float gap = type == BannerType.Smart ? 0 : 10 * k;
        if (position == AdPosition.Top) Assert.Equal(gap, r.Y, 1);
        else Assert.Equal(720f - gap, r.YMax, 1);

        var banner = ads.Wrapper.Banner!;
        var creative = banner.ResponseInfo;
        ads.Wrapper.HideBanner();
        Assert.False(strip.ActiveInHierarchy);
        ads.Wrapper.ShowBanner(position, type);
        // The same banner comes back as it was, without a new request.
        Assert.Same(banner, ads.Wrapper.Banner);
        Assert.True(strip.ActiveInHierarchy);
        Assert.Equal(creative, banner.ResponseInfo);

        var other = position == AdPosition.Top ? AdPosition.Bottom : AdPosition.Top;
        // A new position cannot reuse the old banner. The variables banner and strip still refer
        // to the first one, which must be destroyed and out of sight before the new one is shown.
        ads.Wrapper.ShowBanner(other, type);
        Assert.Equal(AdState.Destroyed, banner.State);
        Assert.False(strip.ActiveInHierarchy);
        Assert.True(ads.Host.StepUntil(() => ads.Wrapper.IsBannerShown, 5));
        Assert.Equal(other, ads.Wrapper.Banner!.Position);
    }

    /// <summary>
    /// The threshold is three events: two are not enough even when the popup is asked for directly,
    /// and the third opens it without a further call.
    /// </summary>
    [Fact]
    public void Rating_popup_asks_at_the_threshold_until_the_player_rates()
    {
        using var ads = new AdsFixture();
        var w = ads.Wrapper;
        int rated = 0;
        w.RateChosen += () => rated++;

        w.IncreaseCustomEvent();
        w.IncreaseCustomEvent();
        Assert.False(w.ShowRatingPopup());
        w.IncreaseCustomEvent();
        Assert.True(w.IsRatingPopupShown);

        w.RatingView!.LaterButton.Click();
        Assert.False(w.IsRatingPopupShown);
        // "Later" puts the count back to zero, so the popup needs three new events before it can
        // return.
        Assert.Equal(0, w.CustomEventCount);
        Assert.False(w.ShowRatingPopup());

        // Reaching the threshold behind a full-screen ad waits for it to close.
        ads.WaitForFills();
        w.ShowInterstitial();
        for (int i = 0; i < 3; i++) w.IncreaseCustomEvent();
        Assert.False(w.IsRatingPopupShown);
        ads.Host.StepSeconds(3.1f);
        ads.House!.CloseButton!.Click();
        Assert.True(w.IsRatingPopupShown);

        w.RatingView!.RateButton.Click();
        Assert.Equal(1, rated);
        Assert.True(w.HasRated);
        Assert.False(w.IsRatingPopupShown);
        // Five events are well over the threshold, yet rating has ended the prompts for good. The
        // stored preference checked below records that choice as 1.
        for (int i = 0; i < 5; i++) w.IncreaseCustomEvent();
        Assert.False(w.ShowRatingPopup());
        Assert.Equal(1, ads.Context.Preferences.GetInt(AdsWrapper.RatingDoneKey, 0));
    }

    /// <summary>
    /// The taps are played in order. Right moves from "Later" to the rate button and Left moves
    /// back, so only a sequence that ends on the rate button counts as rated. Escape closes the
    /// popup without rating.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.Escape }, false)]
    [InlineData(new[] { Key.Enter }, false)]             // the ring starts on "Later"
    [InlineData(new[] { Key.Right, Key.Enter }, true)]
    [InlineData(new[] { Key.Right, Key.Left, Key.Enter }, false)]
    public void The_rating_popup_answers_keys(Key[] taps, bool rated)
    {
        using var ads = new AdsFixture();
        var w = ads.Wrapper;
        for (int i = 0; i < 3; i++) w.IncreaseCustomEvent();
        Assert.True(w.IsRatingPopupShown);
        var keys = ads.Context.Input.State.Keys;
        foreach (var key in taps)
        {
            keys[(int)key] = true; ads.Host.Step(); keys[(int)key] = false; ads.Host.Step();
        }
        Assert.False(w.IsRatingPopupShown);
        Assert.Equal(rated, w.HasRated);
    }

    [Fact]
    public void Ads_live_on_one_persistent_host_reached_as_a_service()
    {
        using var ads = new AdsFixture();
        var ctx = ads.Context;
        Assert.Same(ads.Wrapper, ctx.GetService<AdsWrapper>());
        // A second EnsureCreated has to return the wrapper that already exists, even though it is
        // handed new options.
        Assert.Same(ads.Wrapper, AdsWrapper.EnsureCreated(ctx, new AdsOptions()));
        Assert.Same(ctx.Scenes.Persistent, ads.Wrapper.SceneObject.Scene);

        ctx.Scenes.Register("Other", _ => new SceneObject("Thing"));
        ads.WaitForFills();
        ads.Wrapper.ShowInterstitial();
        // The scene is replaced while an ad is up. The wrapper lives in the persistent scene, so
        // both it and the open ad must survive.
        ctx.Scenes.LoadImmediate("Other");
        ads.Host.Step();
        Assert.False(ads.Wrapper.IsDestroyed);
        Assert.True(ads.Wrapper.IsShowingFullScreenAd);
        Assert.Equal(AdsWrapper.HostName, ctx.FindObject(AdsWrapper.HostName)?.Name);
    }

    /// <summary>
    /// Finds the banner strip by its name prefix among the canvas children. Destroyed strips are
    /// skipped, since one may still be listed there; with no live strip it throws rather than
    /// returning null.
    /// </summary>
    private static SceneObject BannerRoot(AdsFixture ads)
    {
        var canvas = ads.House!.Canvas.Transform;
        for (int i = 0; i < canvas.ChildCount; i++)
        {
            var o = canvas.GetChild(i).SceneObject;
            if (o.Name.StartsWith("House Banner", StringComparison.Ordinal) && !o.IsDestroyed) return o;
        }
        throw new InvalidOperationException("No banner strip on the ads canvas.");
    }
}
