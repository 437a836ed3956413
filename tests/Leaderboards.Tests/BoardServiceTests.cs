/*
 * Runs the board service on a real SQLite store in a temporary directory, with a fake verifier and
 * a clock the tests move by hand. Submissions go through the identity checks, the sending limits
 * and the queue to the workers, and the tests read the outcome's message or the stored board.
 * Limits are tested by holding the clock still or moving it, and the full queue by a gate that
 * keeps the worker busy.
 */
using Sideways.Game.Boards;
using Sideways.Game.Replays;

namespace Sideways.Leaderboards.Tests;

public sealed class BoardServiceTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each gets a directory and database
    /// of its own.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "sideways-boardsvc-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// The service reads this through a lambda, so no sending allowance comes back until a test
    /// moves it.
    /// </summary>
    private DateTime _now = new(2027, 1, 1, 12, 0, 0, DateTimeKind.Utc);

    public void Dispose()
    {
        // Pooled connections can keep the database file open after the store is done with it,
        // which would make the delete fail on Windows.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    /// <summary>Accepts every run on Track1 at its claimed score; with a gate, holds each verification until it opens.</summary>
    private sealed class FakeVerifier(ManualResetEventSlim? gate = null) : IRunVerifier
    {
        /// <summary>
        /// Counted with Interlocked because several workers may verify at once.
        /// </summary>
        public int Calls;

        public Verdict Verify(byte[] replay, float claimedScore)
        {
            Interlocked.Increment(ref Calls);
            // The wait is bounded so that a test that fails before opening the gate does not hang
            // its worker for good.
            gate?.Wait(TimeSpan.FromSeconds(30));
            return new Verdict(true, "verified", "Track1", claimedScore, new ReplayHeader { GameVersion = "1.0", Scene = "Track1" });
        }
    }

    private BoardService Service(IRunVerifier verifier, int workers = 2, int queue = 8) =>
        new(new BoardStore(Path.Combine(_dir, "boards.db")), verifier,
            new BoardServiceOptions { Workers = workers, QueueCapacity = queue, Burst = 3, Refill = TimeSpan.FromSeconds(20), UtcNow = () => _now });

    /// <summary>
    /// The number becomes 32 hex digits, the form of id the service accepts: 10 ends in "0a". The
    /// replay bytes are filler that the fake verifier ignores.
    /// </summary>
    private static Submission Run(int player, float score, string name = "Driver") => new(player.ToString("x32"), name, score, [1, 2, 3]);

    [Fact]
    public async Task APlayerMaySendABurstThenOneRunPerInterval()
    {
        await using var service = Service(new FakeVerifier());
        for (int i = 0; i < 3; i++) Assert.True((await service.SubmitAsync(Run(1, 100 + i))).Accepted);
        // The clock has not moved since the burst, so the wait named is the full interval.
        var refused = await service.SubmitAsync(Run(1, 200));
        Assert.Equal((false, "too many runs sent: try again in 20 s"), (refused.Accepted, refused.Message));
        // Another player is not held back; the first may send again once the interval has passed.
        Assert.True((await service.SubmitAsync(Run(2, 50))).Accepted);
        // One interval gives back one run; its 300 beats the earlier 100 to 102 and the other
        // player's 50, hence rank 1.
        _now = _now.AddSeconds(20);
        var again = await service.SubmitAsync(Run(1, 300));
        Assert.Equal((true, "#1 on Track1", 1), (again.Accepted, again.Message, again.Rank));
    }

    [Fact]
    public async Task OneAddressMintingPlayerIdsIsHeldToTenPlayersWorth()
    {
        await using var service = Service(new FakeVerifier(), queue: 64);
        var outcomes = new List<SubmitOutcome>();
        // Each id sends once, well within its own burst of 3, so the refusal can come from the
        // address alone. Its allowance is 10 × 3 = 30 runs, and one returns every 20 / 10 = 2 s.
        for (int p = 1; p <= 31; p++) outcomes.Add(await service.SubmitAsync(Run(p, p), address: "203.0.113.7"));
        Assert.All(outcomes[..30], o => Assert.True(o.Accepted));
        Assert.Equal("too many runs sent: try again in 2 s", outcomes[30].Message);
        Assert.True((await service.SubmitAsync(Run(40, 1), address: "203.0.113.8")).Accepted);
    }

    [Fact]
    public async Task AFullQueueTurnsRunsAwayAsBusyAndTheWaitingOnesStillList()
    {
        using var gate = new ManualResetEventSlim(false);
        var verifier = new FakeVerifier(gate);
        await using var service = Service(verifier, workers: 1, queue: 2);
        // Not awaited, as it cannot finish before the gate opens.
        var first = service.SubmitAsync(Run(1, 10));
        // The worker takes the first run and waits on the gate; two more fill the queue; the next is turned away.
        Assert.True(SpinWait.SpinUntil(() => Volatile.Read(ref verifier.Calls) == 1, TimeSpan.FromSeconds(30)));
        // Sent after the worker has taken the first run; otherwise that run could still hold one
        // of the two places.
        var queued = new[] { service.SubmitAsync(Run(2, 20)), service.SubmitAsync(Run(3, 30)) };
        var busy = await service.SubmitAsync(Run(4, 40));
        Assert.Equal((false, "the boards are busy verifying other runs: try again in a minute"), (busy.Accepted, busy.Message));
        gate.Set();
        Assert.True((await first).Accepted);
        Assert.All(await Task.WhenAll(queued), o => Assert.True(o.Accepted));
        // The run turned away as busy leaves no entry.
        Assert.Equal(3, service.Store.View("Track1", null).Total);
    }

    /// <summary>
    /// The second case has a well-formed id, but its name of spaces, a direction mark and a tab has
    /// nothing left after cleaning.
    /// </summary>
    [Theory]
    [InlineData("not-an-id", "Driver", "the player id is not one the game makes")]
    [InlineData("00000000000000000000000000000001", " \u202e\t ", "the nickname is empty")]
    public async Task ASubmissionWithoutAnIdentityIsRefusedBeforeItIsVerified(string player, string name, string reason)
    {
        var verifier = new FakeVerifier();
        await using var service = Service(verifier);
        var o = await service.SubmitAsync(new Submission(player, name, 1f, [1]));
        Assert.Equal((false, reason), (o.Accepted, o.Message));
        Assert.Equal(0, verifier.Calls);
    }

    /// <summary>
    /// The outer spaces and both control characters go, the three inner spaces become one, and the
    /// rest is cut: the expected name is 24 characters long.
    /// </summary>
    [Fact]
    public async Task NicknamesAreCleanedAndCappedAsInTheLobby()
    {
        await using var service = Service(new FakeVerifier());
        await service.SubmitAsync(Run(1, 5, "  Drift\u0007   King\u202e of the estate and all its corners  "));
        var entry = service.Store.View("Track1", null).Top.Single();
        Assert.Equal("Drift King of the estate", entry.Nickname);
    }
}
