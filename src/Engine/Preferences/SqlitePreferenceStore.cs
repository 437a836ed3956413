using Microsoft.Data.Sqlite;
using Sideways.Engine.Logging;

namespace Sideways.Engine.Preferences;

/// <summary>
/// Preferences in a SQLite file. Every set or delete is committed before it returns, so a crash loses nothing
/// written; gets are served from an in-memory copy loaded at open (<see cref="Reload"/> re-reads the file, e.g. to
/// see another window's writes). Safe to call from any thread. Prefer <see cref="PreferenceStoreFactory"/>, which
/// also recovers from a damaged file.
/// </summary>
public sealed class SqlitePreferenceStore : IPreferenceStore
{
    /// <summary>How long a write waits for another process holding the file before it gives up.</summary>
    public static readonly TimeSpan DefaultBusyTimeout = TimeSpan.FromSeconds(5);

    private const string Channel = "preferences";

    private readonly object _gate = new();
    private readonly PreferenceDatabase _database;
    private PreferenceTable _cache = new();
    private readonly HashSet<string> _reportedKeys = new(StringComparer.Ordinal);
    private bool _writeFailing;
    private bool _disposed;

    /// <summary>Opens or creates the database at <paramref name="databasePath"/>; throws if it cannot be used.</summary>
    public SqlitePreferenceStore(string databasePath)
        : this(databasePath, DefaultBusyTimeout)
    {
    }

    internal SqlitePreferenceStore(string databasePath, TimeSpan busyTimeout, PreferenceStatus? status = null)
    {
        ArgumentNullException.ThrowIfNull(databasePath);
        DatabasePath = Path.GetFullPath(databasePath);
        Status = status ?? new PreferenceStatus();
        Directory.CreateDirectory(Path.GetDirectoryName(DatabasePath)!);
        _database = PreferenceDatabase.Open(DatabasePath, busyTimeout);
        try
        {
            Load(_cache);
        }
        catch
        {
            _database.Dispose();
            throw;
        }
        if (_database.JournalMode != "wal")
            Log.Warning(Channel, $"'{DatabasePath}' runs in journal mode '{_database.JournalMode}' (WAL unavailable); writes are slower.");
    }

    /// <summary>The full path of the database file.</summary>
    public string DatabasePath { get; }

