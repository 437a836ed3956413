using Sideways.Engine;
using Sideways.Engine.Logging;
using Sideways.Engine.Web;
using Sideways.Services.Ads;

namespace Sideways.Services.MobileAds;

/// <summary>
/// The mobile ads SDK of the game, on the desktop's house network: initialize it, then make banner views and load
/// interstitial and rewarded ads by unit id (<see cref="BannerView"/>, <c>InterstitialAd.Load</c>,
/// <c>RewardedAd.Load</c>). It shares the ad provider of the ads wrapper when there is one, so the two
/// never put two full-screen ads up at once. Every callback and event reaches the game on the main thread.
/// </summary>
public sealed class MobileAds
{
    private const string Channel = "ads";

    private readonly GameContext _context;
    private readonly int _mainThread;
    private readonly MainThreadQueue _queue;
    private bool _initialized;

    private MobileAds(GameContext context, IAdProvider provider)
    {
        _context = context;
        Provider = provider;
        _mainThread = Environment.CurrentManagedThreadId;
        _queue = MainThreadQueue.Of(context);
        if (provider is HouseAdProvider house) house.Clicked += ad => Clicked?.Invoke(ad);
    }

    /// <summary>The network that fills the ads.</summary>
    public IAdProvider Provider { get; }

    internal event Action<AdHandle>? Clicked;

    /// <summary>
    /// The SDK of <paramref name="context"/>, made on first use (on the main thread) over <paramref name="provider"/>,
    /// else the ads wrapper's provider, else house ads on a persistent object of its own.
    /// </summary>
    public static MobileAds Of(GameContext context, IAdProvider? provider = null)
    {
        ArgumentNullException.ThrowIfNull(context);
        var sdk = context.GetService<MobileAds>();
        if (sdk != null) return sdk;
        provider ??= context.GetService<AdsWrapper>()?.Provider;
        if (provider == null)
        {
            var host = new SceneObject(context, "Mobile Ads");
            context.DontDestroyOnLoad(host);
            provider = host.AddComponent<HouseAdProvider>();
        }
        sdk = new MobileAds(context, provider);
        context.SetService(sdk);
        return sdk;
    }

    /// <summary>The SDK of the running game.</summary>
    public static MobileAds Current => Of(GameContext.Current);

    /// <summary>Starts the SDK; <paramref name="onComplete"/> runs on the main thread once it is ready.</summary>
    public void Initialize(Action<InitializationStatus>? onComplete)
    {
        void Done()
        {
            _initialized = true;
            var status = new InitializationStatus(Provider.Name, true);
            if (onComplete != null) Deliver(() => onComplete(status));
        }
        if (Provider.IsInitialized) Done();
        else Provider.Initialize("", Done);
    }

    /// <summary>True once <see cref="Initialize"/> completed.</summary>
    public bool IsInitialized => _initialized || Provider.IsInitialized;

    /// <summary>Runs <paramref name="action"/> on the main thread: now when called there, else at the next frame.</summary>
    internal void Deliver(Action action)
    {
        if (Environment.CurrentManagedThreadId == _mainThread) Safe(action);
        else _queue.Post(() => Safe(action));
    }

    internal static void Safe(Action action)
    {
        try { action(); }
        catch (Exception e) { Log.Error(Channel, $"An ad callback threw: {e}"); }
    }

    internal GameContext Context => _context;
}
