/*
 * Turns booleans, colours and integer arrays into the ints and strings a preference store can
 * hold, and back. The overloads without a store forward to those that take one, using the current
 * game context's store, which is looked up again on each call. Each setter and its getter share a
 * format, so a change to one must be matched in the other, or saved values will read as defaults.
 */
using System.Globalization;
using System.Text;
using Sideways.Engine;
using Sideways.Engine.Preferences;

namespace Sideways.Vehicle;

/// <summary>
/// Booleans, colours and integer arrays over the engine's preferences (which hold ints, floats and strings).
/// A boolean is an int 0/1; a colour is the string "r;g;b;a"; an int array is the string "1,2,3". A value stored
/// under another type, or unreadable, reads as the default.
/// </summary>
public static class KMTV_PlayerPrefs
{
    private static IPreferenceStore Store => GameContext.Current.Preferences;

    public static void SetBool(string key, bool value) => SetBool(Store, key, value);
    public static bool GetBool(string key, bool defaultValue = false) => GetBool(Store, key, defaultValue);
    public static void SetColor(string key, Color value) => SetColor(Store, key, value);
    public static Color GetColor(string key, Color defaultValue) => GetColor(Store, key, defaultValue);
    public static Color GetColor(string key) => GetColor(Store, key, Color.White);
    public static void SetIntArray(string key, int[] values) => SetIntArray(Store, key, values);
    public static int[] GetIntArray(string key) => GetIntArray(Store, key, Array.Empty<int>());
    public static int[] GetIntArray(string key, int[] defaultValue) => GetIntArray(Store, key, defaultValue);

    public static void SetBool(IPreferenceStore store, string key, bool value) => store.SetInt(key, value ? 1 : 0);

    public static bool GetBool(IPreferenceStore store, string key, bool defaultValue = false)
    {
        // SetBool writes just 0 or 1, so this marker cannot clash with a saved boolean; other
        // non-zero ints read as true.
        const int Absent = int.MinValue;
        int v = store.GetInt(key, Absent);
        return v == Absent ? defaultValue : v != 0;
    }

    public static void SetColor(IPreferenceStore store, string key, Color c) =>
        store.SetString(key, string.Join(';', F(c.r), F(c.g), F(c.b), F(c.a)));

    public static Color GetColor(IPreferenceStore store, string key, Color defaultValue)
    {
        var text = store.GetString(key, "");
        var parts = text.Split(';');
        if (parts.Length != 4) return defaultValue;
        Span<float> v = stackalloc float[4];
        // One unreadable part rejects the whole colour, so stored and default channels never mix.
        // Ranges are not checked here.
        for (int i = 0; i < 4; i++)
            if (!float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out v[i])) return defaultValue;
        return new Color(v[0], v[1], v[2], v[3]);
    }

    public static void SetIntArray(IPreferenceStore store, string key, int[] values)
    {
        // Throws before the store is touched, so a null array leaves the earlier value in place.
        ArgumentNullException.ThrowIfNull(values);
        var sb = new StringBuilder();
        for (int i = 0; i < values.Length; i++)
        {
            if (i > 0) sb.Append(',');
            sb.Append(values[i].ToString(CultureInfo.InvariantCulture));
        }
        // An empty array still marks the key, so HasKey tells "saved empty" from "never saved".
        store.SetString(key, values.Length == 0 ? "[]" : sb.ToString());
    }

    public static int[] GetIntArray(IPreferenceStore store, string key, int[] defaultValue)
    {
        if (!store.HasKey(key)) return defaultValue;
        // SetIntArray never produces this fallback text, so getting it back means the key exists
        // but yielded no string.
        var text = store.GetString(key, "\u0000");
        if (text == "\u0000") return defaultValue;
        if (text == "[]") return Array.Empty<int>();
        var parts = text.Split(',');
        var result = new int[parts.Length];
        // A single bad element discards the array: "1,x,3" returns the default, not 1, 0, 3.
        for (int i = 0; i < parts.Length; i++)
            if (!int.TryParse(parts[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out result[i])) return defaultValue;
        return result;
    }

    /// <summary>
    /// Round-trip format with invariant culture: 0.5 is written "0.5" under any system locale, as
    /// GetColor expects.
    /// </summary>
    private static string F(float v) => v.ToString("R", CultureInfo.InvariantCulture);
}
