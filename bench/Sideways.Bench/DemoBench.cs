using System.Numerics;
using Sideways.Engine;
using Sideways.Game;
using Sideways.Game.Demo;

namespace Sideways.Bench;

/// <summary>
/// The demo city, headless: milliseconds and bytes allocated per frame while the walker walks and turns among the
/// parked cars, then while it drives the car it got into. Arguments: [frames] (default 1500).
/// </summary>
public static class DemoBench
{
    public static void Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out var f) ? f : 1500;
        using var host = new HeadlessHost(new GameContext(contentRoot: RaceBench.FindContent()));
        var ctx = host.Context;
        SidewaysGame.Configure(ctx);
        ctx.Scenes.LoadImmediate(DemoCityScene.Name);
        host.Step(60);
        var state = ctx.Input.State;
        var keys = state.Keys;

        int frame = 0;
        keys[(int)Key.W] = true;
        var (ms, bytes) = FrameLoop.Measure(host, frames, () =>
        {
            // Walk in a slow circle, looking about: every path of the walker and the car finder runs.
            state.MousePosition += new Vector2(2f, (frame++ / 60) % 2 == 0 ? 1f : -1f);
            keys[(int)Key.LeftShift] = frame / 120 % 2 == 0;
        }, warmup: 200);
        Console.WriteLine($"  {"walking in the city",-32} {ms,8:0.000} ms/frame  {bytes,8:0.0} bytes/frame");

        var entry = ctx.FindFirst<DemoCarEntry>()!;
        var car = ctx.FindAll<Sideways.Vehicle.KMTV_CarController>()[0];
        entry.Enter(car);
        (ms, bytes) = FrameLoop.Measure(host, frames, null, warmup: 200);
        Console.WriteLine($"  {"driving in the city",-32} {ms,8:0.000} ms/frame  {bytes,8:0.0} bytes/frame");
        keys[(int)Key.W] = false;
    }
}
