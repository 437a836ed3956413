namespace Sideways.Engine.Preferences;

/// <summary>
/// Typed key-value preferences. A key holds one value of one type: setting it with another type replaces the
/// value, and getting it as a type other than the one stored returns the default passed in.
/// </summary>
public interface IPreferenceStore : IDisposable
{
    /// <summary>The int stored under <paramref name="key"/>, or <paramref name="defaultValue"/> if none is.</summary>
    int GetInt(string key, int defaultValue = 0);

    /// <summary>The float stored under <paramref name="key"/>, or <paramref name="defaultValue"/> if none is.</summary>
    float GetFloat(string key, float defaultValue = 0f);

    /// <summary>The string stored under <paramref name="key"/>, or <paramref name="defaultValue"/> if none is.</summary>
    string GetString(string key, string defaultValue = "");

    /// <summary>Stores an int under <paramref name="key"/>, replacing whatever value of any type it held.</summary>
    void SetInt(string key, int value);

    /// <summary>
    /// Adds <paramref name="delta"/> to the int under <paramref name="key"/> (to <paramref name="defaultValue"/> when
    /// the key holds no int) as one atomic read-modify-write, saturating at the int range, and returns the new
    /// value. Counters such as the coin balance use this so that no two writers can lose each other's change.
    /// </summary>
    int AddInt(string key, int delta, int defaultValue = 0);

    /// <summary>Stores a float under <paramref name="key"/>, replacing whatever value of any type it held.</summary>
    void SetFloat(string key, float value);

    /// <summary>Stores a string under <paramref name="key"/>, replacing whatever value of any type it held.</summary>
    void SetString(string key, string value);

    /// <summary>Whether the key holds a value of any type.</summary>
    bool HasKey(string key);

    /// <summary>Removes the key and its value; nothing happens if it is not there.</summary>
    void DeleteKey(string key);

    /// <summary>Removes every key.</summary>
    void DeleteAll();

    /// <summary>Every stored key with its value (a boxed int, float or string), ordered by key.</summary>
    IReadOnlyList<KeyValuePair<string, object>> Snapshot();

    /// <summary>Makes pending writes durable. Stores that commit every write make this a no-op.</summary>
    void Save();
}
