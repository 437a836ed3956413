/*
 * Plays one scripted game session per chosen car at a fixed 60 frames a second and judges the
 * sound it makes. RunSession sets up a headless game, then advances it through a fixed timeline;
 * its local Frame runs one game frame, renders the matching slice of audio and records flags
 * saying what the player's car was doing. The samples, the stems and the flags grow in step, so a
 * sample position can be turned back into a frame and loudness measured over chosen moments only.
 * Once the timeline ends, the figures are printed and the mix written out. AddOtherCars has to run
 * before LeaveTheRoad, which replaces the player's racing line.
 */
using Sideways.Engine;
using Sideways.Engine.Audio;
using Sideways.Game.Content.Driver;
using Sideways.Game.Content.Effects;
using Sideways.Game.Content.Sounds;
using Sideways.Game.Content.Tracks;
using Sideways.Game;
using Sideways.Game.Core;
using Sideways.Game.Options;
using Sideways.Game.Platform;

/// <summary>
/// A whole session per car, rendered through the game's own mixer, headless, with the scripted driver: the start
/// screen, a race on Track1 (with a pause and a resume), the results, and back to the start screen. Measures the
/// race mix (integrated loudness, peak, clipped samples), music against effects while driving, tyres against engine
/// and music while drifting, and the sample steps at every scene change, pause, resume and the race end. Writes
/// each mix to /tmp/h20/session_&lt;car&gt;.wav (and a spectrogram when sox is installed). Two other players' cars
/// (their engines heard as a room's are: placed in the world, among the room's voices) race beside the player, and the
/// player's line leaves the road across the grass of the main straight, so the ground is heard changing.
/// Arguments: [scene] [output folder] [car index].
/// </summary>
public static class RaceSoundBench
{
    /// <summary>
    /// Game time and audio both advance by this amount, whatever the wall clock says, so a session
    /// renders as fast as the machine allows.
    /// </summary>
    private const float FrameTime = 1f / 60f;
    private static readonly string[] Cars = { "Sparrow", "Falcon", "Bison", "Hornet" };

    public static void Run(string[] args)
    {
        string scene = args.Length > 0 ? args[0] : "Track1";
        string outDir = args.Length > 1 ? args[1] : "/tmp/h20";
        Directory.CreateDirectory(outDir);
        // A third argument that parses as a number picks one car by its index in Cars; a missing
        // or unreadable one runs them all.
        var only = args.Length > 2 && int.TryParse(args[2], out int k) ? new[] { k } : Enumerable.Range(0, Cars.Length).ToArray();
        foreach (int car in only)
        {
            Console.WriteLine($"--- {Cars[car]} on {scene} ---");
            RunSession(scene, outDir, car);
        }
    }

