using System.Globalization;
using System.Numerics;
using Sideways.Engine;
using Sideways.Game;
using Sideways.Game.Boards;
using Sideways.Game.Replays;

namespace Sideways.Leaderboards;

/// <summary>What verifying a submitted run found: its board and score when accepted, else the reason a player reads.</summary>
public sealed record Verdict(bool Accepted, string Reason, string? Board, float Score, ReplayHeader? Header)
{
    public static Verdict Refused(string reason, ReplayHeader? header = null) => new(false, reason, header == null ? null : BoardRules.BoardOf(header), 0f, header);
}

/// <summary>Verifies runs; the service calls it from its worker threads.</summary>
public interface IRunVerifier
{
    Verdict Verify(byte[] replay, float claimedScore);
}

/// <summary>
/// Drives a submitted replay again in a fresh game of this version, headless, with the recorded preferences and
/// frame times, and accepts it only when the run ends exactly as the file says (finished, won, points, coins,
/// drifts, race seconds, bit for bit) and posts exactly the claimed score. Each call builds its own game, so calls
/// on different threads do not meet.
/// </summary>
public sealed class RunVerifier : IRunVerifier
{
    private readonly string _gameVersion;
    private readonly string? _contentRoot;
    private readonly string _scratch;

    public RunVerifier(string gameVersion, string? contentRoot, string scratchDirectory)
    {
        _gameVersion = gameVersion;
        _contentRoot = contentRoot;
        _scratch = scratchDirectory;
    }

    public Verdict Verify(byte[] replay, float claimedScore)
    {
        if (replay.Length > BoardRules.MaxReplayBytes)
            return Verdict.Refused($"the replay is {replay.Length / 1024} KB; a board takes at most {BoardRules.MaxReplayBytes / 1024} KB");
        Replay run;
        try
        {
            run = Replay.Parse("submission", replay, _gameVersion);
        }
        catch (ReplayFormatException e)
        {
            return Verdict.Refused($"the replay cannot be read: {e.Message}");
        }
        var header = run.Header;
        if (!run.Complete || run.Result is not { } claimed)
            return Verdict.Refused("the replay is cut short: it has no end", header);
        if (BoardRules.ScoreOf(header, claimed, float.MaxValue, out var whyNot) == null)
            return Verdict.Refused($"the run does not rank: {whyNot}", header);

        var (driven, window, poses) = Drive(run);
        if (driven is not { } result)
            return Verdict.Refused("driven again, the run never reached its end", header);
        // The car must also drive the recorded line: a change too small to move the figures still moves the car.
        int apart = FirstDifference(run.Poses, poses);
        if (apart >= 0)
            return Verdict.Refused(apart < Math.Min(run.Poses.Count, poses.Count)
                ? $"driven again, the car leaves the recorded line {run.Poses[apart].Time:0.0} s into the race"
                : $"driven again, the car is recorded {run.Poses.Count} times where it drives {poses.Count}", header);
        if (result != claimed)
            return Verdict.Refused($"driven again, the run ends otherwise than the file says ({Describe(result)}; the file says {Describe(claimed)})", header);
        float? score = BoardRules.ScoreOf(header, result, window, out whyNot);
        if (score is not { } s) return Verdict.Refused($"the run does not rank: {whyNot}", header);
        if (BitConverter.SingleToInt32Bits(s) != BitConverter.SingleToInt32Bits(claimedScore))
            return Verdict.Refused($"the claimed score {claimedScore.ToString(CultureInfo.InvariantCulture)} is not the run's {s.ToString(CultureInfo.InvariantCulture)}", header);
        return new Verdict(true, "verified", BoardRules.BoardOf(header), s, header);
    }

    private static int FirstDifference(IReadOnlyList<ReplayPose> recorded, IReadOnlyList<ReplayPose> driven)
    {
        int n = Math.Min(recorded.Count, driven.Count);
        for (int i = 0; i < n; i++)
            if (!Same(recorded[i], driven[i])) return i;
        return recorded.Count == driven.Count ? -1 : n;
    }

    // Time and position bit for bit; the rotation is stored as halves, so it is compared to within a half's step.
    private static bool Same(ReplayPose a, ReplayPose b) =>
        a.Time.Equals(b.Time) && a.Position.Equals(b.Position) && MathF.Abs(Quaternion.Dot(a.Rotation, b.Rotation)) > 1f - 1e-5f;

    private static string Describe(ReplayResult r) =>
        $"{(r.Finished ? "finished" : "not finished")}{(r.Won ? ", won" : "")}, {r.Points:0.###} points, {r.Coins} coins, {r.Drifts} drifts, {r.RaceSeconds:0.###} s";

    // A game of its own: the recorded preferences in memory, a recorder writing into a scratch folder (it works the
    // result out exactly as the original game did), then every recorded frame.
    private (ReplayResult? Result, float Window, IReadOnlyList<ReplayPose> Poses) Drive(Replay run)
    {
        var dir = Path.Combine(_scratch, Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var outer = GameContext.CurrentOrNull;
        try
        {
            using var context = new GameContext(ReplayPlayback.PreferencesOf(run.Header), _contentRoot);
            context.SetService(new GameLaunchSettings { ReplayDirectory = dir, AutoDrive = run.Header.AutoDrive });
            SidewaysGame.Configure(context);
            var recorder = context.GetService<ReplayRecorder>()!;
            ReplayResult? result = null;
            float window = 0f;
            string? written = null;
            recorder.RunClosed += (path, _, r, w) => { if (result == null) { result = r; window = w; written = path; } };
            var playback = ReplayPlayback.Start(context, run);
            while (result == null && playback.Step()) context.Audio.Advance(1f / 60f);
            recorder.Close();
            IReadOnlyList<ReplayPose> poses = [];
            if (written != null)
            {
                try { poses = Replay.Load(written, expectedGameVersion: null).Poses; }
                catch (ReplayFormatException) { result = null; }
            }
            return (result, window, poses);
        }
        finally
        {
            outer?.MakeCurrent();
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
