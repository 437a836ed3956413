/*
 * Takes one run through the whole chain in a single process: SampleRun records it with the
 * profile's board folder and the service's address set, and the service verifies it in the
 * background before its store lists it. The test therefore polls the store before it asks the same
 * things through BoardClient, and ends with a forged score and a bad board name.
 */
using System.Net;
using Sideways.Game.Boards;

namespace Sideways.Leaderboards.Tests;

/// <summary>The game's own path over a real socket: a run ends, lands on the profile's board, is sent, verified and listed.</summary>
public sealed class EndToEndTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "sideways-boards-e2e-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        // A missing folder or a file still in use raises an IOException, which must not fail a
        // test that has passed.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private static BoardHttpHost Listen(BoardService service, out int port)
    {
        // HttpListener cannot pick a free port by itself, so a random one is tried until one
        // binds. Twenty failures are swallowed; the twenty-first reaches the caller.
        for (int attempt = 0; ; attempt++)
        {
            port = Random.Shared.Next(20000, 60000);
            try { return new BoardHttpHost(service, "127.0.0.1", port); }
            catch (HttpListenerException) when (attempt < 20) { }
        }
    }

    [Fact]
    public async Task AFinishedRunIsPostedOnTheProfileBoardSentVerifiedAndItsGhostCanBeFetched()
    {
        using var runs = new RecordedRuns();
        var store = new BoardStore(Path.Combine(_dir, "service.db"));
        await using var service = new BoardService(store, runs.Verifier(), new BoardServiceOptions { Workers = 1 });
        using var host = Listen(service, out int port);

        var profile = Path.Combine(_dir, "profile");
        var run = SampleRun.Record(RecordedRuns.ContentRoot, Path.Combine(profile, "replays"), 1500, s =>
        {
            s.BoardsDirectory = profile;
            s.BoardsAddress = $"127.0.0.1:{port}";
        });
        Assert.True(run.WindowPoints > 0);

        // Offline at once; online once the service has driven the run again (generous: the machine may be busy).
        var mine = new BoardStore(Path.Combine(profile, "boards.db")).View("Track3", null);
        Assert.Equal(run.WindowPoints, mine.Top.Single().Score);
        // The test has not been told the player's id, so it reads it from the only entry on the
        // offline board.
        var player = mine.Top[0].PlayerId;
        BoardEntry? listed = null;
        // At most 600 waits of 100 ms, about a minute; after that listed is still null and the
        // assertion below fails.
        for (int i = 0; i < 600 && listed == null; i++)
        {
            listed = store.View("Track3", player).Mine;
            if (listed == null) await Task.Delay(100);
        }
        Assert.NotNull(listed);
        Assert.Equal((1, run.WindowPoints, true), (listed!.Rank, listed.Score, listed.Nickname.StartsWith("Driver ", StringComparison.Ordinal)));

        var client = new BoardClient(new Uri($"http://127.0.0.1:{port}/"));
        var view = await client.ViewAsync("Track3", player);
        // Compares the whole entry, so nothing in it may change on its way through HTTP.
        Assert.Equal(listed, view!.Mine);
        Assert.Equal(run.Bytes, await client.ReplayAsync("Track3", player));
        // Sends the genuine bytes with twice the score under another id, so only the claim is
        // false.
        var forged = await client.SubmitAsync(new string('a', 32), "Mallory", run.WindowPoints * 2, run.Bytes);
        Assert.False(forged.Accepted);
        Assert.Contains("is not the run's", forged.Message);
        Assert.Null(await client.ViewAsync("../etc", player));
    }
}