    private static void RunSession(string scene, string outDir, int carIndex)
    {
        using var host = new HeadlessHost(new GameContext(contentRoot: RaceBench.FindContent()), FrameTime);
        var ctx = host.Context;
        ctx.SetService(new GameLaunchSettings { AutoDrive = true });
        ctx.SetService(new RunReport());
        SidewaysGame.Configure(ctx);
        // The choice of car and its ownership are stored before the first scene loads, so the race
        // finds this car selected and owned when it spawns the player.
        ctx.Preferences.SetInt(VX_GameplayManager.SelectedPlayerCarIndexKey, carIndex);
        ctx.Preferences.SetInt(VX_API.OwnershipKey(VX_PlayerCars.Instance!.playerCars[carIndex]), 1);
        var mixer = ctx.Audio;
        int rate = mixer.SampleRate;
        // The order matters: the analysis below reads the stems by number. 0 is music, 1 all
        // effects, 2 engines, 3 tyres, 4 ground and 5 the other players' engines.
        var groups = new[]
        {
            mixer.Music,
            mixer.Effects,
            GameSounds.EffectsGroup(ctx, GameSounds.EngineGroup),
            GameSounds.EffectsGroup(ctx, GameSounds.TyresGroup),
            GameSounds.Ground(ctx),
            GameSounds.OtherEngines(ctx),
        };
        // Samples per channel in one game frame, 800 at a rate of 48,000 for example. Buffers hold
        // twice that, as the sound is interleaved stereo.
        int perFrame = (int)Math.Round(FrameTime * rate);
        var stems = new AudioStemCapture(groups, perFrame);
        var frameBuf = new float[perFrame * 2];
        var mix = new List<float>();
        var stem = groups.Select(_ => new List<float>()).ToArray();
        var driving = new List<bool>();
        var drifting = new List<bool>();
        var onGrass = new List<bool>();
        var onRoad = new List<bool>();
        int voicedFrames = 0, raceFrames = 0;
        var events = new List<(string Name, int Frame)>();
        int limited = 0;
        var renderTime = new System.Diagnostics.Stopwatch();
        int maxVoices = 0;

        // The game moves first and the audio for that frame is rendered after it, so the flags
        // added below describe the samples just added. Each call must add exactly one entry to
        // every flag list and perFrame stereo samples to the mix and stems, because AllIn finds
        // flags by dividing a sample position by perFrame.
        void Frame()
        {
            ctx.Frame(FrameTime);
            // The stopwatch runs around the mixer alone, which keeps the cost of physics and game
            // logic out of the reported share of a core.
            renderTime.Start();
            mixer.Render(frameBuf, stems);
            renderTime.Stop();
            maxVoices = Math.Max(maxVoices, mixer.VoiceCount);
            // 0.891 is -1 dB as a linear gain (10 to the power -1/20). The gain is read once per
            // frame, after rendering, so a shorter dip inside the frame isn't counted.
            if (mixer.LimiterGain < 0.891f) limited++;
            mix.AddRange(frameBuf);
            for (int g = 0; g < groups.Length; g++) stem[g].AddRange(stems.Buffers[g].AsSpan(0, perFrame * 2).ToArray());
            bool drive = VX_SoundtrackManager.Instance?.Driving ?? false;
            var player = VX_GameplayManager.Instance?.LocalPlayer;
            float screech = player?.SceneObject.GetComponent<TyreScreech>()?.Level ?? 0f;
            driving.Add(drive);
            drifting.Add(drive && screech > 0.35f);
            var ground = player?.SceneObject.GetComponent<SurfaceSound>();
            int grass = 0, wheels = ground?.WheelCount ?? 0;
            for (int w = 0; w < wheels; w++) if (ground!.Under(w) == GroundSurface.Grass) grass++;
            bool rolling = (ground?.Generator?.Speed ?? 0f) > 8f;
            // Grass needs two wheels or more on it and road needs none, both above a speed of 8. A
            // car with one wheel on the grass counts as neither, which keeps the two loudness
            // figures apart.
            onGrass.Add(drive && rolling && grass >= 2);
            onRoad.Add(drive && rolling && wheels > 0 && grass == 0);
            if (drive)
            {
                raceFrames++;
                // Adds 0, 1 or 2 per driving frame, one for each remote engine that holds a voice.
                // Divided by raceFrames at the end, it gives the average out of 2.
                voicedFrames += ctx.FindAll<EngineSound>().Count(e => e.Remote && e.HasVoice);
            }
        }
        void Steps(float seconds) { for (int i = 0, n = (int)Math.Round(seconds / FrameTime); i < n; i++) Frame(); }
        // Stores the position in stereo sample frames, hence the halving: the next sample rendered
        // is the first one after the change. Marks go before the call that causes the change.
        void Mark(string name) => events.Add((name, mix.Count / 2));

        ctx.Scenes.LoadImmediate(0);
        Steps(4f);
        Mark("start screen -> race");
        ctx.Scenes.LoadScene(scene);
        Steps(1f);
        // The cars are added a second after the load is requested, when the race manager, its
        // spawn points and the player's scripted driver must already exist.
        AddOtherCars(ctx, carIndex);
        LeaveTheRoad(ctx);
        Mark("music: menu -> race");
        Steps(24f);
        var race = VX_GameplayManager.Instance!;
        Mark("pause");
        race.Pause();
        Steps(2f);
        Mark("resume");
        // The same call as the one that paused: Pause acts as a toggle here, and this second call
        // lets the race run on.
        race.Pause();
        Steps(21f);
        Mark("race end");
        race.FinishRace();
        Steps(4f);
        Mark("results -> start screen");
        ctx.Scenes.LoadScene(0);
        Steps(1f);
        Mark("music: race -> menu");
        Steps(4f);

        var all = mix.ToArray();
        var stemArrays = stem.Select(s => s.ToArray()).ToArray();
        int block = (int)(0.4 * rate), hop = block / 4;
        // True when the whole loudness block starting at this sample lies in flagged frames. At
        // 48,000 samples a second a block is 19,200 samples, so a start of 0 checks frames 0 to
        // 24, both ends included. One unflagged frame rejects the block, so short bursts under 0.4
        // s don't contribute.
        bool AllIn(List<bool> flags, int startFrame)
        {
            int f0 = startFrame / perFrame, f1 = Math.Min(flags.Count - 1, (startFrame + block) / perFrame);
            for (int f = f0; f <= f1; f++) if (!flags[f]) return false;
            return true;
        }
        // Without flags the whole signal is measured; with them, just the blocks AllIn accepts.
        double Lufs(float[] x, List<bool>? flags) => AudioAnalysis.IntegratedLufs(x, rate, flags == null ? null : start => AllIn(flags, start));

        // Events are picked by their place in the list: 1 is the mark one second after the race
        // load was requested, 5 the return to the start screen. Adding or moving a Mark call
        // shifts these. The span takes in the pause and the results screen too.
        int raceFrom = events[1].Frame, raceTo = events[5].Frame;
        var raceMix = all.AsSpan(raceFrom * 2, (raceTo - raceFrom) * 2).ToArray();
        // Counts left and right values separately over the whole session, not just the race span
        // used for the loudness.
        int clipped = all.Count(v => MathF.Abs(v) >= 0.891f);
        Console.WriteLine($"session: {all.Length / 2 / (double)rate:0.0} s rendered; race {((raceTo - raceFrom) / (double)rate):0.0} s with {drifting.Count(d => d) * FrameTime:0.0} s of drifting");
        Console.WriteLine($"race mix: integrated {AudioAnalysis.IntegratedLufs(raceMix, rate):0.0} LUFS (goal -16 .. -14), peak {AudioAnalysis.PeakDbfs(all):0.0} dBFS (goal <= -1), samples at or over -1 dBFS: {clipped}");
        double music = Lufs(stemArrays[0], driving), effects = Lufs(stemArrays[1], driving);
        Console.WriteLine($"mixing (with stem capture): {100 * renderTime.Elapsed.TotalSeconds / (all.Length / 2.0 / rate):0.00} % of one core, up to {maxVoices} voices");
        Console.WriteLine($"limiter: more than 1 dB of gain reduction at the end of {100.0 * limited / driving.Count:0.0} % of the frames");
        Console.WriteLine($"driving: effects {effects:0.0} LUFS, music {music:0.0} LUFS -> music {effects - music:0.0} LU under the effects (goal >= 6)");
        // The player's own engine: the engines' bus less the other players' engines under it.
        var ownEngine = new float[stemArrays[2].Length];
        // Both stems come from the same Render calls, so equal indexes are the same instant and
        // can be subtracted value by value.
        for (int i = 0; i < ownEngine.Length; i++) ownEngine[i] = stemArrays[2][i] - stemArrays[5][i];
        double dMusic = Lufs(stemArrays[0], drifting), dEngine = Lufs(ownEngine, drifting), dTyres = Lufs(stemArrays[3], drifting);
        Console.WriteLine($"drifting: other players' engines {Lufs(stemArrays[5], drifting):0.0} LUFS, every engine {Lufs(stemArrays[2], drifting):0.0} LUFS");
        Console.WriteLine($"drifting: tyres {dTyres:0.0} LUFS, own engine {dEngine:0.0} LUFS, music {dMusic:0.0} LUFS -> tyres {dTyres - dEngine:+0.0;-0.0} LU over the engine (goal >= 0), {dTyres - dMusic:+0.0;-0.0} LU over the music (goal >= 3)");
        double grassLufs = Lufs(stemArrays[4], onGrass), roadLufs = Lufs(stemArrays[4], onRoad);
        Console.WriteLine($"ground: {onGrass.Count(g => g) * FrameTime:0.0} s on grass at {grassLufs:0.0} LUFS, {onRoad.Count(g => g) * FrameTime:0.0} s on the road at {roadLufs:0.0} LUFS -> grass {grassLufs - roadLufs:+0.0;-0.0} LU over the road");
        Console.WriteLine($"other players' engines voiced: {(raceFrames == 0 ? 0 : voicedFrames / (double)raceFrames):0.00} on average of 2");
        // Every frame in which the soundtrack manager didn't report driving, whichever screen was
        // showing.
        var menuBlocks = new List<bool>(driving.Select(d => !d));
        Console.WriteLine($"menus: music {Lufs(stemArrays[0], menuBlocks):0.0} LUFS (not ducked)");
        Console.WriteLine("transitions: largest sample step in the 400 ms from the change against the 99.9th percentile of the second either side (goal <= 2)");
        foreach (var (name, frame) in events)
            Console.WriteLine($"  {name,-26} {AudioAnalysis.StepRatio(all, frame, rate, rate * 2 / 5),5:0.00}x");

        string wav = Path.Combine(outDir, $"session_{Cars[carIndex].ToLowerInvariant()}.wav");
        using (var w = new WavFileWriter(wav, rate, 2)) w.Write(all);
        // The ground and the wind on their own, to hear (and see) the road give way to grass.
        using (var w = new WavFileWriter(Path.Combine(outDir, $"ground_{Cars[carIndex].ToLowerInvariant()}.wav"), rate, 2)) w.Write(stemArrays[4]);
        string png = Path.ChangeExtension(wav, ".png");
        // The times in this title are typed in by hand from the Steps calls: 4 + 1 + 24 = 29 s to
        // the pause, 31 s to the resume, 52 s to the race end and 56 s to the start screen. Change
        // them together.
        bool drawn = SoundBench.Spectrogram(wav, png, $"{Cars[carIndex]} on {scene}: start screen, race (paused 29-31 s), results from 52 s, start screen from 56 s");
        Console.WriteLine($"wrote {wav}{(drawn ? " and " + png : "")}");
    }

