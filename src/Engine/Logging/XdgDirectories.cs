namespace Sideways.Engine.Logging;

/// <summary>Resolves the per-user base directories of the XDG layout the desktop build follows.</summary>
internal static class XdgDirectories
{
    /// <summary>$XDG_STATE_HOME, or ~/.local/state; throws <see cref="InvalidOperationException"/> when neither can be found.</summary>
    public static string StateHome() => Resolve(Environment.GetEnvironmentVariable("XDG_STATE_HOME"), Home, ".local/state");

    /// <summary>$XDG_DATA_HOME, or ~/.local/share; throws <see cref="InvalidOperationException"/> when neither can be found.</summary>
    public static string DataHome() => Resolve(Environment.GetEnvironmentVariable("XDG_DATA_HOME"), Home, ".local/share");

    /// <summary>
    /// The variable's value when it is an absolute path (the XDG rules say to ignore relative ones), else the
    /// fallback under the home directory. The home is only looked up when it is needed: a user without one can
    /// still play with the variables set.
    /// </summary>
    internal static string Resolve(string? variable, Func<string> home, string fallbackUnderHome) =>
        !string.IsNullOrEmpty(variable) && Path.IsPathFullyQualified(variable)
            ? variable
            : Path.Combine(home(), fallbackUnderHome);

    internal static string Resolve(string? variable, string home, string fallbackUnderHome) =>
        Resolve(variable, () => home, fallbackUnderHome);

    private static string Home()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        // With HOME unset and no account entry for the user, the runtime answers the root folder: no home either.
        bool fallback = home == "/" && Environment.GetEnvironmentVariable("HOME") != "/";
        if (string.IsNullOrEmpty(home) || !Path.IsPathFullyQualified(home) || fallback)
            throw new InvalidOperationException("Cannot determine the home directory (HOME is not set and the user has none)");
        return home;
    }
}
