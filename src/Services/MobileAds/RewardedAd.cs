using Sideways.Services.Ads;

namespace Sideways.Services.MobileAds;

/// <summary>
/// A full-screen ad that grants a reward when watched to the end. The reward callback runs as the player closes
/// a watched ad, before <see cref="FullScreenAd.OnAdFullScreenContentClosed"/>, so what it grants happens in view;
/// an ad closed early never calls it.
/// </summary>
public sealed class RewardedAd : FullScreenAd
{
    private Action<Reward>? _onEarned;
    private Reward? _earned;

    private RewardedAd(MobileAds sdk, AdHandle handle) : base(sdk, handle)
    {
        handle.Rewarded += (_, r) => _earned = new Reward(r.Type, r.Amount);
    }

    /// <summary>Loads a rewarded ad for <paramref name="adUnitId"/>; the callback gets the ad, or null and the error.</summary>
    public static void Load(string adUnitId, AdRequest request, Action<RewardedAd?, LoadAdError?> callback) =>
        Load(MobileAds.Current, adUnitId, request, callback);

    public static void Load(MobileAds sdk, string adUnitId, AdRequest request, Action<RewardedAd?, LoadAdError?> callback)
    {
        ArgumentNullException.ThrowIfNull(sdk);
        ArgumentNullException.ThrowIfNull(request);
        var handle = AdHandle.CreateRewarded(sdk.Provider, adUnitId ?? "");
        RewardedAd? made = null;
        Load(sdk, handle, h => made ??= new RewardedAd(sdk, h), callback);
    }

    /// <summary>Puts the ad on screen; <paramref name="onUserEarnedReward"/> runs once if it is watched to the end.</summary>
    public void Show(Action<Reward> onUserEarnedReward)
    {
        ArgumentNullException.ThrowIfNull(onUserEarnedReward);
        if (!CanShowAd()) return;
        _earned = null;
        _onEarned = onUserEarnedReward;
        Handle.Show();
    }

    private protected override void OnClosed()
    {
        var earned = _earned;
        var callback = _onEarned;
        _earned = null;
        _onEarned = null;
        if (earned != null && callback != null) Sdk.Deliver(() => callback(earned));
        base.OnClosed();
    }
}
