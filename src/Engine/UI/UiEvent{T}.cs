namespace Sideways.Engine.UI;

/// <summary>
/// A list of listeners taking the new value of a widget (toggle, slider, drop-down, text field). Listeners run in
/// the order they were added; invoking allocates nothing.
/// </summary>
public sealed class UiEvent<T>
{
    private readonly List<Action<T>> _listeners = new();
    private Action<T>[] _snapshot = Array.Empty<Action<T>>();
    private bool _changed;

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
        _changed = true;
    }

    public void RemoveListener(Action<T> listener)
    {
        if (_listeners.Remove(listener)) _changed = true;
    }

    /// <summary>A new list with the same listeners (a cloned widget must not share its list with the original).</summary>
    internal UiEvent<T> Copy()
    {
        var copy = new UiEvent<T>();
        copy._listeners.AddRange(_listeners);
        copy._changed = true;
        return copy;
    }

    public void RemoveAllListeners()
    {
        _listeners.Clear();
        _changed = true;
    }

    /// <summary>Runs every listener with <paramref name="value"/>; an exception in one is logged and does not stop the others.</summary>
    public void Invoke(T value)
    {
        if (_changed) { _snapshot = _listeners.ToArray(); _changed = false; }
        foreach (var l in _snapshot)
        {
            try { l(value); }
            catch (Exception e) { Logging.Log.Error("ui", $"A listener failed: {e}"); }
        }
    }
}
