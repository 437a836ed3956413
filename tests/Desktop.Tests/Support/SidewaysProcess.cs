/*
 * Launches the game's built assembly through the dotnet host for tests that judge it from outside.
 * Start finds the assembly, sets the working, data and state folders and returns the running
 * process; Run builds on it, collecting the output and waiting for the exit. Callers that use
 * Start directly take over the redirected streams and the process.
 */
using System.Diagnostics;

namespace Sideways.Desktop.Tests.Support;

/// <summary>Runs the built <c>sideways</c> executable with throw-away data and state directories.</summary>
public static class SidewaysProcess
{
    /// <summary>
    /// Also returned by the runner in PackageTests, so both ways of starting the game report alike.
    /// </summary>
    public sealed record Result(int ExitCode, string Stdout, string Stderr);

    /// <summary>The executable's assembly: copied beside the tests by the project reference, else the Desktop build output.</summary>
    public static string AssemblyPath
    {
        get
        {
            var beside = Path.Combine(AppContext.BaseDirectory, "sideways.dll");
            // The assembly alone is not enough: the dotnet host reads the runtimeconfig file
            // beside it to choose the framework.
            if (File.Exists(beside) && File.Exists(Path.Combine(AppContext.BaseDirectory, "sideways.runtimeconfig.json"))) return beside;
            // Nearer folders win, and at each level Debug is tried before Release, so with both
            // built the Debug one runs.
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
                foreach (var config in new[] { "Debug", "Release" })
                {
                    var candidate = Path.Combine(dir.FullName, "src", "Desktop", "bin", config, "net10.0", "sideways.dll");
                    if (File.Exists(candidate)) return candidate;
                }
            throw new FileNotFoundException("Cannot find sideways.dll; build src/Desktop first.");
        }
    }

    public static Result Run(string workDir, params string[] args)
    {
        using var p = Start(workDir, args);
        // Reading starts before the wait, since a full pipe that nobody reads would stall the game
        // until the timeout.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"sideways {string.Join(' ', args)} did not finish within two minutes.");
        }
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>Starts the game and returns at once; the caller reads its output and ends it.</summary>
    public static Process Start(string workDir, params string[] args)
    {
        // The dotnet command line sets this to the host it runs on, which keeps the game on the
        // same installation. If it is empty or names no file, dotnet is looked up on the PATH.
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (string.IsNullOrEmpty(dotnet) || !File.Exists(dotnet)) dotnet = "dotnet";
        var psi = new ProcessStartInfo(dotnet)
        {
            WorkingDirectory = workDir,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Must be the first argument: the host takes it as the program to run and hands the rest
        // to the game.
        psi.ArgumentList.Add(AssemblyPath);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // The rest of the environment is inherited, including the display variables that the
        // screenshot tests need. Relative paths in the arguments resolve against workDir as well.
        psi.Environment["XDG_DATA_HOME"] = Path.Combine(workDir, "data");
        psi.Environment["XDG_STATE_HOME"] = Path.Combine(workDir, "state");
        return Process.Start(psi)!;
    }
}
