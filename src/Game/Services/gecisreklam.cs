using Sideways.Engine;
using Sideways.Engine.Logging;
using Sideways.Services.MobileAds;

namespace Sideways.Game.Services;

// The placement keeps the name the menu scene binds its buttons to.
#pragma warning disable CS8981
/// <summary>The interstitial placement: loads one at start, shows it on request, loads the next when it closes.</summary>
public sealed class gecisreklam : Component
{
    public string _adUnitId = "";
    private InterstitialAd? _interstitialAd;

    /// <summary>The ad held now (loaded, shown or spent), or null.</summary>
    public InterstitialAd? Ad => _interstitialAd;

    protected override void OnStart()
    {
        MobileAds.Of(Context).Initialize(_ => { });
        LoadInterstitialAd();
    }

    public void LoadInterstitialAd()
    {
        if (_interstitialAd != null)
        {
            _interstitialAd.Destroy();
            _interstitialAd = null;
        }
        Log.Info(PlacementLog.Channel, "Loading the interstitial ad.");
        var sdk = MobileAds.Of(Context);
        InterstitialAd.Load(sdk, _adUnitId, new AdRequest(), (ad, error) =>
        {
            if (error != null || ad == null)
            {
                Log.Error(PlacementLog.Channel, "interstitial ad failed to load an ad with error : " + error?.GetMessage());
                return;
            }
            // The scene may have gone while the ad loaded.
            if (IsDestroyed) { ad.Destroy(); return; }
            Log.Info(PlacementLog.Channel, "Interstitial ad loaded with response : " + ad.GetResponseInfo());
            PlacementLog.Attach(ad, "Interstitial");
            _interstitialAd = ad;
        });
    }

    public void ShowInterstitialAd()
    {
        var ad = _interstitialAd;
        if (ad == null || !ad.CanShowAd()) return;
        // Subscribed before showing: a provider may close the ad within Show itself, and a close missed would leave
        // the placement without an ad for the rest of the scene.
        ad.OnAdFullScreenContentClosed += () =>
        {
            Log.Info(PlacementLog.Channel, "Interstitial Ad full screen content closed.");
            if (!IsDestroyed) LoadInterstitialAd();
        };
        ad.Show();
    }

    protected override void OnDestroyed()
    {
        _interstitialAd?.Destroy();
        _interstitialAd = null;
    }
}
#pragma warning restore CS8981
