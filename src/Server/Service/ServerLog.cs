using System.Globalization;

namespace Sideways.Server;

/// <summary>The service's log: one line per event, to standard output and optionally a file. Thread-safe.</summary>
public sealed class ServerLog : IDisposable
{
    private readonly object _gate = new();
    private readonly TextWriter? _console;
    private readonly StreamWriter? _file;

    /// <param name="console">Where lines go besides the file; null for none (tests, the embedded service).</param>
    /// <param name="filePath">A file the lines are appended to, or null.</param>
    public ServerLog(TextWriter? console, string? filePath = null)
    {
        _console = console;
        if (filePath != null)
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(filePath));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            _file = new StreamWriter(filePath, append: true) { AutoFlush = true };
        }
    }

    /// <summary>Every line as written (tests listen here).</summary>
    public event Action<string>? LineWritten;

    public void Info(string message) => Write("info", message);
    public void Warning(string message) => Write("warn", message);

    private void Write(string level, string message)
    {
        string line = $"{DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture)} {level} {message}";
        lock (_gate)
        {
            _console?.WriteLine(line);
            _file?.WriteLine(line);
        }
        LineWritten?.Invoke(line);
    }

    public void Dispose()
    {
        lock (_gate) _file?.Dispose();
    }
}
