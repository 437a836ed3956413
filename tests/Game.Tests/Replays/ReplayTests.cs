/*
 * Checks that a recorded race can be saved, read and driven again with the same outcome.
 * ReplayTests runs a headless game on scripted keys while its recorder writes a file, then loads
 * that file, and either plays it on a second game or lets the next race show it as a ghost.
 * ReplayFileTests leaves the game out: it writes files with ReplayWriter, sometimes alters their
 * bytes, and checks what Replay reads, refuses or cuts short, and which run ReplayLibrary keeps as
 * the best. A recording is closed before it is loaded, except where a test reads it half written
 * on purpose.
 */
using System.Numerics;
using Sideways.Engine;
using Sideways.Game.Core;
using Sideways.Game.Options;
using Sideways.Game.Replays;
using Sideways.Game.Scenes;
using Sideways.Game.Tests.Core;

namespace Sideways.Game.Tests.Replays;

public sealed class ReplayTests : IDisposable
{
    /// <summary>
    /// Only a path is made here. The directory appears once something records into it, which is why
    /// Dispose looks before deleting.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "sideways-replays-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// A null directory is what playback passes: the replaying game must add no file beside the
    /// recording.
    /// </summary>
    private static HeadlessHost Game(string? replayDirectory, Engine.Preferences.IPreferenceStore? prefs = null)
    {
        var host = new HeadlessHost(new GameContext(prefs, GameFixture.ContentRoot));
        // Set before Configure, so the replay directory is already in the context while the game
        // sets itself up.
        host.Context.SetService(new GameLaunchSettings { ReplayDirectory = replayDirectory });
        SidewaysGame.Configure(host.Context);
        return host;
    }

    /// <summary>
    /// Being a record, it is compared field by field with no tolerance, so the smallest drift in
    /// position or points fails the test.
    /// </summary>
    private sealed record Outcome(Vector3 Position, Quaternion Rotation, float Points, float Coins, int Drifts);

    private static Outcome OutcomeOf(GameContext ctx)
    {
        // The race is found through a static instance, so the outcome has to be read while its own
        // host is still alive and before another game starts.
        var race = VX_GameplayManager.Instance!;
        var car = race.currentPlayerCar!;
        var p = race.LocalPlayer!;
        return new Outcome(car.Transform.Position, car.Transform.Rotation, p.SubTotalPoints, p.SubTotalCoins, p.BankedDrifts);
    }

    // A keyboard driver on an uneven frame clock: throttle, handbrake taps shorter than a frame, steering both ways.
    // The frame times wander as a window's do.
    private static void DriveByKeyboard(HeadlessHost host, int frames)
    {
        var state = host.Context.Input.State;
        for (int f = 0; f < frames; f++)
        {
            // The frame time climbs through seven steps, from about 16.7 ms to 35.3 ms, then
            // starts over.
            host.FrameTime = 1f / 60f + (f % 7) * 0.0031f;
            // The held keys are rebuilt from the frame number alone; without the clear, a key left
            // down by an earlier frame would stay down.
            Array.Clear(state.Keys);
            state.Keys[(int)Key.W] = f > 20;
            // Steering comes in spells of about 70 frames with 130 straight ones between: D at 201
            // to 269, A at 400 to 469, D again from 600.
            if (f > 200) state.Keys[(int)(f % 400 < 200 ? Key.A : Key.D)] = f % 200 < 70;
            // Space is marked as pressed but not set in Keys, at frames 205, 405 and so on, early
            // in each steering spell. The recording has to carry such a press although no frame
            // shows the key held.
            if (f > 200 && f % 200 == 5) state.MarkPressed(Key.Space);
            host.Step();
        }
    }

