namespace Sideways.Engine.Logging;

/// <summary>
/// The engine log: info, warning and error entries on named channels, written to the console (warnings and errors
/// to stderr) and, once <see cref="ConfigureFile"/> is called, to a file. Thread-safe, and never throws: logging
/// must not be what takes the game down.
/// </summary>
public static class Log
{
    /// <summary>The channel of entries logged without one.</summary>
    public const string DefaultChannel = "general";

    private static readonly object Gate = new();
    private static readonly AsyncLocal<LogCapture?> CurrentCapture = new();
    private static LogFileSink? _file;
    private static volatile bool _consoleEnabled = true;

    /// <summary>Whether entries go to the console. On by default.</summary>
    public static bool ConsoleEnabled
    {
        get => _consoleEnabled;
        set => _consoleEnabled = value;
    }

    /// <summary>The file entries are written to, or null while there is no file sink.</summary>
    public static string? FilePath
    {
        get
        {
            lock (Gate)
                return _file?.FilePath;
        }
    }

    /// <summary>Logs information on the default channel.</summary>
    public static void Info(string message) => Write(LogLevel.Info, DefaultChannel, message);

    /// <summary>Logs information on a named channel ("physics", "network", ...).</summary>
    public static void Info(string channel, string message) => Write(LogLevel.Info, channel, message);

    /// <summary>Logs a warning on the default channel.</summary>
    public static void Warning(string message) => Write(LogLevel.Warning, DefaultChannel, message);

    /// <summary>Logs a warning on a named channel.</summary>
    public static void Warning(string channel, string message) => Write(LogLevel.Warning, channel, message);

    /// <summary>Logs an error on the default channel.</summary>
    public static void Error(string message) => Write(LogLevel.Error, DefaultChannel, message);

    /// <summary>Logs an error on a named channel.</summary>
    public static void Error(string channel, string message) => Write(LogLevel.Error, channel, message);

    /// <summary>Logs one entry. A null or empty channel means <see cref="DefaultChannel"/>.</summary>
    public static void Write(LogLevel level, string? channel, string? message)
    {
        try
        {
            var entry = new LogEntry(DateTime.UtcNow, level, string.IsNullOrEmpty(channel) ? DefaultChannel : channel, message ?? "");
            CurrentCapture.Value?.Record(entry);
            WriteToSinks(entry);
        }
        catch (Exception)
        {
            // Deliberately swallowed: see the class summary.
        }
    }

    /// <summary>
    /// Opens the file sink in <paramref name="directory"/>, or in $XDG_STATE_HOME/sideways (~/.local/state/sideways)
    /// when null. The files of the four runs before are kept as sideways.log.1 to .4. <paramref name="firstLine"/>,
    /// when given, is logged as the file's first entry (which run this is: the profile, the version). Returns false,
    /// with a console warning, when the file cannot be opened; logging then goes on to the console only.
    /// </summary>
    public static bool ConfigureFile(string? directory = null, string? firstLine = null)
    {
        string? failure = null;
        lock (Gate)
        {
            _file?.Dispose();
            _file = null;
            try
            {
                directory ??= Path.Combine(XdgDirectories.StateHome(), "sideways");
                _file = LogFileSink.Open(directory);
                // Written under the lock so no other thread's entry can come first.
                if (firstLine is not null)
                    _file.WriteLine(LogFormatter.Format(new LogEntry(DateTime.UtcNow, LogLevel.Info, "log", firstLine)));
            }
            catch (Exception ex)
            {
                failure = $"Cannot open the log file in '{directory ?? "the state directory"}': {ex.Message.TrimEnd('.')}. Logging to the console only.";
            }
        }
        if (failure is not null)
            Warning("log", failure);
        return failure is null;
    }

    /// <summary>Closes the file sink, if any.</summary>
    public static void CloseFile()
    {
        lock (Gate)
        {
            _file?.Dispose();
            _file = null;
        }
    }

    /// <summary>
    /// Starts recording the entries logged in the current async flow (and flows it starts) until the returned
    /// capture is disposed; parallel tests each see only their own entries.
    /// </summary>
    public static LogCapture Capture()
    {
        var capture = new LogCapture(CurrentCapture.Value);
        CurrentCapture.Value = capture;
        return capture;
    }

    internal static void EndCapture(LogCapture capture)
    {
        if (ReferenceEquals(CurrentCapture.Value, capture))
            CurrentCapture.Value = capture.Parent;
    }

    /// <summary>Replaces the file sink; lets tests drive the failure path with a writer that throws.</summary>
    internal static void AttachFileSink(LogFileSink sink)
    {
        lock (Gate)
        {
            _file?.Dispose();
            _file = sink;
        }
    }

    private static void WriteToSinks(in LogEntry entry)
    {
        var console = _consoleEnabled;
        if (!console && _file is null)
            return;
        var line = LogFormatter.Format(entry);
        string? fileFailure = null;
        lock (Gate)
        {
            if (console)
                WriteConsole(entry.Level, line);
            if (_file is { } file)
            {
                try
                {
                    file.WriteLine(line);
                }
                catch (Exception ex)
                {
                    // Disk full, file removed under us...: stop trying, say so once.
                    fileFailure = $"Writing the log file '{file.FilePath}' failed: {ex.Message.TrimEnd('.')}. Logging to the console only.";
                    _file = null;
                    file.Dispose();
                }
            }
        }
        if (fileFailure is not null)
            Warning("log", fileFailure);
    }

    private static void WriteConsole(LogLevel level, string line)
    {
        try
        {
            (level == LogLevel.Info ? Console.Out : Console.Error).WriteLine(line);
        }
        catch (Exception)
        {
            // A closed console has nowhere to report to.
        }
    }
}
