using Sideways.Engine;
using Sideways.Engine.Logging;
using Sideways.Engine.UI;

namespace Sideways.Services.Ads;

/// <summary>
/// The desktop's ad network: our own advertisements for the game, drawn with the UI kit on a canvas above
/// everything else (<see cref="CanvasSortOrder"/>). Banners are strips at the top or bottom edge; interstitials
/// are full-screen posters whose close button appears after <see cref="InterstitialCloseDelay"/> seconds;
/// rewarded ads run a <see cref="RewardedDuration"/>-second countdown and grant the reward only when it ends
/// (closing earlier grants nothing). All timing is unscaled, so ads work while the game is paused. Creatives
/// rotate per kind. A load for an empty unit id fails, like a network that was never configured.
/// </summary>
public sealed class HouseAdProvider : Component, IAdProvider
{
    /// <summary>Draw order of the ads canvas: above the HUD, menus and the rating popup.</summary>
    public const int CanvasSortOrder = 30_000;

    private const string Channel = "ads";

    // Frames longer than this count only this much, so a stall (a scene load, a dragged window) is not
    // mistaken for watching the ad.
    private const float MaxCountedFrame = 0.25f;

    private readonly List<AdHandle> _loading = new();
    private readonly List<int> _loadFrames = new();
    private readonly int[] _rotation = new int[3];
    private readonly Dictionary<AdHandle, HouseBannerView> _banners = new();
    private Canvas? _canvas;
    private HouseFullScreenView? _view;
    private long _shownFrame;

    string IAdProvider.Name => "house";
    public bool IsInitialized { get; private set; }

    /// <summary>Unscaled seconds before an interstitial can be closed.</summary>
    public float InterstitialCloseDelay { get; set; } = 3f;

    /// <summary>Unscaled seconds a rewarded ad must stay on screen to earn its reward.</summary>
    public float RewardedDuration { get; set; } = 5f;

    /// <summary>Frames a load takes to fill (a network takes a moment; callers must not rely on an instant fill).</summary>
    public int LoadDelayFrames { get; set; } = 1;

    /// <summary>The advertisements shown in turn; at least one.</summary>
    public IReadOnlyList<HouseAdCreative> Creatives { get; set; } = HouseAdCreative.Defaults;

    /// <summary>The reward a watched rewarded ad reports.</summary>
    public AdReward Reward { get; set; } = new("reward", 1);

    /// <summary>The canvas the ads draw on.</summary>
    public Canvas Canvas => _canvas ??= CreateCanvas();

    /// <summary>The full-screen ad on screen, or null.</summary>
    public AdHandle? FullScreenAd { get; private set; }

    /// <summary>Unscaled seconds the current full-screen ad has been on screen.</summary>
    public float FullScreenElapsed { get; private set; }

    /// <summary>True when the current full-screen ad shows its close button.</summary>
    public bool CanClose => _view != null && _view.CloseButton.SceneObject.ActiveInHierarchy;

    /// <summary>The close button of the full-screen ad on screen (tests and scripted drivers press it), or null.</summary>
    public Button? CloseButton => _view?.CloseButton;

    /// <summary>Raised when the player presses an ad's button (house ads open nothing; the game may react).</summary>
    public event Action<AdHandle>? Clicked;

    public void Initialize(string appId, Action? onComplete)
    {
        if (!IsInitialized) Log.Info(Channel, $"House ads ready (app '{appId}').");
        IsInitialized = true;
        onComplete?.Invoke();
    }

    public void Load(AdHandle ad)
    {
        if (string.IsNullOrEmpty(ad.UnitId))
        {
            ad.ReportFailedToLoad("no ad unit id is configured");
            return;
        }
        if (Creatives.Count == 0)
        {
            ad.ReportFailedToLoad("no house creatives");
            return;
        }
        if (LoadDelayFrames <= 0) { Fill(ad); return; }
        int i = _loading.IndexOf(ad);
        if (i >= 0) _loadFrames[i] = LoadDelayFrames;
        else
        {
            _loading.Add(ad);
            _loadFrames.Add(LoadDelayFrames);
        }
    }

    public void Show(AdHandle ad)
    {
        if (ad.ProviderState is not HouseAdCreative creative)
        {
            ad.ReportFailedToShow("the ad was not filled by the house network");
            return;
        }
        if (ad.Kind == AdKind.Banner)
        {
            if (_banners.TryGetValue(ad, out var existing)) existing.Root.SetActive(true);
            else
            {
                var view = new HouseBannerView(Canvas.Transform, ad, creative, () => OnClicked(ad));
                // Banners stay under any full-screen ad, whichever came first.
                view.Root.Transform.SetAsFirstSibling();
                _banners[ad] = view;
            }
            ad.ReportShown();
            return;
        }
        if (FullScreenAd != null)
        {
            ad.ReportFailedToShow("another advertisement is on screen");
            return;
        }
        FullScreenAd = ad;
        FullScreenElapsed = 0;
        _shownFrame = Clock.FrameCount;
        _view = new HouseFullScreenView(Canvas.Transform, ad, creative, InterstitialCloseDelay, RewardedDuration,
            CloseFullScreen, () => OnClicked(ad));
        _view.Refresh(0, false);
        Log.Info(Channel, $"{ad.Kind} ad shown: {creative.Id}.");
        ad.ReportShown();
    }

