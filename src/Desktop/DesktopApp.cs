using System.Diagnostics;
using System.Globalization;
using System.Runtime.ExceptionServices;
using System.Text.Json;
using Raylib_cs;
using Sideways.Engine;
using Sideways.Engine.Audio;
using Sideways.Engine.Logging;
using Sideways.Engine.Preferences;
using Sideways.Engine.Rendering;

namespace Sideways.Desktop;

/// <summary>The <c>sideways</c> executable: command line, game set-up, and the window (or headless) frame loop.</summary>
public static class DesktopApp
{
    public const int ExitOk = 0;
    public const int ExitFailure = 1;
    public const int ExitBadArguments = 2;
    public const int ExitProfileInUse = 3;

    private const float HeadlessFrameTime = 1f / 60f;
    private const float MaxFrameTime = Clock.MaxFrameTime;

    public static int Run(string[] args) => Run(args, null);

    /// <summary>
    /// Runs the game; <paramref name="ready"/> (benchmarks) is called with the set-up game just before the first
    /// scene loads.
    /// </summary>
    public static int Run(string[] args, Action<GameContext>? ready)
    {
        LaunchOptions options;
        try
        {
            options = CommandLine.Parse(args);
        }
        catch (CommandLineException e)
        {
            Console.Error.WriteLine($"sideways: {e.Message} See 'sideways --help'.");
            return ExitBadArguments;
        }
        if (options.ShowHelp)
        {
            Console.WriteLine(CommandLine.Usage);
            return ExitOk;
        }

        Game.Replays.Replay? replay = null;
        if (options.ReplayPath != null)
        {
            try
            {
                replay = Game.Replays.Replay.Load(options.ReplayPath, expectedGameVersion: null);
            }
            catch (Game.Replays.ReplayFormatException e)
            {
                Console.Error.WriteLine($"sideways: --replay: '{options.ReplayPath}' cannot be played: {e.Message}.");
                return ExitBadArguments;
            }
        }

        // The lock comes before the log: a second start must not rotate away the log of the game it is turned down by.
        // A replay runs on the preferences recorded with it, in memory: it pays nothing into the profile, takes no
        // lock and can be watched while the profile is being played.
        // With no home directory and no XDG variables there is nowhere to keep a profile: the game still runs.
        string? noHome = ProfileDatabasePath(options.Profile, out var databasePath);
        string? lockError = null, lockWarning = null;
        using var profileLock = replay != null || databasePath == null ? null : LockProfile(options.Profile, databasePath, out lockError, out lockWarning);
        if (lockError != null)
        {
            Console.Error.WriteLine($"sideways: {lockError}");
            return ExitProfileInUse;
        }
        var firstLine = $"Sideways starting: profile '{options.Profile}', {(options.Headless ? "headless" : "window")}, pid {Environment.ProcessId}";
        // The one line about a missing home says it all; the log file is not looked for where it cannot be.
        if (noHome == null || Path.IsPathFullyQualified(Environment.GetEnvironmentVariable("XDG_STATE_HOME") ?? ""))
            Log.ConfigureFile(firstLine: firstLine);
        if (lockWarning != null) Log.Warning("desktop", lockWarning);
        PreferenceStatus? preferenceStatus = null;
        // The HUD demo plays out a race's end, payout included: it runs on a throw-away profile, never the player's.
        IPreferenceStore preferences = replay != null ? Game.Replays.ReplayPlayback.PreferencesOf(replay.Header)
            : options.HudDemo != null ? new MemoryPreferenceStore()
            : noHome != null ? InMemoryProfile(noHome, out preferenceStatus)
            : PreferenceStoreFactory.OpenFile(databasePath!, out preferenceStatus);
        using var context = new GameContext(preferences);
        var report = new RunReport();
        context.SetService(report);
        context.SetService(options);
        if (preferenceStatus != null) context.SetService(preferenceStatus);
        context.SetService(new Game.GameLaunchSettings
        {
            AutoDrive = replay?.Header.AutoDrive ?? options.AutoDrive,
            ReplayDirectory = replay == null && options.HudDemo == null && databasePath != null
                ? Path.Combine(Path.GetDirectoryName(databasePath)!, "replays") : null,
            BoardsDirectory = replay == null && options.HudDemo == null && databasePath != null ? Path.GetDirectoryName(databasePath) : null,
            BoardsAddress = options.BoardsAddress,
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

        if (replay != null)
        {
            var version = context.GetService<Game.DeploymentSettings>()?.Version;
            string? why = replay.Header.GameVersion != version
                ? $"it was recorded by Sideways {replay.Header.GameVersion}; this is Sideways {version}, whose cars may drive differently"
                : context.Scenes.FindEntry(replay.Header.Scene) == null ? $"its track '{replay.Header.Scene}' is not in this game" : null;
            if (why != null)
            {
                Console.Error.WriteLine($"sideways: --replay: '{options.ReplayPath}' cannot be played: {why}.");
                return ExitBadArguments;
            }
        }

        string? sceneError = null;
        var entry = replay != null ? context.Scenes.FindEntry(replay.Header.Scene) : ResolveScene(context.Scenes, options.Scene, out sceneError);
        if (entry == null)
        {
            Console.Error.WriteLine($"sideways: {sceneError ?? "the scene could not be found."}");
            return options.Scene == null ? ExitFailure : ExitBadArguments;
        }

        WavFileWriter? recorder = null;
        if (options.AudioOutPath != null)
        {
            try
            {
                recorder = new WavFileWriter(options.AudioOutPath, context.Audio.SampleRate, AudioMixer.Channels);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"sideways: --audio-out: cannot write '{options.AudioOutPath}': {e.Message}");
                return ExitBadArguments;
            }
        }

        // With a report, what the frames allocate goes in it too: the steady race and its finish (see the race benchmarks).
        var meter = options.ReportPath != null ? new FrameAllocationMeter() : null;
        if (meter != null)
        {
            context.SetService(meter);
            Game.Core.VX_GameplayManager.OnRaceFinished += _ => meter.MarkBurst();
        }
        ready?.Invoke(context);
        var stopwatch = Stopwatch.StartNew();
        int frames = 0;
        int exit;
        try
        {
            exit = options.Headless
                ? RunHeadless(context, entry, options, recorder, replay, ref frames)
                : RunWindow(context, entry, options, recorder, replay, ref frames);
        }
        catch (Exception e)
        {
            Log.Error("desktop", $"The game stopped on an error: {e}");
            exit = ExitFailure;
        }
        stopwatch.Stop();
        // The run being recorded ends with the game (a frame limit, the window closed): keep it and its best.
        context.GetService<Game.Replays.ReplayRecorder>()?.Close();
        recorder?.Dispose();
        if (options.ReportPath != null && !WriteReport(options, report, context, entry, frames, stopwatch.Elapsed.TotalSeconds, exit))
            exit = exit == ExitOk ? ExitFailure : exit;
        return exit;
    }

    // One running game per profile: two would each keep their own copy of the progress. A profile folder that
    // cannot hold the lock file cannot hold the preferences either; the store reports that, so the game goes on.
    private static ProfileLock? LockProfile(string profile, string databasePath, out string? error, out string? warning)
    {
        error = null;
        warning = null;
        try
        {
            var held = ProfileLock.TryAcquire(databasePath);
            if (held == null)
                error = $"the profile '{profile}' is already in use by another running Sideways; close that one, or start this one with --profile OTHER.";
            return held;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            warning = $"Cannot lock the profile '{profile}' ({e.Message.TrimEnd('.')}); a second game on it would not be stopped.";
            return null;
        }
    }

    /// <summary>The profile's database path, or (null path) why there is none: no home directory and no XDG_DATA_HOME.</summary>
    private static string? ProfileDatabasePath(string profile, out string? databasePath)
    {
        try
        {
            databasePath = PreferencePaths.ForProfile(profile);
            return null;
        }
        catch (InvalidOperationException e)
        {
            databasePath = null;
            return e.Message.TrimEnd('.');
        }
    }

    private static MemoryPreferenceStore InMemoryProfile(string why, out PreferenceStatus status)
    {
        var notice = $"{why}, and XDG_DATA_HOME is not set: the game runs on a profile in memory and progress will not be saved this session.";
        Log.Error("preferences", notice);
        status = new PreferenceStatus(saving: false, notice, damagedCopyPath: null);
        return new MemoryPreferenceStore();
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

    private static int RunHeadless(GameContext context, SceneEntry entry, LaunchOptions options, WavFileWriter? recorder,
        Game.Replays.Replay? replay, ref int frames)
    {
        using var audio = new RaylibAudioOutput(useDevice: false, recorder);
        if (replay != null)
        {
            // A replay runs its recorded frames, each with its recorded frame time, as fast as it can.
            var playback = Game.Replays.ReplayPlayback.Start(context, replay);
            int most = options.Frames ?? int.MaxValue;
            while (frames < most && !context.QuitRequested)
            {
                float dt = playback.PeekFrameTime();
                if (!playback.Step()) break;
                audio.Update(context.Audio, dt);
                frames++;
            }
            return ExitOk;
        }
        context.Scenes.LoadImmediate(entry.Index);
        int limit = options.EffectiveFrames ?? 60;
        var meter = context.GetService<FrameAllocationMeter>();
        while (frames < limit && !context.QuitRequested)
        {
            context.Frame(HeadlessFrameTime);
            audio.Update(context.Audio, HeadlessFrameTime);
            meter?.FrameDone(HeadlessFrameTime);
            frames++;
        }
        return ExitOk;
    }

    private static int RunWindow(GameContext context, SceneEntry entry, LaunchOptions options, WavFileWriter? recorder,
        Game.Replays.Replay? replay, ref int frames)
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) &&
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.Error.WriteLine("sideways: no display (DISPLAY and WAYLAND_DISPLAY are empty). Run under xvfb-run, or use --headless.");
            return ExitFailure;
        }

