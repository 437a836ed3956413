using Microsoft.Data.Sqlite;
using Sideways.Engine.Logging;

namespace Sideways.Engine.Preferences;

/// <summary>
/// Opens a profile's preferences and never fails: a damaged or stuck file is moved aside (kept, and logged) and a
/// fresh one started; if no file can be used at all, the session runs on a <see cref="MemoryPreferenceStore"/>.
/// </summary>
public static class PreferenceStoreFactory
{
    private const string Channel = "preferences";

    /// <summary>
    /// Opens the store of <paramref name="profile"/> (see <see cref="PreferencePaths.ForProfile(string)"/>).
    /// <paramref name="problem"/> is null when all went well, otherwise what happened, for the player.
    /// Throws <see cref="ArgumentException"/> for an invalid profile name.
    /// </summary>
    public static IPreferenceStore Open(string profile, out string? problem)
    {
        PreferencePaths.ValidateProfileName(profile);
        string path;
        try
        {
            path = PreferencePaths.ForProfile(profile);
        }
        catch (InvalidOperationException ex)
        {
            return InMemory($"the preferences of profile '{profile}'", ex.Message, out problem);
        }
        return OpenFile(path, out problem);
    }

    /// <summary>Opens the store at an explicit database path, with the same recovery as <see cref="Open"/>.</summary>
    public static IPreferenceStore OpenFile(string databasePath, out string? problem) =>
        OpenFile(databasePath, SqlitePreferenceStore.DefaultBusyTimeout, out problem);

    internal static IPreferenceStore OpenFile(string databasePath, TimeSpan busyTimeout, out string? problem)
    {
        problem = null;
        try
        {
            return new SqlitePreferenceStore(databasePath, busyTimeout);
        }
        catch (Exception ex) when (IsDamaged(ex))
        {
            string aside;
            try
            {
                aside = DamagedFiles.MoveAside(databasePath, DateTime.UtcNow);
            }
            catch (Exception moveError)
            {
                return InMemory($"'{databasePath}'", $"{Reason(ex)}; moving it aside failed: {moveError.Message}", out problem);
            }
            problem = $"The preferences file '{databasePath}' could not be used ({Reason(ex)}). "
                + $"It was moved to '{aside}' and a fresh file was started.";
            Log.Error(Channel, problem);
            try
            {
                return new SqlitePreferenceStore(databasePath, busyTimeout);
            }
            catch (Exception retryError)
            {
                var store = InMemory($"'{databasePath}'", Reason(retryError), out var fallback);
                problem += " " + fallback;
                return store;
            }
        }
        catch (Exception ex)
        {
            return InMemory($"'{databasePath}'", Reason(ex), out problem);
        }
    }

    // Damage means the file itself is the problem: not a database, corrupt, or held locked past the timeout.
    // Anything else (permissions, missing directory, disk errors) would fail the same way for a fresh file.
    private static bool IsDamaged(Exception ex) =>
        ex is InvalidDataException
        || (ex is SqliteException sqlite && (sqlite.SqliteErrorCode & 0xFF) is SqliteCorrupt or SqliteNotADatabase or SqliteBusy or SqliteLocked);

    private const int SqliteBusy = 5;
    private const int SqliteLocked = 6;
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    private static string Reason(Exception ex) => ex.Message.TrimEnd('.');

    private static IPreferenceStore InMemory(string what, string reason, out string problem)
    {
        problem = $"Cannot open {what} ({reason}); progress will not be saved this session.";
        Log.Error(Channel, problem);
        return new MemoryPreferenceStore();
    }
}
