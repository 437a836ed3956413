using Sideways.Engine;
using Sideways.Engine.Logging;
using Sideways.Services.Ads;
using Sideways.Services.MobileAds;

namespace Sideways.Game.Services;

/// <summary>What the two banner placements share: a banner made and loaded at start, hidden and shown again on request.</summary>
public abstract class BannerPlacement : Component
{
    public string bannerssss = "";
    public BannerView? reklamObjesi;

    /// <summary>The screen edge of this placement.</summary>
    protected abstract AdPosition Edge { get; }

    protected override void OnStart()
    {
        reklamObjesi = new BannerView(MobileAds.Of(Context), bannerssss, AdSize.Banner, Edge);
        reklamObjesi.OnBannerAdLoadFailed += e => Log.Error(PlacementLog.Channel, "Banner ad failed to load an ad with error : " + e.GetMessage());
        reklamObjesi.LoadAd(new AdRequest());
    }

    public void bannerac() => reklamObjesi?.Show();

    public void bannerkapat()
    {
        reklamObjesi?.Hide();
        Log.Info(PlacementLog.Channel, "banner kapandı");
    }

    protected override void OnDestroyed()
    {
        reklamObjesi?.Destroy();
        reklamObjesi = null;
    }
}