        // A played window opens sized to the monitor; a capture run (frames or a screenshot) keeps the reference
        // size, so its pictures compare from run to run.
        bool fitToMonitor = options.EffectiveFrames == null;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var display = DisplaySettings.Of(context);
        FullScreenKey.Attach(context, display);
        // The back buffer is always multisampled; the quality level switches the multisampling on or off.
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint | (fitToMonitor ? ConfigFlags.HiddenWindow : 0);
        if (display.VSync) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(WindowSize.ReferenceWidth, WindowSize.ReferenceHeight, "Sideways");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("sideways: the window could not be opened.");
            return ExitFailure;
        }
        if (fitToMonitor) FitToMonitor();
        Raylib.SetExitKey(KeyboardKey.Null); // Escape belongs to the game (pause)
        Raylib.SetWindowMinSize(640, 360);
        int displayVersion = -1;

        RaylibRenderer? renderer = null;
        var audio = new RaylibAudioOutput(useDevice: true, recorder);
        try
        {
            context.Input.State.ScreenSize = new System.Numerics.Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            // The first scene is built on a worker while this thread makes the renderer (shaders, render targets):
            // the game's scenes never touch the graphics device, and the player sees the first frame sooner.
            var load = replay == null ? Task.Run(() => context.Scenes.LoadImmediate(entry.Index)) : null;
            ExceptionDispatchInfo? rendererFailed = null;
            try
            {
                renderer = new RaylibRenderer();
                renderer.ScreenPasses.Add(new Ui.RaylibUiPass());
                context.InputBackend = new RaylibInputBackend();
            }
            catch (Exception e)
            {
                rendererFailed = ExceptionDispatchInfo.Capture(e);
            }
            if (load != null)
            {
                // Never leave while the worker still builds: the clean-up below would pull the game from under it.
                try { load.GetAwaiter().GetResult(); }
                catch (Exception) when (rendererFailed != null) { }
            }
            if (rendererFailed != null || renderer == null)
            {
                rendererFailed?.Throw();
                return ExitFailure;
            }
            context.Renderer = renderer;
            ReplayViewer? viewer = null;
            if (replay != null) viewer = new ReplayViewer(context, Game.Replays.ReplayPlayback.Start(context, replay), renderer);

            int? limit = options.EffectiveFrames;
            var meter = context.GetService<FrameAllocationMeter>();
            string? screenshot = options.ScreenshotPath;
            while (!context.QuitRequested && !Raylib.WindowShouldClose())
            {
                // The game's own frames read F11 inside the frame, from the key queue (FullScreenKey); the replay viewer's here.
                if (viewer != null && Raylib.IsKeyPressed(KeyboardKey.F11)) display.FullScreen = !display.FullScreen;
                if (display.Version != displayVersion)
                {
                    displayVersion = display.Version;
                    ApplyDisplay(display);
                }
                float dt = Raylib.GetFrameTime();
                dt = dt <= 0f ? HeadlessFrameTime : MathF.Min(dt, MaxFrameTime);
                if (screenshot != null && frames + 1 == limit) renderer.RequestScreenshot(screenshot);
                if (viewer != null)
                {
                    viewer.Tick(dt, audio);
                    if (viewer.LeaveRequested) break;
                }
                else
                {
                    context.Frame(dt);
                    audio.Update(context.Audio, dt);
                    meter?.FrameDone(dt);
                    if (context.GetService<Game.Replays.ReplayRecorder>()?.TakeWatchRequest() is { } watch)
                        ReplayViewer.Watch(context, watch, renderer, audio);
                }
                frames++;
                if (frames == 1) RecordFirstFrame(context);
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

    /// <summary>Seconds from the process's start to the first frame on screen: how long a player waits for the window.</summary>
    private static void RecordFirstFrame(GameContext context)
    {
        try
        {
            var started = Process.GetCurrentProcess().StartTime.ToUniversalTime();
            context.GetService<RunReport>()?.Set("firstFrameSeconds", Math.Round((DateTime.UtcNow - started).TotalSeconds, 3));
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            // No start time on this platform; the figure is left out of the report.
        }
    }

    private static void FitToMonitor()
    {
        int monitor = Raylib.GetCurrentMonitor();
        int monitorWidth = Raylib.GetMonitorWidth(monitor), monitorHeight = Raylib.GetMonitorHeight(monitor);
        var (width, height) = WindowSize.ForMonitor(monitorWidth, monitorHeight);
        if (monitorWidth > 0 && monitorHeight > 0)
        {
            var origin = Raylib.GetMonitorPosition(monitor);
            Raylib.SetWindowSize(width, height);
            Raylib.SetWindowPosition((int)origin.X + (monitorWidth - width) / 2, (int)origin.Y + (monitorHeight - height) / 2);
        }
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        // A small screen gets all of it: a window at 90 % would make the interface's type too small to read.
        if (WindowSize.OpensMaximised(monitorWidth, monitorHeight))
        {
            Raylib.MaximizeWindow();
            // Without a window manager to maximise it, the window takes the whole screen itself.
            if (Raylib.GetScreenWidth() < monitorWidth * 0.95f)
            {
                var origin = Raylib.GetMonitorPosition(monitor);
                Raylib.SetWindowSize(monitorWidth, monitorHeight);
                Raylib.SetWindowPosition((int)origin.X, (int)origin.Y);
            }
        }
    }

    // The window follows the display settings: borderless full screen or a window, vertical sync on or off.
    private static void ApplyDisplay(DisplaySettings display)
    {
        if (Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) != display.FullScreen) Raylib.ToggleBorderlessWindowed();
        if (display.VSync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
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
        context.GetService<FrameAllocationMeter>()?.WriteTo(report);
        try
        {
            // The folder was checked before the run; it is not created here either.
            var path = Path.GetFullPath(options.ReportPath!);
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