    [Fact]
    public void AReplayDrivesTheRecordedRaceBitForBitAndPaysNothing()
    {
        Outcome original;
        string path;
        using (var host = Game(_dir))
        {
            host.Context.Scenes.LoadImmediate(TrackScenes.Track1);
            DriveByKeyboard(host, 1400);
            original = OutcomeOf(host.Context);
            var recorder = host.Context.GetService<ReplayRecorder>()!;
            // The path is taken while the recording is still open; Close then ends the file, which
            // is what lets Complete be true below.
            path = recorder.CurrentPath!;
            recorder.Close();
        }
        Assert.True(original.Coins > 0, $"the keyboard driver should score a drift, or the test shows little: {original}");

        var replay = Replay.Load(path, expectedGameVersion: null);
        // One frame for each host step: loading the scene adds none.
        Assert.Equal(1400, replay.FrameCount);
        Assert.True(replay.Complete);
        // For 1400 frames this allows under 47 bytes a frame on average, with the header and poses
        // included.
        Assert.True(new FileInfo(path).Length < 64 * 1024);

        Assert.Equal(original, Play(replay, _ => { }));
        // A countdown race left half way is no best, and playing it records nothing more.
        Assert.Single(Directory.GetFiles(_dir));
    }

    // Plays a replay to its end on a game of its own; the check runs there before the outcome is read.
    private static Outcome Play(Replay replay, Action<GameContext> check)
    {
        // The preferences come from the replay's header, so the race runs on the recorded settings
        // and not on those of a fresh game.
        using var player = Game(null, ReplayPlayback.PreferencesOf(replay.Header));
        var playback = ReplayPlayback.Start(player.Context, replay);
        while (playback.Step()) player.Context.Audio.Advance(1f / 60f);
        check(player.Context);
        return OutcomeOf(player.Context);
    }

    /// <summary>
    /// Takes two steps, one with the key down and one with it up, so a second tap of the same key
    /// counts as a new press. Both steps use the host's current frame time.
    /// </summary>
    private static void TapKey(HeadlessHost host, Key key)
    {
        var state = host.Context.Input.State;
        state.Keys[(int)key] = true;
        host.Step();
        state.Keys[(int)key] = false;
        host.Step();
    }

