using Sideways.Services.Ads;

namespace Sideways.Services.MobileAds;

/// <summary>
/// What interstitial and rewarded ads share: the loaded ad, its full-screen events, its response information and
/// its release. Events run on the main thread.
/// </summary>
public abstract class FullScreenAd
{
    private protected readonly MobileAds Sdk;
    private protected readonly AdHandle Handle;

    private protected FullScreenAd(MobileAds sdk, AdHandle handle)
    {
        Sdk = sdk;
        Handle = handle;
        handle.Shown += _ =>
        {
            Raise(OnAdFullScreenContentOpened);
            Raise(OnAdImpressionRecorded);
        };
        handle.FailedToShow += (_, error) =>
        {
            var e = new AdError(error);
            var handlers = OnAdFullScreenContentFailed;
            if (handlers != null) Sdk.Deliver(() => handlers(e));
        };
        handle.Closed += _ => OnClosed();
        sdk.Clicked += OnProviderClicked;
    }

    /// <summary>The ad earned money (the house network pays nothing, so it never raises this).</summary>
    public event Action<AdValue>? OnAdPaid;

    public event Action? OnAdImpressionRecorded;
    public event Action? OnAdClicked;
    public event Action? OnAdFullScreenContentOpened;
    public event Action? OnAdFullScreenContentClosed;
    public event Action<AdError>? OnAdFullScreenContentFailed;

    /// <summary>The ad unit id it was loaded for.</summary>
    public string AdUnitId => Handle.UnitId;

    /// <summary>True while the ad is loaded and not yet shown.</summary>
    public bool CanShowAd() => Handle.State == AdState.Loaded;

    /// <summary>True after <see cref="Destroy"/>.</summary>
    public bool IsDestroyed => Handle.State == AdState.Destroyed;

    /// <summary>True while the ad is on screen.</summary>
    public bool IsShowing => Handle.State == AdState.Showing;

    public ResponseInfo GetResponseInfo() => new(Handle.ResponseInfo);

    /// <summary>Releases the ad; it leaves the screen and raises nothing more.</summary>
    public void Destroy()
    {
        Sdk.Clicked -= OnProviderClicked;
        OnAdPaid = null;
        OnAdImpressionRecorded = null;
        OnAdClicked = null;
        OnAdFullScreenContentOpened = null;
        OnAdFullScreenContentClosed = null;
        OnAdFullScreenContentFailed = null;
        Handle.Destroy();
    }

    private protected virtual void OnClosed() => Raise(OnAdFullScreenContentClosed);

    private protected void Raise(Action? handlers)
    {
        if (handlers != null) Sdk.Deliver(handlers);
    }

    private protected void RaisePaid(AdValue value)
    {
        var handlers = OnAdPaid;
        if (handlers != null) Sdk.Deliver(() => handlers(value));
    }

    private void OnProviderClicked(AdHandle ad)
    {
        if (ad == Handle) Raise(OnAdClicked);
    }

    private protected static void Load<T>(MobileAds sdk, AdHandle handle, Func<AdHandle, T> wrap, Action<T?, LoadAdError?> callback) where T : FullScreenAd
    {
        ArgumentNullException.ThrowIfNull(callback);
        void Answer(T? ad, LoadAdError? error) => sdk.Deliver(() => callback(ad, error));
        handle.Loaded += h => Answer(wrap(h), null);
        handle.FailedToLoad += (h, error) =>
        {
            h.Destroy();
            Answer(null, new LoadAdError(error));
        };
        handle.Load();
    }
}
