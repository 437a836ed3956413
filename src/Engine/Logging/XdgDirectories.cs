namespace Sideways.Engine.Logging;

/// <summary>Resolves the per-user base directories of the XDG layout the desktop build follows.</summary>
internal static class XdgDirectories
{
    /// <summary>$XDG_STATE_HOME, or ~/.local/state.</summary>
    public static string StateHome() => Resolve(Environment.GetEnvironmentVariable("XDG_STATE_HOME"), Home(), ".local/state");

    /// <summary>$XDG_DATA_HOME, or ~/.local/share.</summary>
    public static string DataHome() => Resolve(Environment.GetEnvironmentVariable("XDG_DATA_HOME"), Home(), ".local/share");

    /// <summary>The variable's value when it is an absolute path (the XDG rules say to ignore relative ones), else home/fallback.</summary>
    internal static string Resolve(string? variable, string home, string fallbackUnderHome) =>
        !string.IsNullOrEmpty(variable) && Path.IsPathFullyQualified(variable)
            ? variable
            : Path.Combine(home, fallbackUnderHome);

    private static string Home()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home))
            throw new InvalidOperationException("Cannot determine the home directory (HOME is not set).");
        return home;
    }
}
