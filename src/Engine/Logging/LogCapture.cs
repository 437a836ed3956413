namespace Sideways.Engine.Logging;

/// <summary>
/// Records the entries logged in the async flow that created it, until disposed. Captures nest: an entry goes to
/// every capture open in its flow. Created by <see cref="Log.Capture"/>.
/// </summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<LogEntry> _entries = new();
    private volatile bool _disposed;

    internal LogCapture(LogCapture? parent) => Parent = parent;

    internal LogCapture? Parent { get; }

    /// <summary>A snapshot of the entries recorded so far, oldest first.</summary>
    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (_entries)
                return _entries.ToArray();
        }
    }

    internal void Record(in LogEntry entry)
    {
        for (var capture = this; capture is not null; capture = capture.Parent)
        {
            if (capture._disposed)
                continue;
            lock (capture._entries)
                capture._entries.Add(entry);
        }
    }

    /// <summary>Stops recording and restores the capture that was open before this one.</summary>
    public void Dispose()
    {
        _disposed = true;
        Log.EndCapture(this);
    }
}
