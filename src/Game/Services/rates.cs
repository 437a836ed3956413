using Sideways.Engine;
using Sideways.Engine.Logging;
using Sideways.Game.Core;
using Sideways.Services.Ads;

namespace Sideways.Game.Services;

// The placement keeps the name the menu scene binds its buttons to.
#pragma warning disable CS8981
/// <summary>
/// The placements that go through the ads-and-rating wrapper: its top banner, an interstitial, rewarded videos
/// that pay <see cref="Coins"/> coins or spin the prize wheel, and the rating popup with its event counter.
/// </summary>
public sealed class rates : Component
{
    public const int Coins = 500;

    private AdsWrapper? Wrapper
    {
        get
        {
            var wrapper = Context.GetService<AdsWrapper>();
            if (wrapper == null) Log.Warning(PlacementLog.Channel, "The ads wrapper is not running; the placement does nothing.");
            return wrapper;
        }
    }

    protected override void OnStart()
    {
        var wrapper = Wrapper;
        if (wrapper == null) return;
        // The game starts the wrapper with its settings; a menu scene only makes sure it runs.
        if (!wrapper.IsInitialized) wrapper.Initialize(wrapper.Options);
        wrapper.ShowRatingPopup();
        wrapper.ShowBanner(AdPosition.Top, BannerType.Smart);
    }

    public void ShowBanner() => Wrapper?.ShowBanner(AdPosition.Top, BannerType.Smart);

    public void ShowInsterstital() => Wrapper?.ShowInterstitial();

    public void ShowRewaderdAd() => Wrapper?.ShowRewardedVideo(watched =>
    {
        if (watched) VX_API.AddCurrency(Coins);
    });

    public void CarkShowReward() => Wrapper?.ShowRewardedVideo(watched =>
    {
        if (watched) rewardcark.SpinPrizeWheel(Context);
    });

    public void customevents() => Wrapper?.IncreaseCustomEvent();
}
#pragma warning restore CS8981
