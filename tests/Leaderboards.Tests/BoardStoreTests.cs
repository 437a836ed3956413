/*
 * Checks the two board stores, one on a SQLite file and one in Redis, through the calls they
 * share: Post, View and Replay. The theories build either store with Store and make the same
 * assertions on both, so the two must agree on ranking and on keeping a player's best. The facts
 * cover a SQLite file opened again, two services on one Redis prefix, and the mode in which one
 * player may hold many entries. xUnit makes a new instance for each test, so each has its own
 * database path, while the class fixture shares one redis-server.
 */
using Sideways.Game.Boards;

namespace Sideways.Leaderboards.Tests;

public sealed class BoardStoreTests(RedisServer redis) : IDisposable, IClassFixture<RedisServer>
{
    /// <summary>
    /// The random folder keeps tests that run side by side from reading each other's boards, and
    /// Dispose can remove it whole.
    /// </summary>
    private readonly string _path = Path.Combine(Path.GetTempPath(), "sideways-board-" + Guid.NewGuid().ToString("N"), "boards.db");
    /// <summary>
    /// Posts are dated from this fixed instant, so the order of equal scores comes from the test
    /// and not from the machine's clock.
    /// </summary>
    private static readonly DateTime T0 = new(2027, 1, 1, 12, 0, 0, DateTimeKind.Utc);

    public void Dispose()
    {
        // Pooled connections keep the database file open after a store is done with it, and an
        // open file can block the delete below.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        // A test that used only Redis has made no folder, and Directory.Delete throws on a missing
        // one.
        if (Directory.Exists(Path.GetDirectoryName(_path))) Directory.Delete(Path.GetDirectoryName(_path)!, recursive: true);
    }

    /// <summary>
    /// Pads to 32 lowercase hex digits, the length of a Guid in "N" form: Id(10) is thirty zeros
    /// and then "0a".
    /// </summary>
    private static string Id(int n) => n.ToString("x32");

    /// <summary>
    /// The player's id serves as the entry key too, which goes with onePerPlayer: a second post by
    /// the same player meets the first under one key.
    /// </summary>
    private static void Post(IBoardStore s, string board, int player, float score, int minute) =>
        s.Post(board, Id(player), Id(player), $"P{player}", score, T0.AddMinutes(minute), "1.0", [1, 2, 3], onePerPlayer: true);

    // Each test's boards in the Redis have a prefix of their own.
    private IBoardStore Store(string kind) => kind == "sqlite" ? new BoardStore(_path)
        : new RedisBoardStore(redis.Connection ?? throw new InvalidOperationException("redis-server did not start"), $"t{Guid.NewGuid():N}:");

    // Points rank highest first, level seconds lowest first; an equal score ranks by who set it first. Both stores.
    [RedisTheory]
    [InlineData("sqlite", "Track1", new[] { 500f, 900f, 700f, 900f }, new[] { 2, 4, 3, 1 })]
    [InlineData("sqlite", "DriftLevels-L3", new[] { 41.5f, 38.25f, 38.25f, 50f }, new[] { 2, 3, 1, 4 })]
    [InlineData("redis", "Track1", new[] { 500f, 900f, 700f, 900f }, new[] { 2, 4, 3, 1 })]
    [InlineData("redis", "DriftLevels-L3", new[] { 41.5f, 38.25f, 38.25f, 50f }, new[] { 2, 3, 1, 4 })]
    public void EntriesRankByScoreThenByDate(string kind, string board, float[] scores, int[] playersInOrder)
    {
        var store = Store(kind);
        // The index is also the minute, so a later player in the array has the later date. On
        // Track1 players 2 and 4 both have 900, set at minutes 1 and 3, which puts 2 first and
        // gives 2, 4, 3, 1.
        for (int i = 0; i < scores.Length; i++) Post(store, board, i + 1, scores[i], minute: i);
        var view = store.View(board, Id(3));
        Assert.Equal(playersInOrder.Select(Id), view.Top.Select(e => e.PlayerId));
        Assert.Equal(Enumerable.Range(1, scores.Length), view.Top.Select(e => e.Rank));
        Assert.Equal(Id(3), view.Mine!.PlayerId);
        // IndexOf counts from 0 and ranks from 1: player 3 is at index 2 in the Track1 rows, so
        // rank 3.
        Assert.Equal(Array.IndexOf(playersInOrder, 3) + 1, view.Mine.Rank);
    }

