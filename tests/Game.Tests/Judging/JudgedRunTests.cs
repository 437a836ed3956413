/*
 * Plays a whole judged run with the scripted driver, then replays its recording in a second game
 * and expects the same judging. The first host is disposed before the second starts, because
 * JudgedRun and VX_GameplayManager are reached through static instances. Only the strings, points
 * and file path copied into locals carry over between the two.
 */
using Sideways.Engine;
using Sideways.Game.Core;
using Sideways.Game.Judging;
using Sideways.Game.Replays;
using Sideways.Game.Scenes;
using Sideways.Game.Tests.Core;

namespace Sideways.Game.Tests.Judging;

public sealed class JudgedRunTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "sideways-judged-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The test never creates this folder itself, so it may be missing if a run failed early.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    private static HeadlessHost Game(string? replays, Engine.Preferences.IPreferenceStore? prefs = null, bool autoDrive = false)
    {
        // The launch settings are registered before Configure runs, so that they are there when
        // the game is set up.
        var host = new HeadlessHost(new GameContext(prefs, GameFixture.ContentRoot));
        host.Context.SetService(new GameLaunchSettings { ReplayDirectory = replays, AutoDrive = autoDrive });
        SidewaysGame.Configure(host.Context);
        return host;
    }

    /// <summary>
    /// Puts the total of every attempt into one string, in order, so a single comparison covers
    /// them all.
    /// </summary>
    private static string Totals(JudgedRun run) => string.Join(" ", Enumerable.Range(0, JudgedRun.Attempts).Select(run.Total));

    [Fact]
    public void Three_attempts_end_the_run_the_best_counts_and_its_replay_judges_the_same()
    {
        string totals, path;
        float racePoints;
        using (var host = Game(_dir, autoDrive: true))
        {
            JudgedRun.Choose(host.Context.Preferences, judged: true);
            host.Context.Scenes.LoadImmediate(TrackScenes.Track1);
            // The limit of 20000 steps makes a run that never ends fail instead of hanging.
            Assert.True(host.StepUntil(() => VX_GameplayManager.Instance?.IsFinished == true, 20000), "the judged run never ended");
            var run = JudgedRun.Instance!;
            Assert.True(run.Over);
            Assert.Equal(VX_GameplayManager.GameType.FreeRide, VX_GameplayManager.Instance!.gameType);
            Assert.Equal(Enumerable.Range(0, 3).Max(run.Total), run.BestTotal);
            Assert.True(run.BestTotal > 0, $"the scripted driver scored no zone: {Totals(run)}");
            totals = Totals(run);
            racePoints = VX_GameplayManager.Instance.LocalPlayer!.SubTotalPoints;
            var recorder = host.Context.GetService<ReplayRecorder>()!;
            path = recorder.CurrentPath!;
            // The recorder gets a few frames after the finish and is then closed, before its files
            // are read from disk.
            host.Step(3);
            recorder.Close();
            // The judged course keeps its own best, scored by the best attempt.
            var best = Replay.Load(recorder.Library!.BestPath("Track1-Judged"), expectedGameVersion: null);
            Assert.Equal(run.BestTotal, best.Result!.Value.Points);
            Assert.False(File.Exists(recorder.Library.BestPath("Track1")), "a judged run was kept as the track's best race");
        }

        var replay = Replay.Load(path, expectedGameVersion: null);
        Assert.True(replay.Header.IsJudgedRun);
        // Preferences and driver setting come from the replay's header, so the second game starts
        // under the recorded conditions; null gives it no replay folder.
        using var player = Game(null, ReplayPlayback.PreferencesOf(replay.Header), replay.Header.AutoDrive);
        var playback = ReplayPlayback.Start(player.Context, replay);
        while (playback.Step()) { }
        Assert.Equal(totals, Totals(JudgedRun.Instance!));
        // Compared without a tolerance: the replay has to reproduce the points exactly.
        Assert.Equal(racePoints, VX_GameplayManager.Instance!.LocalPlayer!.SubTotalPoints);
    }
}
