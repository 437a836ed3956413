using System.Diagnostics;
using Sideways.Engine;
using Sideways.Game;
using Sideways.Game.Replays;
using Sideways.Game.Tests.Replays;

/// <summary>
/// Hostile replays: every case of the damaged-replay corpus read and, when it is not refused, played to its end in
/// the game headless. Reports the slowest case (the bar is 10 s) and the most memory the process held (200 MB).
/// </summary>
public static class ReplayFuzzBench
{
    public static void Run(string[] args)
    {
        var dir = Directory.CreateTempSubdirectory("sideways-fuzz-bench-").FullName;
        try
        {
            using var host = new HeadlessHost(new GameContext(contentRoot: RaceBench.FindContent()));
            SidewaysGame.Configure(host.Context);
            var version = host.Context.GetService<DeploymentSettings>()!.Version;
            var cases = ReplayFuzzCorpus.Build(dir, version);
            int played = 0, refused = 0, frames = 0;
            double slowest = 0, total = 0;
            string slowestKind = "";
            long heapPeak = 0;
            var reasons = new Dictionary<string, int>();
            foreach (var c in cases)
            {
                var sw = Stopwatch.StartNew();
                try
                {
                    var replay = Replay.Parse("case", c.Bytes, version);
                    var playback = ReplayPlayback.Start(host.Context, replay);
                    while (playback.Step()) host.Context.Audio.Advance(Math.Min(playback.PeekFrameTime(), Clock.MaxFrameTime));
                    frames += replay.FrameCount;
                    played++;
                }
                catch (ReplayFormatException e)
                {
                    refused++;
                    var reason = e.Message.Split(' ').Take(3).Aggregate((a, b) => a + " " + b);
                    reasons[reason] = reasons.GetValueOrDefault(reason) + 1;
                }
                double s = sw.Elapsed.TotalSeconds;
                total += s;
                if (s > slowest) (slowest, slowestKind) = (s, c.Kind);
                // What the game still holds once the case is over (garbage collected): memory a hostile file leaves behind.
                heapPeak = Math.Max(heapPeak, GC.GetTotalMemory(forceFullCollection: true));
            }
            using var self = Process.GetCurrentProcess();
            Console.WriteLine($"{cases.Count} cases: {played} played to the end ({frames} frames), {refused} refused; "
                + $"total {total:F1} s, slowest {slowest * 1000:F0} ms ({slowestKind}); "
                + $"most live managed memory after a case {heapPeak / 1048576.0:F0} MB, process peak working set {self.PeakWorkingSet64 / 1048576.0:F0} MB");
            foreach (var (reason, count) in reasons.OrderByDescending(r => r.Value).Take(8))
                Console.WriteLine($"  refused {count,4}: {reason} …");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
