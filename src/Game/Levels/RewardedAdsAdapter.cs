using Sideways.Engine;
using Sideways.Game.Ui;
using Sideways.Services.Ads;

namespace Sideways.Game.Levels;

/// <summary>
/// The HUD's rewarded advertisements through the ads wrapper. The wrapper is looked up at every request, so the
/// adapter can be installed before the wrapper exists and keeps working when it is replaced; without a wrapper the
/// answer is "not watched", as <see cref="NoRewardedAds"/> gives.
/// </summary>
public sealed class RewardedAdsAdapter : IRewardedAds
{
    private readonly GameContext _context;

    public RewardedAdsAdapter(GameContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        _context = context;
    }

    /// <summary>
    /// Registers an adapter as the context's <see cref="IRewardedAds"/> unless one is registered already; returns
    /// the registered one.
    /// </summary>
    public static IRewardedAds Install(GameContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        var existing = context.GetService<IRewardedAds>();
        if (existing != null) return existing;
        var adapter = new RewardedAdsAdapter(context);
        context.SetService<IRewardedAds>(adapter);
        return adapter;
    }

    /// <summary>Shows a rewarded video; <paramref name="onComplete"/> gets true only when it was watched to the end.</summary>
    public void ShowRewardedVideo(Action<bool> onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        var ads = _context.GetService<AdsWrapper>();
        if (ads == null || ads.IsDestroyed) NoRewardedAds.Instance.ShowRewardedVideo(onComplete);
        else ads.ShowRewardedVideo(onComplete);
    }
}
