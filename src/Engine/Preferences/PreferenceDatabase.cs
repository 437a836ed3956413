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

    /// <summary>Reads every stored preference into <paramref name="table"/>; rows of unknown kinds are skipped.</summary>
    public void LoadInto(PreferenceTable table)
    {
        using var select = Command("SELECT key, kind, ivalue, fvalue, svalue FROM prefs");
        using var reader = select.ExecuteReader();
        while (reader.Read())
        {
            var key = reader.GetString(0);
            switch ((PreferenceKind)reader.GetInt64(1))
            {
                case PreferenceKind.Int:
                    table.Set(key, PreferenceValue.Of(reader.IsDBNull(2) ? 0 : unchecked((int)reader.GetInt64(2))));
                    break;
                case PreferenceKind.Float:
                    table.Set(key, PreferenceValue.Of(
                        !reader.IsDBNull(2) ? BitConverter.Int32BitsToSingle(unchecked((int)reader.GetInt64(2)))
                        : !reader.IsDBNull(3) ? (float)reader.GetDouble(3)
                        : float.NaN));
                    break;
                case PreferenceKind.String:
                    table.Set(key, PreferenceValue.Of(reader.IsDBNull(4) ? "" : reader.GetString(4)));
                    break;
            }
        }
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

    public void Dispose()
    {
        _upsert.Dispose();
        _delete.Dispose();
        _deleteAll.Dispose();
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
