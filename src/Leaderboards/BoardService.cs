using System.Collections.Concurrent;
using System.Threading.Channels;
using Sideways.Game.Boards;
using Sideways.Protocol;

namespace Sideways.Leaderboards;

/// <summary>A run sent to the boards: who sent it, the replay and the score it claims.</summary>
public sealed record Submission(string PlayerId, string Nickname, float ClaimedScore, byte[] Replay);

/// <summary>What became of a submission: listed at a rank on a board, or refused with the reason the player reads.</summary>
public sealed record SubmitOutcome(bool Accepted, string Message, string? Board, int Rank, bool Improved, float Score);

public sealed class BoardServiceOptions
{
    /// <summary>Verifications running at once (each takes one core while it runs).</summary>
    public int Workers { get; init; } = Math.Max(1, Environment.ProcessorCount / 2);

    /// <summary>Submissions waiting for a worker; one more is refused as "busy".</summary>
    public int QueueCapacity { get; init; } = 64;

    /// <summary>Submissions one player may make in a burst, and how often one more is allowed.</summary>
    public int Burst { get; init; } = 3;
    public TimeSpan Refill { get; init; } = TimeSpan.FromSeconds(20);

    /// <summary>The clock of the rate limit and of entry dates (tests step it).</summary>
    public Func<DateTime> UtcNow { get; init; } = () => DateTime.UtcNow;
}

/// <summary>
/// Takes submissions, verifies each on a bounded pool of workers fed by a bounded queue, and lists the verified
/// ones. A player may submit a few runs at once, then one every <see cref="BoardServiceOptions.Refill"/>; a full
/// queue turns a run away as busy rather than holding it in memory.
/// </summary>
public sealed class BoardService : IAsyncDisposable
{
    private readonly IBoardStore _store;
    private readonly IRunVerifier _verifier;
    private readonly BoardServiceOptions _options;
    private readonly Channel<(Submission Run, TaskCompletionSource<SubmitOutcome> Done)> _queue;
    private readonly Task[] _workers;
    private readonly ConcurrentDictionary<string, Bucket> _buckets = new();

    public BoardService(IBoardStore store, IRunVerifier verifier, BoardServiceOptions? options = null)
    {
        _store = store;
        _verifier = verifier;
        _options = options ?? new BoardServiceOptions();
        _queue = Channel.CreateBounded<(Submission, TaskCompletionSource<SubmitOutcome>)>(
            new BoundedChannelOptions(Math.Max(1, _options.QueueCapacity)) { FullMode = BoundedChannelFullMode.Wait });
        _workers = new Task[Math.Max(1, _options.Workers)];
        for (int i = 0; i < _workers.Length; i++) _workers[i] = Task.Factory.StartNew(Work, TaskCreationOptions.LongRunning);
    }

    public IBoardStore Store => _store;

    /// <summary>Submissions waiting for a worker.</summary>
    public int Waiting => _queue.Reader.Count;

    /// <summary>A player id is 32 hexadecimal digits, as the game makes them.</summary>
    public static bool IsPlayerId(string? id) => id is { Length: 32 } && id.All(Uri.IsHexDigit);

    /// <summary>The nickname as the lobby keeps it: cleaned of control characters, spaces squeezed, capped.</summary>
    public static string CleanNickname(string? name) => TextSanitizer.Clean(name, ProtocolLimits.MaxNickname);

