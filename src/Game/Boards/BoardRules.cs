using Sideways.Game.Replays;

namespace Sideways.Game.Boards;

/// <summary>
/// What each board ranks. Track1 (the countdown race): the points of a finished race, most first. Track3 (a free
/// ride with no clock): the points banked in the first <see cref="WindowSeconds"/> of the run, most first, so a
/// long session does not beat a good one by lasting. A drift level: the race seconds of a win, fastest first.
/// Equal scores rank by date: whoever set it first stays ahead.
/// </summary>
public static class BoardRules
{
    /// <summary>The window a free ride is scored over.</summary>
    public const float WindowSeconds = ReplayRecorder.WindowSeconds;

    /// <summary>Entries a board keeps (besides every player's own best, which is always kept).</summary>
    public const int TopCount = 100;

    /// <summary>The largest replay a board takes.</summary>
    public const int MaxReplayBytes = 64 * 1024;

    /// <summary>The board of a course key ("Track1", "Track3", "DriftLevels-L3").</summary>
    public static string BoardOf(ReplayHeader header) => header.CourseKey;

    /// <summary>True for a board where the lower score (seconds) ranks first.</summary>
    public static bool LowerIsBetter(string board) => board.Contains("-L", StringComparison.Ordinal);

    /// <summary>A board name the game can produce: a known track, or the level scene with a level number.</summary>
    public static bool IsKnownBoard(string? board)
    {
        if (string.IsNullOrEmpty(board) || board.Length > 40) return false;
        if (board is Scenes.TrackScenes.Track1 or Scenes.TrackScenes.Track3) return true;
        var prefix = Levels.LevelScene.Name + "-L";
        return board.StartsWith(prefix, StringComparison.Ordinal)
            && int.TryParse(board.AsSpan(prefix.Length), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n)
            && n is >= 1 and <= ReplayHeader.MaxLevel + 1 && board == prefix + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The score a run posts on its board, or null and why it does not rank.</summary>
    public static float? ScoreOf(ReplayHeader header, ReplayResult result, float windowPoints, out string? whyNot)
    {
        whyNot = null;
        if (header.AutoDrive) { whyNot = "it was driven by the autopilot"; return null; }
        if (header.Level >= 0)
        {
            if (!result.Won) { whyNot = "the level was not won"; return null; }
            if (!(result.RaceSeconds > 0f)) { whyNot = "the win took no time"; return null; }
            return result.RaceSeconds;
        }
        if (header.Scene == Scenes.TrackScenes.Track3)
        {
            if (!(windowPoints > 0f)) { whyNot = "it scored no points in its first 100 seconds"; return null; }
            return windowPoints;
        }
        if (!result.Finished) { whyNot = "the race was not finished"; return null; }
        if (!(result.Points > 0f)) { whyNot = "it scored no points"; return null; }
        return result.Points;
    }

    /// <summary>The score as a player reads it: points, or seconds on a level.</summary>
    public static string Format(string board, float score) =>
        LowerIsBetter(board) ? score.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture) + " s"
            : score.ToString("#,0", System.Globalization.CultureInfo.InvariantCulture) + " pts";

    /// <summary>"Track1", "Level 3".</summary>
    public static string Title(string board) =>
        LowerIsBetter(board) ? "Level " + board[(board.LastIndexOf("-L", StringComparison.Ordinal) + 2)..] : board;
}

/// <summary>One line of a board; <see cref="Key"/> names its replay (the player id online, the run offline).</summary>
public sealed record BoardEntry(int Rank, string Key, string PlayerId, string Nickname, float Score, DateTime DateUtc, string GameVersion);

/// <summary>What a board panel shows: the top ten, the lines around the player, the player's best, how many entries.</summary>
public sealed record BoardView(string Board, IReadOnlyList<BoardEntry> Top, IReadOnlyList<BoardEntry> Around, BoardEntry? Mine, int Total);
