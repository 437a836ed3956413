using System.Diagnostics;
using Raylib_cs;
using Sideways.Desktop;
using Sideways.Engine;
using Sideways.Engine.Rendering;
using Sideways.Game;

/// <summary>
/// The race frame in a real window (Track1, scripted driver, 1280×720, no vertical sync) at each quality level, the
/// levels taking turns in short rounds so that each sees the same stretch of the race. Needs a display (xvfb-run).
/// </summary>
public static class QualityBench
{
    public static void Run(string[] args)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) &&
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.WriteLine("quality: skipped, no display (run it under xvfb-run -a -s \"-screen 0 1280x720x24\")");
            return;
        }
        int rounds = args.Length > 0 && int.TryParse(args[0], out int r) ? Math.Max(1, r) : 8;
        const int framesPerRound = 60;

        using var ctx = new GameContext(contentRoot: RaceBench.FindContent());
        ctx.SetService(new GameLaunchSettings { AutoDrive = true });
        ctx.SetService(new RunReport());
        SidewaysGame.Configure(ctx);

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(1280, 720, "Sideways quality bench");
        var renderer = new RaylibRenderer();
        renderer.ScreenPasses.Add(new Sideways.Desktop.Ui.RaylibUiPass());
        var timed = new TimedRenderer(renderer);
        ctx.Renderer = timed;
        ctx.Input.State.ScreenSize = new System.Numerics.Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        try
        {
            ctx.Scenes.LoadImmediate("Track1");
            var quality = QualitySettings.Of(ctx);
            quality.SetQualityLevel(2);
            for (int i = 0; i < 240; i++) ctx.Frame(1f / 60f); // spawn, start, reach speed, warm the caches

            int levels = quality.Levels.Count;
            var frame = new double[levels, rounds]; // ms per frame, per level and round
            var render = new double[levels, rounds];
            for (int round = 0; round < rounds; round++)
                for (int level = 0; level < levels; level++)
                {
                    quality.SetQualityLevel(level);
                    ctx.Frame(1f / 60f); // the frame that switches (a new shadow map) is not counted
                    timed.Elapsed = 0;
                    long t0 = Stopwatch.GetTimestamp();
                    for (int i = 0; i < framesPerRound; i++) ctx.Frame(1f / 60f);
                    frame[level, round] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds / framesPerRound;
                    render[level, round] = timed.Elapsed / framesPerRound;
                }
            // Medians: a busy machine slows some rounds; the levels of one round ran side by side, so their ratio holds.
            Console.WriteLine($"Track1 race in a 1280x720 window, {rounds} rounds x {framesPerRound} frames per level, levels taking turns (medians)");
            for (int level = 0; level < levels; level++)
                Console.WriteLine($"{quality.Levels[level].Name,-7} frame {Median(rounds, i => frame[level, i]):F2} ms (render {Median(rounds, i => render[level, i]):F2} ms)");
            Console.WriteLine($"High / Low: {Median(rounds, i => frame[2, i] / frame[0, i]):F2}x;  " +
                $"High / Medium: {Median(rounds, i => frame[2, i] / frame[1, i]):F2}x;  Medium / Low: {Median(rounds, i => frame[1, i] / frame[0, i]):F2}x");
        }
        finally
        {
            ctx.Renderer = null;
            renderer.Dispose();
            Raylib.CloseWindow();
        }
    }

    private static double Median(int n, Func<int, double> value)
    {
        var v = new double[n];
        for (int i = 0; i < n; i++) v[i] = value(i);
        Array.Sort(v);
        return n % 2 == 1 ? v[n / 2] : 0.5 * (v[n / 2 - 1] + v[n / 2]);
    }

    private sealed class TimedRenderer(IRenderer inner) : IRenderer
    {
        public double Elapsed;

        public void Render(GameContext context)
        {
            long t0 = Stopwatch.GetTimestamp();
            inner.Render(context);
            Elapsed += Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
    }
}
