/*
 * Prints a series of audio measurements, each built on its own mixers or generators, so none
 * leaves state behind for the next. Run first tabulates pitch error and tone shift per engine
 * character from steady renders, then contrasts them with a recorded loop played at different
 * pitches. It goes on to loudness by rpm and the processor cost of bare generators. Last it writes
 * WAV files of the race music's loop seam and of the rev sweeps, and asks sox to draw each one.
 * RenderSteady gives mono samples for analysis, while RenderSweep gives interleaved stereo ready
 * for a file, with its peak and rms.
 */
using System.Diagnostics;
using Sideways.Engine.Audio;
using Sideways.Engine.Audio.Synthesis;

/// <summary>
/// The engine voices, rendered through the game's mixer: for each engine character the firing pitch measured at
/// 1,000 / 3,000 / 6,000 rpm against rpm × cylinders / 120, how far the tone's colour moves across that range, and a
/// rev sweep (idle, full-throttle climb to the limiter, a spell on the limiter, lift-off) written to
/// /tmp/h20/engine_&lt;name&gt;.wav with a spectrogram beside it when sox is installed.
/// </summary>
public static class SoundBench
{
    public static void Run(string[] args)
    {
        string outDir = args.Length > 0 ? args[0] : "/tmp/h20";
        Directory.CreateDirectory(outDir);
        Console.WriteLine("engine pitch (firing Hz, measured / expected, error in cents) and tone centre (Hz)");
        Console.WriteLine($"  {"voice",-7} {"1000 rpm",22} {"3000 rpm",22} {"6000 rpm",22}  tone (formant) shift 1000->6000");
        foreach (var character in EngineCharacter.All)
        {
            var line = $"  {character.Name,-7}";
            double[] m1 = [], m6 = [];
            // The starting value only satisfies the compiler: the first pass of the loop, at 1000
            // rpm, replaces it before it is read.
            double bin1 = 1;
            foreach (float rpm in new[] { 1000f, 3000f, 6000f })
            {
                var mono = RenderSteady(character, rpm, 0.6f, 1.0);
                var mag = AudioAnalysis.Spectrum(mono, out double bin, AudioMixer.DefaultSampleRate);
                double expected = EngineGenerator.FiringHz(rpm, character.Cylinders);
                double measured = AudioAnalysis.Fundamental(mag, bin, expected);
                // There are 1200 cents to an octave, and a positive figure means sharp: 202 Hz
                // measured against 200 Hz expected gives 1200 × log2(1.01), about +17 cents.
                double cents = 1200 * Math.Log2(measured / expected);
                line += $" {measured,7:0.0}/{expected,6:0.0} {cents,+5:+0;-0}c";
                // Comparing floats with == holds here because rpm comes unaltered from the same
                // literals. One bin width is kept for both spectra, as they are rendered with the
                // same length and rate.
                if (rpm == 1000f) { m1 = mag; bin1 = bin; }
                if (rpm == 6000f) m6 = mag;
            }
            var loud = RenderSteady(character, 4000f, 1f, 2.0);
            // The loudness meter is fed interleaved stereo, so each mono sample is written to both
            // channels.
            var st = new float[loud.Length * 2];
            for (int i = 0; i < loud.Length; i++) st[i * 2] = st[i * 2 + 1] = loud[i];
            double shift = AudioAnalysis.FormantShiftSemitones(m1, m6, bin1, EngineGenerator.FiringHz(1000f, character.Cylinders), EngineGenerator.FiringHz(6000f, character.Cylinders));
            line += $"  {shift,+5:+0.0;-0.0} semitones; 4000 rpm full load at volume 1: {AudioAnalysis.IntegratedLufs(st, AudioMixer.DefaultSampleRate) + 20:0.0} LUFS";
            Console.WriteLine(line);
        }

        {
            // For comparison: the old way, one recorded loop sped up by rpm. Its colour rides up with the pitch.
            var loop = new SoundBank().EngineLoop;
            // Plays the recorded loop for one second at rpm / EngineLoopRpm, so that resampling
            // alone changes the sound, and returns the spectrum of the left channel. The volume
            // matches RenderSteady's.
            double[] Spectrum(float rpm)
            {
                var mixer = new AudioMixer();
                var v = mixer.CreateVoice();
                v.Clip = loop;
                v.Loop = true;
                v.Volume = 0.1f;
                v.Pitch = rpm / SoundBank.EngineLoopRpm;
                v.Play();
                var st = mixer.RenderToBuffer(1.0);
                var mono = new float[st.Length / 2];
                for (int i = 0; i < mono.Length; i++) mono[i] = st[i * 2];
                return AudioAnalysis.Spectrum(mono, out _, mixer.SampleRate);
            }
            // Spectrum discards the bin width it is told, so the width is worked out again here
            // for a 32,768-point transform; at 48 kHz that would be about 1.46 Hz. Should the
            // transform size in AudioAnalysis change, this must change with it.
            double binHz = AudioMixer.DefaultSampleRate / (double)(1 << 15);
            // The two reference frequencies stand in the same 1 to 6 ratio as the playback
            // pitches, whatever EngineLoopRpm is, so a shift left over after allowing for pitch
            // belongs to the tone.
            double s = AudioAnalysis.FormantShiftSemitones(Spectrum(1000f), Spectrum(6000f), binHz,
                36.0 * 1000 / SoundBank.EngineLoopRpm, 36.0 * 6000 / SoundBank.EngineLoopRpm);
            Console.WriteLine($"  (for comparison, one recorded loop sped up by rpm: {s:+0.0;-0.0} semitones)");
        }

        Console.WriteLine("loudness across the rev range, full load at volume 1 (LUFS):");
        foreach (var character in EngineCharacter.All)
        {
            var line = $"  {character.Name,-7}";
            for (int rpm = 1000; rpm <= 7000; rpm += 1000)
            {
                var m = RenderSteady(character, rpm, 1f, 1.0);
                var st = new float[m.Length * 2];
                for (int i = 0; i < m.Length; i++) st[i * 2] = st[i * 2 + 1] = m[i];
                line += $" {rpm}:{AudioAnalysis.IntegratedLufs(st, AudioMixer.DefaultSampleRate) + 20,6:0.0}";
            }
            Console.WriteLine(line);
        }

        // What one live voice of each kind costs to make, outside the mixer.
        {
            var buf = new float[256];
            var e = new EngineGenerator(EngineCharacter.V8) { Rpm = 5000f, Load = 1f };
            var t = new TyreSquealGenerator { Slip = 0.8f, Speed = 20f };
            foreach (var (name, gen) in new (string, IAudioGenerator)[] { ("engine", e), ("tyres", t) })
            {
                // Runs 400 blocks, about 2.1 s of sound at 48 kHz, before the stopwatch starts, so
                // that compilation and the generator's first moments stay out of the figure.
                for (int i = 0; i < 400; i++) gen.Generate(buf, 48000, 1f, 1f);
                var sw = Stopwatch.StartNew();
                // Ten seconds of sound: 480,000 / 256 = 1875 blocks with no remainder. Dividing
                // the elapsed time by the same 10 s gives the share of a core, so 0.05 s of work
                // prints as 0.5 %.
                int blocks = 48000 * 10 / 256;
                for (int i = 0; i < blocks; i++) gen.Generate(buf, 48000, 1f, 1f);
                Console.WriteLine($"  one {name} generator: {100 * sw.Elapsed.TotalSeconds / 10:0.000} % of one core");
            }
        }

        // The race music's loop seam, as a race hears it: the last 8 s running into the first 8 s.
        {
            var music = new SoundBank().GameplayMusic;
            // Counted in floats, not frames: 8 seconds × rate × 2 channels. The music must be
            // interleaved stereo and last at least 8 s, or the first copy would start before the
            // array.
            int edge = 8 * music.SampleRate * 2;
            var seam = new float[edge * 2];
            // The tail goes in first and the top after it, which puts the join exactly halfway, 8
            // s into the 16 s file.
            Array.Copy(music.Samples, music.Samples.Length - edge, seam, 0, edge);
            Array.Copy(music.Samples, 0, seam, edge, edge);
            string wav = Path.Combine(outDir, "gameplay_music_seam.wav");
            // The writer is disposed at the end of this statement, so the file is closed before
            // sox opens it.
            using (var w = new WavFileWriter(wav, music.SampleRate, 2)) w.Write(seam);
            bool drawn = Spectrogram(wav, Path.ChangeExtension(wav, ".png"), "race music: the last 8 s of the loop, then its top");
            Console.WriteLine($"race music loop seam: {wav}{(drawn ? "  " + Path.ChangeExtension(wav, ".png") : "")}");
        }

        Console.WriteLine("rev sweeps:");
        foreach (var character in EngineCharacter.All)
        {
            var (sweep, peak, rms) = RenderSweep(character);
            string wav = Path.Combine(outDir, $"engine_{character.Name.ToLowerInvariant()}.wav");
            using (var w = new WavFileWriter(wav, AudioMixer.DefaultSampleRate, 2)) w.Write(sweep);
            string png = Path.ChangeExtension(wav, ".png");
            bool drawn = Spectrogram(wav, png, $"{character.Name}: idle, full-throttle sweep to the limiter, limiter, lift-off");
            // Levels are relative to a full scale of 1.0, so a peak of 0.5 prints as -6.0 dBFS.
            // The sweep plays at volume 0.5, and that is not compensated here.
            Console.WriteLine($"  {character.Name,-7} peak {20 * Math.Log10(peak):0.0} dBFS, rms {20 * Math.Log10(rms):0.0} dBFS  {wav}{(drawn ? "  " + png : "")}");
        }
    }

