using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Sideways.Game.Boards;

/// <summary>Where boards are kept: a SQLite file beside one node, or a cluster's Redis.</summary>
public interface IBoardStore
{
    (int Rank, bool Improved) Post(string board, string entryKey, string player, string nickname, float score, DateTime dateUtc,
        string version, byte[] replay, bool onePerPlayer);

    BoardView View(string board, string? player, int top = 10, int around = 2);

    byte[]? Replay(string board, string entryKey);
}

/// <summary>
/// The boards in one SQLite file: every entry with its replay, so each entry's ghost can be raced. Online each
/// player keeps one entry per board, their best (every player's best is kept, the top 100 listed); offline each
/// run of the profile is an entry and a board keeps its best 100. Each post is committed before it returns, so a
/// restart keeps every board.
/// </summary>
public sealed class BoardStore : IBoardStore
{
    private readonly string _connectionString;
    private readonly object _gate = new();

    public BoardStore(string path)
    {
        Path = path;
        var dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        _connectionString = new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = true }.ToString();
        using var c = Open();
        Execute(c, "PRAGMA journal_mode=WAL;");
        Execute(c, """
            CREATE TABLE IF NOT EXISTS entries (
              board TEXT NOT NULL, entry_key TEXT NOT NULL, player TEXT NOT NULL, nickname TEXT NOT NULL,
              score REAL NOT NULL, date_ticks INTEGER NOT NULL, version TEXT NOT NULL, replay BLOB NOT NULL,
              PRIMARY KEY (board, entry_key));
            CREATE INDEX IF NOT EXISTS entries_by_player ON entries (board, player);
            """);
    }

    public string Path { get; }

    /// <summary>
    /// Posts a verified run. With <paramref name="onePerPlayer"/> the entry key is the player id and only a better
    /// score replaces the player's entry; without it every run is its own entry and the board keeps its best
    /// <see cref="BoardRules.TopCount"/>. Returns the rank the player's entry holds after the post, and whether this
    /// run is now that entry.
    /// </summary>
    public (int Rank, bool Improved) Post(string board, string entryKey, string player, string nickname, float score, DateTime dateUtc,
        string version, byte[] replay, bool onePerPlayer)
    {
        lock (_gate)
        {
            using var c = Open();
            // Plain BEGIN/COMMIT: every command below runs inside it without being handed the transaction.
            Execute(c, "BEGIN IMMEDIATE;");
            try
            {
                var posted = PostLocked(c, board, entryKey, player, nickname, score, dateUtc, version, replay, onePerPlayer);
                Execute(c, "COMMIT;");
                return posted;
            }
            catch
            {
                Execute(c, "ROLLBACK;");
                throw;
            }
        }
    }

    private static (int Rank, bool Improved) PostLocked(SqliteConnection c, string board, string entryKey, string player, string nickname, float score,
        DateTime dateUtc, string version, byte[] replay, bool onePerPlayer)
    {
        {
            bool lower = BoardRules.LowerIsBetter(board);
            using (var q = Command(c, "SELECT score, date_ticks FROM entries WHERE board=$b AND entry_key=$k", board, entryKey))
            using (var r = q.ExecuteReader())
            {
                if (r.Read())
                {
                    float old = (float)r.GetDouble(0);
                    bool better = lower ? score < old : score > old;
                    if (!better)
                    {
                        var ticks = r.GetInt64(1);
                        r.Close();
                        return (RankOf(c, board, old, ticks, entryKey, lower), false);
                    }
                }
            }
            using (var up = Command(c, """
                INSERT INTO entries (board, entry_key, player, nickname, score, date_ticks, version, replay)
                VALUES ($b, $k, $p, $n, $s, $d, $v, $r)
                ON CONFLICT (board, entry_key) DO UPDATE SET player=$p, nickname=$n, score=$s, date_ticks=$d, version=$v, replay=$r
                """, board, entryKey))
            {
                up.Parameters.AddWithValue("$p", player);
                up.Parameters.AddWithValue("$n", nickname);
                up.Parameters.AddWithValue("$s", (double)score);
                up.Parameters.AddWithValue("$d", dateUtc.Ticks);
                up.Parameters.AddWithValue("$v", version);
                up.Parameters.AddWithValue("$r", replay);
                up.ExecuteNonQuery();
            }
            int rank = RankOf(c, board, score, dateUtc.Ticks, entryKey, lower);
            if (!onePerPlayer)
            {
                using var trim = Command(c, $"DELETE FROM entries WHERE board=$b AND entry_key NOT IN (SELECT entry_key FROM entries WHERE board=$b {Order(lower)} LIMIT {BoardRules.TopCount})", board, null);
                trim.ExecuteNonQuery();
            }
            return (rank, true);
        }
    }

    /// <summary>The board around <paramref name="player"/>: the top ten, two lines either side of the player's best, that best.</summary>
    public BoardView View(string board, string? player, int top = 10, int around = 2)
    {
        using var c = Open();
        bool lower = BoardRules.LowerIsBetter(board);
        var topList = Page(c, board, 0, top, lower);
        BoardEntry? mine = null;
        var aroundList = new List<BoardEntry>();
        if (!string.IsNullOrEmpty(player))
        {
            using var q = Command(c, $"SELECT entry_key, score, date_ticks FROM entries WHERE board=$b AND player=$p {Order(lower)} LIMIT 1", board, null);
            q.Parameters.AddWithValue("$p", player);
            using var r = q.ExecuteReader();
            if (r.Read())
            {
                string key = r.GetString(0);
                float score = (float)r.GetDouble(1);
                long ticks = r.GetInt64(2);
                r.Close();
                int rank = RankOf(c, board, score, ticks, key, lower);
                aroundList = Page(c, board, Math.Max(0, rank - 1 - around), 2 * around + 1, lower);
                mine = aroundList.Find(e => e.Key == key);
            }
        }
        using var n = Command(c, "SELECT COUNT(*) FROM entries WHERE board=$b", board, null);
        int total = Convert.ToInt32(n.ExecuteScalar(), CultureInfo.InvariantCulture);
        return new BoardView(board, topList, aroundList, mine, total);
    }

    /// <summary>The replay of an entry, or null.</summary>
    public byte[]? Replay(string board, string entryKey)
    {
        using var c = Open();
        using var q = Command(c, "SELECT replay FROM entries WHERE board=$b AND entry_key=$k", board, entryKey);
        return q.ExecuteScalar() as byte[];
    }

    /// <summary>The boards that have entries.</summary>
    public IReadOnlyList<string> Boards()
    {
        using var c = Open();
        using var q = Command(c, "SELECT DISTINCT board FROM entries ORDER BY board", null, null);
        using var r = q.ExecuteReader();
        var list = new List<string>();
        while (r.Read()) list.Add(r.GetString(0));
        return list;
    }

    private static string Order(bool lower) => lower ? "ORDER BY score ASC, date_ticks ASC, entry_key ASC" : "ORDER BY score DESC, date_ticks ASC, entry_key ASC";

    // Rank = 1 + entries ahead: a better score, or the same score set earlier (then the smaller key, for a total order).
    private static int RankOf(SqliteConnection c, string board, float score, long ticks, string key, bool lower)
    {
        string cmp = lower ? "<" : ">";
        using var q = Command(c, $"SELECT COUNT(*) FROM entries WHERE board=$b AND (score {cmp} $s OR (score = $s AND (date_ticks < $d OR (date_ticks = $d AND entry_key < $k))))", board, key);
        q.Parameters.AddWithValue("$s", (double)score);
        q.Parameters.AddWithValue("$d", ticks);
        return Convert.ToInt32(q.ExecuteScalar(), CultureInfo.InvariantCulture) + 1;
    }

    private static List<BoardEntry> Page(SqliteConnection c, string board, int offset, int count, bool lower)
    {
        using var q = Command(c, $"SELECT entry_key, player, nickname, score, date_ticks, version FROM entries WHERE board=$b {Order(lower)} LIMIT {count} OFFSET {offset}", board, null);
        using var r = q.ExecuteReader();
        var list = new List<BoardEntry>();
        int rank = offset;
        while (r.Read())
            list.Add(new BoardEntry(++rank, r.GetString(0), r.GetString(1), r.GetString(2), (float)r.GetDouble(3),
                new DateTime(r.GetInt64(4), DateTimeKind.Utc), r.GetString(5)));
        return list;
    }

    private SqliteConnection Open()
    {
        var c = new SqliteConnection(_connectionString);
        c.Open();
        return c;
    }

    private static void Execute(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private static SqliteCommand Command(SqliteConnection c, string sql, string? board, string? key)
    {
        var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        if (board != null) cmd.Parameters.AddWithValue("$b", board);
        if (key != null) cmd.Parameters.AddWithValue("$k", key);
        return cmd;
    }
}
