using System.Diagnostics;
using System.Runtime;

namespace Sideways.Bench;

/// <summary>
/// Warms a frame up until the JIT has settled. Tiered compilation first runs quick unoptimised code, then, some time
/// after a method's first calls (and after a round of profiling), installs optimised code from a background thread;
/// a fixed count of warm-up frames can end before that, and the same code then times 0.02 or 0.10 ms by chance.
/// Frames run in batches of a quarter second; warm-up ends after two batches in a row in which no method was
/// compiled and the median frame moved by less than a tenth.
/// </summary>
internal static class JitSettle
{
    public readonly record struct Warmup(double Seconds, int Frames, bool Settled)
    {
        public override string ToString() =>
            $"warm-up {Seconds:F1} s, {Frames} frames, {(Settled ? "JIT settled" : "JIT still compiling at the time limit")}";
    }

    public static Warmup Run(Action frame, double minSeconds = 1.0, double maxSeconds = 20.0)
    {
        var clock = Stopwatch.StartNew();
        var batch = new List<double>(4096);
        int frames = 0, quiet = 0;
        double lastMedian = double.NaN;
        while (clock.Elapsed.TotalSeconds < maxSeconds)
        {
            long compiled = JitInfo.GetCompiledMethodCount();
            batch.Clear();
            long batchStart = Stopwatch.GetTimestamp();
            while (batch.Count < 20 || Stopwatch.GetElapsedTime(batchStart).TotalMilliseconds < 250)
            {
                long t0 = Stopwatch.GetTimestamp();
                frame();
                batch.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                frames++;
            }
            batch.Sort();
            double median = batch[batch.Count / 2];
            bool steady = JitInfo.GetCompiledMethodCount() == compiled
                && !double.IsNaN(lastMedian) && Math.Abs(median - lastMedian) <= 0.1 * lastMedian;
            quiet = steady ? quiet + 1 : 0;
            lastMedian = median;
            if (quiet >= 2 && clock.Elapsed.TotalSeconds >= minSeconds)
                return new Warmup(clock.Elapsed.TotalSeconds, frames, true);
        }
        return new Warmup(clock.Elapsed.TotalSeconds, frames, false);
    }
}