    [RedisTheory]
    [InlineData("sqlite")]
    [InlineData("redis")]
    public void APlayerKeepsOneEntryPerBoardTheirBest(string kind)
    {
        var store = Store(kind);
        // Post returns the rank of the player's standing entry and whether this run became it.
        Assert.Equal((1, true), store.Post("Track1", Id(1), Id(1), "Ann", 500f, T0, "1.0", [1], true));
        Post(store, "Track1", 2, 600f, 1);
        // A worse run leaves the best standing (and says where it stands); a better one replaces it, replay and all.
        Assert.Equal((2, false), store.Post("Track1", Id(1), Id(1), "Ann", 400f, T0.AddMinutes(2), "1.0", [2], true));
        Assert.Equal((1, true), store.Post("Track1", Id(1), Id(1), "Ann B", 800f, T0.AddMinutes(3), "1.1", [3], true));
        var view = store.View("Track1", Id(1));
        // Four posts by two players leave two entries.
        Assert.Equal(2, view.Total);
        // The whole record is compared, so name, date and version must have been replaced along
        // with the score.
        Assert.Equal(new BoardEntry(1, Id(1), Id(1), "Ann B", 800f, T0.AddMinutes(3), "1.1"), view.Mine);
        Assert.Equal([3], store.Replay("Track1", Id(1)));
        Assert.Empty(store.View("Track3", Id(1)).Top);
    }

    [Fact]
    public void TheBoardsSurviveARestartAndTheViewCentresOnThePlayer()
    {
        var first = new BoardStore(_path);
        // Scores rise with the player number, so player p ranks 31 - p: player 30 is first and
        // player 10 is 21st.
        for (int p = 1; p <= 30; p++) Post(first, "Track1", p, 100f * p, p);

        // With the pool emptied, the second store has to open the file anew, as it would after a
        // restart.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        var view = new BoardStore(_path).View("Track1", Id(10));
        Assert.Equal(30, view.Total);
        Assert.Equal(10, view.Top.Count);
        Assert.Equal(Id(30), view.Top[0].PlayerId);
        Assert.Equal(21, view.Mine!.Rank);
        // Around holds two neighbours on either side of rank 21.
        Assert.Equal([19, 20, 21, 22, 23], view.Around.Select(e => e.Rank));
    }

    [RedisFact]
    public async Task TwoNodesShareOneBoardInRedisAndANewNodeReadsIt()
    {
        // Both services get this one prefix; that is what makes their boards the same.
        var prefix = $"t{Guid.NewGuid():N}:";
        var verifier = new AcceptingVerifier();
        await using (var a = new BoardService(new RedisBoardStore(redis.Connection!, prefix), verifier))
        await using (var b = new BoardService(new RedisBoardStore(redis.Connection!, prefix), verifier))
        {
            Assert.Equal("#1 on Track1", (await a.SubmitAsync(new Submission(Id(1), "Ann", 500f, [1]))).Message);
            Assert.Equal("#1 on Track1", (await b.SubmitAsync(new Submission(Id(2), "Bob", 700f, [2]))).Message);
            // Ann's 500 went in through the other service, so this one must find it in Redis to
            // tell that 400 is worse.
            Assert.Equal("#2 on Track1 (your best stands)", (await b.SubmitAsync(new Submission(Id(1), "Ann", 400f, [3]))).Message);
        }
        // Both services are disposed by now and this connection is new, so what it reads can only
        // come from Redis.
        using var again = StackExchange.Redis.ConnectionMultiplexer.Connect($"127.0.0.1:{redis.Port}");
        var view = new RedisBoardStore(again, prefix).View("Track1", Id(1));
        Assert.Equal([(Id(2), 700f), (Id(1), 500f)], view.Top.Select(e => (e.PlayerId, e.Score)));
        Assert.Equal((2, 2), (view.Mine!.Rank, view.Total));
        Assert.Equal([1], new RedisBoardStore(again, prefix).Replay("Track1", Id(1)));
    }

    /// <summary>
    /// Accepts any bytes at the claimed score, so one-byte replays will do and the test concerns
    /// only the sharing.
    /// </summary>
    private sealed class AcceptingVerifier : IRunVerifier
    {
        public Verdict Verify(byte[] replay, float claimedScore) =>
            new(true, "verified", "Track1", claimedScore, new Game.Replays.ReplayHeader { GameVersion = "1.0", Scene = "Track1" });
    }

    [Fact]
    public void OfflineEveryRunIsAnEntryAndTheBoardKeepsItsBestHundred()
    {
        var store = new BoardStore(_path);
        // The score equals the run number and each run has its own key, so one player fills the
        // board. Runs 0 to 104 are posted and the best hundred stay, which drops runs 0 to 4.
        for (int run = 0; run < BoardRules.TopCount + 5; run++)
            store.Post("Track1", $"run{run}", Id(1), "Me", run, T0.AddMinutes(run), "1.0", [1], onePerPlayer: false);
        var view = store.View("Track1", Id(1));
        Assert.Equal(BoardRules.TopCount, view.Total);
        Assert.Equal((1, "run104"), (view.Mine!.Rank, view.Mine.Key));
        // run4 is the best of the dropped runs; its replay must go together with its entry.
        Assert.Null(store.Replay("Track1", "run4"));
    }
}
