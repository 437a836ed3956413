namespace Sideways.Engine.Logging;

/// <summary>One logged line: when (UTC), how severe, which channel and what.</summary>
public readonly record struct LogEntry(DateTime Timestamp, LogLevel Level, string Channel, string Message)
{
    /// <summary>The line as the console and file sinks write it.</summary>
    public override string ToString() => LogFormatter.Format(this);
}
