using System.Runtime.CompilerServices;

namespace Sideways.Engine.Audio.Synthesis;

/// <summary>Generators for the game's sound effects. Each is deterministic for a seed.</summary>
internal static class EffectSynth
{
    /// <summary>Firing rate of the engine loop at pitch 1: a four-cylinder four-stroke fires twice per revolution.</summary>
    public const double EngineFiringHz = 36.0;

    /// <summary>
    /// Engine: 36 firing pulses per one-second loop, each a burst of damped exhaust resonances. Per-cylinder level
    /// differences and per-pulse jitter give the uneven idle lope; pulses are placed around the loop (a pulse
    /// running past the end continues at the start), so the loop is seamless and stays so at any pitch.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] EngineLoop(ulong seed, int rate)
    {
        var rng = new SynthRandom(seed);
        int n = rate;
        var y = new float[n];
        int pulses = (int)EngineFiringHz;
        double period = 1.0 / EngineFiringHz;
        int pulseLen = (int)(0.09 * rate);
        float[] cylinder = { 1.0f, 0.8f, 0.92f, 0.74f };
        for (int k = 0; k < pulses; k++)
        {
            // Offset by half a period so the loop point falls between pulses, where the wave is calm.
            double t0 = (k + 0.5 + rng.Range(-0.025f, 0.025f)) * period;
            int start = (int)Math.Round(t0 * rate + n) % n;
            float amp = cylinder[k % 4] * (1f + 0.12f * rng.NextSigned());
            float bright = 1f + 0.1f * rng.NextSigned();
            float ph = rng.Range(0f, 0.6f);
            var r1 = new Resonator(70, 0.016, 0, 0.9 * amp, rate);
            var r2 = new Resonator(165 * bright, 0.009, ph, 0.55 * amp, rate);
            var r3 = new Resonator(410 * bright, 0.005, 2 * ph, 0.3 * amp, rate);
            var r4 = new Resonator(1150, 0.0025, 0, 0.12 * amp, rate);
            double noise = 0.18 * amp, noiseK = Dsp.DecayPerSample(0.004, rate);
            double onset = 1, onsetK = Dsp.DecayPerSample(0.0007, rate);
            for (int j = 0; j < pulseLen; j++)
            {
                double v = r1.Next() + r2.Next() + r3.Next() + r4.Next() + noise * rng.NextSigned();
                noise *= noiseK;
                // Pulses open in well under a millisecond: fast, but not a click.
                v *= 1 - onset;
                onset *= onsetK;
                y[(start + j) % n] += (float)v;
            }
        }

        // Breathy hiss that swells with each firing: low-passed noise, made periodic by the circular filter.
        var hiss = Dsp.WhiteNoise(ref rng, n);
        Dsp.LowPassCircular(hiss, 900f, rate);
        Dsp.LowPassCircular(hiss, 900f, rate);
        Dsp.NormalizeRms(hiss, 0.05f);
        for (int i = 0; i < n; i++)
        {
            double swell = 0.55 + 0.45 * Math.Cos(Dsp.TwoPi * EngineFiringHz * i / rate);
            y[i] += (float)(hiss[i] * swell);
        }

        Dsp.LowPassCircular(y, 5000f, rate);
        Dsp.RemoveMean(y);
        Dsp.NormalizePeak(y, 0.85f);
        return y;
    }

    /// <summary>
    /// Tyre screech, a two-second loop: broadband road roar, a narrow resonant squeal whose centre wobbles around
    /// 2 kHz, and a faint tonal whine on a loop-closed frequency curve. Noise filters run two laps so the state
    /// where the loop closes matches where it opens.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] TyreScreech(ulong seed, int rate)
    {
        var rng = new SynthRandom(seed);
        int n = rate * 2;
        var noise = Dsp.WhiteNoise(ref rng, n);
        var roar = new float[n];
        var squeal = new float[n];
        var roarF = new Svf();
        var squealF = new Svf();
        roarF.Set(1300f, 0.8f, rate);
        for (int lap = 0; lap < 2; lap++)
        {
            for (int i = 0; i < n; i++)
            {
                double u = (double)i / n;
                if ((i & 7) == 0)
                {
                    double fc = 2100 + 320 * Math.Sin(Dsp.TwoPi * 3 * u) + 140 * Math.Sin(Dsp.TwoPi * 7 * u + 1.0);
                    squealF.Set((float)fc, 16f, rate);
                }
                roarF.Process(noise[i]);
                squealF.Process(noise[i]);
                roar[i] = roarF.Band;
                squeal[i] = squealF.Band;
            }
        }
        Dsp.NormalizeRms(roar, 0.12f);
        Dsp.NormalizeRms(squeal, 0.3f);

        var phase = Dsp.LoopPhase(u => 1950 + 260 * Math.Sin(Dsp.TwoPi * 3 * u + 0.4) + 80 * Math.Sin(Dsp.TwoPi * 11 * u), n, rate);
        var y = new float[n];
        for (int i = 0; i < n; i++)
        {
            double u = (double)i / n;
            double p = phase[i];
            double whine = (Dsp.Sin(p) + 0.3 * Dsp.Sin(2 * p)) * (0.6 + 0.4 * Dsp.Sin(5 * u));
            double flutter = 0.8 + 0.2 * Dsp.Sin(13 * u);
            y[i] = (float)(roar[i] + squeal[i] * flutter + 0.1 * whine);
        }
        Dsp.RemoveMean(y);
        Dsp.NormalizePeak(y, 0.85f);
        return y;
    }

