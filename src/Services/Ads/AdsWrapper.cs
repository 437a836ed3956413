using System.Collections;
using Sideways.Engine;
using Sideways.Engine.Logging;
using Sideways.Engine.UI;

namespace Sideways.Services.Ads;

/// <summary>
/// The ads-and-rating layer the game talks to: one banner by position and type, interstitials, rewarded videos
/// with a completion flag, and the rating popup with its custom-event counter. It sits on a persistent object
/// (see <see cref="EnsureCreated"/>), keeps one interstitial and one rewarded ad loaded (reloading after each
/// show, retrying failed loads), and is reached as a service: <c>context.GetService&lt;AdsWrapper&gt;()</c>.
/// </summary>
/// <remarks>
/// Everything runs on the main thread and on unscaled time, so it works while the game is paused. While a
/// full-screen ad is up the game is frozen (<see cref="AdsOptions.PauseGameDuringFullScreenAds"/>): time scale 0
/// and sound paused, held every frame so that a scene starting behind the ad cannot unfreeze it, and restored to
/// the last values the game asked for when the ad closes.
/// </remarks>
public sealed class AdsWrapper : Component
{
    /// <summary>Name of the persistent object <see cref="EnsureCreated"/> makes.</summary>
    public const string HostName = "Ads";

    /// <summary>Draw order of the rating popup: over the game and its menus, under the ads.</summary>
    public const int RatingSortOrder = HouseAdProvider.CanvasSortOrder - 1;

    /// <summary>Preference key of the custom-event counter.</summary>
    public const string RatingCountKey = "RatingCustomEvents";

    /// <summary>Preference key set to 1 once the player chose "Rate"; the popup never asks again.</summary>
    public const string RatingDoneKey = "RatingDone";

    private const string Channel = "ads";

    private IAdProvider? _provider;
    private AdsOptions _options = new();
    private bool _providerReady;
    private Action? _onInitialized;

    private AdHandle? _banner;
    private bool _bannerWanted;
    private AdHandle? _interstitial;
    private AdHandle? _rewarded;
    private Action<bool>? _rewardCallback;
    private readonly bool[] _retrying = new bool[3];

    private bool _fullScreenUp;
    private bool _holding;
    private float _heldTimeScale;
    private bool _heldListenerPaused;

    private Canvas? _ratingCanvas;
    private RatingPopupView? _rating;
    private bool _ratingPending;

    /// <summary>
    /// The game's wrapper: the registered one, or a new one on a persistent object named <see cref="HostName"/>
    /// with <paramref name="provider"/> (house ads when null), initialized with <paramref name="options"/> and
    /// registered as the context's <see cref="AdsWrapper"/> service. Calling it again returns the same wrapper.
    /// </summary>
    public static AdsWrapper EnsureCreated(GameContext context, AdsOptions options, IAdProvider? provider = null)
    {
        ArgumentNullException.ThrowIfNull(context);
        ArgumentNullException.ThrowIfNull(options);
        var existing = context.GetService<AdsWrapper>();
        if (existing != null && !existing.IsDestroyed) return existing;

        var host = new SceneObject(context, HostName);
        context.DontDestroyOnLoad(host);
        var wrapper = host.AddComponent<AdsWrapper>();
        wrapper.Provider = provider ?? host.AddComponent<HouseAdProvider>();
        wrapper.Initialize(options);
        context.SetService(wrapper);
        return wrapper;
    }

    /// <summary>The ad network behind the wrapper; set before <see cref="Initialize"/> (house ads on this object otherwise).</summary>
    public IAdProvider? Provider
    {
        get => _provider;
        set
        {
            if (IsInitialized) throw new InvalidOperationException("The ad provider cannot change after the ads were initialized.");
            _provider = value;
        }
    }

    /// <summary>The options given to <see cref="Initialize"/> (defaults before).</summary>
    public AdsOptions Options => _options;

    public bool IsInitialized { get; private set; }

    /// <summary>The wrapper's banner, whatever its state, or null before the first <see cref="ShowBanner"/>.</summary>
    public AdHandle? Banner => _banner;

    /// <summary>True while the banner is on screen.</summary>
    public bool IsBannerShown => _banner?.State == AdState.Showing;

    /// <summary>True while an interstitial or rewarded video covers the game.</summary>
    public bool IsShowingFullScreenAd => _interstitial?.State == AdState.Showing || _rewarded?.State == AdState.Showing;

