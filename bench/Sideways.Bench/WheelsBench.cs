using System.Diagnostics;
using System.Numerics;
using Sideways.Engine;
using Sideways.Engine.UI;
using Sideways.Game.Rewards;

namespace Sideways.Bench;

/// <summary>
/// The two prize wheels, headless, on one 1920×1080 canvas: milliseconds and bytes allocated per frame while both
/// wait (the countdown ticking), while both spin, and the draw of 10⁶ timed-wheel sectors (ns per draw, and each sector's share of the draws
/// beside its weight over the total).
/// Arguments: [frames] (default 3000).
/// </summary>
public static class WheelsBench
{
    public static void Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out var f) ? f : 3000;
        using var host = new HeadlessHost(new GameContext(contentRoot: RaceBench.FindContent()));
        host.Context.MakeCurrent();
        host.Context.Input.State.ScreenSize = new Vector2(1920, 1080);
        var canvas = UiFactory.CreateCanvas("Wheels");
        var left = UiFactory.CreateRect(canvas.Transform, "Left");
        left.Place(AnchorPreset.Left, new Vector2(40, 0), new Vector2(760, 800));
        var right = UiFactory.CreateRect(canvas.Transform, "Right");
        right.Place(AnchorPreset.Right, new Vector2(-40, 0), new Vector2(760, 800));
        var cark = PrizeWheelPanel.Build(left.Transform, 440);
        cark.CurrentCoinsAmount = int.MaxValue / 2;
        var timed = TimedWheelPanel.Build(right.Transform, configure: w => w.TimerMaxHours = 5, diameter: 440);
        host.Step(120);

        Measure(host, frames, "both waiting (countdown runs)", null);
        Measure(host, frames, "both spinning", () =>
        {
            if (!cark.IsSpinning) cark.TurnWheel();
            if (!timed.IsSpinning) timed.TurnWheelButtonClick();
        });

        var weights = TimedWheelPanel.DefaultSectors.Select(s => s.Weight).ToArray();
        var random = new Random(1);
        const int draws = 1_000_000;
        var counts = new int[weights.Length];
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < draws; i++) counts[WheelMath.DrawSector(weights, random)]++;
        sw.Stop();
        Console.WriteLine($"  {"sector draw",-32} {sw.Elapsed.TotalNanoseconds / draws,8:0.0} ns/draw");
        // Each sector's share of the draws against its weight over the total.
        double total = weights.Sum();
        for (int i = 0; i < weights.Length; i++)
            Console.WriteLine($"    sector {i} prize {TimedWheelPanel.DefaultSectors[i].Prize,5}: {counts[i],7} of {draws} draws, {counts[i] / (double)draws:P3} (weight {weights[i]} of {total}: {weights[i] / total:P3})");
    }

    private static void Measure(HeadlessHost host, int frames, string label, Action? perFrame)
    {
        var (ms, bytes) = FrameLoop.Measure(host, frames, perFrame, warmup: 200);
        Console.WriteLine($"  {label,-32} {ms,8:0.000} ms/frame  {bytes,8:0.0} bytes/frame");
    }
}
