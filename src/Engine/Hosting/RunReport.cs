namespace Sideways.Engine;

/// <summary>
/// Facts about one run that the host writes out at exit (the desktop's <c>--report</c> file): the host fills in
/// scene, frames and timing, and game code adds its own fields through <c>GetService&lt;RunReport&gt;()</c>.
/// Values should be plain (numbers, strings, booleans, lists or dictionaries of those) so they serialise as JSON.
/// </summary>
public sealed class RunReport
{
    private readonly object _gate = new();
    private readonly Dictionary<string, object?> _fields = new();
    private readonly List<Action<RunReport>> _sources = new();

    /// <summary>Sets (or replaces) a field.</summary>
    public void Set(string key, object? value)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        lock (_gate) _fields[key] = value;
    }

    /// <summary>
    /// Adds a source that sets its fields whenever the report is read (<see cref="TryGet"/>, <see cref="Snapshot"/>):
    /// figures that change all the time are read then, instead of being set (and boxed) at every change.
    /// </summary>
    public void AddSource(Action<RunReport> source)
    {
        ArgumentNullException.ThrowIfNull(source);
        lock (_gate) if (!_sources.Contains(source)) _sources.Add(source);
    }

    /// <summary>Removes a source; the fields it set stay.</summary>
    public void RemoveSource(Action<RunReport> source)
    {
        lock (_gate) _sources.Remove(source);
    }

    public bool TryGet(string key, out object? value)
    {
        lock (_gate)
        {
            ReadSources();
            return _fields.TryGetValue(key, out value);
        }
    }

    /// <summary>A copy of every field, in the order they were first set.</summary>
    public Dictionary<string, object?> Snapshot()
    {
        lock (_gate)
        {
            ReadSources();
            return new Dictionary<string, object?>(_fields);
        }
    }

    private void ReadSources()
    {
        for (int i = 0; i < _sources.Count; i++) _sources[i](this);
    }
}
