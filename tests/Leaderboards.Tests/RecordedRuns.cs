/*
 * Records one run of 1500 frames in the constructor and keeps its bytes, result, score and version
 * for tests to verify or to forge from. Verifier builds a RunVerifier for the same version and
 * content, and Rewrite copies the recording frame by frame into a new file with chosen parts
 * changed. Everything is written under Scratch, which Dispose deletes, so the instance must stay
 * alive while its verifiers are in use.
 */
using Sideways.Engine;
using Sideways.Game;
using Sideways.Game.Replays;
using Sideways.Game.Scenes;

namespace Sideways.Leaderboards.Tests;

/// <summary>A free ride on Track3 driven once by a keyboard driver (see <see cref="SampleRun"/>), shared by the tests.</summary>
public sealed class RecordedRuns : IDisposable
{
    public RecordedRuns()
    {
        // Property initialisers run before the constructor body, so Scratch already has its path
        // here.
        Directory.CreateDirectory(Scratch);
        var run = SampleRun.Record(ContentRoot, System.IO.Path.Combine(Scratch, "profile"), frames: 1500);
        (Bytes, Result, WindowPoints, Version) = (run.Bytes, run.Result, run.WindowPoints, run.Version);
    }

    public string Scratch { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "sideways-boards-" + Guid.NewGuid().ToString("N"));
    public string Version { get; }
    public byte[] Bytes { get; }
    public ReplayResult Result { get; }
    public float WindowPoints { get; }

    /// <summary>
    /// Takes the version stored in the recording, so an unchanged run matches the verifier and one
    /// with another version in its header does not.
    /// </summary>
    public RunVerifier Verifier() => new(Version, ContentRoot, System.IO.Path.Combine(Scratch, "verify"));

    /// <summary>The run written again with its header, inputs, frame times or end changed.</summary>
    public byte[] Rewrite(Func<ReplayHeader, ReplayHeader>? header = null, Action<int, InputState>? input = null,
        Func<int, float, float>? frameTime = null, Func<ReplayResult, ReplayResult>? end = null)
    {
        // A callback left null keeps the recorded value. The input callback edits the state in
        // place, while the others return the value to write.
        var run = Replay.Parse("run", Bytes, null);
        var path = System.IO.Path.Combine(Scratch, Guid.NewGuid().ToString("N") + ".swr");
        using (var w = new ReplayWriter(path, header?.Invoke(run.Header) ?? run.Header))
        {
            var cursor = run.CreateCursor();
            var state = new InputState();
            int pose = 0;
            for (int f = 0; cursor.Advance(out float dt); f++)
            {
                // The mark has to come before the frame with the recorded start index, or the
                // start would move in the copy.
                if (f == run.RaceStartFrame) w.WriteRaceStart();
                cursor.Poll(state);
                input?.Invoke(f, state);
                w.WriteFrame(frameTime?.Invoke(f, dt) ?? dt, state);
                // The car's line comes along as recorded (one sample a frame at most, as the file allows).
                if (f >= run.RaceStartFrame && pose < run.Poses.Count)
                {
                    var p = run.Poses[pose++];
                    w.WritePose(p.Time, p.Position, p.Rotation);
                }
            }
            // Needs a recording that has a result; without one, Value throws.
            w.WriteEnd(end?.Invoke(run.Result!.Value) ?? run.Result!.Value);
        }
        // Read only after the using block has closed the writer, so that the file is complete.
        return File.ReadAllBytes(path);
    }

    public static string ContentRoot => System.IO.Path.Combine(RepoRoot, "content");

    private static string RepoRoot
    {
        get
        {
            // Climbs from the folder of the test binaries until a parent holds the solution file.
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
                if (File.Exists(System.IO.Path.Combine(dir.FullName, "Sideways.slnx"))) return dir.FullName;
            throw new InvalidOperationException("Sideways.slnx not found");
        }
    }

    public void Dispose()
    {
        try { Directory.Delete(Scratch, recursive: true); } catch (IOException) { }
    }
}
