/*
 * Gives RunVerifier one genuine recording and eleven altered ones, and checks its verdict on each.
 * The recording comes from the shared RecordedRuns fixture, so it is driven only once, and each
 * case builds its bytes from that and uses a new verifier. A refusal must contain the reason
 * listed for its case, so a forgery stopped by a different check fails the test.
 */
using Sideways.Game.Replays;

namespace Sideways.Leaderboards.Tests;

public sealed class VerifierTests(RecordedRuns runs) : IClassFixture<RecordedRuns>
{
    [Fact]
    public void AGenuineRunIsAcceptedWithItsScore()
    {
        Assert.True(runs.WindowPoints > 0, $"the driver should score on Track3, or the test shows little: {runs.Result}");
        var verdict = runs.Verifier().Verify(runs.Bytes, runs.WindowPoints);
        Assert.True(verdict.Accepted, verdict.Reason);
        // Verify is given only the bytes and a score, so the board name has to come out of the
        // recording.
        Assert.Equal(("Track3", runs.WindowPoints), (verdict.Board, verdict.Score));
        // Written again unchanged, the run still verifies: the forgeries below differ only by what they change.
        Assert.True(runs.Verifier().Verify(runs.Rewrite(), runs.WindowPoints).Accepted);
    }

    /// <summary>
    /// Each label picks an arm of the switch below; a new row needs its own arm, as an unknown
    /// label throws.
    /// </summary>
    [Theory]
    [InlineData("points edited", "ends otherwise than the file says")]
    [InlineData("coins edited", "ends otherwise than the file says")]
    [InlineData("score claimed higher", "is not the run's")]
    [InlineData("one input changed", "leaves the recorded line")]
    [InlineData("one frame time changed", "driven again")]
    [InlineData("another car in the header", "driven again")]
    [InlineData("autopilot", "driven by the autopilot")]
    [InlineData("truncated", "cut short")]
    [InlineData("another version", "recorded by Sideways 0.0.1-other")]
    [InlineData("damaged", "cannot be read")]
    [InlineData("too large", "at most 64 KB")]
    public void AForgedRunIsRefusedWithAReason(string forgery, string reason)
    {
        float claim = runs.WindowPoints;
        // Rewrite serves the cases that must stay well-formed files, and slices of the bytes those
        // where the file itself is broken. "damaged" puts zeros over bytes 200 to 263 and keeps
        // the length, while "too large" appends 65536 bytes, which passes 64 KB whatever the
        // recording's size. "another car" removes the recorded choice before adding its own, so
        // the key appears once, and marks that car as owned.
        byte[] bytes = forgery switch
        {
            "points edited" => runs.Rewrite(end: r => r with { Points = r.Points + 500f }),
            "coins edited" => runs.Rewrite(end: r => r with { Coins = r.Coins + 1 }),
            "score claimed higher" => runs.Bytes,
            // Steering held one frame longer in the middle of a drift.
            "one input changed" => runs.Rewrite(input: (f, s) => { if (f == 700) s.Keys[(int)Engine.Key.A] = !s.Keys[(int)Engine.Key.A]; }),
            "one frame time changed" => runs.Rewrite(frameTime: (f, dt) => f == 700 ? dt + 0.004f : dt),
            "another car in the header" => runs.Rewrite(header: h => new ReplayHeader
            {
                GameVersion = h.GameVersion, Scene = h.Scene, BuildIndex = h.BuildIndex, Level = h.Level, AutoDrive = h.AutoDrive,
                RecordedUtc = h.RecordedUtc, Preferences = [.. h.Preferences.Where(p => p.Key != "SelectedPlayerCarIndex"), new("SelectedPlayerCarIndex", 1), new("FalconOwned", 1)],
            }),
            "autopilot" => runs.Rewrite(header: h => new ReplayHeader
            {
                GameVersion = h.GameVersion, Scene = h.Scene, BuildIndex = h.BuildIndex, Level = h.Level, AutoDrive = true,
                RecordedUtc = h.RecordedUtc, Preferences = h.Preferences,
            }),
            "truncated" => runs.Bytes[..(runs.Bytes.Length - 7)],
            "another version" => runs.Rewrite(header: h => new ReplayHeader
            {
                GameVersion = "0.0.1-other", Scene = h.Scene, BuildIndex = h.BuildIndex, Level = h.Level, AutoDrive = h.AutoDrive,
                RecordedUtc = h.RecordedUtc, Preferences = h.Preferences,
            }),
            "damaged" => [.. runs.Bytes[..200], .. new byte[64], .. runs.Bytes[264..]],
            "too large" => [.. runs.Bytes, .. new byte[64 * 1024]],
            _ => throw new ArgumentException(forgery),
        };
        // Here the file is untouched and only the claim is wrong, by one point; the other cases
        // claim the true score, so the file must be what is refused.
        if (forgery == "score claimed higher") claim += 1f;
        var verdict = runs.Verifier().Verify(bytes, claim);
        Assert.False(verdict.Accepted);
        Assert.Contains(reason, verdict.Reason);
    }
}