    // Two other players' cars on the grid beside the player, driven by the scripted driver, heard as a room's cars are.
    private static void AddOtherCars(GameContext ctx, int playerCar)
    {
        var race = VX_GameplayManager.Instance!;
        var line = ctx.FindAll<AutoDriver>().First().RacingLine!;
        // Takes the two cars after the player's in the list, wrapping round: player 3 races
        // against 0 and 1. They stand on spawn points 1 and 2.
        for (int k = 1; k <= 2; k++)
        {
            var entry = VX_PlayerCars.Instance!.playerCars[(playerCar + k) % Cars.Length];
            var spawn = race.spawnPoints[k];
            var car = ctx.Resources.Instantiate(VX_GameplayManager.PlayerCarsFolder + entry.CarName, spawn.Position, spawn.Rotation)!;
            // These parts are removed before effects and a driver are attached, leaving a car that
            // isn't run as a player's or a network copy. ToList finishes the search before
            // anything is destroyed.
            foreach (var c in car.GetComponentsInChildren<Component>(includeInactive: true).Where(c => c is VX_PlayerManager or Sideways.Game.Net.KMTV_PhotonSync).ToList())
                Component.Destroy(c);
            CarEffects.Attach(car, otherPlayer: true);
            AutoDriver.Attach(car, line);
        }
    }

    // The player's line swings off the main straight across the infield grass and back.
    private static void LeaveTheRoad(GameContext ctx)
    {
        var driver = VX_GameplayManager.Instance!.currentPlayerCar!.GetComponent<AutoDriver>()!;
        // Builds a new list instead of editing the points in place, so the other two cars, which
        // were given the earlier line, stay on the road.
        driver.RacingLine = driver.RacingLine!.Select(p =>
        {
            if (p.Z > -40f) return p;
            // The weight is 1 within 35 of X = 0 and falls to 0 at 60, then is smoothed so the
            // line bends without a kink. At X = 47.5 it is 0.5, which moves the point 6 along Z;
            // the full shift is 12.
            float w = Math.Clamp((60f - MathF.Abs(p.X)) / 25f, 0f, 1f);
            w = w * w * (3f - 2f * w);
            return p + new System.Numerics.Vector3(0f, 0f, 12f * w);
        }).ToList();
    }
}
