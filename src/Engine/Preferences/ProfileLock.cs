namespace Sideways.Engine.Preferences;

/// <summary>
/// Keeps a profile to one running game: an exclusive lock on a file beside the profile's database, held while the
/// game runs. The operating system drops the lock when the process ends, however it ends, so a crashed game never
/// leaves its profile locked.
/// </summary>
public sealed class ProfileLock : IDisposable
{
    public const string FileName = "running.lock";

    private readonly FileStream _file;

    private ProfileLock(FileStream file) => _file = file;

    /// <summary>The lock file.</summary>
    public string Path => _file.Name;

    /// <summary>
    /// Takes the lock of the profile whose database is <paramref name="databasePath"/>. Returns null when another
    /// process holds it. Throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when the
    /// lock file cannot be made at all (a read-only folder): the caller decides whether to go on without it.
    /// </summary>
    public static ProfileLock? TryAcquire(string databasePath)
    {
        var directory = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(databasePath))!;
        Directory.CreateDirectory(directory);
        var path = System.IO.Path.Combine(directory, FileName);
        try
        {
            // FileShare.None is an exclusive advisory lock (flock) on Unix and a sharing lock on Windows.
            return new ProfileLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (IOException) when (File.Exists(path) && IsHeldElsewhere(path))
        {
            return null;
        }
    }

    // Tells "someone holds it" from a real I/O failure: a second exclusive open fails only in the first case.
    private static bool IsHeldElsewhere(string path)
    {
        try
        {
            using var probe = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            return false;
        }
        catch (IOException)
        {
            return true;
        }
    }

    public void Dispose() => _file.Dispose();
}
