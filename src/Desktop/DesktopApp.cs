using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Raylib_cs;
using Sideways.Engine;
using Sideways.Engine.Logging;
using Sideways.Engine.Preferences;

namespace Sideways.Desktop;

/// <summary>The <c>sideways</c> executable: command line, game set-up, and the window (or headless) frame loop.</summary>
public static class DesktopApp
{
    public const int ExitOk = 0;
    public const int ExitFailure = 1;
    public const int ExitBadArguments = 2;

    private const float HeadlessFrameTime = 1f / 60f;
    private const float MaxFrameTime = 0.1f;

    public static int Run(string[] args)
    {
        LaunchOptions options;
        try
        {
            options = CommandLine.Parse(args);
        }
        catch (CommandLineException e)
        {
            Console.Error.WriteLine($"sideways: {e.Message}");
            Console.Error.WriteLine("Run 'sideways --help' for the options.");
            return ExitBadArguments;
        }
        if (options.ShowHelp)
        {
            Console.WriteLine(CommandLine.Usage);
            return ExitOk;
        }

        try
        {
            PreferencePaths.ValidateProfileName(options.Profile);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine($"sideways: --profile: {e.Message}");
            return ExitBadArguments;
        }

        Log.ConfigureFile();
        var preferences = PreferenceStoreFactory.Open(options.Profile, out _);
        using var context = new GameContext(preferences);
        var report = new RunReport();
        context.SetService(report);
        context.SetService(options);
        context.SetService(new Game.GameLaunchSettings
        {
            AutoDrive = options.AutoDrive,
            HudDemo = options.HudDemo,
            ServerHost = options.ServerHost,
            ServerPort = options.ServerPort,
        });
        try
        {
            Game.SidewaysGame.Configure(context);
        }
        catch (Exception e)
        {
            Log.Error("desktop", $"Setting up the game failed: {e}");
            return ExitFailure;
        }

        var entry = ResolveScene(context.Scenes, options.Scene, out var sceneError);
        if (entry == null)
        {
            Console.Error.WriteLine($"sideways: {sceneError}");
            return options.Scene == null ? ExitFailure : ExitBadArguments;
        }

        var stopwatch = Stopwatch.StartNew();
        int frames = 0;
        int exit;
        try
        {
            exit = options.Headless
                ? RunHeadless(context, entry, options, ref frames)
                : RunWindow(context, entry, options, ref frames);
        }
        catch (Exception e)
        {
            Log.Error("desktop", $"The game stopped on an error: {e}");
            exit = ExitFailure;
        }
        stopwatch.Stop();
        if (options.ReportPath != null && !WriteReport(options, report, context, entry, frames, stopwatch.Elapsed.TotalSeconds, exit))
            exit = exit == ExitOk ? ExitFailure : exit;
        return exit;
    }

    /// <summary>Finds the scene the command line named: a build index, or a name (exact, then ignoring case).</summary>
    public static SceneEntry? ResolveScene(SceneManager scenes, string? requested, out string? error)
    {
        error = null;
        if (scenes.BuildList.Count == 0)
        {
            error = "The game registered no scenes.";
            return null;
        }
        if (requested == null) return scenes.FindEntry(0);
        SceneEntry? found = int.TryParse(requested, NumberStyles.None, CultureInfo.InvariantCulture, out int index)
            ? scenes.FindEntry(index)
            : scenes.FindEntry(requested);
        if (found == null)
            foreach (var e in scenes.BuildList)
                if (string.Equals(e.Name, requested, StringComparison.OrdinalIgnoreCase)) { found = e; break; }
        if (found == null)
        {
            var list = string.Join(", ", scenes.BuildList.Select(e => $"{e.Index} {e.Name}"));
            error = $"--scene: no scene '{requested}'. Scenes: {list}.";
        }
        return found;
    }

    private static int RunHeadless(GameContext context, SceneEntry entry, LaunchOptions options, ref int frames)
    {
        context.Scenes.LoadImmediate(entry.Index);
        int limit = options.EffectiveFrames ?? 60;
        while (frames < limit && !context.QuitRequested)
        {
            context.Frame(HeadlessFrameTime);
            context.Audio.Advance(HeadlessFrameTime);
            frames++;
        }
        return ExitOk;
    }

    private static int RunWindow(GameContext context, SceneEntry entry, LaunchOptions options, ref int frames)
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) &&
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.Error.WriteLine("sideways: no display (DISPLAY and WAYLAND_DISPLAY are empty). Run under xvfb-run, or use --headless.");
            return ExitFailure;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(1280, 720, "Sideways");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("sideways: the window could not be opened.");
            return ExitFailure;
        }
        Raylib.SetExitKey(KeyboardKey.Null); // Escape belongs to the game (pause)
        Raylib.SetWindowMinSize(640, 360);

        RaylibRenderer? renderer = null;
        var audio = new RaylibAudioOutput();
        try
        {
            renderer = new RaylibRenderer();
            renderer.ScreenPasses.Add(new Ui.RaylibUiPass());
            context.Renderer = renderer;
            context.InputBackend = new RaylibInputBackend();
            context.Input.State.ScreenSize = new System.Numerics.Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            context.Scenes.LoadImmediate(entry.Index);

            int? limit = options.EffectiveFrames;
            string? screenshot = options.ScreenshotPath;
            while (!context.QuitRequested && !Raylib.WindowShouldClose())
            {
                if (Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib.ToggleBorderlessWindowed();
                float dt = Raylib.GetFrameTime();
                dt = dt <= 0f ? HeadlessFrameTime : MathF.Min(dt, MaxFrameTime);
                if (screenshot != null && frames + 1 == limit) renderer.RequestScreenshot(screenshot);
                context.Frame(dt);
                audio.Update(context.Audio, dt);
                frames++;
                if (limit != null && frames >= limit) break;
            }

            if (screenshot != null)
            {
                var full = Path.GetFullPath(screenshot);
                if (renderer.LastScreenshot != full)
                {
                    Console.Error.WriteLine($"sideways: {renderer.ScreenshotError ?? "the game ended before the screenshot was taken."}");
                    return ExitFailure;
                }
                Console.WriteLine(full);
            }
            return ExitOk;
        }
        finally
        {
            context.Renderer = null;
            context.InputBackend = null;
            audio.Dispose();
            renderer?.Dispose();
            Raylib.CloseWindow();
        }
    }

    private static bool WriteReport(LaunchOptions options, RunReport report, GameContext context, SceneEntry entry, int frames, double seconds, int exitCode)
    {
        report.Set("scene", context.Scenes.ActiveScene.BuildIndex >= 0 ? context.Scenes.ActiveScene.Name : entry.Name);
        report.Set("startScene", entry.Name);
        report.Set("frames", frames);
        report.Set("seconds", Math.Round(seconds, 3));
        report.Set("fps", seconds > 0 ? Math.Round(frames / seconds, 1) : 0.0);
        report.Set("headless", options.Headless);
        report.Set("profile", options.Profile);
        report.Set("exitCode", exitCode);
        if (options.ScreenshotPath != null) report.Set("screenshot", Path.GetFullPath(options.ScreenshotPath));
        try
        {
            var path = Path.GetFullPath(options.ReportPath!);
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            File.WriteAllText(path, JsonSerializer.Serialize(report.Snapshot(), new JsonSerializerOptions { WriteIndented = true }));
            return true;
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"sideways: could not write the report '{options.ReportPath}': {e.Message}");
            return false;
        }
    }
}
