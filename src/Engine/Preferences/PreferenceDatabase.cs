using Microsoft.Data.Sqlite;

namespace Sideways.Engine.Preferences;

/// <summary>
/// The SQLite side of <see cref="SqlitePreferenceStore"/>: one connection, the prefs table and prepared commands.
/// Every write runs as its own autocommit transaction. Not thread-safe: the store locks.
/// </summary>
/// <remarks>
/// WAL with synchronous=NORMAL: a commit has reached the WAL file (the OS page cache) before the call returns, so
/// it survives the process being killed; only a power cut can lose the last commits, and never the file's
/// integrity. synchronous=FULL adds an fsync per write: several times slower here, and a few hundred writes a
/// second on slow laptop disks.
/// </remarks>
internal sealed class PreferenceDatabase : IDisposable
{
    private readonly SqliteConnection _connection;
    private readonly SqliteCommand _upsert;
    private readonly SqliteCommand _delete;
    private readonly SqliteCommand _deleteAll;
    private readonly SqliteCommand _add;
    private readonly SqliteParameter _addKey;
    private readonly SqliteParameter _addDelta;
    private readonly SqliteParameter _addDefault;
    private readonly SqliteParameter _key;
    private readonly SqliteParameter _kind;
    private readonly SqliteParameter _int;
    private readonly SqliteParameter _float;
    private readonly SqliteParameter _string;
    private readonly SqliteParameter _deleteKey;

    private PreferenceDatabase(SqliteConnection connection)
    {
        _connection = connection;
        _upsert = Command("""
            INSERT INTO prefs (key, kind, ivalue, fvalue, svalue) VALUES ($key, $kind, $ivalue, $fvalue, $svalue)
            ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, ivalue = excluded.ivalue,
                fvalue = excluded.fvalue, svalue = excluded.svalue
            """);
        _key = _upsert.Parameters.Add("$key", SqliteType.Text);
        _kind = _upsert.Parameters.Add("$kind", SqliteType.Integer);
        _int = _upsert.Parameters.Add("$ivalue", SqliteType.Integer);
        _float = _upsert.Parameters.Add("$fvalue", SqliteType.Real);
        _string = _upsert.Parameters.Add("$svalue", SqliteType.Text);
        _delete = Command("DELETE FROM prefs WHERE key = $key");
        _deleteKey = _delete.Parameters.Add("$key", SqliteType.Text);
        _deleteAll = Command("DELETE FROM prefs");
        // The whole read-modify-write of a counter is this one statement, so it is atomic against every other
        // connection: a value that is not a usable int counts as the default, as a get would read it.
        _add = Command("""
            INSERT INTO prefs (key, kind, ivalue, fvalue, svalue)
                VALUES ($key, 1, MAX(-2147483648, MIN(2147483647, $default + $delta)), NULL, NULL)
            ON CONFLICT (key) DO UPDATE SET kind = 1, fvalue = NULL, svalue = NULL,
                ivalue = MAX(-2147483648, MIN(2147483647, $delta +
                    CASE WHEN prefs.kind = 1 AND typeof(prefs.ivalue) = 'integer'
                        AND prefs.ivalue BETWEEN -2147483648 AND 2147483647 THEN prefs.ivalue ELSE $default END))
            RETURNING ivalue
            """);
        _addKey = _add.Parameters.Add("$key", SqliteType.Text);
        _addDelta = _add.Parameters.Add("$delta", SqliteType.Integer);
        _addDefault = _add.Parameters.Add("$default", SqliteType.Integer);
        _add.Prepare();
        _upsert.Prepare();
        _delete.Prepare();
        _deleteAll.Prepare();
    }

    /// <summary>The journal mode SQLite accepted: "wal" except on file systems that cannot share memory.</summary>
    public string JournalMode { get; private set; } = "";

