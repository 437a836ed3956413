/*
 * Builds a headless game with an ads wrapper for one test. With scripted false the wrapper gets no
 * provider and House is its house ad component; otherwise Scripted is set and House is null. Tests
 * then step Host to move time on.
 */
using Sideways.Engine;
using Sideways.Services.Ads;

namespace Sideways.Services.Tests.Ads;

/// <summary>A headless game with the ads wrapper on its persistent host, on house ads or a scripted provider.</summary>
internal sealed class AdsFixture : IDisposable
{
    /// <summary>
    /// The rating test counts on the threshold of 3, so changing it here changes how many events
    /// that test needs.
    /// </summary>
    public static readonly AdsOptions Options = new()
    {
        AppId = "test-app",
        BannerUnitId = "test-banner",
        InterstitialUnitId = "test-interstitial",
        RewardedUnitId = "test-rewarded",
        RatingEventThreshold = 3,
        RetryDelaySeconds = 1f,
    };

    public AdsFixture(AdsOptions? options = null, bool scripted = false, Action<ScriptedAdProvider>? script = null)
    {
        Host = new HeadlessHost();
        if (scripted)
        {
            Scripted = new ScriptedAdProvider(Context);
            // The script runs before the wrapper exists, so the provider's behaviour is settled
            // before the wrapper can ask it for anything.
            script?.Invoke(Scripted);
        }
        Wrapper = AdsWrapper.EnsureCreated(Context, options ?? Options, Scripted);
        House = Scripted == null ? Wrapper.GetComponent<HouseAdProvider>() : null;
    }

    public HeadlessHost Host { get; }
    public GameContext Context => Host.Context;
    public AdsWrapper Wrapper { get; }
    public HouseAdProvider? House { get; }
    public ScriptedAdProvider? Scripted { get; }

    /// <summary>Steps until the preloaded full-screen ads have filled.</summary>
    public void WaitForFills()
    {
        // StepUntil reports whether the condition was met within its limit, so ads that never fill
        // fail the test here rather than at a later show.
        Assert.True(Host.StepUntil(() => Wrapper.IsInterstitialAvailable && Wrapper.IsRewardedVideoAvailable, 10));
    }

    public void Dispose()
    {
        Scripted?.Dispose();
        Host.Dispose();
    }
}