    /// <summary>True when <see cref="ShowInterstitial"/> would show one now.</summary>
    public bool IsInterstitialAvailable => _providerReady && _interstitial?.State == AdState.Loaded && !IsShowingFullScreenAd;

    /// <summary>True when <see cref="ShowRewardedVideo"/> would show one now.</summary>
    public bool IsRewardedVideoAvailable => _providerReady && _rewarded?.State == AdState.Loaded && !IsShowingFullScreenAd;

    /// <summary>Raised when a full-screen ad appears (true) and when it goes (false).</summary>
    public event Action<bool>? FullScreenAdChanged;

    // ---- set-up ----

    /// <summary>
    /// Starts the ads: initializes the provider with the app id, then loads an interstitial and a rewarded video
    /// for their unit ids (a kind whose unit id is empty stays off). Runs once; <paramref name="onInitialized"/>
    /// runs when the provider is ready.
    /// </summary>
    public void Initialize(AdsOptions options, Action? onInitialized = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        options.Validate();
        if (IsInitialized)
        {
            Log.Warning(Channel, "The ads are initialized already; the new options are ignored.");
            return;
        }
        _options = options;
        _provider ??= GetComponent<HouseAdProvider>() ?? SceneObject.AddComponent<HouseAdProvider>();
        IsInitialized = true;
        _onInitialized = onInitialized;
        foreach (var (kind, unit) in new[] { (AdKind.Banner, options.BannerUnitId), (AdKind.Interstitial, options.InterstitialUnitId), (AdKind.Rewarded, options.RewardedUnitId) })
            if (string.IsNullOrEmpty(unit)) Log.Info(Channel, $"No {kind} ad unit id is set: {kind} ads are off.");
        _provider.Initialize(options.AppId ?? "", OnProviderReady);
    }

    private void OnProviderReady()
    {
        if (_providerReady || IsDestroyed) return;
        _providerReady = true;
        Log.Info(Channel, $"Ads initialized ({_provider!.Name}).");
        LoadFullScreen(AdKind.Interstitial);
        LoadFullScreen(AdKind.Rewarded);
        if (_bannerWanted) ShowBanner(_banner!.Position, _banner.BannerType);
        var done = _onInitialized;
        _onInitialized = null;
        Safe(done, "initialized");
    }

    // ---- banner ----

    /// <summary>
    /// Shows the banner at a screen edge in a size. The same position and type again shows the banner already
    /// loaded (no new request); another position or type replaces it. The banner appears once it has filled.
    /// </summary>
    public void ShowBanner(AdPosition position, BannerType type)
    {
        if (!IsInitialized) { Log.Warning(Channel, "ShowBanner before the ads were initialized."); return; }
        var unit = _options.BannerUnitId;
        if (string.IsNullOrEmpty(unit)) return;
        _bannerWanted = true;
        if (_banner != null && (_banner.Position != position || _banner.BannerType != type))
        {
            _banner.Destroy();
            _banner = null;
        }
        if (_banner == null)
        {
            _banner = AdHandle.CreateBanner(_provider!, unit, position, type);
            _banner.FailedToLoad += OnLoadFailed;
        }
        if (!_providerReady) return;
        if (_banner.State is AdState.Idle or AdState.Failed) _banner.Load();
        _banner.Show();
    }

    /// <summary>Takes the banner off the screen; <see cref="ShowBanner"/> brings the same one back.</summary>
    public void HideBanner()
    {
        _bannerWanted = false;
        _banner?.Hide();
    }

    // ---- full-screen ads ----

    /// <summary>Shows an interstitial if one is ready; otherwise does nothing. Returns whether one was shown.</summary>
    public bool ShowInterstitial()
    {
        if (!IsInterstitialAvailable)
        {
            Log.Info(Channel, "No interstitial is ready to show.");
            return false;
        }
        return _interstitial!.Show();
    }

    /// <summary>
    /// Shows a rewarded video. <paramref name="onComplete"/> runs exactly once, on the main thread: true when the
    /// video was watched to the end, false when it was closed early, failed to show, or when none could be shown
    /// (then at once, inside this call).
    /// </summary>
    public void ShowRewardedVideo(Action<bool> onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        if (!IsRewardedVideoAvailable || _rewardCallback != null)
        {
            Log.Info(Channel, "No rewarded video is ready to show.");
            Safe(onComplete, false);
            return;
        }
        _rewardCallback = onComplete;
        if (!_rewarded!.Show()) CompleteReward(false);
    }

