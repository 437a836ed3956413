using System.Diagnostics;

namespace Sideways.Engine.Tests.PrefsChild;

/// <summary>Starts <see cref="ChildProgram"/> in a new process with its own XDG_DATA_HOME.</summary>
internal static class ChildProcess
{
    public static Process Start(string mode, string profile, string dataHome)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(typeof(ChildProgram).Assembly.Location);
        start.ArgumentList.Add(ChildProgram.Verb);
        start.ArgumentList.Add(mode);
        start.ArgumentList.Add(profile);
        start.Environment["XDG_DATA_HOME"] = dataHome;
        return Process.Start(start) ?? throw new InvalidOperationException("Could not start the child process.");
    }

    // The test host usually runs under the dotnet muxer; the CLI also exports its path for child processes.
    private static string DotnetHost()
    {
        if (Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } hostPath && File.Exists(hostPath))
            return hostPath;
        if (Environment.ProcessPath is { } self && Path.GetFileNameWithoutExtension(self) == "dotnet")
            return self;
        return "dotnet";
    }
}
