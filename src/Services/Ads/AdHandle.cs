using Sideways.Engine.Logging;

namespace Sideways.Services.Ads;

/// <summary>
/// One advertisement slot of one provider: a banner view or a full-screen ad, from its load to its release. The
/// handle holds the state machine (<see cref="State"/>) and raises the events; its provider answers through the
/// <c>Report…</c> methods. Reports that do not fit the state (a second close, a reward after the close, anything
/// after <see cref="Destroy"/>) are ignored, so a sloppy provider cannot make a caller pay a reward twice.
/// Events run on the main thread, synchronously inside the report; a handler that throws is logged and the
/// remaining handlers still run.
/// </summary>
public sealed class AdHandle
{
    private const string Channel = "ads";

    private bool _showWhenLoaded;

    private AdHandle(IAdProvider provider, AdKind kind, string unitId, AdPosition position, BannerType bannerType)
    {
        ArgumentNullException.ThrowIfNull(provider);
        Provider = provider;
        Kind = kind;
        UnitId = unitId ?? "";
        Position = position;
        BannerType = bannerType;
    }

    /// <summary>A banner view for <paramref name="unitId"/> at a screen edge, of a size.</summary>
    public static AdHandle CreateBanner(IAdProvider provider, string unitId, AdPosition position, BannerType type) =>
        new(provider, AdKind.Banner, unitId, position, type);

    /// <summary>An interstitial for <paramref name="unitId"/>.</summary>
    public static AdHandle CreateInterstitial(IAdProvider provider, string unitId) =>
        new(provider, AdKind.Interstitial, unitId, AdPosition.Top, BannerType.Standard);

    /// <summary>A rewarded ad for <paramref name="unitId"/>.</summary>
    public static AdHandle CreateRewarded(IAdProvider provider, string unitId) =>
        new(provider, AdKind.Rewarded, unitId, AdPosition.Top, BannerType.Standard);

    public IAdProvider Provider { get; }
    public AdKind Kind { get; }

    /// <summary>The ad unit id the network issued for this placement (a setting, never written in code).</summary>
    public string UnitId { get; }

    /// <summary>Banners: the screen edge.</summary>
    public AdPosition Position { get; }

    /// <summary>Banners: the size.</summary>
    public BannerType BannerType { get; }

    public AdState State { get; private set; } = AdState.Idle;

    /// <summary>True for interstitials and rewarded ads.</summary>
    public bool IsFullScreen => Kind != AdKind.Banner;

    /// <summary>True when <see cref="Show"/> would put the ad on screen now.</summary>
    public bool CanShow => State == AdState.Loaded || (Kind == AdKind.Banner && State == AdState.Hidden);

    /// <summary>True while a rewarded ad's reward has been earned during its current (or last) show.</summary>
    public bool EarnedReward { get; private set; }

    /// <summary>What the provider said about the filled ad (house ads: "house:" and the creative's id).</summary>
    public string ResponseInfo { get; private set; } = "";

    /// <summary>The last load or show failure's text, or null.</summary>
    public string? Error { get; private set; }

    /// <summary>The provider's own per-ad state (its view, its creative); callers leave it alone.</summary>
    public object? ProviderState { get; set; }

    /// <summary>The ad filled and can be shown.</summary>
    public event Action<AdHandle>? Loaded;

    /// <summary>No ad could be loaded; the text says why.</summary>
    public event Action<AdHandle, string>? FailedToLoad;

    /// <summary>The ad is on screen.</summary>
    public event Action<AdHandle>? Shown;

    /// <summary>A loaded ad could not be put on screen; the text says why. Nothing was earned.</summary>
    public event Action<AdHandle, string>? FailedToShow;

    /// <summary>A rewarded ad was watched to the end (raised before <see cref="Closed"/>).</summary>
    public event Action<AdHandle, AdReward>? Rewarded;

    /// <summary>The player closed a full-screen ad.</summary>
    public event Action<AdHandle>? Closed;

    /// <summary>Asks the provider for an ad. Ignored while loading, while a full-screen ad is on screen and after <see cref="Destroy"/>.</summary>
    public void Load()
    {
        switch (State)
        {
            case AdState.Destroyed:
            case AdState.Loading:
                return;
            case AdState.Showing when IsFullScreen:
                Log.Warning(Channel, $"A {Kind} ad cannot reload while it is on screen.");
                return;
            case AdState.Showing:
            case AdState.Hidden:
                // A banner being refreshed leaves the screen until the new fill arrives.
                _showWhenLoaded = State == AdState.Showing;
                Provider.Hide(this);
                break;
        }
        State = AdState.Loading;
        Error = null;
        Provider.Load(this);
    }

