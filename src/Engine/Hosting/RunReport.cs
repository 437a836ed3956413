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

    /// <summary>Sets (or replaces) a field.</summary>
    public void Set(string key, object? value)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        lock (_gate) _fields[key] = value;
    }

    public bool TryGet(string key, out object? value)
    {
        lock (_gate) return _fields.TryGetValue(key, out value);
    }

    /// <summary>A copy of every field, in the order they were first set.</summary>
    public Dictionary<string, object?> Snapshot()
    {
        lock (_gate) return new Dictionary<string, object?>(_fields);
    }
}
