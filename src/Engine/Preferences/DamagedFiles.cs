using System.Globalization;

namespace Sideways.Engine.Preferences;

/// <summary>Moves a database that cannot be used out of the way, with its journal files, keeping it for recovery.</summary>
internal static class DamagedFiles
{
    // SQLite finds a database's journals by suffix, so the moved set stays openable as one.
    private static readonly string[] Companions = ["-wal", "-shm", "-journal"];

    /// <summary>Renames <paramref name="path"/> to path.damaged-&lt;UTC time&gt; and returns the new name.</summary>
    public static string MoveAside(string path, DateTime utcNow)
    {
        var stamp = utcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var aside = $"{path}.damaged-{stamp}";
        for (var n = 2; File.Exists(aside); n++)
            aside = $"{path}.damaged-{stamp}-{n}";
        File.Move(path, aside);
        foreach (var suffix in Companions)
        {
            if (File.Exists(path + suffix))
                File.Move(path + suffix, aside + suffix);
        }
        return aside;
    }
}
