/*
 * Runs the ads wrapper against a provider whose load and show results a test scripts beforehand,
 * and checks what reaches the caller. A test scripts outcomes while building the fixture, calls
 * the wrapper, steps the host so that delayed results arrive, then reads the answers, the load
 * requests and the clock's time scale. Answers are collected in lists rather than single flags, so
 * a missing answer and a doubled one both fail. The last test leaves the wrapper out and drives an
 * ad handle directly.
 */
using Sideways.Services.Ads;

namespace Sideways.Services.Tests.Ads;

/// <summary>The wrapper against scripted network answers (failures, delays, misbehaving providers) and its life cycle.</summary>
public class ScriptedAdsTests
{
    [Theory]
    [InlineData(ScriptedAdResult.WatchToEnd, 0, true)]
    [InlineData(ScriptedAdResult.WatchToEnd, 4, true)]
    [InlineData(ScriptedAdResult.CloseEarly, 0, false)]
    [InlineData(ScriptedAdResult.CloseEarly, 4, false)]
    [InlineData(ScriptedAdResult.FailToShow, 0, false)]
    [InlineData(ScriptedAdResult.FailToShow, 4, false)]
    public void Rewarded_answer_follows_the_outcome_and_arrives_with_it(ScriptedAdResult outcome, int afterFrames, bool expected)
    {
        using var ads = new AdsFixture(scripted: true, script: s => s.ScriptShow(AdKind.Rewarded, outcome, afterFrames));
        var answers = new List<bool>();

        ads.Wrapper.ShowRewardedVideo(answers.Add);
        // With afterFrames 4, three steps must leave the list empty and the fourth must bring the
        // answer. With 0 no frame is stepped, so the answer has to be there when ShowRewardedVideo
        // returns.
        if (afterFrames > 0)
        {
            ads.Host.Step(afterFrames - 1);
            Assert.Empty(answers);
            ads.Host.Step();
        }
        Assert.Equal(new[] { expected }, answers);
        // Three further frames give a repeated answer time to show up.
        ads.Host.Step(3);
        Assert.Single(answers);
        // Whatever happened, the next video is fetched.
        Assert.Equal(2, ads.Scripted!.LoadRequests(AdKind.Rewarded));
        Assert.True(ads.Wrapper.IsRewardedVideoAvailable);

        // And it plays: the first answer freed the wrapper for the second video of the run, which answers for
        // itself; destroying the wrapper afterwards answers neither again.
        ads.Scripted.ScriptShow(AdKind.Rewarded, ScriptedAdResult.WatchToEnd);
        var second = new List<bool>();
        ads.Wrapper.ShowRewardedVideo(second.Add);
        // No frame is stepped before this check: a show scripted without a frame count answers
        // inside the call.
        Assert.Equal(new[] { true }, second);
        ads.Context.Destroy(ads.Wrapper.SceneObject);
        ads.Host.Step(3);
        Assert.Equal(new[] { expected }, answers);
        Assert.Equal(new[] { true }, second);
    }

    /// <summary>
    /// Three ways to be without an ad: no unit id, a load that found nothing, and a load that needs
    /// 30 frames while the test steps none. The string only labels a failed assertion.
    /// </summary>
    public static TheoryData<string, AdsOptions, Action<ScriptedAdProvider>> Unavailable => new()
    {
        { "no unit id", AdsFixture.Options with { RewardedUnitId = "" }, _ => { } },
        { "no fill", AdsFixture.Options with { RetryDelaySeconds = 0 }, s => s.ScriptLoad(AdKind.Rewarded, ScriptedAdResult.NoFill) },
        { "still loading", AdsFixture.Options, s => s.ScriptLoad(AdKind.Rewarded, ScriptedAdResult.Fill, 30) },
    };

    [Theory]
    [MemberData(nameof(Unavailable))]
    public void Rewarded_video_with_no_ad_answers_false_at_once(string why, AdsOptions options, Action<ScriptedAdProvider> script)
    {
        using var ads = new AdsFixture(options, scripted: true, script: script);
        var answers = new List<bool>();

        Assert.False(ads.Wrapper.IsRewardedVideoAvailable, why);
        ads.Wrapper.ShowRewardedVideo(answers.Add);
        Assert.Equal(new[] { false }, answers);
        // A refused request must not open an ad or pause the game, so the time scale stays at 1.
        Assert.Null(ads.Scripted!.FullScreenAd);
        Assert.Equal(1f, ads.Context.Clock.TimeScale);
    }

