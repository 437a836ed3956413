using Sideways.Engine.Logging;

namespace Sideways.Engine.Preferences;

/// <summary>
/// The game's view of a store whose values were checked against the game's rules when it was opened: a stored
/// value of the wrong kind or out of range is logged once (one line per key) and reads as absent, so every get
/// returns the game's default, until the game writes the key again. The file is not touched: a read-only profile
/// stays as it is, and the player's value is there to mend by hand. Snapshots leave such keys out, so a replay
/// carries the values the run really used.
/// </summary>
public sealed class CheckedPreferenceStore : IPreferenceStore
{
    private const string Channel = "preferences";

    private readonly IPreferenceStore _inner;
    private readonly HashSet<string> _ignored = new(StringComparer.Ordinal);
    private readonly object _gate = new();

    public CheckedPreferenceStore(IPreferenceStore inner, IReadOnlyList<PreferenceRule> rules)
    {
        _inner = inner;
        foreach (var (key, value) in inner.Snapshot())
        {
            var rule = Find(rules, key);
            if (rule?.Problem(value) is not { } problem) continue;
            _ignored.Add(key);
            Log.Warning(Channel, $"Ignoring the stored value of '{key}': {problem}. The game's default is used.");
        }
    }

    /// <summary>The store underneath.</summary>
    public IPreferenceStore Inner => _inner;

    /// <summary>The keys whose stored values are ignored.</summary>
    public IReadOnlyCollection<string> IgnoredKeys
    {
        get
        {
            lock (_gate)
                return _ignored.ToArray();
        }
    }

    private static PreferenceRule? Find(IReadOnlyList<PreferenceRule> rules, string key)
    {
        foreach (var rule in rules)
            if (rule.Matches(key)) return rule;
        return null;
    }

    private bool Ignored(string key)
    {
        PreferenceTable.Checked(key);
        lock (_gate)
            return _ignored.Count > 0 && _ignored.Contains(key);
    }

    private void Written(string key)
    {
        lock (_gate)
            _ignored.Remove(key);
    }

    public int GetInt(string key, int defaultValue = 0) => Ignored(key) ? defaultValue : _inner.GetInt(key, defaultValue);

    public float GetFloat(string key, float defaultValue = 0f) => Ignored(key) ? defaultValue : _inner.GetFloat(key, defaultValue);

    public string GetString(string key, string defaultValue = "") => Ignored(key) ? defaultValue : _inner.GetString(key, defaultValue);

    public bool HasKey(string key) => !Ignored(key) && _inner.HasKey(key);

    public void SetInt(string key, int value)
    {
        _inner.SetInt(key, value);
        Written(key);
    }

    public int AddInt(string key, int delta, int defaultValue = 0)
    {
        if (!Ignored(key)) return _inner.AddInt(key, delta, defaultValue);
        // The ignored value counts as the default, as a get reads it.
        int sum = PreferenceTable.Saturate((long)defaultValue + delta);
        SetInt(key, sum);
        return sum;
    }

    public void SetFloat(string key, float value)
    {
        _inner.SetFloat(key, value);
        Written(key);
    }

    public void SetString(string key, string value)
    {
        _inner.SetString(key, value);
        Written(key);
    }

    public void DeleteKey(string key)
    {
        _inner.DeleteKey(key);
        Written(key);
    }

    public void DeleteAll()
    {
        _inner.DeleteAll();
        lock (_gate)
            _ignored.Clear();
    }

    public IReadOnlyList<KeyValuePair<string, object>> Snapshot()
    {
        var all = _inner.Snapshot();
        lock (_gate)
            return _ignored.Count == 0 ? all : all.Where(p => !_ignored.Contains(p.Key)).ToList();
    }

    public void Save() => _inner.Save();

    public void Dispose() => _inner.Dispose();
}