    [Fact]
    public void A_paused_run_replays_in_race_time_and_its_ghost_keeps_step_with_the_next_race()
    {
        string path;
        float raceSeconds;
        using (var host = Game(_dir))
        {
            // If the race never starts this stays NaN, raceSeconds becomes NaN too, and the range
            // check on Duration fails.
            float startedAt = float.NaN;
            // Subscribed before the scene loads, so a start raised during loading would be caught
            // as well.
            Sideways.Game.Core.RaceEvents.Of(host.Context).RaceStarted += () => startedAt = host.Context.Clock.Time;
            host.Context.Scenes.LoadImmediate(TrackScenes.Track3);
            DriveByKeyboard(host, 300);
            TapKey(host, Key.Escape);
            Assert.True(VX_GameplayManager.Instance!.paused);
            host.FrameTime = 1f / 30f;
            host.Step(600); // twenty seconds on the pause card
            TapKey(host, Key.Escape);
            Assert.False(VX_GameplayManager.Instance!.paused);
            // The script counts its frames from zero again, so the car coasts for 21 frames before
            // the throttle returns.
            DriveByKeyboard(host, 1200);
            // A free ride's best is the run with the most points; this one must be kept.
            VX_GameplayManager.Instance!.LocalPlayer!.totalDriftPoints += 1000f;
            host.Step();
            var recorder = host.Context.GetService<ReplayRecorder>()!;
            path = recorder.CurrentPath!;
            raceSeconds = host.Context.Clock.Time - startedAt;
            recorder.Close();
        }

        var replay = Replay.Load(path, expectedGameVersion: null);
        // A pause counted by the replay but not by the game's clock, or the other way round, would
        // show as a gap of about twenty seconds against the one allowed.
        Assert.InRange(replay.Duration, raceSeconds - 1f, raceSeconds + 1f);

        // The next race on the course meets the best run's ghost, which drives by race time and waits through a pause.
        using var next = Game(_dir);
        // This game shares the directory of the first, which is how it can find the run kept there
        // as the best on Track3.
        next.Context.Scenes.LoadImmediate(TrackScenes.Track3);
        var recorder2 = next.Context.GetService<ReplayRecorder>()!;
        // The ghost need not be there as soon as the scene has loaded, so the test gives it up to
        // 600 steps to appear.
        Assert.True(next.StepUntil(() => recorder2.Ghost != null, 600));
        var ghost = recorder2.Ghost!;
        var start = ghost.Transform.Position;
        next.FrameTime = 1f / 60f;
        // 240 frames of a sixtieth make four seconds of race.
        next.Step(240);
        Assert.True(Vector3.Distance(start, ghost.Transform.Position) > 1f, "the ghost stayed on the start line");
        float before = ghost.RaceTime;
        TapKey(next, Key.Escape);
        next.Step(120);
        // The 120 paused frames would add two seconds if the ghost kept driving; the tenth allowed
        // covers only the frames around the key press.
        Assert.InRange(ghost.RaceTime - before, 0f, 0.1f);
        TapKey(next, Key.Escape);
        next.Step(60);
        // Sixty frames add one second, and the frames spent on the two taps a little more, so the
        // range leans upwards.
        Assert.InRange(ghost.RaceTime - before, 0.9f, 1.2f);
    }
    // The assist level picked on the pause card's options, by keys, mid-race: the replay must drive on the level
    // the run drove on from the frame it was picked.
    [Fact]
    public void An_assist_level_picked_mid_race_replays_from_the_frame_it_was_picked()
    {
        Outcome original;
        string path;
        using (var host = Game(_dir))
        {
            host.Context.Scenes.LoadImmediate(TrackScenes.Track1);
            DriveByKeyboard(host, 500);
            TapKey(host, Key.Escape);
            TapKey(host, Key.Down);
            TapKey(host, Key.Down);
            TapKey(host, Key.Enter);
            var options = VX_OptionsManager.Instance!;
            // Needed for the search below: with a null button, a navigator without focus would
            // count as a match, and both loops and the Same check would pass without finding
            // anything.
            Assert.True(options.assistFull != null);
            // Walks by looking at the focus instead of counting rows, so a changed options layout
            // need not break the test. The limits of 40 and 4 taps end the search, and the Same
            // check then fails if the button was not reached.
            for (int i = 0; i < 40 && !ReferenceEquals(Navigator(host.Context)?.Focused, options.assistFull); i++) TapKey(host, Key.Down);
            for (int i = 0; i < 4 && !ReferenceEquals(Navigator(host.Context)?.Focused, options.assistFull); i++) TapKey(host, Key.Right);
            Assert.Same(options.assistFull, Navigator(host.Context)?.Focused);
            TapKey(host, Key.Enter);
            // The choice must reach the car at once, while the menu is still open.
            Assert.Equal(Vehicle.KMTV_DriftAssistLevel.Full, VX_GameplayManager.Instance!.currentPlayerCar!.Stability!.AssistLevel);
            TapKey(host, Key.Escape);
            TapKey(host, Key.Escape);
            // Taps only while the race is still paused, because one Escape too many would pause it
            // again.
            for (int i = 0; i < 3 && VX_GameplayManager.Instance!.paused; i++) TapKey(host, Key.Escape);
            Assert.False(VX_GameplayManager.Instance!.paused);
            DriveByKeyboard(host, 900);
            original = OutcomeOf(host.Context);
            var recorder = host.Context.GetService<ReplayRecorder>()!;
            path = recorder.CurrentPath!;
            recorder.Close();
        }

        // The check runs while the replaying game is alive, so Instance is that game's race: the
        // level must have come from the recording, not from a key pressed here.
        var replayed = Play(Replay.Load(path, expectedGameVersion: null),
            _ => Assert.Equal(Vehicle.KMTV_DriftAssistLevel.Full, VX_GameplayManager.Instance!.currentPlayerCar!.Stability!.AssistLevel));
        Assert.Equal(original, replayed);
    }

