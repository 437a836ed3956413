using Sideways.Engine.Logging;

namespace Sideways.Engine.Preferences;

/// <summary>Where a profile's preferences live: $XDG_DATA_HOME/sideways/&lt;profile&gt;/preferences.db.</summary>
public static class PreferencePaths
{
    public const string FileName = "preferences.db";
    public const int MaxProfileLength = 32;

    /// <summary>
    /// The database path of <paramref name="profile"/> under $XDG_DATA_HOME (or ~/.local/share). Throws
    /// <see cref="ArgumentException"/> for a name that is not 1–32 ASCII letters, digits, '-' or '_'.
    /// </summary>
    public static string ForProfile(string profile) => ForProfile(profile, XdgDirectories.DataHome());

    internal static string ForProfile(string profile, string dataHome)
    {
        ValidateProfileName(profile);
        return Path.Combine(dataHome, "sideways", profile, FileName);
    }

    /// <summary>Whether <paramref name="profile"/> is an acceptable profile name.</summary>
    public static bool IsValidProfileName(string? profile)
    {
        if (string.IsNullOrEmpty(profile) || profile.Length > MaxProfileLength)
            return false;
        foreach (var c in profile)
        {
            // ASCII only: a name is a directory, and must never carry a separator, a dot-dot or a look-alike.
            if (!char.IsAsciiLetterOrDigit(c) && c != '-' && c != '_')
                return false;
        }
        return true;
    }

    /// <summary>Throws an <see cref="ArgumentException"/> that says what is wrong with the name.</summary>
    public static void ValidateProfileName(string? profile)
    {
        if (!IsValidProfileName(profile))
            throw new ArgumentException(
                $"Invalid profile name '{profile}': use 1 to {MaxProfileLength} characters from A-Z, a-z, 0-9, '-' and '_'.",
                nameof(profile));
    }
}
