using Sideways.Engine;

namespace Sideways.Services.Ads;

/// <summary>
/// An ad provider for tests: each load and show is answered by the next scripted outcome for its kind (or the
/// default when none is queued), at once (inside the call) or after a number of frames. It draws nothing; what is
/// "on screen" is readable through <see cref="FullScreenAd"/> and <see cref="VisibleBanners"/>.
/// </summary>
public sealed class ScriptedAdProvider : IAdProvider, IDisposable
{
    private readonly record struct Answer(ScriptedAdResult Result, int AfterFrames);

    private struct Pending
    {
        public AdHandle Ad;
        public ScriptedAdResult Result;
        public int FramesLeft;
    }

    private static readonly int KindCount = Enum.GetValues<AdKind>().Length;

    private readonly GameContext _context;
    private readonly Queue<Answer>[] _loadScript = NewQueues();
    private readonly Queue<Answer>[] _showScript = NewQueues();
    private readonly int[] _loadRequests = new int[KindCount];
    private readonly int[] _showRequests = new int[KindCount];
    private readonly List<Pending> _pending = new();
    private readonly List<Pending> _due = new();
    private readonly List<AdHandle> _banners = new();
    private bool _disposed;

    /// <summary>Answers on <paramref name="context"/>'s frames (it counts frames from its frame start).</summary>
    public ScriptedAdProvider(GameContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        _context = context;
        context.FrameStarted += Tick;
    }

    public string Name => "scripted";
    public bool IsInitialized { get; private set; }

    /// <summary>The application id passed to <see cref="Initialize"/>.</summary>
    public string? AppId { get; private set; }

    /// <summary>The load answer when none is queued for a kind.</summary>
    public ScriptedAdResult DefaultLoad { get; set; } = ScriptedAdResult.Fill;

    /// <summary>The show answer when none is queued for a kind.</summary>
    public ScriptedAdResult DefaultShow { get; set; } = ScriptedAdResult.WatchToEnd;

    /// <summary>Frames before a default answer is given; 0 answers inside the call.</summary>
    public int DefaultAfterFrames { get; set; }

    /// <summary>What a watched rewarded ad reports.</summary>
    public AdReward RewardGiven { get; set; } = new("reward", 1);

    /// <summary>The full-screen ad on screen now, or null.</summary>
    public AdHandle? FullScreenAd { get; private set; }

    /// <summary>Banners on screen now, in the order they were shown.</summary>
    public IReadOnlyList<AdHandle> VisibleBanners => _banners;

    /// <summary>Answers still waiting for their frame.</summary>
    public int PendingAnswers => _pending.Count;

    /// <summary>Queues the answer to the next load of a kind: <see cref="ScriptedAdResult.Fill"/> or <see cref="ScriptedAdResult.NoFill"/>.</summary>
    public void ScriptLoad(AdKind kind, ScriptedAdResult result, int afterFrames = 0)
    {
        if (result is not (ScriptedAdResult.Fill or ScriptedAdResult.NoFill))
            throw new ArgumentException($"{result} is not an answer to a load.", nameof(result));
        ArgumentOutOfRangeException.ThrowIfNegative(afterFrames);
        _loadScript[(int)kind].Enqueue(new Answer(result, afterFrames));
    }

    /// <summary>Queues the answer to the next show of a kind (any answer but the two load answers).</summary>
    public void ScriptShow(AdKind kind, ScriptedAdResult result, int afterFrames = 0)
    {
        if (result is ScriptedAdResult.Fill or ScriptedAdResult.NoFill)
            throw new ArgumentException($"{result} is not an answer to a show.", nameof(result));
        ArgumentOutOfRangeException.ThrowIfNegative(afterFrames);
        _showScript[(int)kind].Enqueue(new Answer(result, afterFrames));
    }

    /// <summary>Loads asked for so far, of a kind.</summary>
    public int LoadRequests(AdKind kind) => _loadRequests[(int)kind];

    /// <summary>Shows asked for so far, of a kind.</summary>
    public int ShowRequests(AdKind kind) => _showRequests[(int)kind];