    /// <summary>
    /// An impact: a heavy falling thump, a short metallic clang of inharmonic partials that are damped quickly (the
    /// panel crumples rather than rings; variant-specific base and ratios, slightly detuned between the ears), a
    /// crunch of noise and scattered debris ticks, then a short tail. Stereo, one second.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Crash(int variant, ulong seed, int rate)
    {
        var rng = new SynthRandom(seed);
        int n = (int)(1.0 * rate);
        var l = new float[n];
        var r = new float[n];
        double[] bases = { 310, 415, 530 };
        double[][] ratios =
        {
            new[] { 1.0, 1.59, 2.14, 2.83, 3.51, 4.65, 5.93 },
            new[] { 1.0, 1.47, 2.31, 2.76, 3.88, 4.2, 6.4 },
            new[] { 1.0, 1.71, 2.02, 3.17, 3.6, 5.1, 7.2 },
        };
        double thumpHz = 95 + 20 * variant;
        double baseHz = bases[variant];

        double fall = 1, fallK = Dsp.DecayPerSample(0.12, rate);
        double body = 1.3, bodyK = Dsp.DecayPerSample(0.13, rate);
        double hit = 1, hitK = Dsp.DecayPerSample(0.001, rate);
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / rate;
            // Pitch falls from 38 + thumpHz to 38 Hz; the phase is its integral.
            float v = (float)(Dsp.Sin(38 * t + thumpHz * 0.12 * (1 - fall)) * body * (1 - hit));
            fall *= fallK;
            body *= bodyK;
            hit *= hitK;
            l[i] += v;
            r[i] += v;
        }

        var partials = ratios[variant];
        for (int p = 0; p < partials.Length; p++)
        {
            double hz = baseHz * partials[p];
            double amp = 0.2 / (1 + 0.35 * p) * rng.Range(0.6f, 1.2f);
            double decay = rng.Range(0.05f, 0.22f) / (1 + 0.2 * p);
            double detune = 1 + rng.Range(0.002f, 0.006f);
            double ph = rng.Range(0, 6.28f);
            var left = new Resonator(hz, decay, ph, amp, rate);
            var right = new Resonator(hz * detune, decay, ph, amp, rate);
            double onset = 1, onsetK = Dsp.DecayPerSample(0.0015, rate);
            for (int i = 0; i < n; i++)
            {
                double o = 1 - onset;
                onset *= onsetK;
                l[i] += (float)(left.Next() * o);
                r[i] += (float)(right.Next() * o);
            }
        }

        // Crunch: a burst of low-passed noise right at the hit.
        var f = new Svf();
        f.Set(2800f + 600f * variant, 0.7f, rate);
        double crunch = 1.1, crunchK = Dsp.DecayPerSample(0.1 + 0.03 * variant, rate);
        for (int i = 0; i < n; i++)
        {
            f.Process(rng.NextSigned());
            float v = (float)(crunch * f.Low);
            crunch *= crunchK;
            l[i] += v;
            r[i] += v * 0.9f;
        }

        // Debris: short band-passed ticks, dense at first and thinning out.
        int ticks = 14 + 6 * variant;
        for (int k = 0; k < ticks; k++)
        {
            double at = 0.02 + Math.Pow(rng.NextFloat(), 2.2) * 0.7;
            float amp = 0.35f * (float)Math.Exp(-at / 0.5) * rng.Range(0.4f, 1f);
            var (gl, gr) = Dsp.Pan(rng.Range(-0.8f, 0.8f));
            var tf = new Svf();
            tf.Set(rng.Range(1800f, 6500f), 4f, rate);
            double decay = rng.Range(0.006f, 0.03f);
            int s0 = (int)(at * rate), len = (int)(decay * 6 * rate);
            for (int j = 0; j < len && s0 + j < n; j++)
            {
                tf.Process(rng.NextSigned());
                float v = (float)(amp * tf.Band * Math.Exp(-(double)j / rate / decay) * 3);
                l[s0 + j] += v * gl;
                r[s0 + j] += v * gr;
            }
        }