    private void LoadFullScreen(AdKind kind)
    {
        var unit = kind == AdKind.Interstitial ? _options.InterstitialUnitId : _options.RewardedUnitId;
        if (string.IsNullOrEmpty(unit)) return;
        ref var handle = ref kind == AdKind.Interstitial ? ref _interstitial : ref _rewarded;
        if (handle == null)
        {
            handle = kind == AdKind.Interstitial ? AdHandle.CreateInterstitial(_provider!, unit) : AdHandle.CreateRewarded(_provider!, unit);
            handle.FailedToLoad += OnLoadFailed;
            handle.Shown += OnFullScreenShown;
            handle.FailedToShow += OnFullScreenFailedToShow;
            handle.Closed += OnFullScreenClosed;
        }
        handle.Load();
    }

    private void OnFullScreenShown(AdHandle ad)
    {
        _fullScreenUp = true;
        BeginHold();
        Safe(FullScreenAdChanged, true);
    }

    private void OnFullScreenFailedToShow(AdHandle ad, string error)
    {
        Log.Error(Channel, $"{ad.Kind} ad failed to show: {error}");
        AfterFullScreen(ad, false);
    }

    private void OnFullScreenClosed(AdHandle ad) => AfterFullScreen(ad, ad.EarnedReward);

    private long _closedFrame = -1;

    /// <summary>
    /// True while a full-screen ad is up and in the frame it closed: the key that closed it (Escape, Enter) must not
    /// also reach the game behind it.
    /// </summary>
    public bool IsFullScreenAdOrItsClosingKey => IsShowingFullScreenAd || _closedFrame == Clock.FrameCount;

    private void AfterFullScreen(AdHandle ad, bool earned)
    {
        _closedFrame = Clock.FrameCount;
        EndHold();
        if (_fullScreenUp)
        {
            _fullScreenUp = false;
            Safe(FullScreenAdChanged, false);
        }
        if (ad.Kind == AdKind.Rewarded) CompleteReward(earned);
        // A full-screen ad is spent once shown: fetch the next one for the next placement.
        if (!IsDestroyed && ad.State != AdState.Destroyed) ad.Load();
        if (_ratingPending && !IsShowingFullScreenAd)
        {
            _ratingPending = false;
            ShowRatingPopup();
        }
    }

    private void CompleteReward(bool earned)
    {
        var callback = _rewardCallback;
        _rewardCallback = null;
        if (callback == null) return;
        Log.Info(Channel, earned ? "Rewarded video watched to the end." : "Rewarded video not completed: no reward.");
        Safe(callback, earned);
    }

    private void OnLoadFailed(AdHandle ad, string error)
    {
        Log.Error(Channel, $"{ad.Kind} ad failed to load: {error}");
        float delay = _options.RetryDelaySeconds;
        if (delay <= 0 || _retrying[(int)ad.Kind] || !IsActiveAndEnabled) return;
        _retrying[(int)ad.Kind] = true;
        StartRoutine(RetryLoad(ad, delay));
    }

    private IEnumerator RetryLoad(AdHandle ad, float delay)
    {
        yield return new WaitUnscaledSeconds(delay);
        _retrying[(int)ad.Kind] = false;
        if (ad.State != AdState.Failed) yield break;
        if (ad.Kind == AdKind.Banner)
        {
            if (ad != _banner) yield break;
            ad.Load();
            if (_bannerWanted) ad.Show();
        }
        else ad.Load();
    }

    // ---- freezing the game behind full-screen ads ----

    private void BeginHold()
    {
        if (!_options.PauseGameDuringFullScreenAds || _holding) return;
        _holding = true;
        _heldTimeScale = Clock.TimeScale;
        _heldListenerPaused = Context.Audio.Listener.Paused;
        Clock.TimeScale = 0;
        Context.Audio.Listener.Paused = true;
    }

    private void EndHold()
    {
        if (!_holding) return;
        _holding = false;
        Clock.TimeScale = _heldTimeScale;
        Context.Audio.Listener.Paused = _heldListenerPaused;
    }

