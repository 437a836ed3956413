/*
 * Simulates a disk that runs full and checks that replay recording gives up cleanly while the race
 * goes on. SmallDisk holds one byte budget, and each stream it opens draws on it and throws once a
 * write no longer fits. The test puts SmallDisk.Open into the recorder's library before any race
 * is loaded, then changes Free between races. It follows three races in order: one cut short, one
 * with no room at all, and one after space has returned. Each stage relies on the log entries and
 * files left by the one before.
 */
using Sideways.Engine;
using Sideways.Engine.Logging;
using Sideways.Engine.Preferences;
using Sideways.Game.Replays;
using Sideways.Game.Scenes;
using Sideways.Game.Tests.Core;

namespace Sideways.Game.Tests.Replays;

/// <summary>A disk with room for a set number of bytes, shared by every file written on it: what a full disk does.</summary>
internal sealed class SmallDisk
{
    /// <summary>
    /// Shared by all writers and read at each write, so a test can change it while a file is open.
    /// Deleting or overwriting a file gives nothing back.
    /// </summary>
    public long Free { get; set; }

    /// <summary>
    /// A buffer size of 1 turns off FileStream's own buffering, so the bytes counted against Free
    /// are the bytes that reach the file.
    /// </summary>
    public Stream Open(string path) => new Writer(this, new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, 1));

    private sealed class Writer(SmallDisk disk, FileStream file) : Stream
    {
        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        /// <summary>
        /// With 300 bytes free, a write of 400 puts 300 in the file, leaves Free at 0 and throws.
        /// The partial write matters: the file can end in the middle of a record, and a reader has
        /// to cope with that.
        /// </summary>
        public override void Write(ReadOnlySpan<byte> buffer)
        {
            // As the kernel does: what fits is written, then ENOSPC.
            int fits = (int)Math.Min(buffer.Length, Math.Max(0, disk.Free));
            file.Write(buffer[..fits]);
            disk.Free -= fits;
            // The second argument becomes the exception's HResult, and 28 is the number of ENOSPC
            // on Linux.
            if (fits < buffer.Length) throw new IOException("No space left on device", 28);
        }

        /// <summary>
        /// Passing true also asks the system to write its own buffers to the device.
        /// </summary>
        public override void Flush() => file.Flush(true);
        protected override void Dispose(bool disposing)
        {
            if (disposing) file.Dispose();
            base.Dispose(disposing);
        }

        public override bool CanRead => false;
        /// <summary>
        /// Writing is forward only. A recorder that tried to go back and patch an earlier field
        /// would fail in Seek or in the Position setter.
        /// </summary>
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => file.Length;
        public override long Position { get => file.Position; set => throw new NotSupportedException(); }
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
    }
}

public sealed class FullDiskTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "sideways-fulldisk-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void AFullDiskStopsTheRecordingWithOneLineAndTheRaceGoesOnUntilSpaceReturns()
    {
        using var host = new HeadlessHost(new GameContext(contentRoot: GameFixture.ContentRoot));
        var ctx = host.Context;
        var status = new PreferenceStatus();
        // Registered before Configure, and kept in a local so the test can read the notice the
        // recorder leaves for the player.
        ctx.SetService(status);
        ctx.SetService(new GameLaunchSettings { ReplayDirectory = _dir, AutoDrive = true });
        SidewaysGame.Configure(ctx);
        var disk = new SmallDisk { Free = long.MaxValue };
        var recorder = ctx.GetService<ReplayRecorder>()!;
        // Must be set before the first race loads, since a run's file is opened through this hook
        // when recording starts.
        recorder.Library!.OpenForWriting = disk.Open;
        using var capture = Log.Capture();

        // The disk fills part way through the first race: the run so far is kept, and plays.
        ctx.Scenes.LoadImmediate(TrackScenes.Track1);
        var first = recorder.CurrentPath!;
        // Set after the race has loaded and its file is open, so the space runs out during the
        // frames and not at the header.
        disk.Free = 300;
        host.Step(600);
        Assert.Null(recorder.CurrentPath);
        var stopped = Assert.Single(capture.Entries, e => e.Channel == "replays");
        Assert.Contains("no space left", stopped.Message);
        Assert.Contains(first, stopped.Message);
        Assert.Contains("no space left", status.Notice);
        Assert.False(status.Saving);
        // The recording stopped in mid-race, so Load has to accept a run that was never finished
        // and still return its frames.
        Assert.True(Replay.Load(first, null).FrameCount > 0);
        Assert.NotNull(Sideways.Game.Core.VX_GameplayManager.Instance?.currentPlayerCar);

        // The next race finds no room even for the header: one line, and no empty file left or listed.
        ctx.Scenes.LoadImmediate(TrackScenes.Track1);
        host.Step(120);
        ctx.Scenes.LoadImmediate(StartScreenScene.Name);
        host.Step(2);
        // The count covers both races, so 2 means the second one added a single line, however many
        // frames it ran.
        Assert.Equal(2, capture.Entries.Count(e => e.Channel == "replays"));
        Assert.Equal([first], recorder.Library.Runs());
        Assert.Single(Directory.GetFiles(_dir));

        // Space returns: the next race records again and the notice goes.
        disk.Free = long.MaxValue;
        ctx.Scenes.LoadImmediate(TrackScenes.Track1);
        host.Step(120);
        ctx.Scenes.LoadImmediate(StartScreenScene.Name);
        Assert.Null(status.Notice);
        // The run cut short and the new one. The race that found no room must not be listed.
        Assert.Equal(2, recorder.Library.Runs().Count);
    }
}
