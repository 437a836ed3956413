using System.Diagnostics;

/// <summary>
/// The same headless race (Track1, scripted driver, 6,300 frames) started through ./play.sh and from the built
/// program, wall-clock time of each: play.sh must start the built game without a build when nothing changed.
/// The first play.sh start may build; it is run once before timing.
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
            const int Runs = 3;
            double built = 0, script = 0;
            for (int i = 0; i < Runs; i++)
            {
                built += Time(root, scratch.FullName, DotnetHost(), [dll, .. Race]);
                script += Time(root, scratch.FullName, Path.Combine(root, "play.sh"), Race);
            }
            Console.WriteLine($"headless race, mean of {Runs}: built program {built / Runs:F2} s, ./play.sh {script / Runs:F2} s, ratio {script / built:F2}");
            Sideways.Bench.Figures.Add("headless race through `./play.sh` / from the built program",
                $"{script / Runs:F2} s / {built / Runs:F2} s ({script / built:F2}×)");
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

    private static string DotnetHost() =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet";

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Sideways.slnx"))) return dir.FullName;
        throw new InvalidOperationException("Sideways.slnx not found");
    }
}
