using Sideways.Services.Ads;

namespace Sideways.Services.MobileAds;

/// <summary>A banner strip at a screen edge: load it with a request and it shows once filled; hide and show it again freely.</summary>
public sealed class BannerView
{
    private readonly MobileAds _sdk;
    private readonly AdHandle _handle;

    public BannerView(string adUnitId, AdSize size, AdPosition position) : this(MobileAds.Current, adUnitId, size, position) { }

    public BannerView(MobileAds sdk, string adUnitId, AdSize size, AdPosition position)
    {
        ArgumentNullException.ThrowIfNull(sdk);
        ArgumentNullException.ThrowIfNull(size);
        _sdk = sdk;
        _handle = AdHandle.CreateBanner(sdk.Provider, adUnitId ?? "", position, size.Type);
        _handle.Loaded += _ => { var h = OnBannerAdLoaded; if (h != null) _sdk.Deliver(h); };
        _handle.FailedToLoad += (_, error) =>
        {
            var h = OnBannerAdLoadFailed;
            var e = new LoadAdError(error);
            if (h != null) _sdk.Deliver(() => h(e));
        };
    }

    public event Action? OnBannerAdLoaded;
    public event Action<LoadAdError>? OnBannerAdLoadFailed;

    public string AdUnitId => _handle.UnitId;
    public AdPosition Position => _handle.Position;

    /// <summary>True while the banner is on screen.</summary>
    public bool IsVisible => _handle.State == AdState.Showing;

    /// <summary>Loads (or reloads) the banner; it appears once filled unless it was hidden.</summary>
    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        _handle.Load();
        _handle.Show();
    }

    /// <summary>Shows the banner again (the one already loaded; no new request).</summary>
    public void Show() => _handle.Show();

    public void Hide() => _handle.Hide();

    public void Destroy() => _handle.Destroy();

    public ResponseInfo GetResponseInfo() => new(_handle.ResponseInfo);
}
