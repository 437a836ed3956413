using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Sideways.Engine.Logging;

namespace Sideways.Engine.Preferences;

/// <summary>
/// Opens a profile's preferences and never fails. Only a file that SQLite rejects as corrupt or that fails the
/// integrity check is moved aside (kept, and logged) and a fresh one started. A file held by another program is
/// retried until the busy timeout and then left alone; that session, like one whose file cannot be written at all,
/// runs on a <see cref="MemoryPreferenceStore"/> holding whatever could still be read. Every outcome but a clean
/// open is described by the returned <see cref="PreferenceStatus"/>, for the player.
/// </summary>
public static class PreferenceStoreFactory
{
    private const string Channel = "preferences";
    private static readonly TimeSpan RetryPause = TimeSpan.FromMilliseconds(100);

    /// <summary>
    /// Opens the store of <paramref name="profile"/> (see <see cref="PreferencePaths.ForProfile(string)"/>).
    /// Throws <see cref="ArgumentException"/> for an invalid profile name.
    /// </summary>
    public static IPreferenceStore Open(string profile, out PreferenceStatus status)
    {
        PreferencePaths.ValidateProfileName(profile);
        string path;
        try
        {
            path = PreferencePaths.ForProfile(profile);
        }
        catch (InvalidOperationException ex)
        {
            status = NotSaving($"Cannot open the preferences of profile '{profile}' ({Reason(ex)}); progress will not be saved this session.");
            return new MemoryPreferenceStore();
        }
        return OpenFile(path, out status);
    }

    /// <summary>Opens the store at an explicit database path, with the same recovery as <see cref="Open"/>.</summary>
    public static IPreferenceStore OpenFile(string databasePath, out PreferenceStatus status) =>
        OpenFile(databasePath, SqlitePreferenceStore.DefaultBusyTimeout, out status);

    /// <summary>Tests: what refuses writing, whoever runs them (root writes anywhere).</summary>
    internal enum Refusal { None, File, Folder }

    internal static IPreferenceStore OpenFile(string databasePath, TimeSpan busyTimeout, out PreferenceStatus status, Refusal readOnly = Refusal.None)
    {
        var path = Path.GetFullPath(databasePath);
        Exception failure;
        try
        {
            status = new PreferenceStatus();
            if (readOnly != Refusal.None || !Writable(path)) throw new SqliteException("the file cannot be written", 8);
            return OpenRetryingWhileBusy(path, busyTimeout, status);
        }
        catch (Exception ex) when (IsDamaged(ex))
        {
            return ReplaceDamaged(path, busyTimeout, ex, out status);
        }
        catch (Exception ex)
        {
            failure = ex;
        }

        var busy = IsBusy(failure);
        bool full = !busy && DiskFull(path);
        var why = busy
            ? $"The preferences file '{path}' is in use by another program ({Reason(failure)})"
            : $"Cannot open the preferences file '{path}' ({(full ? PreferenceStatus.NoSpaceLeft + ": " : "")}{Reason(failure)})";
        // The busy timeout has been waited out already; the read is a last short try.
        return ReadOnly(path, busy ? RetryPause : busyTimeout, why, readOnly == Refusal.Folder, out status);
    }

