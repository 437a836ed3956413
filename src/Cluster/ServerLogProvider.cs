using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;
using Sideways.Server;

namespace Sideways.Cluster;

/// <summary>
/// Orleans' log into the service's: our own grains' lines as they are; Orleans' and the hosting's only from
/// errors up, at most one line a minute per source, so a long outage does not bury the log.
/// </summary>
internal sealed class ServerLogProvider(ServerLog log) : ILoggerProvider
{
    private static readonly TimeSpan Quiet = TimeSpan.FromMinutes(1);
    private readonly ConcurrentDictionary<string, long> _lastLine = new();

    public ILogger CreateLogger(string categoryName) => new Logger(this, categoryName);

    public void Dispose() { }

    private sealed class Logger(ServerLogProvider owner, string category) : ILogger
    {
        private readonly bool _ours = category.StartsWith("Sideways.", StringComparison.Ordinal);

        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel level) => _ours ? level >= LogLevel.Information : level >= LogLevel.Error;

        public void Log<TState>(LogLevel level, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (!IsEnabled(level)) return;
            string text = formatter(state, exception);
            if (_ours)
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