    /// <summary>Whether writes reach the file; failing writes and their recovery show here.</summary>
    public PreferenceStatus Status { get; }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_gate)
            return Cache().GetInt(key, defaultValue);
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (_gate)
            return Cache().GetFloat(key, defaultValue);
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (_gate)
            return Cache().GetString(key, defaultValue);
    }

    public bool HasKey(string key)
    {
        lock (_gate)
            return Cache().Has(key);
    }

    public void SetInt(string key, int value) => Set(key, PreferenceValue.Of(value));

    public int AddInt(string key, int delta, int defaultValue = 0)
    {
        PreferenceTable.Checked(key);
        lock (_gate)
        {
            var cache = Cache();
            try
            {
                var sum = _database.AddInt(key, delta, defaultValue);
                WriteSucceeded();
                cache.Set(key, PreferenceValue.Of(sum));
                return sum;
            }
            catch (Exception ex) when (IsStorageFailure(ex))
            {
                WriteFailed($"save '{key}'", ex);
                return cache.AddInt(key, delta, defaultValue);
            }
        }
    }

    public void SetFloat(string key, float value) => Set(key, PreferenceValue.Of(value));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, PreferenceValue.Of(value));
    }

    public void DeleteKey(string key)
    {
        PreferenceTable.Checked(key);
        lock (_gate)
        {
            var cache = Cache();
            try
            {
                _database.Delete(key);
                WriteSucceeded();
            }
            catch (Exception ex) when (IsStorageFailure(ex))
            {
                WriteFailed($"delete '{key}'", ex);
            }
            cache.Remove(key);
        }
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            var cache = Cache();
            try
            {
                _database.DeleteAll();
                WriteSucceeded();
            }
            catch (Exception ex) when (IsStorageFailure(ex))
            {
                WriteFailed("delete all preferences", ex);
            }
            cache.Clear();
        }
    }

    /// <summary>Nothing to do: every write is already committed.</summary>
    public IReadOnlyList<KeyValuePair<string, object>> Snapshot()
    {
        lock (_gate)
            return Cache().Snapshot();
    }

    public void Save()
    {
        lock (_gate)
            Cache();
    }

    /// <summary>Drops the in-memory copy and re-reads the file. If reading fails, the copy is kept and the error logged.</summary>
    public void Reload()
    {
        lock (_gate)
        {
            Cache();
            var fresh = new PreferenceTable();
            try
            {
                Load(fresh);
                _cache = fresh;
            }
            catch (Exception ex) when (IsStorageFailure(ex))
            {
                Log.Error(Channel, $"Cannot reload '{DatabasePath}': {ex.Message.TrimEnd('.')}. Keeping the values already loaded.");
            }
        }
    }

    /// <summary>Lets the file grow no more, as a full disk would (tests).</summary>
    internal void SimulateFullDisk(bool full)
    {
        lock (_gate)
            _database.LimitToCurrentSize(full);
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed)
                return;
            _disposed = true;
            _database.Dispose();
        }
    }

    private void Set(string key, in PreferenceValue value)
    {
        PreferenceTable.Checked(key);
        lock (_gate)
        {
            var cache = Cache();
            try
            {
                _database.Upsert(key, value);
                WriteSucceeded();
            }
            catch (Exception ex) when (IsStorageFailure(ex))
            {
                WriteFailed($"save '{key}'", ex);
            }
            // Kept in memory even when the file refused it, so the session stays consistent.
            cache.Set(key, value);
        }
    }

    // A value that cannot be used is logged once per key, however often the file is re-read; gets return defaults.
    private void Load(PreferenceTable into)
    {
        var rejected = new List<(string Key, string Reason)>();
        _database.LoadInto(into, rejected);
        foreach (var (key, reason) in rejected)
        {
            if (_reportedKeys.Add(key))
                LogRejected(DatabasePath, key, reason);
        }
    }

    internal static void LogRejected(string databasePath, string key, string reason) =>
        Log.Warning(Channel, $"Ignoring the stored value of '{key}' in '{databasePath}': {reason}. The game's default is used.");

    private PreferenceTable Cache()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        return _cache;
    }

    private static bool IsStorageFailure(Exception ex) => ex is SqliteException or InvalidOperationException;

    // SQLITE_FULL: the database or the disk under it is full.
    private static bool IsDiskFull(Exception ex) =>
        (ex is SqliteException sqlite && (sqlite.SqliteErrorCode & 0xFF) == 13) || PreferenceStatus.IsDiskFull(ex);

    // A game should not crash over a setting, but the player must hear about it: one error per run of failures
    // (a broken disk would otherwise log every frame), and a note once writes work again.
    private void WriteFailed(string what, Exception ex)
    {
        if (_writeFailing)
            return;
        _writeFailing = true;
        bool full = IsDiskFull(ex);
        var reason = full ? PreferenceStatus.NoSpaceLeft : ex.Message.TrimEnd('.');
        Log.Error(Channel, $"Cannot {what} in '{DatabasePath}': {(full ? $"{reason} ({ex.Message.TrimEnd('.')})" : reason)}. "
            + "The change is kept for this session only; further failures are not logged until a write succeeds.");
        Status.WritesFailing($"Progress is not being saved: writing '{DatabasePath}' fails ({reason}).", full ? reason : null);
    }

    private void WriteSucceeded()
    {
        if (!_writeFailing)
            return;
        _writeFailing = false;
        Log.Info(Channel, $"Writing '{DatabasePath}' works again.");
        Status.WritesWorking();
    }
}