    /// <summary>
    /// Opens (creating if needed) the database, checks its integrity and makes sure the table exists. Throws
    /// <see cref="SqliteException"/> for files SQLite rejects and <see cref="InvalidDataException"/> when the
    /// integrity check fails.
    /// </summary>
    public static PreferenceDatabase Open(string path, TimeSpan busyTimeout)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // No pooling: closing must release the file, so a damaged one can be moved aside.
            Pooling = false,
            DefaultTimeout = Math.Max(1, (int)Math.Ceiling(busyTimeout.TotalSeconds)),
        }.ToString());
        try
        {
            connection.Open();
            Execute(connection, $"PRAGMA busy_timeout = {(long)busyTimeout.TotalMilliseconds}");
            var journalMode = Convert.ToString(Scalar(connection, "PRAGMA journal_mode = WAL")) ?? "";
            Execute(connection, "PRAGMA synchronous = NORMAL");
            var integrity = Convert.ToString(Scalar(connection, "PRAGMA integrity_check(1)"));
            if (integrity != "ok")
                throw new InvalidDataException($"integrity check failed: {integrity}");
            Execute(connection, """
                CREATE TABLE IF NOT EXISTS prefs (
                    key TEXT PRIMARY KEY NOT NULL,
                    kind INTEGER NOT NULL,
                    ivalue INTEGER,
                    fvalue REAL,
                    svalue TEXT
                ) WITHOUT ROWID
                """);
            return new PreferenceDatabase(connection) { JournalMode = journalMode };
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Reads the values of a database that cannot be opened for writing (read-only file or folder, held by another
    /// program) without changing anything: no journal switch, no table creation. The file is read as it stands
    /// (immutable) unless its write-ahead log holds commits: then a plain read-only open, which needs to make the
    /// log's index beside the file, and where the folder refuses that, the file as it stands. Throws when all fail.
    /// <paramref name="plainOpenFails"/> stands in for such a folder in tests.
    /// </summary>
    public static PreferenceTable ReadOnlySnapshot(string path, TimeSpan busyTimeout, List<(string Key, string Reason)> rejected,
        out bool immutable, bool plainOpenFails = false)
    {
        // Read as it stands unless the write-ahead log holds commits not yet in the file: only a plain read sees
        // those, and it makes the log's index beside the file. As it stands, nothing on disk is touched at all.
        immutable = !HasPendingLog(path);
        if (immutable) return Snapshot(path, busyTimeout, rejected, immutable: true);
        try
        {
            if (plainOpenFails) throw new SqliteException("attempt to write a readonly database", 8);
            return Snapshot(path, busyTimeout, rejected, immutable: false);
        }
        catch (SqliteException)
        {
            rejected.Clear();
            immutable = true;
            return Snapshot(path, busyTimeout, rejected, immutable: true);
        }
    }

    private static bool HasPendingLog(string path)
    {
        try { return new FileInfo(path + "-wal") is { Exists: true, Length: > 0 }; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return true; }
    }

    private static PreferenceTable Snapshot(string path, TimeSpan busyTimeout, List<(string Key, string Reason)> rejected, bool immutable)
    {
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            // A URI names the file with its flags; the path is escaped as a URI's must be.
            DataSource = immutable ? new Uri(path).AbsoluteUri + "?immutable=1" : path,
            Mode = SqliteOpenMode.ReadOnly,
            Pooling = false,
            DefaultTimeout = Math.Max(1, (int)Math.Ceiling(busyTimeout.TotalSeconds)),
        }.ToString());
        connection.Open();
        Execute(connection, $"PRAGMA busy_timeout = {(long)busyTimeout.TotalMilliseconds}");
        var table = new PreferenceTable();
        LoadInto(connection, table, rejected);
        return table;
    }

    /// <summary>
    /// Reads every stored preference into <paramref name="table"/>. Rows that do not hold a usable value of their
    /// kind (an int out of range, text in a number column, an unknown kind) are left out, so a get returns its
    /// default, and each is described in <paramref name="rejected"/> (key, what is wrong).
    /// </summary>
    public void LoadInto(PreferenceTable table, List<(string Key, string Reason)> rejected) => LoadInto(_connection, table, rejected);

    internal static void LoadInto(SqliteConnection connection, PreferenceTable table, List<(string Key, string Reason)> rejected)
    {
        using var select = connection.CreateCommand();
        select.CommandText = "SELECT key, kind, ivalue, fvalue, svalue, typeof(ivalue), typeof(fvalue), typeof(svalue) FROM prefs";
        using var reader = select.ExecuteReader();
        while (reader.Read())
        {
            if (reader.IsDBNull(0)) continue;
            var key = reader.GetString(0);
            string intType = reader.GetString(5), floatType = reader.GetString(6), stringType = reader.GetString(7);
            long kind = reader.GetFieldType(1) == typeof(long) ? reader.GetInt64(1) : 0;
            switch ((PreferenceKind)kind)
            {
                case PreferenceKind.Int when intType == "integer":
                    var stored = reader.GetInt64(2);
                    if (stored is >= int.MinValue and <= int.MaxValue)
                        table.Set(key, PreferenceValue.Of((int)stored));
                    else
                        rejected.Add((key, $"the whole number {stored} is out of range"));
                    break;
                case PreferenceKind.Int:
                    rejected.Add((key, $"a whole number is expected, the file holds {Describe(intType)}"));
                    break;
                // Floats are read back from their bits (see Upsert); the REAL column serves files written by hand.
                case PreferenceKind.Float when intType == "integer" && reader.GetInt64(2) is >= int.MinValue and <= int.MaxValue:
                    table.Set(key, PreferenceValue.Of(BitConverter.Int32BitsToSingle((int)reader.GetInt64(2))));
                    break;
                case PreferenceKind.Float when intType == "null" && floatType is "real" or "integer":
                    table.Set(key, PreferenceValue.Of((float)reader.GetDouble(3)));
                    break;
                case PreferenceKind.Float:
                    rejected.Add((key, $"a number is expected, the file holds {Describe(intType == "null" ? floatType : intType)}"));
                    break;
                case PreferenceKind.String when stringType == "text":
                    table.Set(key, PreferenceValue.Of(reader.GetString(4)));
                    break;
                case PreferenceKind.String:
                    rejected.Add((key, $"text is expected, the file holds {Describe(stringType)}"));
                    break;
                default:
                    rejected.Add((key, $"its kind {reader.GetValue(1)} is unknown"));
                    break;
            }
        }
    }

    private static string Describe(string sqliteType) => sqliteType switch
    {
        "text" => "text",
        "real" => "a fraction",
        "integer" => "a number out of range",
        "blob" => "binary data",
        _ => "nothing",
    };

    /// <summary>Runs the atomic add (see the constructor) and returns the stored result.</summary>
    public int AddInt(string key, int delta, int defaultValue)
    {
        _addKey.Value = key;
        _addDelta.Value = delta;
        _addDefault.Value = defaultValue;
        return Convert.ToInt32(_add.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }

    public void Upsert(string key, in PreferenceValue value)
    {
        _key.Value = key;
        _kind.Value = (int)value.Kind;
        // Floats go in as REAL (readable, and exact: a float widens to double losslessly) and as their bits in
        // ivalue, which is what is read back: SQLite keeps integral REALs as integers, turning -0 into 0, and
        // refuses NaN.
        var isFloat = value.Kind == PreferenceKind.Float;
        _int.Value = value.Kind == PreferenceKind.Int ? value.Int : isFloat ? BitConverter.SingleToInt32Bits(value.Float) : DBNull.Value;
        _float.Value = isFloat && !float.IsNaN(value.Float) ? (double)value.Float : DBNull.Value;
        _string.Value = (object?)value.String ?? DBNull.Value;
        _upsert.ExecuteNonQuery();
    }

    public void Delete(string key)
    {
        _deleteKey.Value = key;
        _delete.ExecuteNonQuery();
    }

    public void DeleteAll() => _deleteAll.ExecuteNonQuery();

    /// <summary>Caps the file at its present size, as a full disk would (tests); false lifts the cap.</summary>
    internal void LimitToCurrentSize(bool limit)
    {
        var pages = limit ? Convert.ToInt64(Scalar(_connection, "PRAGMA page_count"), System.Globalization.CultureInfo.InvariantCulture) : 1073741823;
        Execute(_connection, $"PRAGMA max_page_count = {pages}");
    }

    public void Dispose()
    {
        _upsert.Dispose();
        _delete.Dispose();
        _deleteAll.Dispose();
        _add.Dispose();
        _connection.Dispose();
    }

    private SqliteCommand Command(string sql)
    {
        var command = _connection.CreateCommand();
        command.CommandText = sql;
        return command;
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static object? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }
}
