/*
 * Wraps a PreferenceTable so that several threads can share it: each read or write takes the same
 * lock and delegates to the table, with setters first wrapping the value in a PreferenceValue.
 * Nothing here touches a file, so Save and Dispose have no work to do.
 */
namespace Sideways.Engine.Preferences;

/// <summary>Preferences that live as long as the object: for tests, and for sessions whose file cannot be opened.</summary>
public sealed class MemoryPreferenceStore : IPreferenceStore
{
    /// <summary>
    /// Serves as both the data and the lock object, so code that holds the same table can exclude
    /// this store by locking it.
    /// </summary>
    private readonly PreferenceTable _table;

    public MemoryPreferenceStore()
        : this(new PreferenceTable())
    {
    }

    // Seeded with what could still be read from a file that cannot be written.
    internal MemoryPreferenceStore(PreferenceTable values) => _table = values;

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_table)
            return _table.GetInt(key, defaultValue);
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (_table)
            return _table.GetFloat(key, defaultValue);
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (_table)
            return _table.GetString(key, defaultValue);
    }

    public void SetInt(string key, int value)
    {
        lock (_table)
            _table.Set(key, PreferenceValue.Of(value));
    }

    /// <summary>
    /// Read and write happen under one lock; a GetInt followed by SetInt would release it in
    /// between and could lose another thread's change.
    /// </summary>
    public int AddInt(string key, int delta, int defaultValue = 0)
    {
        lock (_table)
            return _table.AddInt(key, delta, defaultValue);
    }

    public void SetFloat(string key, float value)
    {
        lock (_table)
            _table.Set(key, PreferenceValue.Of(value));
    }

    public void SetString(string key, string value)
    {
        // Throws before the lock is taken, so a null leaves the key's old value in place.
        ArgumentNullException.ThrowIfNull(value);
        lock (_table)
            _table.Set(key, PreferenceValue.Of(value));
    }

    public bool HasKey(string key)
    {
        lock (_table)
            return _table.Has(key);
    }

    public void DeleteKey(string key)
    {
        lock (_table)
            _table.Remove(key);
    }

    public void DeleteAll()
    {
        lock (_table)
            _table.Clear();
    }

    public IReadOnlyList<KeyValuePair<string, object>> Snapshot()
    {
        lock (_table)
            return _table.Snapshot();
    }

    public void Save()
    {
    }

    /// <summary>
    /// Leaves the table intact, so values remain readable after disposal.
    /// </summary>
    public void Dispose()
    {
    }
}
