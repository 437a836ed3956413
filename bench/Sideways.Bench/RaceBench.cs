using System.Diagnostics;
using Sideways.Engine;
using Sideways.Game;

/// <summary>
/// A whole 100 s countdown race on Track1 with the scripted driver, headless: frame cost of the middle of the race,
/// and allocations on every thread, split into the steady state (after 600 warm-up frames, up to the finish) and the
/// finish (the frame the race ends and the next 2 s: payment, results card, its slides and counts). The run is
/// recorded as a replay, as a played race is. Goal: nothing allocated in the steady race, on any thread.
/// </summary>
public static class RaceBench
{
    public static void Run(string[] args)
    {
        string scene = args.Length > 0 ? args[0] : "Track1";
        var content = FindContent();
        using var host = new HeadlessHost(new GameContext(contentRoot: content), frameTime: 1f / 60f);
        var ctx = host.Context;
        var replays = Directory.CreateTempSubdirectory("sideways-racebench-");
        ctx.SetService(new GameLaunchSettings { AutoDrive = true, ReplayDirectory = replays.FullName });
        ctx.SetService(new RunReport());
        SidewaysGame.Configure(ctx);
        var meter = new FrameAllocationMeter();
        Sideways.Game.Core.VX_GameplayManager.OnRaceFinished += _ => meter.MarkBurst();
        const int frames = 5400;
        var times = new double[frames]; // made before the meter's steady part begins: it counts every allocation
        ctx.Scenes.LoadImmediate(scene);
        for (int i = 0; i < 600; i++) { host.Step(); meter.FrameDone(host.FrameTime); } // spawn, settle, warm the JIT and the pools

        long before = GC.GetAllocatedBytesForCurrentThread();
        int gc0 = GC.CollectionCount(0);
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            host.Step();
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            meter.FrameDone(host.FrameTime);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        for (int i = 0; i < 3000 && !meter.BurstComplete; i++) { host.Step(); meter.FrameDone(host.FrameTime); }
        Array.Sort(times);
        var report = ctx.GetService<RunReport>();
        Console.WriteLine($"scene {scene}: {frames} frames of a race with the scripted driver (after 600 warm-up frames)");
        Console.WriteLine($"frame: median {times[frames / 2]:F3} ms, p95 {times[frames * 95 / 100]:F3} ms, max {times[^1]:F3} ms");
        Console.WriteLine($"allocated in the timed frames, main thread: {allocated / (double)frames:F1} B/frame; gen0 collections {GC.CollectionCount(0) - gc0}");
        Console.WriteLine($"whole race, every thread: steady {meter.SteadyBytesPerFrame:F1} B/frame over {meter.SteadyFrames} frames; "
            + $"finish {(meter.BurstComplete ? $"{meter.BurstBytes / 1024.0:F1} KB over its frame and the next 2 s ({meter.BurstFrames} frames)" : "not reached")}; largest frame {meter.LargestFrameBytes / 1024.0:F1} KB");
        bool met = meter.SteadyBytesPerFrame < 0.05;
        Console.WriteLine($"goal 0 B/frame in the steady race on every thread: {(met ? "met" : "MISSED")}");
        Sideways.Bench.Figures.Add("headless race, frame median", $"{times[frames / 2]:F3} ms");
        Sideways.Bench.Figures.Add($"headless race, steady (main thread, frames 600–{600 + frames})", $"{allocated / (double)frames:F1} B/frame");
        Sideways.Bench.Figures.Add("headless race recording its replay, steady (every thread, frames 600–finish)",
            $"{meter.SteadyBytesPerFrame:F1} B/frame (goal 0: {(met ? "met" : "missed")})");
        if (meter.BurstComplete) Sideways.Bench.Figures.Add("headless race, finish", $"{meter.BurstBytes / 1024.0:F1} KB");
        if (report != null && report.TryGet("drifts", out var drifts) && report.TryGet("totalDriftPoints", out var points) && report.TryGet("totalDriftCoins", out var coins))
        {
            Console.WriteLine($"race result: {drifts} drifts, {points} points, {coins} coins");
            Sideways.Bench.Figures.Add("headless race, result of the scripted driver", $"{drifts} drifts, {points} points, {coins} coins");
        }
        host.Context.GetService<Sideways.Game.Replays.ReplayRecorder>()?.Close();
        try { replays.Delete(recursive: true); }
        catch (IOException) { } // a scratch folder left in the temp folder
    }

    internal static string FindContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Sideways.slnx"))) return Path.Combine(dir.FullName, "content");
        return Path.Combine(AppContext.BaseDirectory, "content");
    }
}