    /// <summary>
    /// Returns the first navigator that has a focus, or null when none has; the callers take null
    /// as not there yet and go on tapping.
    /// </summary>
    private static Sideways.Game.Ui.Input.MenuFocusNavigator? Navigator(GameContext ctx)
    {
        foreach (var n in ctx.Registry<Sideways.Game.Ui.Input.MenuFocusNavigator>())
            if (n.Focused != null) return n;
        return null;
    }

}

public sealed class ReplayFileTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "sideways-replayfile-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Made up front, since the tests open writers and copy files here directly; Dispose can then
    /// delete it without looking.
    /// </summary>
    public ReplayFileTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Writes a scripted run in which each value follows from the frame number, so a reader can
    /// work it out again. A null end leaves out the end record, as a killed game would. The writer
    /// is disposed on return, so the caller gets the path of a closed file.
    /// </summary>
    private string Record(string name, int frames, ReplayResult? end, string version = "1.0")
    {
        var path = Path.Combine(_dir, name);
        var header = new ReplayHeader { GameVersion = version, Scene = "Track1", BuildIndex = 1, Preferences = [new("Currency", 10000), new("MasterVolume", 0.7f)] };
        using var w = new ReplayWriter(path, header);
        var state = new InputState();
        for (int f = 0; f < frames; f++)
        {
            state.Keys[(int)Key.W] = f % 40 < 30;
            // The mouse moves on each frame, so no two neighbouring frames carry the same input.
            state.MousePosition = new Vector2(f, 2 * f);
            // Written ahead of frame 5, so that frame is the first of the race. A run of five
            // frames or fewer gets no start.
            if (f == 5) w.WriteRaceStart();
            w.WriteFrame(1f / 60f + (f % 3) * 0.001f, state);
            if (f % 6 == 0) w.WritePose(f / 60f, new Vector3(f, 0, -f), Quaternion.Identity);
        }
        if (end is { } e) w.WriteEnd(e);
        return path;
    }

    [Fact]
    public void AFileReadsBackWhatWasWritten()
    {
        var replay = Replay.Load(Record("a.swr", 300, new ReplayResult(true, false, 812.5f, 40, 3, 100f)), "1.0");
        // Poses fall on frames 0, 6, 12 up to 294, which makes 50.
        Assert.Equal((300, 50, 5), (replay.FrameCount, replay.Poses.Count, replay.RaceStartFrame));
        Assert.Equal(new ReplayResult(true, false, 812.5f, 40, 3, 100f), replay.Result);
        Assert.Equal(0.7f, (float)replay.Header.Preferences.Single(p => p.Key == "MasterVolume").Value);

        var cursor = replay.CreateCursor();
        var state = new InputState();
        for (int f = 0; f < 300; f++)
        {
            Assert.True(cursor.Advance(out float dt));
            cursor.Poll(state);
            // Repeats the formulas of Record and compares exactly, so frame times must come back
            // to the last bit and not merely close.
            Assert.Equal((1f / 60f + (f % 3) * 0.001f, f % 40 < 30, new Vector2(f, 2 * f)), (dt, state.Keys[(int)Key.W], state.MousePosition));
        }
        Assert.False(cursor.Advance(out _));
    }

    [Theory]
    [InlineData("version", "recorded by Sideways 1.0; this is Sideways 2.0")]
    [InlineData("format", "replay format 9")]
    [InlineData("older", "older replay format 1")]
    [InlineData("older2", "older replay format 2")]
    [InlineData("magic", "not a Sideways replay")]
    [InlineData("damaged", "damaged at byte")]
    [InlineData("header", "header")]
    public void AFileThatCannotPlayIsRefusedWithItsReason(string fault, string reason)
    {
        var path = Record("b.swr", 200, new ReplayResult(true, false, 1, 1, 1, 1));
        var bytes = File.ReadAllBytes(path);
        switch (fault)
        {
            // Byte 4 holds the format number, which the refusal repeats; 1 and 2 are turned away
            // as older formats.
            case "format": bytes[4] = 9; break;
            case "older": bytes[4] = 1; break;
            case "older2": bytes[4] = 2; break;
            case "magic": bytes[0] = (byte)'X'; break;
            case "damaged": bytes[bytes.Length / 2] = 0xEE; bytes[bytes.Length / 2 + 1] = 0xEE; break;
            // Offset 12 lies inside the header, so the opening bytes and the format number still
            // read correctly and the header itself has to be refused.
            case "header": bytes[12] = (byte)'#'; break;
        }
        // The version case leaves the bytes alone; only the version asked for differs.
        var e = Assert.Throws<ReplayFormatException>(() => Replay.Parse(path, bytes, fault == "version" ? "2.0" : "1.0"));
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void Held_frames_and_the_frames_before_the_start_are_run_but_take_no_playing_time()
    {
        var path = Path.Combine(_dir, "held.swr");
        using (var w = new ReplayWriter(path, new ReplayHeader { GameVersion = "1.0", Scene = "Track1", BuildIndex = 1 }))
        {
            var state = new InputState();
            for (int f = 0; f < 100; f++)
            {
                // Written ahead of frame 10, so frames 0 to 9 lie before the start.
                if (f == 10) w.WriteRaceStart();
                w.WriteFrame(0.1f, state, held: f is >= 40 and < 80);
            }
        }
        var replay = Replay.Load(path, "1.0");
        Assert.Equal(100, replay.FrameCount);
        Assert.Equal(5.0, replay.Duration, 3);                    // 90 frames after the start, 40 of them held
        // Frame 5 comes before the start and frame 50 is held, so both take no playing time; frame
        // 20 is raced and counts in full.
        Assert.Equal((0f, 0.1f, 0f), (replay.FrameTimeAt(5), replay.FrameTimeAt(20), replay.FrameTimeAt(50)));
        var cursor = replay.CreateCursor();
        for (int f = 0; f < 100; f++)
        {
            Assert.True(cursor.Advance(out float dt));
            Assert.Equal(0.1f, dt);                               // each still runs with its own frame time
        }
    }

    [Fact]
    public void AFileCutShortByACrashPlaysUpToItsLastWholeRecord()
    {
        var bytes = File.ReadAllBytes(Record("c.swr", 200, null));
        // Without an end record the file closes on frame 199, as poses fall only on multiples of
        // six. Losing three bytes breaks that frame, so 199 at most can remain.
        var cut = Replay.Parse("c", bytes[..(bytes.Length - 3)], "1.0");
        Assert.False(cut.Complete);
        Assert.Null(cut.Result);
        Assert.InRange(cut.FrameCount, 195, 199);
    }

    [Fact]
    public void WhatTheGameHandedToTheSystemIsInTheFileWhileItStillRuns()
    {
        // A killed game never disposes its writer: what survives is what reached the system every half second.
        var path = Path.Combine(_dir, "k.swr");
        var w = new ReplayWriter(path, new ReplayHeader { GameVersion = "1.0", Scene = "Track1" });
        var state = new InputState();
        // The frame times add up to only 0.075 s, so the handover after 60 frames must go by the
        // number of frames and not by the time played.
        for (int f = 0; f < 75; f++) w.WriteFrame(0.001f, state);
        // The writer still has the file open for writing, so the reader must allow that sharing,
        // or the open can be refused.
        using (var reader = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite))
        {
            var bytes = new byte[reader.Length];
            reader.ReadExactly(bytes);
            Assert.Equal(60, Replay.Parse("k", bytes, "1.0").FrameCount); // handed over after 60 frames; the last 15 wait in the buffer
        }
        w.Dispose();
        Assert.Equal(75, Replay.Load(path, "1.0").FrameCount);
    }

    [Theory]
    [InlineData(0, true)]    // a key no keyboard has, with a whole record's worth after it: damage
    [InlineData(400, true)]
    [InlineData(-1, false)]  // a frame whose keys run past the end of the file: the tail of a killed run
    public void AFrameThatDoesNotDecodeIsDamageWhenARecordsWorthFollows(int leftOver, bool damaged)
    {
        var bytes = File.ReadAllBytes(Record("d.swr", 200, null)).ToList();
        // Offset of the tag added below, which is where the message has to place the damage, not
        // at the bad key two bytes further on.
        int at = bytes.Count;
        byte[] body;
        if (damaged)
        {
            // Keys changed (0x02), one key, numbered 255.
            body = new byte[InputFrameCodec.MaxFrameBytes + leftOver];
            (body[0], body[1], body[2]) = ((byte)0x02, (byte)1, (byte)255);
        }
        else
        {
            // Keys changed, sixty keys announced, twenty written before the file ends.
            body = new byte[22];
            (body[0], body[1]) = ((byte)0x02, (byte)60);
        }
        bytes.Add(ReplayFile.FrameTag);
        bytes.AddRange(body);

        if (damaged)
        {
            var e = Assert.Throws<ReplayFormatException>(() => Replay.Parse("d", bytes.ToArray(), "1.0"));
            Assert.Equal($"it is damaged at byte {at}", e.Message);
            return;
        }
        var cut = Replay.Parse("d", bytes.ToArray(), "1.0");
        Assert.False(cut.Complete);
        // The broken tail is dropped and the 200 whole frames before it are kept.
        Assert.Equal(200, cut.FrameCount);
    }

    /// <summary>
    /// Off a level, points alone decide. On a level, a run that was not won is not kept, a win
    /// replaces a run that was not, and between two wins the shorter time counts, with the stored
    /// best at 40 s.
    /// </summary>
    [Theory]
    [InlineData(false, 500f, false, 0f, null, null, true)]        // a first track run with points
    [InlineData(false, 500f, false, 0f, 600f, false, false)]      // fewer points than the best
    [InlineData(false, 700f, false, 0f, 600f, false, true)]
    [InlineData(true, 900f, false, 50f, null, null, false)]       // a level that was not won is no best
    [InlineData(true, 2000f, false, 30f, 900f, false, false)]     // nor does it replace one, however many points
    [InlineData(true, 2000f, false, 30f, 900f, true, false)]      // or however fast
    [InlineData(true, 900f, true, 50f, 900f, false, true)]        // a win beats a run that did not win
    [InlineData(true, 900f, true, 50f, 900f, true, false)]        // the best win was faster (40 s)
    [InlineData(true, 900f, true, 35f, 900f, true, true)]
    public void TheBestRunIsKeptOnlyWhenBeaten(bool level, float points, bool won, float seconds, float? bestPoints, bool? bestWon, bool kept)
    {
        var library = new ReplayLibrary(_dir);
        const string course = "Track1";
        // A null bestPoints means the course has no best yet, so no file is put in place.
        if (bestPoints is { } bp)
        {
            var best = Record("old.swr", 10, new ReplayResult(true, bestWon!.Value, bp, 1, 1, 40f));
            File.Copy(best, library.BestPath(course));
        }
        var run = Record("new.swr", 10, null);
        var result = new ReplayResult(true, won, points, 1, 1, seconds);
        Assert.Equal(kept, library.OfferBest(run, course, result, level, "1.0"));
        // A refused run must leave the earlier best where it was, and must create no file where
        // there was none.
        Assert.Equal(kept || bestPoints != null, File.Exists(library.BestPath(course)));
    }
}
