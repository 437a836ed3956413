/*
 * Times the leaderboard verifier and the submission service on one recorded run. Run records the
 * run into a temporary folder, verifies it once untimed, then repeats the verification while
 * taking time and memory readings. It then submits the same run under different player ids through
 * a BoardService that shares the verifier, and checks the store for each entry. The figures go to
 * the console and to Figures, and the folder is deleted at the end even after a failure.
 */
using System.Diagnostics;
using Sideways.Engine;
using Sideways.Game;
using Sideways.Game.Boards;
using Sideways.Game.Replays;
using Sideways.Game.Scenes;
using Sideways.Leaderboards;

/// <summary>
/// Verified boards: how many 100 s runs one core verifies a minute (each driven again headless), the time from a
/// submission to its entry being listed (queue, verification, store), and the memory a verification allocates and
/// holds. `boards N` verifies N times (default 5).
/// </summary>
public static class BoardsBench
{
    public static void Run(string[] args)
    {
        int rounds = args.Length > 0 && int.TryParse(args[0], out int n) ? n : 5;
        // The process id keeps two benches running at once out of each other's folder.
        var dir = Path.Combine(Path.GetTempPath(), "sideways-boards-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(dir);
        try
        {
            var (bytes, score, version) = Record(dir);
            var replay = Replay.Parse("bench", bytes, null);
            Console.WriteLine($"run: Track3, {replay.Duration:F1} s, {replay.FrameCount} frames, {bytes.Length / 1024.0:F1} KB, {score:F0} points in the window");
            var verifier = new RunVerifier(version, RaceBench.FindContent(), Path.Combine(dir, "verify"));
            // This untimed pass keeps first-call costs such as JIT compilation out of the samples,
            // and stops the bench early if the run is refused.
            var warm = verifier.Verify(bytes, score);
            if (!warm.Accepted) throw new InvalidOperationException("the bench run was refused: " + warm.Reason);

            var times = new List<double>();
            long allocated = 0, heldMax = 0;
            for (int i = 0; i < rounds; i++)
            {
                // Collect first, so garbage from the previous round is not counted in the
                // baseline.
                GC.Collect();
                GC.WaitForPendingFinalizers();
                long before = GC.GetTotalMemory(true);
                // This counter covers the calling thread alone, so allocations on other threads
                // would not show.
                long alloc0 = GC.GetAllocatedBytesForCurrentThread();
                var sw = Stopwatch.StartNew();
                var v = verifier.Verify(bytes, score);
                sw.Stop();
                allocated += GC.GetAllocatedBytesForCurrentThread() - alloc0;
                // Forcing a collection leaves what is still reachable, including the result v,
                // which is read below. The largest round is kept.
                heldMax = Math.Max(heldMax, GC.GetTotalMemory(true) - before);
                if (!v.Accepted) throw new InvalidOperationException(v.Reason);
                times.Add(sw.Elapsed.TotalSeconds);
            }
            times.Sort();
            // For an even count this is the upper of the two middle values: index 2 of 4.
            double median = times[times.Count / 2];
            // A median of 0.5 s gives 120 runs a minute.
            double perMinute = 60.0 / median;
            Console.WriteLine($"verification of a {replay.Duration:F0} s run: median {median * 1000:F0} ms ({replay.Duration / median:F0}x real time) "
                + $"= {perMinute:F1} runs per core per minute; allocated {allocated / rounds / 1048576.0:F1} MB, {heldMax / 1048576.0:F2} MB still held after it");

            // Submission to listed, through the service (queue, worker, verification, SQLite).
            var store = new BoardStore(Path.Combine(dir, "boards.db"));
            var latency = new List<double>();
            var service = new BoardService(store, verifier, new BoardServiceOptions { Workers = 1, Burst = 1000 });
            // At least three submissions: 5 rounds give 3, 10 rounds give 5.
            for (int i = 0; i < Math.Max(3, rounds / 2); i++)
            {
                var sw = Stopwatch.StartNew();
                // The id is the counter padded to 32 hex digits, so each submission comes from a
                // different player.
                var outcome = service.SubmitAsync(new Submission((i + 1).ToString("x32"), $"Bench {i}", score, bytes)).GetAwaiter().GetResult();
                // The lookup happens before the clock stops, so the latency includes reading the
                // entry back.
                bool listed = store.View(BoardRules.BoardOf(replay.Header), (i + 1).ToString("x32")).Mine != null;
                sw.Stop();
                if (!outcome.Accepted || !listed) throw new InvalidOperationException(outcome.Message);
                latency.Add(sw.Elapsed.TotalSeconds);
            }
            // Shut the service down before the finally block removes the database folder.
            service.DisposeAsync().AsTask().GetAwaiter().GetResult();
            latency.Sort();
            Console.WriteLine($"submission to listed: median {latency[latency.Count / 2] * 1000:F0} ms");
            Console.WriteLine($"load: {Environment.ProcessorCount} cores, load average {LoadAverage()}");

            Sideways.Bench.Figures.Add("runs verified per core per minute (100 s Track3 run)", $"{perMinute:F1} ({median * 1000:F0} ms each, {replay.Duration / median:F0}x real time)");
            Sideways.Bench.Figures.Add("submission to listed", $"{latency[latency.Count / 2] * 1000:F0} ms");
            Sideways.Bench.Figures.Add("memory per verification", $"{allocated / rounds / 1048576.0:F1} MB allocated, {heldMax / 1048576.0:F2} MB held after");
        }
        finally
        {
            // Pooled connections keep the database file open, which can block the delete on
            // Windows.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    private static string LoadAverage()
    {
        // The first field is the one-minute average. Where the file does not exist the exception
        // is an IOException, giving "?".
        try { return File.ReadAllText("/proc/loadavg").Split(' ')[0]; }
        catch (IOException) { return "?"; }
    }

    // A 100 s free ride on Track3 by a keyboard driver: short slides left and right, straightening between them.
    private static (byte[] Bytes, float Score, string Version) Record(string dir)
    {
        var run = SampleRun.Record(RaceBench.FindContent(), Path.Combine(dir, "runs"), 6300);
        return (run.Bytes, run.WindowPoints, run.Version);
    }
}
