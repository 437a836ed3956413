using System.Globalization;
using Sideways.Game.Boards;
using StackExchange.Redis;

namespace Sideways.Leaderboards;

/// <summary>
/// The online boards in a cluster's Redis, so every node's board service lists one board. A board is a sorted set
/// of its entries (lowest rank score first: minus the points, or the seconds of a level; equal scores by date, as
/// the member starts with the date) and a hash per entry holding its line and replay. A post is one script, so two
/// nodes posting for one player cannot interleave. Redis keeps what it is configured to keep (the cluster's
/// persistence); the service itself holds nothing.
/// </summary>
public sealed class RedisBoardStore : IBoardStore
{
    private const string Post1 = """
        local old = redis.call('HGET', KEYS[2], 'rank')
        if old and tonumber(old) <= tonumber(ARGV[2]) then return 0 end
        local member = redis.call('HGET', KEYS[2], 'member')
        if member then redis.call('ZREM', KEYS[1], member) end
        redis.call('ZADD', KEYS[1], ARGV[2], ARGV[1])
        redis.call('HSET', KEYS[2], 'member', ARGV[1], 'rank', ARGV[2], 'player', ARGV[3], 'nickname', ARGV[4],
          'score', ARGV[5], 'date', ARGV[6], 'version', ARGV[7], 'replay', ARGV[8])
        return 1
        """;

    private readonly IDatabase _db;
    private readonly string _prefix;

    public RedisBoardStore(IConnectionMultiplexer redis, string prefix = "sideways:boards:")
    {
        _db = redis.GetDatabase();
        _prefix = prefix;
    }

    private RedisKey Board(string board) => _prefix + board;
    private RedisKey Entry(string board, string key) => _prefix + board + ":e:" + key;

    public (int Rank, bool Improved) Post(string board, string entryKey, string player, string nickname, float score, DateTime dateUtc,
        string version, byte[] replay, bool onePerPlayer)
    {
        if (!onePerPlayer) throw new NotSupportedException("the Redis boards keep one entry per player");
        double rankScore = BoardRules.LowerIsBetter(board) ? score : -(double)score;
        string member = dateUtc.Ticks.ToString("D19", CultureInfo.InvariantCulture) + ":" + entryKey;
        var improved = (long)_db.ScriptEvaluate(Post1, [Board(board), Entry(board, entryKey)],
        [
            member, rankScore.ToString("R", CultureInfo.InvariantCulture), player, nickname, score.ToString("R", CultureInfo.InvariantCulture),
            dateUtc.Ticks, version, replay,
        ]) == 1;
        var kept = (string?)_db.HashGet(Entry(board, entryKey), "member");
        long rank = kept == null ? -1 : _db.SortedSetRank(Board(board), kept) ?? -1;
        return ((int)rank + 1, improved);
    }

    public BoardView View(string board, string? player, int top = 10, int around = 2)
    {
        var topList = Page(board, 0, top);
        BoardEntry? mine = null;
        var aroundList = new List<BoardEntry>();
        if (!string.IsNullOrEmpty(player) && (string?)_db.HashGet(Entry(board, player), "member") is { } member
            && _db.SortedSetRank(Board(board), member) is { } rank)
        {
            aroundList = Page(board, Math.Max(0, (int)rank - around), 2 * around + 1);
            mine = aroundList.Find(e => e.Key == player);
        }
        return new BoardView(board, topList, aroundList, mine, (int)_db.SortedSetLength(Board(board)));
    }

    public byte[]? Replay(string board, string entryKey) => (byte[]?)_db.HashGet(Entry(board, entryKey), "replay");

    private List<BoardEntry> Page(string board, int offset, int count)
    {
        var members = _db.SortedSetRangeByRank(Board(board), offset, offset + count - 1);
        var list = new List<BoardEntry>(members.Length);
        int rank = offset;
        foreach (var m in members)
        {
            string key = ((string)m!)[20..];
            var f = _db.HashGet(Entry(board, key), ["player", "nickname", "score", "date", "version"]);
            rank++;
            if (f[0].IsNull) continue;
            list.Add(new BoardEntry(rank, key, f[0]!, f[1]!, float.Parse((string)f[2]!, CultureInfo.InvariantCulture),
                new DateTime(long.Parse((string)f[3]!, CultureInfo.InvariantCulture), DateTimeKind.Utc), f[4]!));
        }
        return list;
    }
}
