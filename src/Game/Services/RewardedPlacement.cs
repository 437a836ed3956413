using Sideways.Engine;
using Sideways.Engine.Logging;
using Sideways.Game.Ui;
using Sideways.Services.MobileAds;

namespace Sideways.Game.Services;

/// <summary>
/// What the two rewarded placements share: one ad loaded at start, shown on request, and what a watched ad grants
/// (<see cref="Grant"/>). A watched ad loads the next one; one closed early grants nothing and loads nothing, and
/// the next press on the spent ad starts the load the player is waiting for.
/// </summary>
public abstract class RewardedPlacement : Component
{
    public const string NotReadyText = "No ad is ready yet, try again in a moment";

    public string _adUnitId = "";
    private RewardedAd? _rewardedAd;
    private bool _loading;

    /// <summary>The ad held now (loaded, shown or spent), or null.</summary>
    public RewardedAd? Ad => _rewardedAd;

    /// <summary>True while a load is on its way.</summary>
    public bool IsLoading => _loading;

    /// <summary>How many loads were asked for since the start.</summary>
    public int LoadCount { get; private set; }

    /// <summary>What a watched ad pays.</summary>
    protected abstract void Grant();

    protected override void OnStart()
    {
        MobileAds.Of(Context).Initialize(_ => { });
        LoadRewardedAd();
    }

    public void LoadRewardedAd()
    {
        if (_rewardedAd != null)
        {
            _rewardedAd.Destroy();
            _rewardedAd = null;
        }
        Log.Info(PlacementLog.Channel, "Loading the rewarded ad.");
        _loading = true;
        LoadCount++;
        RewardedAd.Load(MobileAds.Of(Context), _adUnitId, new AdRequest(), (ad, error) =>
        {
            _loading = false;
            if (error != null || ad == null)
            {
                Log.Error(PlacementLog.Channel, "Rewarded ad failed to load an ad with error : " + error?.GetMessage());
                return;
            }
            if (IsDestroyed) { ad.Destroy(); return; }
            Log.Info(PlacementLog.Channel, "Rewarded ad loaded with response : " + ad.GetResponseInfo());
            PlacementLog.Attach(ad, "Rewarded");
            _rewardedAd = ad;
        });
    }

    public void ShowRewardedAd()
    {
        var ad = _rewardedAd;
        if (ad != null && ad.CanShowAd())
        {
            ad.Show(_ =>
            {
                Grant();
                if (!IsDestroyed) LoadRewardedAd();
            });
            return;
        }
        if (ad != null && ad.IsShowing) return;
        // Nothing to show: the last ad was closed early or never filled. Say so, and fetch one for the next press.
        VX_UIInformer.Instance?.Info(NotReadyText);
        if (!_loading && (ad == null || !ad.IsShowing)) LoadRewardedAd();
    }

    protected override void OnDestroyed()
    {
        _rewardedAd?.Destroy();
        _rewardedAd = null;
    }
}