        FadeOut(l, 0.15, rate);
        FadeOut(r, 0.15, rate);
        var y = Dsp.Interleave(l, r, n);
        Dsp.NormalizePeak(y, 0.85f);
        return y;
    }

    /// <summary>A cone or tyre stack knocked: a hollow plastic knock (three quick resonances over a click), 0.2 s.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] ConeTap(ulong seed, int rate)
    {
        var rng = new SynthRandom(seed);
        int n = (int)(0.2 * rate);
        var y = new float[n];
        var modes = new[]
        {
            new Resonator(540, 0.03, 0, 0.9, rate),
            new Resonator(1290, 0.014, 0.3, 0.5, rate),
            new Resonator(2350, 0.007, 0.6, 0.3, rate),
        };
        var f = new Svf();
        f.Set(3500f, 0.8f, rate);
        double click = 1, clickK = Dsp.DecayPerSample(0.0015, rate);
        double onset = 1, onsetK = Dsp.DecayPerSample(0.0004, rate);
        for (int i = 0; i < n; i++)
        {
            double v = 0;
            foreach (ref var m in modes.AsSpan()) v += m.Next();
            f.Process(rng.NextSigned());
            v += 0.5 * f.Band * click;
            click *= clickK;
            y[i] = (float)(v * (1 - onset));
            onset *= onsetK;
        }
        FadeOut(y, 0.04, rate);
        Dsp.NormalizePeak(y, 0.8f);
        return y;
    }

    /// <summary>A barrier hit: a dull low thud falling in pitch, a boxy body resonance and a short gritty scrape, 0.45 s.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] BarrierThump(ulong seed, int rate)
    {
        var rng = new SynthRandom(seed);
        int n = (int)(0.45 * rate);
        var y = new float[n];
        var boxy = new Resonator(185, 0.045, 0, 0.5, rate);
        var f = new Svf();
        f.Set(1200f, 0.7f, rate);
        double fall = 1, fallK = Dsp.DecayPerSample(0.05, rate);
        double body = 1, bodyK = Dsp.DecayPerSample(0.085, rate);
        double grit = 0.6, gritK = Dsp.DecayPerSample(0.035, rate);
        double onset = 1, onsetK = Dsp.DecayPerSample(0.0006, rate);
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / rate;
            // Pitch falls from about 95 Hz to 50 Hz; the phase is its integral.
            double thud = Dsp.Sin(50 * t + 45 * 0.05 * (1 - fall)) * body;
            fall *= fallK;
            body *= bodyK;
            f.Process(rng.NextSigned());
            double v = thud + boxy.Next() + grit * f.Low;
            grit *= gritK;
            y[i] = (float)(v * (1 - onset));
            onset *= onsetK;
        }
        Dsp.RemoveMean(y);
        FadeOut(y, 0.08, rate);
        Dsp.NormalizePeak(y, 0.85f);
        return y;
    }

    /// <summary>The tick of a counting score: a 25 ms bright blip.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] CountTick(int rate)
    {
        int n = (int)(0.025 * rate);
        var y = new float[n];
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / rate;
            double v = (Math.Sin(Dsp.TwoPi * 3150 * t) + 0.3 * Math.Sin(Dsp.TwoPi * 6300 * t)) * Math.Exp(-t / 0.005);
            y[i] = (float)(v * (1 - Math.Exp(-t / 0.0003)));
        }
        FadeOut(y, 0.008, rate);
        Dsp.NormalizePeak(y, 0.5f);
        return y;
    }

    /// <summary>UI slide: a 0.35 s whoosh, noise through a band-pass sweeping up, panned left to right.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] UiSlide(ulong seed, int rate)
    {
        var rng = new SynthRandom(seed);
        int n = (int)(0.35 * rate);
        var l = new float[n];
        var r = new float[n];
        var f = new Svf();
        for (int i = 0; i < n; i++)
        {
            double u = (double)i / n;
            if ((i & 15) == 0) f.Set((float)(450 * Math.Pow(3200.0 / 450, u)), 1.6f, rate);
            f.Process(rng.NextSigned());
            double env = Math.Pow(Math.Sin(Math.PI * Math.Pow(u, 0.6)), 2);
            var (gl, gr) = Dsp.Pan((float)(u * 1.2 - 0.6));
            float v = (float)(f.Band * env);
            l[i] = v * gl;
            r[i] = v * gr;
        }
        var y = Dsp.Interleave(l, r, n);
        Dsp.NormalizePeak(y, 0.7f);
        return y;
    }

    /// <summary>Coin / purchase chime: B5 then E6, bell-like partials with a quick shimmer, the second note ringing out.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Coin(int rate)
    {
        int n = (int)(0.6 * rate);
        var y = new float[n];
        AddChime(y, 987.77, 0.0, 0.075, 0.7, rate);
        AddChime(y, 1318.51, 0.075, 0.22, 1.0, rate);
        // The second note is still ringing when the clip ends: let it die away rather than stop.
        FadeOut(y, 0.12, rate);
        Dsp.NormalizePeak(y, 0.8f);
        return y;
    }

    /// <summary>Button click: a 40 ms soft tick, a damped 2.2 kHz blip over a breath of high noise.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] ButtonClick(ulong seed, int rate)
    {
        var rng = new SynthRandom(seed);
        int n = (int)(0.04 * rate);
        var y = new float[n];
        var f = new Svf();
        f.Set(4000f, 0.7f, rate);
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / rate;
            f.Process(rng.NextSigned());
            double blip = Math.Sin(Dsp.TwoPi * 2200 * t) * Math.Exp(-t / 0.006);
            double tick = f.High * Math.Exp(-t / 0.002);
            y[i] = (float)((0.8 * blip + 0.4 * tick) * (1 - Math.Exp(-t / 0.0003)));
        }
        FadeOut(y, 0.01, rate);
        Dsp.NormalizePeak(y, 0.5f);
        return y;
    }

    /// <summary>
    /// Police siren, a three-second wail loop: a quick rise from 650 to 1450 Hz and a slow fall, on a band-limited
    /// square/saw blend coloured by a horn-like resonance. The frequency curve closes on a whole number of cycles.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] PoliceSiren(int rate)
    {
        int n = 3 * rate;
        var phase = Dsp.LoopPhase(u =>
        {
            // Rise over the first 30 % with an eased top, fall over the rest.
            double s = u < 0.3 ? Math.Sin(u / 0.3 * Math.PI / 2) : Math.Cos((u - 0.3) / 0.7 * Math.PI / 2);
            return 650 + 800 * s * s;
        }, n, rate);
        var y = new float[n];
        var horn = new Svf();
        horn.Set(1700f, 1.2f, rate);
        for (int lap = 0; lap < 2; lap++)
        {
            for (int i = 0; i < n; i++)
            {
                double dt = i + 1 < n ? phase[i + 1] - phase[i] : phase[i] - phase[i - 1];
                double t = phase[i] - Math.Floor(phase[i]);
                double v = 0.6 * Dsp.Square(t, dt) + 0.4 * Dsp.Saw(t, dt);
                horn.Process((float)v);
                y[i] = 0.6f * horn.Band + 0.25f * horn.Low;
            }
        }
        Dsp.LowPassCircular(y, 6000f, rate);
        Dsp.RemoveMean(y);
        Dsp.NormalizePeak(y, 0.8f);
        return y;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void AddChime(float[] y, double hz, double start, double cutAfter, double amp, int rate)
    {
        int s0 = (int)(start * rate);
        double[] partials = { 1, 2, 3, 4.2 };
        double[] levels = { 1, 0.45, 0.22, 0.12 };
        double[] decays = { 0.32, 0.18, 0.1, 0.05 };
        var res = new Resonator[partials.Length];
        for (int p = 0; p < res.Length; p++) res[p] = new Resonator(hz * partials[p], decays[p], 0, amp * levels[p], rate);
        double onset = 1, onsetK = Dsp.DecayPerSample(0.0008, rate);
        double damp = 1, dampK = Dsp.DecayPerSample(0.015, rate);
        // The first note is damped as the second strikes, like a struck bar being touched.
        int dampFrom = cutAfter < 0.2 ? (int)(cutAfter * rate) : int.MaxValue;
        for (int i = s0; i < y.Length; i++)
        {
            double v = 0;
            for (int p = 0; p < res.Length; p++) v += res[p].Next();
            if (i - s0 > dampFrom) damp *= dampK;
            y[i] += (float)(v * damp * (1 - onset));
            onset *= onsetK;
        }
    }

    private static void FadeOut(float[] x, double seconds, int rate)
    {
        int len = Math.Min(x.Length, (int)(seconds * rate));
        for (int i = 0; i < len; i++) x[x.Length - 1 - i] *= (float)i / len;
    }
}
