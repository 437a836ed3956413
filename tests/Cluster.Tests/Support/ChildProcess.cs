using System.Diagnostics;

namespace Sideways.Cluster.Tests.Support;

/// <summary>A program the fixture runs, with its output lines kept for the assertions.</summary>
public sealed class ChildProcess : IDisposable
{
    private readonly List<string> _lines = new();
    private readonly Process _process;

    public ChildProcess(string program, string arguments)
    {
        _process = Process.Start(new ProcessStartInfo(program, arguments)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        }) ?? throw new InvalidOperationException($"could not start {program}");
        _process.OutputDataReceived += (_, e) => { if (e.Data != null) lock (_lines) _lines.Add(e.Data); };
        _process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (_lines) _lines.Add(e.Data); };
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public bool HasExited => _process.HasExited;

    public string[] Lines()
    {
        lock (_lines) return _lines.ToArray();
    }

    public int Count(string text) => Lines().Count(l => l.Contains(text, StringComparison.Ordinal));

    /// <summary>Waits for a line containing <paramref name="text"/> (its <paramref name="nth"/> occurrence).</summary>
    public void WaitFor(string text, int timeoutMs, int nth = 1)
    {
        var clock = Stopwatch.StartNew();
        while (Count(text) < nth)
        {
            if (_process.HasExited || clock.ElapsedMilliseconds > timeoutMs)
                throw new TimeoutException($"no '{text}' (#{nth}) after {clock.ElapsedMilliseconds} ms; output:\n{string.Join("\n", Lines())}");
            Thread.Sleep(20);
        }
    }

    /// <summary>SIGTERM, as a service manager stops it; the exit code, once it has exited.</summary>
    public int Terminate(int timeoutMs)
    {
        using (var kill = Process.Start("kill", $"-TERM {_process.Id}")) kill.WaitForExit();
        if (!_process.WaitForExit(timeoutMs)) throw new TimeoutException($"still running {timeoutMs} ms after SIGTERM");
        _process.WaitForExit();
        return _process.ExitCode;
    }

    /// <summary>SIGKILL: the process gets no chance to say goodbye.</summary>
    public void Kill()
    {
        if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        _process.WaitForExit();
    }

    public void Dispose()
    {
        Kill();
        _process.Dispose();
    }
}
