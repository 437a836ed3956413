using System.Diagnostics;

/// <summary>
/// The same headless race (Track1, scripted driver, 6,300 frames = 105 s of game time) started through ./play.sh and
/// from the built program, wall-clock time of each from process start (medians of alternating starts, so a busy
/// machine weighs on both alike): play.sh must start the built game without a build when nothing changed, and the
/// built program must run the race at 100× real time or more. With a display, also the built game's first window
/// frame (its own firstFrameSeconds). The first play.sh start may build; it is run once before timing. Args: [runs].
/// </summary>
public static class LaunchBench
{
    private static readonly string[] Race = ["--scene", "Track1", "--headless", "--autodrive", "--frames", "6300"];

    public static void Run(string[] args)
    {
        var root = FindRoot();
        var dll = Path.Combine(root, "src", "Desktop", "bin", "Release", "net10.0", "sideways.dll");
        var scratch = Directory.CreateTempSubdirectory("sideways-launch-");
        try
        {
            Time(root, scratch.FullName, Path.Combine(root, "play.sh"), Race); // builds if the sources changed
            int runs = args.Length > 0 && int.TryParse(args[0], out var r) ? Math.Max(1, r) : 5;
            var built = new double[runs];
            var script = new double[runs];
            for (int i = 0; i < runs; i++)
            {
                built[i] = Time(root, scratch.FullName, DotnetHost(), [dll, .. Race]);
                script[i] = Time(root, scratch.FullName, Path.Combine(root, "play.sh"), Race);
            }
            double b = Median(built), p = Median(script);
            const double GameSeconds = 6300 / 60.0;
            Console.WriteLine($"headless race, median of {runs}: built program {b:F3} s ({GameSeconds / b:F0}x real time; goal 100x, <= 1.05 s: {(b <= 1.05 ? "met" : "MISSED")}), " +
                              $"./play.sh {p:F3} s, ratio {p / b:F2}; machine load {LoadAverage()}");
            if (HasDisplay())
            {
                var firsts = new double[runs];
                for (int i = 0; i < runs; i++) firsts[i] = FirstFrame(root, scratch.FullName, dll, i);
                double f = Median(firsts);
                Console.WriteLine($"first window frame of the built program, median of {runs}: {f:F3} s (goal <= 0.6 s: {(f <= 0.6 ? "met" : "MISSED")}); machine load {LoadAverage()}");
                Sideways.Bench.Figures.Add("first window frame of the built program (median)", $"{f:F3} s (goal <= 0.6 s: {(f <= 0.6 ? "met" : "missed")})");
            }
            Sideways.Bench.Figures.Add("headless race through `./play.sh` / from the built program, from process start (median)",
                $"{p:F2} s / {b:F2} s ({p / b:F2}×); {GameSeconds / b:F0}× real time (goal 100×: {(b <= 1.05 ? "met" : "missed")})");
        }
        finally
        {
            scratch.Delete(recursive: true);
        }
    }

    private static double Time(string root, string scratch, string program, string[] arguments)
    {
        var start = new ProcessStartInfo(program) { WorkingDirectory = root, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in arguments) start.ArgumentList.Add(a);
        start.Environment["XDG_DATA_HOME"] = Path.Combine(scratch, "data");
        start.Environment["XDG_STATE_HOME"] = Path.Combine(scratch, "state");
        var clock = Stopwatch.StartNew();
        using var p = Process.Start(start)!;
        _ = p.StandardOutput.ReadToEndAsync();
        _ = p.StandardError.ReadToEndAsync();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{program} exited with {p.ExitCode}");
        return clock.Elapsed.TotalSeconds;
    }

    // Seconds from the process's start to its first frame on screen, as the game reports it.
    private static double FirstFrame(string root, string scratch, string dll, int run)
    {
        var report = Path.Combine(scratch, $"first{run}.json");
        Time(root, scratch, DotnetHost(), [dll, "--frames", "1", "--report", report]);
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(report));
        return doc.RootElement.GetProperty("firstFrameSeconds").GetDouble();
    }

    private static double Median(double[] values)
    {
        var sorted = values.OrderBy(v => v).ToArray();
        int n = sorted.Length;
        return n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) / 2;
    }

    private static bool HasDisplay() =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    private static string LoadAverage()
    {
        try { return string.Join(" ", File.ReadAllText("/proc/loadavg").Split(' ').Take(3)); }
        catch (IOException) { return "unknown"; }
    }

    private static string DotnetHost() =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet";

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Sideways.slnx"))) return dir.FullName;
        throw new InvalidOperationException("Sideways.slnx not found");
    }
}