    protected override void OnLateUpdate()
    {
        if (!_holding) return;
        // Something resumed the game behind the ad (a new scene's start-up): remember what it wanted, freeze again.
        if (Clock.TimeScale != 0)
        {
            _heldTimeScale = Clock.TimeScale;
            Clock.TimeScale = 0;
        }
        var listener = Context.Audio.Listener;
        if (!listener.Paused)
        {
            _heldListenerPaused = false;
            listener.Paused = true;
        }
    }

    // ---- rating ----

    /// <summary>Custom events counted towards the rating popup (kept in the preferences).</summary>
    public int CustomEventCount => Context.Preferences.GetInt(RatingCountKey, 0);

    /// <summary>True once the player chose "Rate"; the popup does not ask again.</summary>
    public bool HasRated => Context.Preferences.GetInt(RatingDoneKey, 0) == 1;

    /// <summary>True while the rating popup is on screen.</summary>
    public bool IsRatingPopupShown => _rating != null;

    /// <summary>Raised when the player chooses "Rate". Nothing opens by itself; the game decides what to do.</summary>
    public event Action? RateChosen;

    /// <summary>
    /// Counts one custom event towards the rating popup; when the count reaches
    /// <see cref="AdsOptions.RatingEventThreshold"/> the popup asks.
    /// </summary>
    public void IncreaseCustomEvent()
    {
        if (HasRated) return;
        var prefs = Context.Preferences;
        int count = prefs.GetInt(RatingCountKey, 0) + 1;
        prefs.SetInt(RatingCountKey, count);
        if (count >= _options.RatingEventThreshold) ShowRatingPopup();
    }

    /// <summary>
    /// Shows the rating popup if its conditions hold: the player has not rated yet and the custom-event count has
    /// reached the threshold. Behind a full-screen ad it waits for the ad to close. Returns whether it is on screen.
    /// </summary>
    public bool ShowRatingPopup()
    {
        if (_rating != null) return true;
        if (HasRated || CustomEventCount < _options.RatingEventThreshold) return false;
        if (IsShowingFullScreenAd)
        {
            _ratingPending = true;
            return false;
        }
        _ratingCanvas ??= CreateRatingCanvas();
        _rating = new RatingPopupView(_ratingCanvas.Transform, Rate, Later);
        Log.Info(Channel, "Rating popup shown.");
        return true;
    }

    /// <summary>What "Rate" does: records that the player rated (the popup never asks again) and raises <see cref="RateChosen"/>.</summary>
    public void Rate()
    {
        Context.Preferences.SetInt(RatingDoneKey, 1);
        Context.Preferences.SetInt(RatingCountKey, 0);
        Log.Info(Channel, "Rating: the player chose to rate the game.");
        CloseRatingPopup();
        Safe(RateChosen);
    }

    /// <summary>What "Later" does: closes the popup and starts the count again, so it asks after another round.</summary>
    public void Later()
    {
        Context.Preferences.SetInt(RatingCountKey, 0);
        Log.Info(Channel, "Rating: later.");
        CloseRatingPopup();
    }

    internal RatingPopupView? RatingView => _rating;

    protected override void OnUpdate()
    {
        if (_rating != null) _rating.HandleKeys(Input);
    }

    private void CloseRatingPopup()
    {
        _ratingPending = false;
        if (_rating == null) return;
        var root = _rating.Root;
        _rating = null;
        root.SetActive(false);
        Context.Destroy(root);
    }

    private Canvas CreateRatingCanvas()
    {
        var obj = new SceneObject(Context, "Rating Canvas", Transform);
        RectTransform.GetOrAdd(obj);
        var canvas = obj.AddComponent<Canvas>();
        canvas.SortOrder = RatingSortOrder;
        return canvas;
    }

    // ---- life cycle ----

    protected override void OnDestroyed()
    {
        // A caller waiting for a rewarded answer still gets its one answer.
        EndHold();
        CompleteReward(false);
        _banner?.Destroy();
        _interstitial?.Destroy();
        _rewarded?.Destroy();
        if (Context.GetService<AdsWrapper>() == this) Context.SetService<AdsWrapper>(null);
    }

    private static void Safe(Action? action, string what)
    {
        if (action == null) return;
        try { action(); }
        catch (Exception e) { Log.Error(Channel, $"An ads {what} callback threw: {e}"); }
    }

    private static void Safe(Action? action) => Safe(action, "rating");

    private static void Safe(Action<bool>? action, bool value)
    {
        if (action == null) return;
        try { action(value); }
        catch (Exception e) { Log.Error(Channel, $"An ads callback threw: {e}"); }
    }
}
