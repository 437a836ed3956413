using System.Diagnostics;
using Sideways.Engine;
using Sideways.Game;

/// <summary>A whole 100 s countdown race on Track1 with the scripted driver, headless: frame cost and allocations.</summary>
public static class RaceBench
{
    public static void Run(string[] args)
    {
        string scene = args.Length > 0 ? args[0] : "Track1";
        var content = FindContent();
        using var host = new HeadlessHost(new GameContext(contentRoot: content), frameTime: 1f / 60f);
        var ctx = host.Context;
        ctx.SetService(new GameLaunchSettings { AutoDrive = true });
        ctx.SetService(new RunReport());
        SidewaysGame.Configure(ctx);
        ctx.Scenes.LoadImmediate(scene);
        host.Step(600); // spawn, settle, warm the JIT and the pools

        const int frames = 5400;
        var times = new double[frames];
        long before = GC.GetAllocatedBytesForCurrentThread();
        int gc0 = GC.CollectionCount(0);
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            host.Step();
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(times);
        var report = ctx.GetService<RunReport>();
        Console.WriteLine($"scene {scene}: {frames} frames of a race with the scripted driver (after 600 warm-up frames)");
        Console.WriteLine($"frame: median {times[frames / 2]:F3} ms, p95 {times[frames * 95 / 100]:F3} ms, max {times[^1]:F3} ms");
        Console.WriteLine($"allocated: {allocated / (double)frames:F1} B/frame; gen0 collections {GC.CollectionCount(0) - gc0}");
        if (report != null && report.TryGet("drifts", out var drifts)) Console.WriteLine($"banked drifts: {drifts}");
    }

    internal static string FindContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Sideways.slnx"))) return Path.Combine(dir.FullName, "content");
        return Path.Combine(AppContext.BaseDirectory, "content");
    }
}
