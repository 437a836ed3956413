/*
 * Feeds damaged and out-of-range replays to the parser and accepts two endings: a
 * ReplayFormatException that carries a reason, or a replay that plays through. The corpus test
 * builds its cases in a temporary directory, parses them one by one, walks the cursor of those
 * that parse, and starts some of them in a headless game. The two theories each write a file that
 * is well formed but for one value, a frame time or a scene and level, and check the wording of
 * the refusal.
 */
using System.Diagnostics;
using Sideways.Engine;
using Sideways.Game.Replays;
using Sideways.Game.Tests.Core;

namespace Sideways.Game.Tests.Replays;

public sealed class ReplayFuzzTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("sideways-fuzz-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    // Every damaged copy is refused with a reason or plays to its end, each in bounded time and memory. Every frame of
    // a copy that plays is bounded per frame (its frame time is one the game runs), so one in four of them is run
    // through the game itself; the replay benchmark runs them all.
    [Fact]
    public void EveryDamagedCopyPlaysOrIsRefusedWithItsReason()
    {
        using var host = new HeadlessHost(new GameContext(contentRoot: GameFixture.ContentRoot));
        SidewaysGame.Configure(host.Context);
        var version = host.Context.GetService<DeploymentSettings>()!.Version;
        var cases = ReplayFuzzCorpus.Build(_dir, version);
        Assert.True(cases.Count >= 1000, $"{cases.Count} cases");

        int played = 0, refused = 0, inGame = 0;
        var slowest = TimeSpan.Zero;
        long mostAllocated = 0;
        foreach (var (c, index) in cases.Select((c, i) => (c, i)))
        {
            var clock = Stopwatch.StartNew();
            // This counter adds up what the thread has allocated and does not fall at a
            // collection, so the difference is the case's total allocation, not the memory it
            // still holds.
            long before = GC.GetAllocatedBytesForCurrentThread();
            Replay replay;
            try
            {
                replay = Replay.Parse($"case {index}", c.Bytes, version);
            }
            catch (ReplayFormatException e)
            {
                Assert.False(string.IsNullOrWhiteSpace(e.Message), $"case {index} ({c.Kind}) was refused without a reason");
                refused++;
                continue;
            }
            Assert.Contains(replay.Header.Scene, ReplayFile.RaceScenes);
            var cursor = replay.CreateCursor();
            while (cursor.Advance(out float dt))
                Assert.True(dt > 0f && dt <= Clock.MaxFrameTime, $"case {index} ({c.Kind}) plays a frame of {dt} s");
            // Counting before the increment picks accepted cases 0, 4, 8 and so on; 101 accepted
            // cases give 26 runs in the game, well over the floor of 10 asserted below.
            if (played++ % 4 == 0)
            {
                var playback = ReplayPlayback.Start(host.Context, replay);
                while (playback.Step()) { }
                inGame++;
            }
            slowest = clock.Elapsed > slowest ? clock.Elapsed : slowest;
            mostAllocated = Math.Max(mostAllocated, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.True(played > 100 && refused > 300, $"{played} played, {refused} refused: the corpus should exercise both");
        Assert.True(inGame > 10);
        // Generous for a loaded machine: a case takes milliseconds.
        Assert.True(slowest < TimeSpan.FromSeconds(10), $"the slowest case took {slowest.TotalSeconds:F1} s");
        Assert.True(mostAllocated < 200L << 20, $"a case allocated {mostAllocated >> 20} MB");
    }

    [Theory]
    [InlineData(86400f, "lasts 86400 s")]
    [InlineData(1e30f, "lasts 1E+30 s")]
    [InlineData(0f, "lasts 0 s")]
    [InlineData(0.2f, "at most 0.1 s")]
    [InlineData(-1f, "damaged at byte")] // in the last frame, where a cut-short file also ends: still refused
    [InlineData(float.NaN, "damaged at byte")]
    public void AFrameTimeTheGameNeverRunsIsRefused(float dt, string reason)
    {
        var header = new ReplayHeader { GameVersion = "1", Scene = "Track1", BuildIndex = 1 };
        var path = Path.Combine(_dir, "dt.swr");
        using (var w = new ReplayWriter(path, header))
        {
            // A legal frame goes first, so the frame under test is the second, and the message has
            // to count frames from one.
            w.WriteFrame(1f / 60f, new InputState());
            w.WriteFrame(dt, new InputState());
        }
        var e = Assert.Throws<ReplayFormatException>(() => Replay.Load(path, null));
        // A negative time and NaN both fail this comparison; they are refused as damage at a byte
        // offset, so no frame number is expected of them.
        if (dt >= 0f) Assert.Contains("frame 2", e.Message);
        Assert.Contains(reason, e.Message);
    }

    /// <summary>
    /// The first two scenes are refused for their names. The last two fail with another reason,
    /// because the level does not go with the scene: Track1 with 2, GamePlay_2 with -1.
    /// </summary>
    [Theory]
    [InlineData("MainMenu", -1, "not one of the game's races")]
    [InlineData("Showcase", -1, "not one of the game's races")]
    [InlineData("Track1", 2, "does not fit its scene")]
    [InlineData("GamePlay_2", -1, "does not fit its scene")]
    public void AHeaderNamingAnotherSceneIsRefused(string scene, int level, string reason)
    {
        var (bytes, _) = ReplayFuzzCorpus.Original(_dir, "1", frames: 5, scene: scene, level: level);
        var e = Assert.Throws<ReplayFormatException>(() => Replay.Parse("x", bytes, null));
        Assert.Contains(reason, e.Message);
    }
}
