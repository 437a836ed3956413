using System.Globalization;

namespace Sideways.Engine.Preferences;

/// <summary>
/// What one stored preference may hold: its kind and, for numbers, the inclusive range. A rule names one key, or
/// every key with a prefix and/or suffix (such as the "&lt;car&gt;Owned" flags).
/// </summary>
public sealed record PreferenceRule
{
    private PreferenceRule(string key, PreferenceKind kind, double min, double max, bool pattern, string suffix)
    {
        Key = key;
        Kind = kind;
        Min = min;
        Max = max;
        IsPattern = pattern;
        Suffix = suffix;
    }

    /// <summary>The key, or the prefix of a pattern rule.</summary>
    public string Key { get; }
    public string Suffix { get; }
    public bool IsPattern { get; }
    internal PreferenceKind Kind { get; }
    public double Min { get; }
    public double Max { get; }

    public static PreferenceRule Int(string key, int min, int max) => new(key, PreferenceKind.Int, min, max, false, "");

    /// <summary>A flag stored as 0 or 1.</summary>
    public static PreferenceRule Flag(string key) => Int(key, 0, 1);

    public static PreferenceRule Float(string key, float min, float max) => new(key, PreferenceKind.Float, min, max, false, "");

    public static PreferenceRule Text(string key) => new(key, PreferenceKind.String, 0, 0, false, "");

    /// <summary>The same rule for every key that starts with <paramref name="prefix"/> and ends with <paramref name="suffix"/>.</summary>
    public static PreferenceRule Pattern(string prefix, string suffix, PreferenceRule like) =>
        new(prefix, like.Kind, like.Min, like.Max, true, suffix);

    public bool Matches(string key) => IsPattern
        ? key.Length > Key.Length + Suffix.Length - 1 && key.StartsWith(Key, StringComparison.Ordinal) && key.EndsWith(Suffix, StringComparison.Ordinal)
        : key == Key;

    /// <summary>Why <paramref name="value"/> (a boxed int, float or string) does not fit, or null when it does.</summary>
    public string? Problem(object value)
    {
        switch (Kind, value)
        {
            case (PreferenceKind.Int, int i):
                return i >= Min && i <= Max ? null : $"{i} is outside {Range()}";
            case (PreferenceKind.Float, float f):
                return f >= Min && f <= Max ? null : $"{f.ToString(CultureInfo.InvariantCulture)} is outside {Range()}";
            case (PreferenceKind.String, string):
                return null;
            default:
                return $"{Expected()} is expected, the file holds {Describe(value)}";
        }
    }

    private string Range() => Kind == PreferenceKind.Int
        ? $"{(int)Min}..{(int)Max}"
        : $"{Min.ToString(CultureInfo.InvariantCulture)}..{Max.ToString(CultureInfo.InvariantCulture)}";

    private string Expected() => Kind switch
    {
        PreferenceKind.Int => "a whole number",
        PreferenceKind.Float => "a number",
        _ => "text",
    };

    private static string Describe(object value) => value switch
    {
        int i => $"the whole number {i}",
        float f => $"the number {f.ToString(CultureInfo.InvariantCulture)}",
        string s => s.Length > 40 ? $"text of {s.Length} characters" : $"the text '{s}'",
        _ => "something else",
    };
}
