using System.Diagnostics;
using Sideways.Engine;

namespace Sideways.Bench;

/// <summary>Steps a headless game for a number of frames after a warm-up and reports the time and the bytes allocated.</summary>
internal static class FrameLoop
{
    public static (double MsPerFrame, double BytesPerFrame) Measure(HeadlessHost host, int frames, Action? perFrame, int warmup = 100, Action? beforeTiming = null)
    {
        for (int i = 0; i < warmup; i++) { perFrame?.Invoke(); host.Step(); }
        GC.Collect();
        GC.WaitForPendingFinalizers();
        beforeTiming?.Invoke();
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++)
        {
            perFrame?.Invoke();
            host.Step();
        }
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        return (sw.Elapsed.TotalMilliseconds / frames, bytes / (double)frames);
    }
}
