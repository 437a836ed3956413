/*
 * Compares what a frame costs at each quality level by running the game in a raylib window and
 * timing whole frames and the rendering inside them separately. Run configures the game context,
 * opens the window, wraps the real renderer in TimedRenderer and warms up before the rounds begin.
 * Each round visits the levels in order, and the times add up per level in two arrays that are
 * averaged at the end. The window opens before the renderer is built and closes after it is
 * disposed, since raylib's graphics calls need a live context.
 */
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
        int rounds = args.Length > 0 && int.TryParse(args[0], out int r) ? r : 6;
        const int framesPerRound = 60;

        using var ctx = new GameContext(contentRoot: RaceBench.FindContent());
        ctx.SetService(new GameLaunchSettings { AutoDrive = true });
        ctx.SetService(new RunReport());
        SidewaysGame.Configure(ctx);

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // raylib reads these flags while it creates the window, so they have to be set before
        // InitWindow.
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
            var frame = new double[levels];
            var render = new double[levels];
            for (int round = 0; round < rounds; round++)
                for (int level = 0; level < levels; level++)
                {
                    quality.SetQualityLevel(level);
                    ctx.Frame(1f / 60f); // the frame that switches (a new shadow map) is not counted
                    // Cleared after the uncounted frame, because TimedRenderer has already added
                    // that frame's render time.
                    timed.Elapsed = 0;
                    long t0 = Stopwatch.GetTimestamp();
                    for (int i = 0; i < framesPerRound; i++) ctx.Frame(1f / 60f);
                    frame[level] += Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                    render[level] += timed.Elapsed;
                }
            // Frames summed per level, 6 x 60 = 360 by default; dividing by it turns the totals
            // into milliseconds per frame.
            int n = rounds * framesPerRound;
            Console.WriteLine($"Track1 race in a 1280x720 window, {rounds} rounds x {framesPerRound} frames per level, levels taking turns");
            for (int level = 0; level < levels; level++)
                Console.WriteLine($"{quality.Levels[level].Name,-7} frame {frame[level] / n:F2} ms (render {render[level] / n:F2} ms)");
            // Indexes 0, 1 and 2 are read as Low, Medium and High, so the level list must hold at
            // least three entries in that order.
            Console.WriteLine($"High / Low: frame {frame[2] / frame[0]:F2}x, render {render[2] / render[0]:F2}x;  " +
                $"High / Medium: frame {frame[2] / frame[1]:F2}x;  Medium / Low: frame {frame[1] / frame[0]:F2}x");
        }
        finally
        {
            // Detached first, so that the context, which its using disposes last, no longer refers
            // to a disposed renderer.
            ctx.Renderer = null;
            renderer.Dispose();
            Raylib.CloseWindow();
        }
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
