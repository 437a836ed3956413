using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;
using Sideways.Server;

namespace Sideways.Cluster;

/// <summary>
/// Orleans' log into the service's: our own grains' lines as they are; the cluster membership's errors and any
/// other source's critical failures, at most one line a minute per source, so a long outage does not bury the log
/// (a node that goes away makes Orleans log an error for every call that was on its way there: the directory's own
/// one line says that).
/// </summary>
internal sealed class ServerLogProvider(ServerLog log) : ILoggerProvider
{
    private static readonly TimeSpan Quiet = TimeSpan.FromMinutes(1);
    private readonly ConcurrentDictionary<string, long> _lastLine = new();

    public ILogger CreateLogger(string categoryName) => new Logger(this, categoryName);

    public void Dispose() { }

    private sealed class Logger(ServerLogProvider owner, string category) : ILogger
    {
        private readonly LogLevel _least =
            category.StartsWith("Sideways.", StringComparison.Ordinal) ? LogLevel.Information
            : category.StartsWith("Orleans.Runtime.MembershipService", StringComparison.Ordinal) ? LogLevel.Error
            : LogLevel.Critical;

        private bool Ours => _least == LogLevel.Information;

        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel level) => level >= _least && level != LogLevel.None;

        public void Log<TState>(LogLevel level, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (!IsEnabled(level)) return;
            string text = formatter(state, exception);
            if (Ours)
            {
                if (level >= LogLevel.Warning) owner.Log.Warning(text); else owner.Log.Info(text);
                return;
            }
            long now = Environment.TickCount64;
            long last = owner._lastLine.GetOrAdd(category, long.MinValue);
            if (last != long.MinValue && now - last < (long)Quiet.TotalMilliseconds) return;
            owner._lastLine[category] = now;
            string first = (exception?.Message ?? "").Split('\n')[0];
            owner.Log.Warning($"{category}: {text.Split('\n')[0]}{(first.Length > 0 ? " (" + first + ")" : "")}");
        }
    }

    private ServerLog Log => log;
}
