using Sideways.Services.Ads;

namespace Sideways.Services.MobileAds;

/// <summary>A full-screen ad shown at a natural break; the player closes it after a few seconds.</summary>
public sealed class InterstitialAd : FullScreenAd
{
    private InterstitialAd(MobileAds sdk, AdHandle handle) : base(sdk, handle) { }

    /// <summary>
    /// Loads an interstitial for <paramref name="adUnitId"/>; <paramref name="callback"/> gets the ad, or null and the
    /// error, on the main thread.
    /// </summary>
    public static void Load(string adUnitId, AdRequest request, Action<InterstitialAd?, LoadAdError?> callback) =>
        Load(MobileAds.Current, adUnitId, request, callback);

    public static void Load(MobileAds sdk, string adUnitId, AdRequest request, Action<InterstitialAd?, LoadAdError?> callback)
    {
        ArgumentNullException.ThrowIfNull(sdk);
        ArgumentNullException.ThrowIfNull(request);
        var handle = AdHandle.CreateInterstitial(sdk.Provider, adUnitId ?? "");
        InterstitialAd? made = null;
        Load(sdk, handle, h => made ??= new InterstitialAd(sdk, h), callback);
    }

    /// <summary>Puts the ad on screen; does nothing unless it is loaded and not shown yet.</summary>
    public void Show() => Handle.Show();
}