    [Fact]
    public void A_second_request_while_a_video_plays_is_refused_without_disturbing_the_first()
    {
        // StayOpen keeps the video on screen until the test itself reports its reward and close.
        using var ads = new AdsFixture(scripted: true, script: s => s.ScriptShow(AdKind.Rewarded, ScriptedAdResult.StayOpen));
        var first = new List<bool>();
        var second = new List<bool>();

        ads.Wrapper.ShowRewardedVideo(first.Add);
        ads.Wrapper.ShowRewardedVideo(second.Add);
        // The refusal covers the other ad kind too: an interstitial cannot open over a rewarded
        // video.
        Assert.False(ads.Wrapper.ShowInterstitial());
        Assert.Equal(new[] { false }, second);
        Assert.Empty(first);

        var ad = ads.Scripted!.FullScreenAd!;
        ads.Scripted.Reward(ad);
        ads.Scripted.Close(ad);
        // Checked after both reports, so the test does not fix which of the two delivers the
        // answer.
        Assert.Equal(new[] { true }, first);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Destroying_the_ads_mid_video_still_answers_once(bool scripted)
    {
        using var ads = new AdsFixture(scripted: scripted, script: s => s.ScriptShow(AdKind.Rewarded, ScriptedAdResult.StayOpen));
        if (!scripted) ads.WaitForFills();
        var answers = new List<bool>();
        ads.Wrapper.ShowRewardedVideo(answers.Add);
        ads.Host.StepSeconds(1f);
        Assert.Equal(0f, ads.Context.Clock.TimeScale);
        // Taken before the wrapper is destroyed, so that the late reports below can still name
        // this ad. Where there is no scripted ad it is null and that part is skipped.
        var onScreen = ads.Scripted?.FullScreenAd;

        ads.Context.Destroy(ads.Wrapper.SceneObject);
        ads.Host.Step();
        // No reward was reported before the wrapper went, so the pending caller hears false. The
        // time scale must also return from 0 to 1, or the game would stay frozen after the ad.
        Assert.Equal(new[] { false }, answers);
        Assert.Equal(1f, ads.Context.Clock.TimeScale);
        Assert.Null(ads.Context.GetService<AdsWrapper>());
        ads.Host.StepSeconds(5f);
        Assert.Single(answers);

        if (onScreen != null)
        {
            // A late report from the network reaches nobody.
            ads.Scripted!.Reward(onScreen);
            ads.Scripted.Close(onScreen);
            Assert.Single(answers);
        }
    }

    [Fact]
    public void Failed_load_is_retried_after_the_delay_in_unscaled_time()
    {
        using var ads = new AdsFixture(scripted: true, script: s => s.ScriptLoad(AdKind.Interstitial, ScriptedAdResult.NoFill));
        // With the time scale at 0, scaled time stands still, so a retry can only come from a
        // timer that runs on unscaled time.
        ads.Context.Clock.TimeScale = 0;
        Assert.False(ads.Wrapper.IsInterstitialAvailable);

        // 0.9 s is too short for the retry and 1.1 s in total is enough. The scripted no-fill is
        // used up by the first load, so the second one fills.
        ads.Host.StepSeconds(0.9f);
        Assert.Equal(1, ads.Scripted!.LoadRequests(AdKind.Interstitial));
        ads.Host.StepSeconds(0.2f);
        Assert.Equal(2, ads.Scripted.LoadRequests(AdKind.Interstitial));
        Assert.True(ads.Wrapper.IsInterstitialAvailable);
    }

    [Fact]
    public void Handle_ignores_reports_that_do_not_fit_its_state()
    {
        using var host = new Sideways.Engine.HeadlessHost();
        using var provider = new ScriptedAdProvider(host.Context);
        provider.ScriptShow(AdKind.Rewarded, ScriptedAdResult.StayOpen);
        var ad = AdHandle.CreateRewarded(provider, "unit");
        int loaded = 0, rewarded = 0, closed = 0;
        ad.Loaded += _ => loaded++;
        ad.Rewarded += (_, _) => rewarded++;
        ad.Closed += _ => closed++;

        Assert.False(ad.Show());               // not loaded: nothing happens
        ad.Load();
        ad.ReportLoaded("again");
        Assert.Equal(1, loaded);
        Assert.True(ad.Show());
        // Reward and close are each reported twice, and once more a reward after the close; the
        // events must still fire once each.
        provider.Reward(ad);
        provider.Reward(ad);
        provider.Close(ad);
        provider.Close(ad);
        provider.Reward(ad);
        Assert.Equal((1, 1), (rewarded, closed));
        Assert.Equal(AdState.Closed, ad.State);
        Assert.False(ad.Show());               // spent until loaded again

        // Loading revives the closed handle and raises the count to 2 within the call. After
        // Destroy the late report must change neither the count nor the state.
        ad.Load();
        ad.Destroy();
        ad.ReportLoaded("late");
        Assert.Equal(AdState.Destroyed, ad.State);
        Assert.Equal(2, loaded);
    }
}