    // Rendered at volume 0.1, so the limiter stays out of it: add 20 dB for the level at volume 1.
    private static float[] RenderSteady(EngineCharacter character, float rpm, float load, double seconds)
    {
        var mixer = new AudioMixer();
        var gen = new EngineGenerator(character) { Rpm = rpm, Load = load };
        var v = mixer.CreateVoice();
        v.Volume = 0.1f;
        v.Generator = gen;
        v.Play();
        // This stretch is thrown away, so the start of the voice does not colour the spectrum or
        // loudness taken from the next render.
        mixer.RenderToBuffer(0.3);
        var stereo = mixer.RenderToBuffer(seconds);
        var mono = new float[stereo.Length / 2];
        // Even indices hold the left channel; the right one is dropped.
        for (int i = 0; i < mono.Length; i++) mono[i] = stereo[i * 2];
        return mono;
    }

    // Driven once per 60 Hz frame, as the game drives it.
    private static (float[] Stereo, float Peak, float Rms) RenderSweep(EngineCharacter character)
    {
        var mixer = new AudioMixer();
        var gen = new EngineGenerator(character);
        var v = mixer.CreateVoice();
        v.Generator = gen;
        v.Volume = 0.5f;
        v.Play();
        const float idle = 850f, limit = 7000f;
        var all = new List<float>();
        // 800 stereo frames make 1/60 s at 48 kHz. The clock below advances by the mixer's own
        // rate, so the sweep's timing follows the sound actually rendered.
        var frame = new float[800 * 2];
        double t = 0;
        while (t < 9.0)
        {
            float rpm, load;
            bool cut = false;
            // Idle lasts 1 s. The climb to 6 s uses an exponent below 1, so it is quickest early
            // on: at 3.5 s the rpm is 850 + 6150 × 0.5^0.8, about 4380. Until 6.8 s the rpm
            // flutters between 6940 and 7000 with the ignition cut set. Then it falls by 2600 rpm
            // per second and meets the 1400 floor after about 2.15 s, just before the end.
            if (t < 1.0) { rpm = idle; load = 0.05f; }
            else if (t < 6.0) { rpm = idle + (limit - idle) * (float)Math.Pow((t - 1.0) / 5.0, 0.8); load = 1f; }
            else if (t < 6.8) { rpm = limit - 60f * (float)Math.Abs(Math.Sin(t * 40)); load = 1f; cut = true; }
            else { rpm = Math.Max(1400f, limit - (float)(t - 6.8) * 2600f); load = 0f; }
            // The controls are set before the render, so each block sounds with the values
            // computed for its own start time.
            gen.Rpm = rpm;
            gen.Load = load;
            gen.IgnitionCut = cut;
            mixer.Render(frame);
            // AddRange copies the samples, which lets the same frame buffer be used again on the
            // next pass.
            all.AddRange(frame);
            t += 800.0 / mixer.SampleRate;
        }
        var s = all.ToArray();
        float peak = 0;
        double sum = 0;
        // Peak and rms span both channels. The squares are summed in double because hundreds of
        // thousands of small terms would lose precision in a float.
        foreach (var x in s) { peak = Math.Max(peak, Math.Abs(x)); sum += x * (double)x; }
        return (s, peak, (float)Math.Sqrt(sum / s.Length));
    }

    /// <summary>Draws a spectrogram PNG with sox; false when sox is missing or fails.</summary>
    internal static bool Spectrogram(string wav, string png, string title)
    {
        try
        {
            // Arguments go as a list, not one string, so spaces in the title or paths need no
            // quoting. sox keeps the first channel and resamples to 16 kHz, so the picture reaches
            // up to 8 kHz.
            var p = Process.Start(new ProcessStartInfo("sox", new[] { wav, "-n", "remix", "1", "rate", "16k", "spectrogram", "-x", "1200", "-y", "513", "-z", "90", "-t", title, "-o", png })
            {
                RedirectStandardError = true,
                UseShellExecute = false,
            });
            if (p == null) return false;
            p.WaitForExit(60_000);
            return p.ExitCode == 0 && File.Exists(png);
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // Process.Start throws this when the program cannot be started; the caller then prints
            // the WAV path alone.
            return false;
        }
    }
}
