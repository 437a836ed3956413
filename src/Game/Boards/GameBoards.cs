using System.Security.Cryptography;
using Sideways.Engine;
using Sideways.Engine.Logging;
using Sideways.Game.Replays;

namespace Sideways.Game.Boards;

/// <summary>
/// The boards in the game: the profile's own runs (a SQLite file beside its preferences, nothing to set up) and,
/// when a board service is configured, the verified online boards. When a run ends that ranks, it is posted on the
/// profile's board and, if it is the profile's best there, its replay is sent online; <see cref="LastRunLine"/> then
/// says where it stands ("#12 on Track1") or why it did not rank.
/// </summary>
public sealed class GameBoards : Ui.IResultsCardExtras
{
    public const string PlayerIdKey = "BoardPlayerId";
    public const string NicknameKey = "BoardNickname";
    private const string Channel = "boards";

    private readonly GameContext _context;
    private readonly string _version;
    private readonly HashSet<string> _posted = new();
    private volatile string? _lastRunLine;

    private GameBoards(GameContext context, BoardStore? offline, BoardClient? online, string version)
    {
        _context = context;
        Offline = offline;
        Online = online;
        _version = version;
    }

    /// <summary>The profile's own boards, or null when the profile keeps no files.</summary>
    public BoardStore? Offline { get; }

    /// <summary>The verified boards, or null when no board service is configured.</summary>
    public BoardClient? Online { get; }

    /// <summary>Where the last run stands, or why it did not rank; null before any run.</summary>
    public string? LastRunLine => _lastRunLine;

    /// <summary>The board of the last run (what the results card's LEADERBOARDS opens).</summary>
    public string? LastBoard { get; private set; }

    /// <summary>A board the menu's panel should open on when it next shows (set by the results card).</summary>
    public string? OpenRequest { get; set; }

    public static GameBoards? Of(GameContext context) => context.GetService<GameBoards>();

    public static GameBoards Install(GameContext context, ReplayRecorder recorder, string? profileDirectory, string? onlineAddress, string version)
    {
        BoardStore? offline = null;
        if (profileDirectory != null)
        {
            try { offline = new BoardStore(Path.Combine(profileDirectory, "boards.db")); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or Microsoft.Data.Sqlite.SqliteException)
            {
                Log.Warning(Channel, $"The profile's boards cannot be opened: {e.Message}");
            }
        }
        var boards = new GameBoards(context, offline, BoardClient.For(onlineAddress), version);
        recorder.RunFinished += boards.OnRunEnded;
        recorder.RunClosed += boards.OnRunEnded;
        context.SetService(boards);
        context.SetService<Ui.IResultsCardExtras>(boards);
        return boards;
    }

    /// <summary>The profile's random player id, made the first time it is asked for.</summary>
    public string PlayerId
    {
        get
        {
            var prefs = _context.Preferences;
            var id = prefs.GetString(PlayerIdKey, "");
            if (id.Length == 32 && id.All(Uri.IsHexDigit)) return id.ToLowerInvariant();
            id = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
            prefs.SetString(PlayerIdKey, id);
            return id;
        }
    }

    /// <summary>The name shown on the boards: the one typed in the boards panel, cleaned as the lobby cleans it.</summary>
    public string Nickname
    {
        get
        {
            var name = Net.VX_PhotonLobbyManager.ServiceNickname(_context.Preferences.GetString(NicknameKey, ""));
            return name.Length > 0 ? name : "Driver " + PlayerId[..4].ToUpperInvariant();
        }
        set => _context.Preferences.SetString(NicknameKey, Net.VX_PhotonLobbyManager.ServiceNickname(value));
    }

    void Ui.IResultsCardExtras.Mount(Transform buttons, Action quit) => LeaderboardsPanel.MountOnResults(buttons, quit);

    private void OnRunEnded(string path, ReplayHeader header, ReplayResult result, float window)
    {
        if (!_posted.Add(path)) return;
        var board = BoardRules.BoardOf(header);
        LastBoard = board;
        var title = BoardRules.Title(board);
        if (BoardRules.ScoreOf(header, result, window, out var whyNot) is not { } score)
        {
            _lastRunLine = $"Not ranked on {title}: {whyNot}.";
            return;
        }
        byte[] bytes;
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            bytes = new byte[file.Length];
            file.ReadExactly(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _lastRunLine = $"Not ranked on {title}: the replay cannot be read ({e.Message}).";
            return;
        }
        var player = PlayerId;
        bool best = true;
        if (Offline != null)
        {
            try
            {
                var (rank, _) = Offline.Post(board, Path.GetFileNameWithoutExtension(path), player, Nickname, score, DateTime.UtcNow, _version, bytes, onePerPlayer: false);
                // First on the profile's board (an equal earlier run stays ahead) is the profile's best: that is sent.
                best = rank == 1;
                _lastRunLine = $"#{rank} of this profile's runs on {title}";
            }
            catch (Exception e) when (e is IOException or Microsoft.Data.Sqlite.SqliteException)
            {
                Log.Warning(Channel, $"The run could not be put on the profile's board: {e.Message}");
            }
        }
        if (Online == null) return;
        if (!best) return;
        if (bytes.Length > BoardRules.MaxReplayBytes)
        {
            _lastRunLine = $"Not ranked online: the replay is {bytes.Length / 1024} KB, more than a board takes ({BoardRules.MaxReplayBytes / 1024} KB).";
            return;
        }
        _lastRunLine = $"Sending the run to the {title} board…";
        var sent = Online.SubmitAsync(player, Nickname, score, bytes);
        // The answer comes on a worker thread; the information line shows it on the game's own (a free ride has
        // no results card, so that is where its standing is read).
        var queue = Engine.Web.MainThreadQueue.Of(_context);
        sent.ContinueWith(t =>
        {
            var reply = t.Result;
            var line = reply.Accepted ? reply.Message : $"Not ranked online: {reply.Message}.";
            _lastRunLine = line;
            Log.Info(Channel, $"{board}: {line}");
            queue.Post(() => Ui.VX_UIInformer.Instance?.Info(line));
        }, TaskScheduler.Default);
    }

    /// <summary>An entry's replay, from the profile's boards or the service, ready to be raced; null and why when it cannot be.</summary>
    public async Task<(Replay? Ghost, string? Why)> FetchGhostAsync(string board, string key, bool online)
    {
        byte[]? bytes = online ? (Online == null ? null : await Online.ReplayAsync(board, key).ConfigureAwait(false)) : Offline?.Replay(board, key);
        if (bytes == null) return (null, online ? "the ghost could not be downloaded" : "the ghost is no longer kept");
        try
        {
            return (Replay.Parse(key, bytes, _version), null);
        }
        catch (ReplayFormatException e)
        {
            return (null, $"the ghost cannot be raced: {e.Message}");
        }
    }
}
