using System.Text.Json;
using Sideways.Desktop;
using Sideways.Engine;

/// <summary>
/// A whole race on Track1 in the real window (renderer, UI pass, audio output) with the scripted driver: what the
/// frames allocate on every thread, split into the steady race (after 600 warm-up frames, up to the finish) and the
/// finish (its frame and the next 2 s: payment, results card, its slides and counts). Needs a display: run it under xvfb-run
/// where there is none. Frames run at the window's pace, so it takes about as long as the race (100 s at 10 fps
/// or more; slower software rendering stretches it, as frame time is capped at 0.1 s).
/// </summary>
public static class WindowRaceBench
{
    public static void Run(string[] args)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.WriteLine("windowrace: no display; run it as: xvfb-run -a -s \"-screen 0 1280x720x24\" dotnet run -c Release --project bench/Sideways.Bench -- windowrace");
            return;
        }
        var scratch = Directory.CreateTempSubdirectory("sideways-windowrace-");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", Path.Combine(scratch.FullName, "data"));
            Environment.SetEnvironmentVariable("XDG_STATE_HOME", Path.Combine(scratch.FullName, "state"));
            var report = Path.Combine(scratch.FullName, "report.json");
            int exit = DesktopApp.Run(["--scene", args.Length > 0 ? args[0] : "Track1", "--autodrive", "--report", report], context =>
            {
                Sideways.Engine.Logging.Log.ConsoleEnabled = false;
                var meter = context.GetService<FrameAllocationMeter>()!;
                context.FrameEnded += () => { if (meter.BurstComplete) context.Quit(); };
            });
            using var doc = JsonDocument.Parse(File.ReadAllText(report));
            var r = doc.RootElement;
            double Number(string name) => r.GetProperty(name).GetDouble();
            Console.WriteLine($"window race, exit {exit}: {Number("frames")} frames at {Number("fps")} fps, race finished {r.GetProperty("raceFinished")}");
            string verdict = Number("allocSteadyBytesPerFrame") <= 4 ? "met" : "missed";
            Console.WriteLine($"steady: {Number("allocSteadyBytesPerFrame"):F1} B/frame over {Number("allocSteadyFrames")} frames (every thread; goal <= 4: {verdict})");
            Sideways.Bench.Figures.Add($"window race (~{Number("fps"):F0} fps), steady", $"{Number("allocSteadyBytesPerFrame"):F1} B/frame (goal <= 4: {verdict})");
            Sideways.Bench.Figures.Add("window race, finish", $"{Number("allocBurstBytes") / 1024:F1} KB");
            Console.WriteLine($"finish: {Number("allocBurstBytes") / 1024:F1} KB over its frame and the next 2 s ({Number("allocBurstFrames")} frames); largest frame {Number("allocLargestFrameBytes") / 1024:F1} KB");
        }
        finally
        {
            Sideways.Engine.Logging.Log.CloseFile();
            scratch.Delete(recursive: true);
        }
    }
}
