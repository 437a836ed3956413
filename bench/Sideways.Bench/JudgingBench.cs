using System.Diagnostics;
using Sideways.Engine;
using Sideways.Game;
using Sideways.Game.Judging;

/// <summary>
/// The drift judges in a 100 s race on Track1 (or the track named) with the scripted driver, headless: what reading
/// the car and judging it through the zones costs each frame (a second judge fed the same samples as the race's
/// own, timed and metered alone), beside the whole frame's median.
/// </summary>
public static class JudgingBench
{
    public static void Run(string[] args)
    {
        string scene = args.Length > 0 ? args[0] : "Track1";
        using var host = new HeadlessHost(new GameContext(contentRoot: RaceBench.FindContent()), frameTime: 1f / 60f);
        var ctx = host.Context;
        ctx.SetService(new GameLaunchSettings { AutoDrive = true });
        SidewaysGame.Configure(ctx);
        ctx.Scenes.LoadImmediate(scene);
        for (int i = 0; i < 600; i++) host.Step();
        var judges = DriftJudge.Instance ?? throw new InvalidOperationException($"{scene} has no drift zones");
        var shadow = new ZoneJudge(judges.Judge!.Set);
        for (int i = 0; i < 300; i++) { host.Step(); shadow.Step(judges.Sample(host.FrameTime)); } // warm the JIT

        const int frames = 5000;
        var judging = new double[frames];
        var whole = new double[frames];
        long allocated = 0;
        int passes = shadow.PassesEnded;
        for (int i = 0; i < frames; i++)
        {
            long f0 = Stopwatch.GetTimestamp();
            host.Step();
            whole[i] = Stopwatch.GetElapsedTime(f0).TotalMilliseconds;
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            shadow.Step(judges.Sample(host.FrameTime));
            judging[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds * 1000.0;
            allocated += GC.GetAllocatedBytesForCurrentThread() - a0;
        }
        Array.Sort(judging);
        Array.Sort(whole);
        Console.WriteLine($"scene {scene}: {frames} frames with the scripted driver, {shadow.PassesEnded - passes} zone passes judged");
        Console.WriteLine($"judging: median {judging[frames / 2]:F2} µs, p99 {judging[frames * 99 / 100]:F2} µs, max {judging[^1]:F2} µs per frame; "
            + $"allocated {allocated / (double)frames:F2} B/frame");
        Console.WriteLine($"whole frame: median {whole[frames / 2]:F3} ms (judging is {100.0 * judging[frames / 2] / 1000.0 / whole[frames / 2]:F3} % of it)");
        Sideways.Bench.Figures.Add("drift judging, per frame (median)", $"{judging[frames / 2]:F2} µs");
        Sideways.Bench.Figures.Add("drift judging, allocated", $"{allocated / (double)frames:F2} B/frame");
    }
}
