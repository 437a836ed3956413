/*
 * Maps each key to one value of one kind, so a later Set replaces both. Typed gets never convert:
 * a missing key or a value of another kind yields the caller's default. Null keys throw through
 * Checked.
 */
namespace Sideways.Engine.Preferences;

/// <summary>
/// The in-memory map both stores keep, with the typed-get rules in one place. Not thread-safe: the stores lock.
/// </summary>
internal sealed class PreferenceTable
{
    /// <summary>
    /// Ordinal comparison makes keys case-sensitive and independent of culture.
    /// </summary>
    private readonly Dictionary<string, PreferenceValue> _values = new(StringComparer.Ordinal);

    public int Count => _values.Count;

    public int GetInt(string key, int defaultValue) =>
        _values.TryGetValue(Checked(key), out var v) && v.Kind == PreferenceKind.Int ? v.Int : defaultValue;

    public float GetFloat(string key, float defaultValue) =>
        _values.TryGetValue(Checked(key), out var v) && v.Kind == PreferenceKind.Float ? v.Float : defaultValue;

    public string GetString(string key, string defaultValue) =>
        _values.TryGetValue(Checked(key), out var v) && v.Kind == PreferenceKind.String ? v.String! : defaultValue;

    /// <summary>The saturated sum of the stored int (or <paramref name="defaultValue"/>) and <paramref name="delta"/>, stored.</summary>
    public int AddInt(string key, int delta, int defaultValue)
    {
        // Widening to long before adding keeps the sum from wrapping: int.MaxValue plus 1 stays
        // int.MaxValue. A float or string under the key counts as missing, and the Set below
        // overwrites it.
        var sum = Saturate((long)GetInt(key, defaultValue) + delta);
        Set(key, PreferenceValue.Of(sum));
        return sum;
    }

    internal static int Saturate(long value) => (int)Math.Clamp(value, int.MinValue, int.MaxValue);

    /// <summary>
    /// True for a value of any kind, so GetInt can still return its default.
    /// </summary>
    public bool Has(string key) => _values.ContainsKey(Checked(key));

    public void Set(string key, PreferenceValue value) => _values[Checked(key)] = value;

    public bool Remove(string key) => _values.Remove(Checked(key));

    public void Clear() => _values.Clear();

    public List<KeyValuePair<string, object>> Snapshot()
    {
        var list = new List<KeyValuePair<string, object>>(_values.Count);
        foreach (var (key, v) in _values)
        {
            object value = v.Kind switch
            {
                PreferenceKind.Int => v.Int,
                PreferenceKind.Float => v.Float,
                _ => v.String!,
            };
            list.Add(new KeyValuePair<string, object>(key, value));
        }
        // Dictionary order is unspecified; sorting by ordinal key gives callers a repeatable
        // order.
        list.Sort(static (a, b) => string.CompareOrdinal(a.Key, b.Key));
        return list;
    }

    internal static string Checked(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return key;
    }
}