    /// <summary>Closes an ad on screen, as the player would (for <see cref="ScriptedAdResult.StayOpen"/>).</summary>
    public void Close(AdHandle ad)
    {
        if (FullScreenAd == ad) FullScreenAd = null;
        ad.ReportClosed();
    }

    /// <summary>Grants an ad on screen its reward, as watching to the end would (for <see cref="ScriptedAdResult.StayOpen"/>).</summary>
    public void Reward(AdHandle ad) => ad.ReportRewarded(RewardGiven);

    public void Initialize(string appId, Action? onComplete)
    {
        AppId = appId;
        IsInitialized = true;
        onComplete?.Invoke();
    }

    public void Load(AdHandle ad)
    {
        _loadRequests[(int)ad.Kind]++;
        var answer = Next(_loadScript[(int)ad.Kind], DefaultLoad);
        Schedule(ad, answer);
    }

    public void Show(AdHandle ad)
    {
        _showRequests[(int)ad.Kind]++;
        var answer = Next(_showScript[(int)ad.Kind], DefaultShow);
        if (ad.Kind == AdKind.Banner)
        {
            if (answer.Result == ScriptedAdResult.FailToShow) { Schedule(ad, answer); return; }
            if (!_banners.Contains(ad)) _banners.Add(ad);
            ad.ReportShown();
            return;
        }
        if (FullScreenAd != null && FullScreenAd != ad)
        {
            ad.ReportFailedToShow("another advertisement is on screen");
            return;
        }
        if (answer.Result != ScriptedAdResult.FailToShow)
        {
            FullScreenAd = ad;
            ad.ReportShown();
            if (answer.Result == ScriptedAdResult.StayOpen) return;
        }
        Schedule(ad, answer);
    }

    public void Hide(AdHandle ad) => _banners.Remove(ad);

    public void Destroy(AdHandle ad)
    {
        _banners.Remove(ad);
        if (FullScreenAd == ad) FullScreenAd = null;
        _pending.RemoveAll(p => p.Ad == ad);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _context.FrameStarted -= Tick;
    }

    private Answer Next(Queue<Answer> script, ScriptedAdResult fallback) =>
        script.Count > 0 ? script.Dequeue() : new Answer(fallback, DefaultAfterFrames);

    private void Schedule(AdHandle ad, Answer answer)
    {
        var p = new Pending { Ad = ad, Result = answer.Result, FramesLeft = answer.AfterFrames };
        if (answer.AfterFrames == 0) Execute(p);
        else _pending.Add(p);
    }

    private void Tick()
    {
        if (_pending.Count == 0) return;
        for (int i = 0; i < _pending.Count; i++)
        {
            var p = _pending[i];
            p.FramesLeft--;
            _pending[i] = p;
        }
        // Answers run after the sweep: they may schedule more (a close that reloads), which must wait their turn.
        for (int i = _pending.Count - 1; i >= 0; i--)
        {
            if (_pending[i].FramesLeft > 0) continue;
            _due.Add(_pending[i]);
            _pending.RemoveAt(i);
        }
        for (int i = _due.Count - 1; i >= 0; i--) Execute(_due[i]);
        _due.Clear();
    }

    private void Execute(Pending p)
    {
        var ad = p.Ad;
        switch (p.Result)
        {
            case ScriptedAdResult.Fill:
                ad.ReportLoaded("scripted:" + ad.UnitId);
                break;
            case ScriptedAdResult.NoFill:
                ad.ReportFailedToLoad("no fill");
                break;
            case ScriptedAdResult.WatchToEnd:
                if (ad.Kind == AdKind.Rewarded) ad.ReportRewarded(RewardGiven);
                Close(ad);
                break;
            case ScriptedAdResult.CloseEarly:
                Close(ad);
                break;
            case ScriptedAdResult.FailToShow:
                ad.ReportFailedToShow("scripted failure");
                break;
        }
    }

    private static Queue<Answer>[] NewQueues()
    {
        var q = new Queue<Answer>[KindCount];
        for (int i = 0; i < q.Length; i++) q[i] = new Queue<Answer>();
        return q;
    }
}