    /// <summary>
    /// Puts the ad on screen. Full-screen ads need <see cref="AdState.Loaded"/> and return false otherwise (nothing
    /// happens); a banner that is still loading shows as soon as it fills.
    /// </summary>
    public bool Show()
    {
        if (Kind == AdKind.Banner)
        {
            switch (State)
            {
                case AdState.Showing: return true;
                case AdState.Loading: _showWhenLoaded = true; return true;
                case AdState.Loaded:
                case AdState.Hidden:
                    State = AdState.Showing;
                    Provider.Show(this);
                    return true;
                default: return false;
            }
        }
        if (State != AdState.Loaded) return false;
        State = AdState.Showing;
        EarnedReward = false;
        Provider.Show(this);
        return true;
    }

    /// <summary>Takes a banner off the screen (it stays loaded). Does nothing for full-screen ads.</summary>
    public void Hide()
    {
        if (Kind != AdKind.Banner) return;
        _showWhenLoaded = false;
        if (State != AdState.Showing) return;
        State = AdState.Hidden;
        Provider.Hide(this);
    }

    /// <summary>Releases the ad: it leaves the screen at once, no further event is raised, every subscription is dropped.</summary>
    public void Destroy()
    {
        if (State == AdState.Destroyed) return;
        State = AdState.Destroyed;
        _showWhenLoaded = false;
        Loaded = null;
        FailedToLoad = null;
        Shown = null;
        FailedToShow = null;
        Rewarded = null;
        Closed = null;
        Provider.Destroy(this);
        ProviderState = null;
    }

    // ---- reports from the provider ----

    /// <summary>Provider: the load filled.</summary>
    public void ReportLoaded(string responseInfo)
    {
        if (State != AdState.Loading) return;
        State = AdState.Loaded;
        ResponseInfo = responseInfo ?? "";
        Raise(Loaded, "loaded");
        if (_showWhenLoaded && State == AdState.Loaded)
        {
            _showWhenLoaded = false;
            Show();
        }
    }

    /// <summary>Provider: the load failed.</summary>
    public void ReportFailedToLoad(string error)
    {
        if (State != AdState.Loading) return;
        State = AdState.Failed;
        _showWhenLoaded = false;
        Error = string.IsNullOrEmpty(error) ? "unknown error" : error;
        var handlers = FailedToLoad;
        if (handlers == null) return;
        foreach (var h in handlers.GetInvocationList())
        {
            try { ((Action<AdHandle, string>)h)(this, Error); }
            catch (Exception e) { Log.Error(Channel, $"A failed-to-load handler threw: {e}"); }
        }
    }

    /// <summary>Provider: the ad is visible.</summary>
    public void ReportShown()
    {
        if (State != AdState.Showing) return;
        Raise(Shown, "shown");
    }

    /// <summary>Provider: the ad could not be shown. A full-screen ad counts as spent.</summary>
    public void ReportFailedToShow(string error)
    {
        if (State != AdState.Showing) return;
        State = AdState.Failed;
        EarnedReward = false;
        Error = string.IsNullOrEmpty(error) ? "unknown error" : error;
        var handlers = FailedToShow;
        if (handlers == null) return;
        foreach (var h in handlers.GetInvocationList())
        {
            try { ((Action<AdHandle, string>)h)(this, Error); }
            catch (Exception e) { Log.Error(Channel, $"A failed-to-show handler threw: {e}"); }
        }
    }

    /// <summary>Provider: a rewarded ad was watched to the end. Counted once per show.</summary>
    public void ReportRewarded(AdReward reward)
    {
        if (Kind != AdKind.Rewarded || State != AdState.Showing || EarnedReward) return;
        EarnedReward = true;
        var handlers = Rewarded;
        if (handlers == null) return;
        foreach (var h in handlers.GetInvocationList())
        {
            try { ((Action<AdHandle, AdReward>)h)(this, reward); }
            catch (Exception e) { Log.Error(Channel, $"A rewarded handler threw: {e}"); }
        }
    }

    /// <summary>Provider: the player closed a full-screen ad.</summary>
    public void ReportClosed()
    {
        if (!IsFullScreen || State != AdState.Showing) return;
        State = AdState.Closed;
        Raise(Closed, "closed");
    }

    private void Raise(Action<AdHandle>? handlers, string what)
    {
        if (handlers == null) return;
        foreach (var h in handlers.GetInvocationList())
        {
            try { ((Action<AdHandle>)h)(this); }
            catch (Exception e) { Log.Error(Channel, $"A {what} handler threw: {e}"); }
        }
    }

    public override string ToString() => $"{Kind} ad '{UnitId}' ({State})";
}