    public void Hide(AdHandle ad)
    {
        if (_banners.TryGetValue(ad, out var view)) view.Root.SetActive(false);
    }

    public void Destroy(AdHandle ad)
    {
        int i = _loading.IndexOf(ad);
        if (i >= 0) { _loading.RemoveAt(i); _loadFrames.RemoveAt(i); }
        if (_banners.Remove(ad, out var banner)) RemoveView(banner.Root);
        if (FullScreenAd == ad) TearDownFullScreen();
    }

    /// <summary>
    /// What the close button does: takes the full-screen ad away and reports it closed, with the reward only if
    /// the countdown had ended. Does nothing while an interstitial's wait is running.
    /// </summary>
    public void CloseFullScreen()
    {
        var ad = FullScreenAd;
        if (ad == null || !CanClose) return;
        Log.Info(Channel, ad.EarnedReward || ad.Kind != AdKind.Rewarded ? $"{ad.Kind} ad closed." : "Rewarded ad closed early: no reward.");
        TearDownFullScreen();
        ad.ReportClosed();
    }

    protected override void OnUpdate()
    {
        for (int i = _loading.Count - 1; i >= 0; i--)
        {
            if (--_loadFrames[i] > 0) continue;
            var ad = _loading[i];
            _loading.RemoveAt(i);
            _loadFrames.RemoveAt(i);
            Fill(ad);
        }

        var shown = FullScreenAd;
        if (shown == null || _view == null) return;
        // The frame that opened the ad does not count towards its wait.
        if (Clock.FrameCount != _shownFrame) FullScreenElapsed += MathF.Min(Clock.UnscaledDeltaTime, MaxCountedFrame);
        if (shown.Kind == AdKind.Rewarded && !shown.EarnedReward && FullScreenElapsed + 1e-4f >= RewardedDuration)
        {
            Log.Info(Channel, "Rewarded ad watched to the end.");
            shown.ReportRewarded(Reward);
        }
        _view?.Refresh(FullScreenElapsed, shown.EarnedReward);
        // Keys and the pad close the ad as the close button does, once it shows: Escape, Enter, Space, Backspace, A, B.
        // A rewarded ad still counting down closes (without its reward) only on the keys that mean "back".
        if (CanClose && Clock.FrameCount != _shownFrame && CloseKeyDown(shown.Kind != AdKind.Rewarded || shown.EarnedReward)) CloseFullScreen();
    }

    private bool CloseKeyDown(bool confirmKeysToo) =>
        Input.GetButtonDown("Cancel") || Input.GetKeyDown(Key.Backspace)
        || (confirmKeysToo && (Input.GetButtonDown("Submit") || Input.GetKeyDown(Key.Space)));

    protected override void OnDestroyed()
    {
        // Whatever is on screen goes with the provider; callers learn of it when they destroy their handles.
        TearDownFullScreen();
        _loading.Clear();
        _loadFrames.Clear();
    }

    // ---- internals ----

    private void Fill(AdHandle ad)
    {
        if (ad.State != AdState.Loading) return;
        var list = Creatives;
        int k = (int)ad.Kind;
        var creative = list[_rotation[k] % list.Count];
        _rotation[k]++;
        if (ad.Kind == AdKind.Banner && _banners.Remove(ad, out var old)) RemoveView(old.Root);
        ad.ProviderState = creative;
        ad.ReportLoaded("house:" + creative.Id);
    }

    private void OnClicked(AdHandle ad)
    {
        var id = (ad.ProviderState as HouseAdCreative)?.Id ?? "?";
        Log.Info(Channel, $"House ad clicked: {id}.");
        var handlers = Clicked;
        if (handlers == null) return;
        try { handlers(ad); }
        catch (Exception e) { Log.Error(Channel, $"A click handler threw: {e}"); }
    }

    private void TearDownFullScreen()
    {
        if (_view != null) RemoveView(_view.Root);
        _view = null;
        FullScreenAd = null;
        FullScreenElapsed = 0;
    }

    private static void RemoveView(SceneObject root)
    {
        if (root.IsDestroyed) return;
        // Hidden at once (destroy waits for the frame's end), so a close is never drawn for one more frame.
        root.SetActive(false);
        root.Context.Destroy(root);
    }

    private Canvas CreateCanvas()
    {
        var obj = new SceneObject(Context, "House Ads Canvas", Transform);
        RectTransform.GetOrAdd(obj);
        var canvas = obj.AddComponent<Canvas>();
        canvas.SortOrder = CanvasSortOrder;
        return canvas;
    }
}
