namespace Sideways.Engine.Preferences;

/// <summary>
/// Typed key-value preferences. A key holds one value of one type: setting it with another type replaces the
/// value, and getting it as a type other than the one stored returns the default passed in.
/// </summary>
public interface IPreferenceStore : IDisposable
{
    int GetInt(string key, int defaultValue = 0);

    float GetFloat(string key, float defaultValue = 0f);

    string GetString(string key, string defaultValue = "");

    void SetInt(string key, int value);

    void SetFloat(string key, float value);

    void SetString(string key, string value);

    /// <summary>Whether the key holds a value of any type.</summary>
    bool HasKey(string key);

    void DeleteKey(string key);

    void DeleteAll();

    /// <summary>Makes pending writes durable. Stores that commit every write make this a no-op.</summary>
    void Save();
}
