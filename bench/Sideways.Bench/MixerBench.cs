/*
 * Measures what sound costs in three stages and prints the figures. Run first times the making of
 * the named clips, one by one and then through Preload, and keeps the first bank for all later
 * playing. It then fills a mixer with voices and calls a local Frame for each block, which moves
 * the scene on and renders it; a warm-up goes through the same Frame before clocks and counters
 * are read. Room, called last with that bank, repeats the scheme on its own mixer, then mutes
 * voices by kind to split the cost. Both Frames rely on the order in which voices were added.
 */
using System.Diagnostics;
using System.Numerics;
using Sideways.Engine.Audio;

/// <summary>
/// Audio cost: synthesis time of the sound bank, then 32 voices (8 synthesized engines and 8 synthesized tyre
/// squeals driven as the game drives them, sirens, music, looping clips; 2D and 3D, Doppler, filters on some,
/// one-shots on top) rendered at 48 kHz stereo in 1024-frame blocks, as the desktop pulls them. Reports render time
/// as a share of one core and the bytes allocated while rendering.
/// </summary>
public static class MixerBench
{
    public static void Run(string[] args)
    {
        // The first argument is the length of sound to render, in seconds; without one, or with
        // text that is not a number, it is 10.
        double seconds = args.Length > 0 && double.TryParse(args[0], out var s) ? s : 10.0;

        var serial = new SoundBank();
        var clock = Stopwatch.StartNew();
        foreach (var name in SoundBank.Names)
        {
            // Each clip's time is the difference of two readings of one running clock, so the
            // total printed after the loop also covers the printing of these lines.
            var t0 = clock.Elapsed;
            var clip = serial.Get(name);
            Console.WriteLine($"  {name,-15} {(clock.Elapsed - t0).TotalMilliseconds,7:0.0} ms  {clip.Length,6:0.00} s  {clip.Channels} ch");
        }
        Console.WriteLine($"sound bank, one clip after another (one core): {clock.Elapsed.TotalMilliseconds:0} ms");
        // Preload gets a bank of its own, because the first has already been asked for each name.
        var parallel = new SoundBank();
        clock.Restart();
        parallel.Preload();
        Console.WriteLine($"sound bank, Preload in parallel ({Environment.ProcessorCount} cores): {clock.Elapsed.TotalMilliseconds:0} ms wall");

        var bank = serial;
        var mixer = new AudioMixer();
        var voices = new List<AudioVoice>();
        // The fixed seed gives the same start offsets on each run, which keeps runs comparable.
        var rng = new Random(1);
        // Starts a looping clip and appends its voice to voices, whose order Frame depends on: 0-7
        // engines, 8-15 tyres, 16-19 engine loops, 20-23 sirens, 24-25 music, 26-31 screeches.
        // setup runs after the defaults and so can override them, as the screeches do with volume
        // 0.05.
        void Add(AudioClip clip, bool spatial, AudioMixerGroup group, Action<AudioVoice>? setup = null)
        {
            var v = mixer.CreateVoice();
            v.Clip = clip;
            v.Loop = true;
            v.OutputGroup = group;
            v.Volume = 0.3f;
            if (spatial)
            {
                v.SpatialBlend = 1f;
                v.MinDistance = 3f;
                v.MaxDistance = 150f;
            }
            setup?.Invoke(v);
            // Loops begin at a random point in the first nine tenths of the clip, so that copies
            // of one clip do not run in step.
            v.Time = (float)(rng.NextDouble() * clip.Length * 0.9);
            v.Play();
            voices.Add(v);
        }
        var engines = new List<Sideways.Engine.Audio.Synthesis.EngineGenerator>();
        var tyres = new List<Sideways.Engine.Audio.Synthesis.TyreSquealGenerator>();
        // The counterpart of Add for generators, which need no clip, loop flag or start offset.
        // The engines must go in first and the tyres next, before any clip, to keep the indexes
        // listed above.
        void AddGenerator(IAudioGenerator g, Action<AudioVoice>? setup = null)
        {
            var v = mixer.CreateVoice();
            v.Generator = g;
            v.OutputGroup = mixer.Effects;
            v.Volume = 0.3f;
            v.SpatialBlend = 1f;
            v.MinDistance = 3f;
            v.MaxDistance = 150f;
            setup?.Invoke(v);
            v.Play();
            voices.Add(v);
        }
        for (int i = 0; i < 8; i++)
        {
            var e = new Sideways.Engine.Audio.Synthesis.EngineGenerator(Sideways.Engine.Audio.Synthesis.EngineCharacter.All[i % 4], (ulong)i);
            engines.Add(e);
            // The lambda reads the loop variable itself, which works because AddGenerator invokes
            // it before i moves on. The filter falls on engines 0, 3 and 6.
            AddGenerator(e, v => { v.LowPassEnabled = i % 3 == 0; v.LowPassCutoff = 1800f; });
        }
        for (int i = 0; i < 8; i++)
        {
            var t = new Sideways.Engine.Audio.Synthesis.TyreSquealGenerator((ulong)i);
            tyres.Add(t);
            AddGenerator(t, v => { v.HighPassEnabled = i % 2 == 0; v.HighPassCutoff = 400f; });
        }
        for (int i = 0; i < 4; i++) Add(bank.EngineLoop, true, mixer.Effects, v => v.Pitch = 1f + i * 0.3f);
        for (int i = 0; i < 4; i++) Add(bank.PoliceSiren, true, mixer.Effects, v => { v.LowPassEnabled = true; v.LowPassCutoff = 2500f; });
        Add(bank.MenuMusic, false, mixer.Music);
        Add(bank.GameplayMusic, false, mixer.Music, v => { v.LowPassEnabled = true; v.LowPassCutoff = 900f; });
        // Pitch runs from 0.8 to 1.3 and pan from -1 to about 0.67. These voices are 2D, so Frame
        // leaves them where they are.
        for (int i = 0; i < 6; i++) Add(bank.TyreScreech, false, mixer.Effects, v => { v.Volume = 0.05f; v.Pitch = 0.8f + 0.1f * i; v.StereoPan = i / 3f - 1f; });

        var buffer = new float[1024 * 2];
        // Rounds up to whole blocks: 10 s at 48 kHz is 468.75 blocks, so 469 are rendered, which
        // is 10.005 s of sound.
        int blocks = (int)Math.Ceiling(seconds * mixer.SampleRate / 1024);
        double dt = 1024.0 / mixer.SampleRate;
        double time = 0;

        // Cars circle the listener; the listener drives through; every half second something crashes or chimes.
        void Frame(int block)
        {
            // The time carries on from the warm-up into the measured blocks, so the scene does not
            // start over when measuring begins.
            time += dt;
            // The listener runs along z from -100 to 100 at 20 units a second, then jumps back,
            // one run in 10 s. The velocity set next must agree with that speed.
            mixer.Listener.SetPose(new Vector3(0f, 0f, (float)(time * 20 % 200 - 100)), Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
            mixer.Listener.Velocity = new Vector3(0f, 0f, 20f);
            // The first 24 voices are the spatial ones. They circle the origin at radii from 5 to
            // 143.
            for (int i = 0; i < 24; i++)
            {
                float a = (float)(time * (0.3 + 0.05 * i) + i);
                float r = 5f + 6f * i;
                voices[i].Position = new Vector3(MathF.Cos(a) * r, 0f, MathF.Sin(a) * r);
                // This is the derivative of the position above: the tangent times the radius times
                // the same angular rate. Change the rate in both places, or the Doppler shift will
                // not match the movement.
                voices[i].Velocity = new Vector3(-MathF.Sin(a), 0f, MathF.Cos(a)) * r * (0.3f + 0.05f * i);
            }
            for (int i = 0; i < engines.Count; i++)
            {
                // Revving and lifting, each car on its own cycle, as the game sets them once per frame.
                double phase = time * (0.4 + 0.07 * i) + i;
                // Rpm swings between 1500 and 6500, so the ignition cut acts only near the top,
                // where the sine is above 0.96.
                engines[i].Rpm = 1500f + 5000f * (float)(0.5 + 0.5 * Math.Sin(phase));
                engines[i].Load = Math.Cos(phase) > -0.3 ? 1f : 0f;
                engines[i].IgnitionCut = engines[i].Rpm > 6400f;
                // The negative half of the sine is clamped to 0, so each tyre has stretches
                // without slip between its squeals.
                tyres[i].Slip = (float)Math.Max(0, Math.Sin(phase * 0.7));
                tyres[i].Speed = 20f;
            }
            // At 48 kHz a block lasts 21.3 ms, so 23 blocks are about 0.49 s and 31 about 0.66 s.
            // The crashes play on voices 16-23, the looping 3D clips.
            if (block % 23 == 0) voices[16 + block % 8].PlayOneShot(bank.Crash(block % 3 + 1), 0.8f);
            if (block % 31 == 0) mixer.PlayOneShot(bank.Coin, 0.5f, mixer.UI);
            mixer.Render(buffer);
        }

        // Warm up (at least three seconds of sound and half a second of real time), so tiered compilation has
        // settled and the voice and one-shot pools have grown to size.
        clock.Restart();
        // The remainder keeps the block number in the range the measured loop will use, however
        // long the half-second condition holds this loop.
        for (int b = 0; b < (int)(3.0 / dt) || clock.Elapsed.TotalSeconds < 0.5; b++) Frame(b % blocks);

        var total = new Stopwatch();
        var worst = TimeSpan.Zero;
        var process = System.Diagnostics.Process.GetCurrentProcess();
        // Processor time covers all threads of the process, while the allocation counter next to
        // it covers only the calling thread.
        var cpu0 = process.TotalProcessorTime;
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        total.Start();
        for (int b = 0; b < blocks; b++)
        {
            var t0 = total.Elapsed;
            Frame(b);
            // Frame moves the scene as well as rendering it, so both the worst block and the total
            // include the movement.
            var spent = total.Elapsed - t0;
            if (spent > worst) worst = spent;
        }
        total.Stop();
        // Until here the variable holds the starting count, and from here the difference. It is
        // taken before the report is printed, since building those strings allocates on this
        // thread too.
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        // Discards whatever the Process object has cached, so that the reading after it is
        // current.
        process.Refresh();
        var cpu = process.TotalProcessorTime - cpu0;

        // Costs are divided by the sound really rendered, in whole blocks, not by the seconds
        // asked for. 100 ms of rendering for 10 s of sound is 1 %.
        double audio = blocks * dt;
        Console.WriteLine($"mixer: {voices.Count} voices (+ one-shots), {audio:0.0} s of 48 kHz stereo in {blocks} blocks of 1024 frames");
        Console.WriteLine($"  render {total.Elapsed.TotalMilliseconds:0.0} ms = {100 * total.Elapsed.TotalSeconds / audio:0.00} % of one core (wall clock)");
        Console.WriteLine($"  processor time used: {cpu.TotalMilliseconds:0.0} ms = {100 * cpu.TotalSeconds / audio:0.00} % of one core (less affected by other work on the machine)");
        Console.WriteLine($"  per block {total.Elapsed.TotalMicroseconds / blocks:0.0} us average, {worst.TotalMicroseconds:0.0} us worst (block = {dt * 1e3:0.0} ms of sound)");
        Console.WriteLine($"  allocated while rendering: {allocated} bytes");

        Room(bank, seconds);
    }

    /// <summary>
    /// The mix of a race in a room of eight: the player's car and seven others, each with its engine, tyres and ground
    /// (the player's with the wind), all voiced (the room's voice budget lets seven other engines sound), cars circling
    /// the listener, the race music under them, a click now and then. The whole mix's cost as a share of one core.
    /// </summary>
    private static void Room(SoundBank bank, double seconds)
    {
        // A new mixer keeps the voices of Run out of this mix and out of the VoiceCount printed
        // below.
        var mixer = new AudioMixer();
        var engines = new List<Sideways.Engine.Audio.Synthesis.EngineGenerator>();
        var tyres = new List<Sideways.Engine.Audio.Synthesis.TyreSquealGenerator>();
        var grounds = new List<Sideways.Engine.Audio.Synthesis.GroundNoiseGenerator>();
        var carVoices = new List<AudioVoice>();
        AudioVoice Voice(IAudioGenerator g, float blend)
        {
            var v = mixer.CreateVoice();
            v.Generator = g;
            v.OutputGroup = mixer.Effects;
            v.Volume = 0.4f;
            v.SpatialBlend = blend;
            v.MinDistance = 6f;
            v.MaxDistance = 120f;
            v.Play();
            return v;
        }
        // The count follows the game's own voice budget, so the bench changes with that constant.
        int cars = 1 + Sideways.Game.Content.Sounds.EngineVoices.DefaultMaxVoices;
        for (int i = 0; i < cars; i++)
        {
            var e = new Sideways.Engine.Audio.Synthesis.EngineGenerator(Sideways.Engine.Audio.Synthesis.EngineCharacter.All[i % 4], (ulong)i);
            var t = new Sideways.Engine.Audio.Synthesis.TyreSquealGenerator((ulong)i);
            var g = new Sideways.Engine.Audio.Synthesis.GroundNoiseGenerator((ulong)i);
            engines.Add(e); tyres.Add(t); grounds.Add(g);
            float blend = i == 0 ? 0.6f : 1f;
            // Adding three voices per car in this order gives car i the indexes 3i, 3i + 1 and 3i
            // + 2; car 2 has 6, 7 and 8. The positioning in Frame and the muting by kind at the
            // end both rest on it.
            carVoices.Add(Voice(e, blend));
            carVoices.Add(Voice(t, blend));
            carVoices.Add(Voice(g, blend));
        }
        // The music voice stays out of carVoices, so it is neither moved by Frame nor muted in the
        // runs by kind.
        var music = mixer.CreateVoice();
        music.Clip = bank.GameplayMusic;
        music.Loop = true;
        music.OutputGroup = mixer.Music;
        music.Volume = 0.3f;
        music.Play();

        var buffer = new float[1024 * 2];
        double dt = 1024.0 / mixer.SampleRate, time = 0;
        void Frame(int block)
        {
            time += dt;
            mixer.Listener.SetPose(Vector3.Zero, Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
            for (int i = 0; i < cars; i++)
            {
                double phase = time * (0.4 + 0.07 * i) + i;
                // Car 0 stays close, at radius 3; car 1 circles at 17 and car 2 at 26. The 0.3 is
                // the angular rate and returns in the velocity below, which must match it.
                float a = (float)(time * 0.3 + i), r = i == 0 ? 3f : 8f + 9f * i;
                for (int k = 0; k < 3; k++)
                {
                    carVoices[i * 3 + k].Position = new Vector3(MathF.Cos(a) * r, 0f, MathF.Sin(a) * r);
                    carVoices[i * 3 + k].Velocity = new Vector3(-MathF.Sin(a), 0f, MathF.Cos(a)) * r * 0.3f;
                }
                engines[i].Rpm = 1500f + 5000f * (float)(0.5 + 0.5 * Math.Sin(phase));
                engines[i].Load = Math.Cos(phase) > -0.3 ? 1f : 0f;
                tyres[i].Slip = (float)Math.Max(0, Math.Sin(phase * 0.7));
                tyres[i].Speed = 20f;
                // True for a third of each cycle, while the sine is above 0.5. The surface weights
                // add up to 1 either way: asphalt alone, or 0.7 grass with 0.3 gravel.
                bool grass = Math.Sin(phase * 0.3) > 0.5;
                grounds[i].Asphalt = grass ? 0f : 1f;
                grounds[i].Grass = grass ? 0.7f : 0f;
                grounds[i].Gravel = grass ? 0.3f : 0f;
                grounds[i].Speed = 25f;
                grounds[i].Wind = i == 0 ? 30f : 0f;
            }
            if (block % 31 == 0) mixer.PlayOneShot(bank.Coin, 0.5f, mixer.UI);
            mixer.Render(buffer);
        }
        // At 48 kHz this is 140 unmeasured blocks. The measured loop numbers its blocks from 0
        // again, but time runs on.
        for (int b = 0; b < (int)(3.0 / dt); b++) Frame(b);
        int blocks = (int)Math.Ceiling(seconds * mixer.SampleRate / 1024);
        var process = System.Diagnostics.Process.GetCurrentProcess();
        var total = new Stopwatch();
        var cpu0 = process.TotalProcessorTime;
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        total.Start();
        for (int b = 0; b < blocks; b++) Frame(b);
        total.Stop();
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        process.Refresh();
        var cpu = process.TotalProcessorTime - cpu0;
        double audio = blocks * dt;
        Console.WriteLine($"race in a room of {cars} cars: {mixer.VoiceCount} voices ({cars} engines, {cars} tyres, {cars} grounds, music, clicks), {audio:0.0} s");
        Console.WriteLine($"  render {100 * total.Elapsed.TotalSeconds / audio:0.00} % of one core (wall clock), processor time {100 * cpu.TotalSeconds / audio:0.00} % (goal <= 2)");
        Console.WriteLine($"  allocated while rendering: {allocated} bytes");

        // What each kind of car voice costs: the same mix with only that kind sounding (silent voices are skipped).
        string[] kinds = { "engines", "tyres", "grounds" };
        for (int kind = 0; kind < 3; kind++)
        {
            // The remainder picks one kind through the order of adding. 0.4 is the level Voice
            // set, so the kind left sounding is as loud as in the full mix.
            for (int i = 0; i < carVoices.Count; i++) carVoices[i].Volume = i % 3 == kind ? 0.4f : 0f;
            // Twenty blocks, about 0.43 s at 48 kHz, pass at the new volumes before the starting
            // reading, which keeps the change-over out of the figure.
            for (int b = 0; b < 20; b++) Frame(b);
            var c0 = process.TotalProcessorTime;
            process.Refresh();
            c0 = process.TotalProcessorTime;
            for (int b = 0; b < blocks; b++) Frame(b);
            process.Refresh();
            // The same number of blocks was rendered as in the full mix, so audio is still the
            // right divisor.
            Console.WriteLine($"  {kinds[kind]} alone (with the music): {100 * (process.TotalProcessorTime - c0).TotalSeconds / audio:0.00} % of one core");
        }
    }
}