    /// <summary>
    /// Queues a run for verification; completes once it was verified and listed, or refused. Player ids cost nothing
    /// to make, so the sender's address has a bucket too, ten times a player's.
    /// </summary>
    public Task<SubmitOutcome> SubmitAsync(Submission run, string? address = null)
    {
        if (!IsPlayerId(run.PlayerId)) return Refuse("the player id is not one the game makes");
        var name = CleanNickname(run.Nickname);
        if (name.Length == 0) return Refuse("the nickname is empty");
        if (run.Replay.Length > BoardRules.MaxReplayBytes)
            return Refuse($"the replay is {run.Replay.Length / 1024} KB; a board takes at most {BoardRules.MaxReplayBytes / 1024} KB");
        if (!Take(run.PlayerId.ToLowerInvariant(), 1, out var wait) || (address != null && !Take("@" + address, AddressShare, out wait)))
            return Refuse($"too many runs sent: try again in {Math.Ceiling(wait.TotalSeconds)} s");
        var done = new TaskCompletionSource<SubmitOutcome>(TaskCreationOptions.RunContinuationsAsynchronously);
        if (!_queue.Writer.TryWrite((run with { Nickname = name, PlayerId = run.PlayerId.ToLowerInvariant() }, done)))
            return Refuse("the boards are busy verifying other runs: try again in a minute");
        return done.Task;
    }

    private static Task<SubmitOutcome> Refuse(string why) => Task.FromResult(new SubmitOutcome(false, why, null, 0, false, 0f));

    private async Task Work()
    {
        while (await _queue.Reader.WaitToReadAsync().ConfigureAwait(false))
        {
            while (_queue.Reader.TryRead(out var job))
            {
                try
                {
                    job.Done.TrySetResult(Handle(job.Run));
                }
                catch (Exception e)
                {
                    // A run that breaks the game is refused; the worker goes on with the next one.
                    job.Done.TrySetResult(new SubmitOutcome(false, $"the run could not be driven again ({e.GetType().Name})", null, 0, false, 0f));
                }
            }
        }
    }

    private SubmitOutcome Handle(Submission run)
    {
        var verdict = _verifier.Verify(run.Replay, run.ClaimedScore);
        if (!verdict.Accepted || verdict.Board == null || verdict.Header == null)
            return new SubmitOutcome(false, verdict.Reason, verdict.Board, 0, false, 0f);
        var (rank, improved) = _store.Post(verdict.Board, run.PlayerId, run.PlayerId, run.Nickname, verdict.Score, _options.UtcNow(),
            verdict.Header.GameVersion, run.Replay, onePerPlayer: true);
        var title = BoardRules.Title(verdict.Board);
        return new SubmitOutcome(true, improved ? $"#{rank} on {title}" : $"#{rank} on {title} (your best stands)", verdict.Board, rank, improved, verdict.Score);
    }

    private const int AddressShare = 10;

    // A token bucket per player (and per address, <paramref name="share"/> times as large and as quick): Burst runs, one more each Refill.
    private bool Take(string player, int share, out TimeSpan wait)
    {
        var now = _options.UtcNow();
        // Ids cost nothing to make: buckets that have filled up again are forgotten before the map grows large.
        if (_buckets.Count > MaxBuckets)
            foreach (var (key, b) in _buckets)
                if ((now - b.Stamp).TotalSeconds >= _options.Burst * _options.Refill.TotalSeconds) _buckets.TryRemove(key, out _);
        var bucket = _buckets.GetOrAdd(player, _ => new Bucket { Tokens = _options.Burst * share, Stamp = now });
        lock (bucket)
        {
            double refilled = share * (now - bucket.Stamp).TotalSeconds / _options.Refill.TotalSeconds;
            if (refilled > 0)
            {
                bucket.Tokens = Math.Min(_options.Burst * share, bucket.Tokens + refilled);
                bucket.Stamp = now;
            }
            if (bucket.Tokens >= 1)
            {
                bucket.Tokens -= 1;
                wait = TimeSpan.Zero;
                return true;
            }
            wait = TimeSpan.FromSeconds((1 - bucket.Tokens) * _options.Refill.TotalSeconds / share);
            return false;
        }
    }

    private const int MaxBuckets = 10_000;

    private sealed class Bucket
    {
        public double Tokens;
        public DateTime Stamp;
    }

    public async ValueTask DisposeAsync()
    {
        _queue.Writer.TryComplete();
        await Task.WhenAll(_workers).ConfigureAwait(false);
    }
}
