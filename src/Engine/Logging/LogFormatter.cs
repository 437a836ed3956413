using System.Globalization;

namespace Sideways.Engine.Logging;

/// <summary>Turns entries into the "timestamp level [channel] message" lines of the sinks.</summary>
internal static class LogFormatter
{
    public static string Format(in LogEntry entry) =>
        string.Create(CultureInfo.InvariantCulture,
            $"{entry.Timestamp:yyyy-MM-dd HH:mm:ss.fff}Z {LevelName(entry.Level)} [{entry.Channel}] {entry.Message}");

    // Fixed width so the channel column lines up when reading a log file.
    private static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Info => "INFO ",
        LogLevel.Warning => "WARN ",
        LogLevel.Error => "ERROR",
        _ => "?    ",
    };
}