    // SQLite's busy handler waits inside one statement; some lock states (a recovering journal, a writer that
    // switches modes) answer busy at once, so the whole open is tried again until the timeout has passed.
    private static SqlitePreferenceStore OpenRetryingWhileBusy(string path, TimeSpan busyTimeout, PreferenceStatus status)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            var remaining = busyTimeout - clock.Elapsed;
            try
            {
                return new SqlitePreferenceStore(path, remaining > RetryPause ? remaining : RetryPause, status);
            }
            catch (Exception ex) when (IsBusy(ex) && clock.Elapsed + RetryPause < busyTimeout)
            {
                Thread.Sleep(RetryPause);
            }
        }
    }

    private static IPreferenceStore ReplaceDamaged(string path, TimeSpan busyTimeout, Exception damage, out PreferenceStatus status)
    {
        string aside;
        try
        {
            aside = DamagedFiles.MoveAside(path, DateTime.UtcNow);
        }
        catch (Exception moveError)
        {
            status = NotSaving($"The preferences file '{path}' is damaged ({Reason(damage)}) and could not be moved aside "
                + $"({Reason(moveError)}); progress will not be saved this session.");
            return new MemoryPreferenceStore();
        }
        var notice = $"The preferences file '{path}' was damaged ({Reason(damage)}). "
            + $"It was kept as '{aside}' and a fresh file was started.";
        Log.Error(Channel, notice);
        try
        {
            status = new PreferenceStatus(saving: true, notice, aside);
            return new SqlitePreferenceStore(path, busyTimeout, status);
        }
        catch (Exception retryError)
        {
            status = new PreferenceStatus(saving: false,
                notice + $" The fresh file cannot be opened either ({Reason(retryError)}); progress will not be saved this session.", aside);
            Log.Error(Channel, status.Notice!);
            return new MemoryPreferenceStore();
        }
    }

    // The file is left exactly as it is; the session plays with the values it holds where they can be read.
    private static IPreferenceStore ReadOnly(string path, TimeSpan busyTimeout, string why, bool readOnlyFolder, out PreferenceStatus status)
    {
        string? unreadable = null;
        if (File.Exists(path))
        {
            try
            {
                var rejected = new List<(string Key, string Reason)>();
                var values = PreferenceDatabase.ReadOnlySnapshot(path, busyTimeout, rejected, out _, readOnlyFolder);
                foreach (var (key, reason) in rejected)
                    SqlitePreferenceStore.LogRejected(path, key, reason);
                status = NotSaving($"{why}. Its {values.Count} stored value{(values.Count == 1 ? " was" : "s were")} read, but progress will not be saved this session.");
                return new MemoryPreferenceStore(values);
            }
            catch (Exception ex) when (ex is SqliteException or InvalidOperationException or IOException or UriFormatException)
            {
                // Not even readable: nothing more to save from it.
                unreadable = $" It cannot be read either ({Reason(ex)}).";
            }
        }
        status = NotSaving($"{why}; progress will not be saved this session.{unreadable}");
        return new MemoryPreferenceStore();
    }

    // SQLite opens a file it cannot write read-only without a word, and would then make its journal files beside
    // it: a file the player made read-only is found out first, and read as it stands.
    private static bool Writable(string path)
    {
        try
        {
            using var probe = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete);
            return true;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
        catch (IOException)
        {
            // Missing, or held: SQLite makes, waits for or reports it.
            return true;
        }
    }

    // SQLite reports a disk that is full at open as a plain I/O error (it cannot make its journal files): the free
    // space of the folder says which it was.
    private static bool DiskFull(string path)
    {
        try
        {
            var folder = Path.GetDirectoryName(path)!;
            while (!Directory.Exists(folder) && Path.GetDirectoryName(folder) is { } parent) folder = parent;
            return new DriveInfo(folder).AvailableFreeSpace < 64 * 1024;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return false;
        }
    }

    // Damage means the file itself is broken. A busy or locked file is healthy, and anything else (permissions,
    // a missing directory, disk errors) would fail the same way for a fresh file.
    private static bool IsDamaged(Exception ex) =>
        ex is InvalidDataException
        || (ex is SqliteException sqlite && (sqlite.SqliteErrorCode & 0xFF) is SqliteCorrupt or SqliteNotADatabase);

    private static bool IsBusy(Exception ex) =>
        ex is SqliteException sqlite && (sqlite.SqliteErrorCode & 0xFF) is SqliteBusy or SqliteLocked;

    private const int SqliteBusy = 5;
    private const int SqliteLocked = 6;
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    private static string Reason(Exception ex) => ex.Message.TrimEnd('.');

    private static PreferenceStatus NotSaving(string notice)
    {
        Log.Error(Channel, notice);
        return new PreferenceStatus(saving: false, notice, damagedCopyPath: null);
    }
}
