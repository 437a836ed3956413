/*
 * Records races into a temporary folder and uses the resulting files to measure size, allocation,
 * playback speed and ghost cost. Race produces a recording and its allocation per frame, and
 * FrameCost gives the median frame time of a race with or without a ghost; both get their host
 * from NewGame. The order in Run matters: the playback test needs the keyboard recording, and the
 * ghost test needs the scripted one copied to the library's best-run path first. The folder is
 * deleted at the end, even after an exception.
 */
using System.Diagnostics;
using Sideways.Engine;
using Sideways.Game;
using Sideways.Game.Core;
using Sideways.Game.Replays;

/// <summary>
/// Replays: the file size per minute of a recorded 100 s race (scripted driver, and a keyboard driver on an uneven
/// frame clock), the cost and allocation of recording, how fast a replay runs headless, and what a ghost adds to a
/// race frame.
/// </summary>
public static class ReplayBench
{
    private const int RaceFrames = 6300;

    public static void Run(string[] args)
    {
        var dir = Path.Combine(Path.GetTempPath(), "sideways-replay-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(dir);
        try
        {
            var (scripted, _) = Race(dir, autoDrive: true, keyboard: false);
            var (keyboard, recording) = Race(dir, autoDrive: false, keyboard: true);
            // With no replay directory, the same keyboard race gives the baseline that the
            // recording figure is compared with.
            var (_, notRecording) = Race(null, autoDrive: false, keyboard: true);
            foreach (var (name, path) in new[] { ("scripted driver", scripted), ("keyboard driver", keyboard) })
            {
                var replay = Replay.Load(path, null);
                double minutes = replay.Duration / 60.0;
                Console.WriteLine($"{name}: {new FileInfo(path).Length / 1024.0:F1} KB for {replay.Duration:F1} s "
                    + $"({new FileInfo(path).Length / 1024.0 / minutes:F1} KB per minute; {replay.FrameCount} frames, {replay.Poses.Count} poses)");
            }
            Console.WriteLine($"allocated per frame (steady state, keyboard race): {recording:F1} B recording, {notRecording:F1} B not recording");

            // Headless replay speed.
            var best = Replay.Load(keyboard, null);
            // The context starts from the preferences kept in the replay's header, so playback
            // uses the recorded settings and not defaults.
            using (var host = new HeadlessHost(new GameContext(ReplayPlayback.PreferencesOf(best.Header), RaceBench.FindContent())))
            {
                SidewaysGame.Configure(host.Context);
                var playback = ReplayPlayback.Start(host.Context, best);
                var sw = Stopwatch.StartNew();
                while (playback.Step()) host.Context.Audio.Advance(1f / 60f);
                sw.Stop();
                Console.WriteLine($"headless replay: {best.Duration / sw.Elapsed.TotalSeconds:F1}× real time ({best.FrameCount} frames in {sw.Elapsed.TotalSeconds:F2} s)");
            }

            // The ghost: the same race with and without the best run beside it.
            File.Copy(scripted, new ReplayLibrary(dir).BestPath("Track1"), overwrite: true);
            // Both runs have a replay directory and differ only in the ghost preference, so the
            // difference is down to the ghost.
            var without = FrameCost(dir, ghost: false);
            var with = FrameCost(dir, ghost: true);
            Console.WriteLine($"race frame: {without:F3} ms without a ghost, {with:F3} ms with one ({(with / without - 1) * 100:+0.0;-0.0} %)");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Puts the launch settings and the ghost preference in place before Configure runs. The caller
    /// owns the returned host and must dispose it.
    /// </summary>
    private static HeadlessHost NewGame(string? dir, bool autoDrive, bool ghost)
    {
        var host = new HeadlessHost(new GameContext(contentRoot: RaceBench.FindContent()));
        host.Context.SetService(new GameLaunchSettings { AutoDrive = autoDrive, ReplayDirectory = dir });
        host.Context.Preferences.SetInt(GhostCar.ShowGhostKey, ghost ? 1 : 0);
        SidewaysGame.Configure(host.Context);
        return host;
    }

    private static (string path, double allocated) Race(string? dir, bool autoDrive, bool keyboard)
    {
        using var host = NewGame(dir, autoDrive, ghost: false);
        host.Context.Scenes.LoadImmediate("Track1");
        var state = host.Context.Input.State;
        long before = 0;
        for (int f = 0; f < RaceFrames; f++)
        {
            if (keyboard)
            {
                // Cycles through seven frame times from 16.7 to 35.3 ms, about 26 ms on average,
                // to give the recording an uneven clock.
                host.FrameTime = 1f / 60f + (f % 7) * 0.0031f;
                Array.Clear(state.Keys);
                state.Keys[(int)Key.W] = f > 20;
                // Steers for the first 70 frames of every 200, alternating sides: D during frames
                // 201 to 269, A during 400 to 469, D again from 600. The keys are cleared each
                // frame, so a key not set here counts as released.
                if (f > 200) state.Keys[(int)(f % 400 < 200 ? Key.A : Key.D)] = f % 200 < 70;
                if (f > 200 && f % 200 == 5) state.MarkPressed(Key.Space);
            }
            if (f == 600) before = GC.GetAllocatedBytesForCurrentThread();
            host.Step();
        }
        // Frames before 600 are left out as warm-up, which leaves 5700 to divide by.
        double allocated = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)(RaceFrames - 600);
        var recorder = host.Context.GetService<ReplayRecorder>()!;
        var path = recorder.CurrentPath ?? "";
        recorder.Close();
        return (path, allocated);
    }

    private static double FrameCost(string dir, bool ghost)
    {
        using var host = NewGame(dir, autoDrive: true, ghost);
        host.Context.Scenes.LoadImmediate("Track1");
        host.Step(600);
        // Without this check a ghost that failed to load would pass as one that costs nothing.
        if (ghost && host.Context.GetService<ReplayRecorder>()!.Ghost == null) throw new InvalidOperationException("no ghost was spawned");
        const int frames = 3000;
        var times = new double[frames];
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            host.Step();
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        Array.Sort(times);
        // The median keeps a few slow frames from shifting the result.
        return times[frames / 2];
    }
}
