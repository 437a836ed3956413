using System.Runtime.CompilerServices;

namespace Sideways.Engine.Audio.Synthesis;

/// <summary>
/// A tiny offline synth for the music loops, with times in beats. Each instrument renders a note once into a
/// "take" that is cached by note and length and then stamped wherever it recurs (arpeggios, bass lines and drums
/// repeat constantly, which keeps start-up fast). Takes land on a dry stereo bus and an effects send.
/// <see cref="Finish"/> folds release tails past the loop end back onto the start, runs delay and reverb around
/// the loop (from a few seconds before the top, so the seam sees steady state), glues the mix with gentle
/// saturation and interleaves it.
/// </summary>
internal sealed class MusicSynth
{
    private const double TailSeconds = 3.0;

    // Feedback that decays into silence would sink into denormal floats, which are many times slower to compute.
    private const float AntiDenormal = 1e-20f;

    private enum Kind { Pad, Bass, SoftBass, Pluck, EPiano, Lead, Kick, Snare, Hat }

    private readonly int _rate;
    private readonly int _beatFrames;
    private readonly float[] _l, _r, _sendL, _sendR;
    private readonly float[] _duck;
    private readonly Dictionary<(Kind, int, int, int), float[]> _takes = new();
    private SynthRandom _rng;
    private int _hatTake;
    private float[] _padL = Array.Empty<float>(), _padR = Array.Empty<float>();

    public MusicSynth(int rate, int bpm, int bars, ulong seed)
    {
        _rate = rate;
        _beatFrames = BeatFramesOf(rate, bpm);
        LoopFrames = LoopFramesOf(rate, bpm, bars);
        int total = LoopFrames + (int)(TailSeconds * rate);
        _l = new float[total];
        _r = new float[total];
        _sendL = new float[total];
        _sendR = new float[total];
        _duck = new float[_beatFrames];
        _rng = new SynthRandom(seed);
        SetDuck(0f);
    }

    public int LoopFrames { get; }

    private static int BeatFramesOf(int rate, int bpm) => (int)Math.Round(60.0 / bpm * rate);

    /// <summary>Frames in a loop of <paramref name="bars"/> bars of four beats.</summary>
    public static int LoopFramesOf(int rate, int bpm, int bars) => bars * 4 * BeatFramesOf(rate, bpm);

    /// <summary>Side-chain pumping applied to pads: gain dips by <paramref name="depth"/> on every beat and recovers.</summary>
    public void SetDuck(float depth)
    {
        for (int i = 0; i < _duck.Length; i++)
        {
            double t = (double)i / _rate;
            double dip = Math.Exp(-t / 0.16) * Math.Min(1.0, t / 0.004);
            _duck[i] = (float)(1 - depth * dip);
        }
    }

    /// <summary>Random number for the composer (velocity variations).</summary>
    public float Random() => _rng.NextFloat();

    private int Frame(double beat) => (int)Math.Round(beat * _beatFrames);

    private float[] Take(Kind kind, int note, int frames, int variant, Func<float[]> render)
    {
        var key = (kind, note, frames, variant);
        if (!_takes.TryGetValue(key, out var take)) _takes[key] = take = render();
        return take;
    }

    // ---- instruments ---------------------------------------------------------------------------------------

    /// <summary>Warm pad chord: three detuned saws per note spread across the stereo field, two-pole low-passed, pumped by the duck.</summary>
    public void Pad(double beat, double beats, int[] notes, float amp, float cutoff, double attack, double release, float send)
    {
        int gate = Frame(beats);
        int len = gate + (int)(release * _rate);
        foreach (int note in notes)
        {
            var take = Take(Kind.Pad, note, gate, (int)cutoff, () => RenderPad(note, gate, len, cutoff, attack));
            StampStereo(take, Frame(beat), amp, send);
        }
    }

    /// <summary>Bass: saw plus sub sine through a low-pass whose cutoff snaps open and closes, gated.</summary>
    public void Bass(double beat, double beats, int note, float amp, float cutoff, float snap)
    {
        int gate = Math.Max(1, Frame(beats) - (int)(0.01 * _rate));
        var take = Take(Kind.Bass, note, gate, (int)(cutoff * 7 + snap), () => RenderBass(note, gate, cutoff, snap));
        Stamp(take, Frame(beat), amp, 1f, 1f, 0f);
    }

    /// <summary>Soft sine bass for calm tracks (a touch of second and third harmonic so small speakers still show it).</summary>
    public void SoftBass(double beat, double beats, int note, float amp)
    {
        int gate = Math.Max(1, Frame(beats) - (int)(0.02 * _rate));
        var take = Take(Kind.SoftBass, note, gate, 0, () => RenderSoftBass(note, gate));
        Stamp(take, Frame(beat), amp, 1f, 1f, 0f);
    }

    /// <summary>Plucked synth for arpeggios: saw/square blend with a snappy filter envelope.</summary>
    public void Pluck(double beat, double beats, int note, float amp, float pan, float bright, float send)
    {
        int gate = Frame(beats);
        var take = Take(Kind.Pluck, note, gate, (int)bright, () => RenderPluck(note, gate, bright));
        var (gl, gr) = Dsp.Pan(pan);
        Stamp(take, Frame(beat), amp, gl, gr, send);
    }

    /// <summary>Two-operator FM electric piano: a bell-ish attack that mellows as the index decays.</summary>
    public void EPiano(double beat, double beats, int note, float amp, float pan, float send)
    {
        int gate = Frame(beats);
        var take = Take(Kind.EPiano, note, gate, 0, () => RenderEPiano(note, gate));
        var (gl, gr) = Dsp.Pan(pan);
        Stamp(take, Frame(beat), amp, gl, gr, send);
    }

    /// <summary>Lead voice: bright detuned saws (driving) or a flute-like sine stack (calm), with delayed vibrato.</summary>
    public void Lead(double beat, double beats, int note, float amp, bool bright, float send)
    {
        int gate = Frame(beats);
        var take = Take(Kind.Lead, note, gate, bright ? 1 : 0, () => RenderLead(note, gate, bright));
        Stamp(take, Frame(beat), amp, 0.92f, 0.92f, send);
    }

    /// <summary>Kick: a sine falling from about 160 Hz to 48 Hz with a tiny click.</summary>
    public void Kick(double beat, float amp, double decay = 0.3)
    {
        var take = Take(Kind.Kick, 0, (int)(decay * _rate), 0, () => RenderKick(decay));
        Stamp(take, Frame(beat), amp, 1f, 1f, 0f);
    }

    /// <summary>Snare: a short 185 Hz body plus band-passed noise, sent to the room.</summary>
    public void Snare(double beat, float amp, float send)
    {
        var take = Take(Kind.Snare, 0, 0, 0, RenderSnare);
        Stamp(take, Frame(beat), amp, 0.95f, 0.95f, send);
    }

    /// <summary>Hi-hat: high-passed noise, closed (short) or open (long); four takes alternate so repeats do not sound stamped.</summary>
    public void Hat(double beat, float amp, bool open, float pan)
    {
        int variant = _hatTake++ % 4;
        var take = Take(Kind.Hat, open ? 1 : 0, 0, variant, () => RenderHat(open, variant));
        var (gl, gr) = Dsp.Pan(pan);
        Stamp(take, Frame(beat), amp, gl, gr, 0.05f);
    }

    // ---- renders -------------------------------------------------------------------------------------------

    // Pad takes hold the left channel in the first half and the right in the second.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private float[] RenderPad(int note, int gate, int len, float cutoff, double attack)
    {
        if (_padL.Length < len)
        {
            _padL = new float[len];
            _padR = new float[len];
        }
        var l = _padL.AsSpan(0, len);
        var r = _padR.AsSpan(0, len);
        l.Clear();
        r.Clear();
        double hz = Dsp.MidiToHz(note);
        double[] detune = { -0.0055, 0, 0.0055 };
        float[] pans = { -0.7f, 0f, 0.7f };
        for (int o = 0; o < 3; o++)
        {
            var (gl, gr) = Dsp.Pan(pans[o]);
            VectorMath.AddSaw(l, r, _rng.NextFloat(), hz * (1 + detune[o]) / _rate, gl, gr);
        }
        float a = 1f - MathF.Exp(-2f * MathF.PI * cutoff / _rate);
        double held = Math.Min(1.0, gate / (attack * _rate));
        float l1 = 0f, l2 = 0f, r1 = 0f, r2 = 0f;
        var take = new float[len * 2];
        for (int j = 0; j < len; j++)
        {
            float env = (float)(j < gate ? Math.Min(1.0, j / (attack * _rate)) : held * Fade((double)(j - gate) / (len - gate)));
            l1 += a * (l[j] - l1);
            l2 += a * (l1 - l2);
            r1 += a * (r[j] - r1);
            r2 += a * (r1 - r2);
            take[j] = l2 * env;
            take[len + j] = r2 * env;
        }
        return take;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private float[] RenderBass(int note, int gate, float cutoff, float snap)
    {
        int len = gate + (int)(0.04 * _rate);
        var y = new float[len];
        double dt = Dsp.MidiToHz(note) / _rate, ph = 0;
        double open = snap, openK16 = Math.Pow(Dsp.DecayPerSample(0.07, _rate), 16);
        double rel = 1, relK = Dsp.DecayPerSample(0.008, _rate), attack = 0.003 * _rate;
        var f = new Svf();
        for (int j = 0; j < len; j++)
        {
            if ((j & 15) == 0)
            {
                f.Set((float)(cutoff + open), 1.1f, _rate);
                open *= openK16;
            }
            if (j >= gate) rel *= relK;
            f.Process((float)Dsp.Saw(ph, dt));
            float sub = Dsp.Sin(ph);
            ph += dt;
            if (ph >= 1) ph -= 1;
            y[j] = (float)((f.Low * 0.7 + sub * 0.45) * Math.Min(1.0, j / attack) * rel);
        }
        return y;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private float[] RenderSoftBass(int note, int gate)
    {
        int len = gate + (int)(0.1 * _rate);
        var y = new float[len];
        double dt = Dsp.MidiToHz(note) / _rate, ph = 0;
        double body = 1, bodyK = Dsp.DecayPerSample(2.0, _rate), rel = 1, relK = Dsp.DecayPerSample(0.02, _rate);
        double attack = 0.01 * _rate;
        for (int j = 0; j < len; j++)
        {
            body *= bodyK;
            if (j >= gate) rel *= relK;
            double v = Dsp.Sin(ph) + 0.25 * Dsp.Sin(2 * ph) + 0.08 * Dsp.Sin(3 * ph);
            ph += dt;
            if (ph >= 1) ph -= 1;
            y[j] = (float)(v * Math.Min(1.0, j / attack) * body * rel);
        }
        return y;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private float[] RenderPluck(int note, int gate, float bright)
    {
        int len = gate + (int)(0.12 * _rate);
        var y = new float[len];
        double dt = Dsp.MidiToHz(note) / _rate, ph = 0;
        var f = new Svf();
        double open = bright, openK16 = Math.Pow(Dsp.DecayPerSample(0.15, _rate), 16);
        double body = 1, bodyK = Dsp.DecayPerSample(0.22, _rate), rel = 1, relK = Dsp.DecayPerSample(0.02, _rate);
        double attack = 0.002 * _rate;
        for (int j = 0; j < len; j++)
        {
            if ((j & 15) == 0)
            {
                f.Set((float)(350 + open), 1.3f, _rate);
                open *= openK16;
            }
            body *= bodyK;
            if (j >= gate) rel *= relK;
            f.Process((float)(0.6 * Dsp.Saw(ph, dt) + 0.4 * Dsp.Square(ph, dt)));
            ph += dt;
            if (ph >= 1) ph -= 1;
            y[j] = (float)(f.Low * Math.Min(1.0, j / attack) * body * rel);
        }
        return y;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private float[] RenderEPiano(int note, int gate)
    {
        int len = gate + (int)(0.3 * _rate);
        var y = new float[len];
        double dt = Dsp.MidiToHz(note) / _rate, ph = 0;
        double index = 2.0, indexK = Dsp.DecayPerSample(0.25, _rate);
        double body = 1, bodyK = Dsp.DecayPerSample(1.2, _rate), rel = 1, relK = Dsp.DecayPerSample(0.06, _rate);
        double tine = 0.06, tineK = Dsp.DecayPerSample(0.04, _rate), attack = 0.002 * _rate;
        for (int j = 0; j < len; j++)
        {
            index *= indexK;
            body *= bodyK;
            tine *= tineK;
            if (j >= gate) rel *= relK;
            // Phase modulation in cycles: an index of I radians is I / 2π cycles.
            double v = Dsp.Sin(ph + (index + 0.15) / Dsp.TwoPi * Dsp.Sin(ph)) + tine * Dsp.Sin(7 * ph);
            ph += dt;
            if (ph >= 1) ph -= 1;
            y[j] = (float)(v * Math.Min(1.0, j / attack) * body * rel);
        }
        return y;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private float[] RenderLead(int note, int gate, bool bright)
    {
        int len = gate + (int)(0.2 * _rate);
        var y = new float[len];
        double hz = Dsp.MidiToHz(note);
        double p1 = 0, p2 = 0.37, vib = 0, vibInc = 5.5 / _rate;
        var f = new Svf();
        f.Set(bright ? 2800f : 1800f, 0.9f, _rate);
        double attack = (bright ? 0.008 : 0.03) * _rate;
        double shine = 0.15, shineK = Dsp.DecayPerSample(0.1, _rate), rel = 1, relK = Dsp.DecayPerSample(0.035, _rate);
        for (int j = 0; j < len; j++)
        {
            // Vibrato fades in after the note has settled, as a player would do it.
            double depth = 0.006 * Math.Clamp((j - 0.18 * _rate) / (0.25 * _rate), 0.0, 1.0);
            double dt1 = hz * (1 + depth * Dsp.Sin(vib)) / _rate, dt2 = dt1 * 1.004;
            vib += vibInc;
            shine *= shineK;
            if (j >= gate) rel *= relK;
            float o;
            if (bright)
            {
                f.Process((float)(0.5 * Dsp.Saw(p1, dt1) + 0.5 * Dsp.Saw(p2, dt2)));
                o = f.Low;
            }
            else o = (float)(Dsp.Sin(p1) + 0.22 * Dsp.Sin(2 * p1) + 0.07 * Dsp.Sin(3 * p1));
            p1 += dt1;
            if (p1 >= 1) p1 -= 1;
            p2 += dt2;
            if (p2 >= 1) p2 -= 1;
            y[j] = (float)(o * Math.Min(1.0, j / attack) * (0.85 + shine) * rel);
        }
        return y;
    }

    private float[] RenderKick(double decay)
    {
        int len = (int)(decay * 6 * _rate);
        var y = new float[len];
        var rng = new SynthRandom(7);
        double fall = 1, fallK = Dsp.DecayPerSample(0.035, _rate);
        double body = 1, bodyK = Dsp.DecayPerSample(decay, _rate), click = 0.3, clickK = Dsp.DecayPerSample(0.0015, _rate);
        for (int j = 0; j < len; j++)
        {
            double t = (double)j / _rate;
            // 48 Hz plus a 110 Hz drop that dies away in about 35 ms; the phase is the integral of that curve.
            double v = Dsp.Sin(48 * t + 110 * 0.035 * (1 - fall)) * body + click * rng.NextSigned();
            fall *= fallK;
            body *= bodyK;
            click *= clickK;
            y[j] = (float)(v * Math.Min(1.0, t / 0.0005));
        }
        return y;
    }

    private float[] RenderSnare()
    {
        int len = (int)(0.6 * _rate);
        var y = new float[len];
        var rng = new SynthRandom(11);
        var f = new Svf();
        f.Set(2200f, 0.7f, _rate);
        for (int j = 0; j < len; j++)
        {
            double t = (double)j / _rate;
            f.Process(rng.NextSigned());
            double v = 0.55 * Math.Sin(Dsp.TwoPi * 185 * t) * Math.Exp(-t / 0.05) + (0.9 * f.Band + 0.3 * f.High) * Math.Exp(-t / 0.11);
            y[j] = (float)(v * Math.Min(1.0, t / 0.0008));
        }
        return y;
    }

    private float[] RenderHat(bool open, int variant)
    {
        double decay = open ? 0.16 : 0.028;
        int len = (int)(decay * 5 * _rate);
        var y = new float[len];
        var rng = new SynthRandom((ulong)(31 + variant));
        var f = new Svf();
        f.Set(7500f, 0.8f, _rate);
        for (int j = 0; j < len; j++)
        {
            f.Process(rng.NextSigned());
            y[j] = (float)(f.High * Math.Exp(-(double)j / _rate / decay));
        }
        return y;
    }

    // Release curve that reaches exactly zero at x = 1, so truncated notes never click.
    private static double Fade(double x) => x >= 1 ? 0 : (1 - x) * Math.Exp(-3 * x);

    // ---- placing -------------------------------------------------------------------------------------------

    private void Stamp(float[] take, int s0, float amp, float gl, float gr, float send)
    {
        int start = Math.Max(0, s0), end = Math.Min(_l.Length, s0 + take.Length);
        if (end <= start) return;
        var src = take.AsSpan(start - s0, end - start);
        VectorMath.AddScaled(_l.AsSpan(start, end - start), src, amp * gl);
        VectorMath.AddScaled(_r.AsSpan(start, end - start), src, amp * gr);
        if (send <= 0f) return;
        VectorMath.AddScaled(_sendL.AsSpan(start, end - start), src, amp * gl * send);
        VectorMath.AddScaled(_sendR.AsSpan(start, end - start), src, amp * gr * send);
    }

    // Stereo takes are the pads, which also follow the side-chain duck (one beat long, so it is applied per beat).
    private void StampStereo(float[] take, int s0, float amp, float send)
    {
        int len = take.Length / 2;
        int i = Math.Max(0, s0), end = Math.Min(_l.Length, s0 + len);
        int d = i % _beatFrames;
        while (i < end)
        {
            int m = Math.Min(end - i, _beatFrames - d);
            var duck = _duck.AsSpan(d, m);
            var tl = take.AsSpan(i - s0, m);
            var tr = take.AsSpan(len + i - s0, m);
            VectorMath.AddScaledProduct(_l.AsSpan(i, m), tl, duck, amp);
            VectorMath.AddScaledProduct(_r.AsSpan(i, m), tr, duck, amp);
            if (send > 0f)
            {
                VectorMath.AddScaledProduct(_sendL.AsSpan(i, m), tl, duck, amp * send);
                VectorMath.AddScaledProduct(_sendR.AsSpan(i, m), tr, duck, amp * send);
            }
            i += m;
            d = 0;
        }
    }

    // ---- mixdown -------------------------------------------------------------------------------------------

    /// <summary>Mixes down: folds tails, adds delay and reverb around the loop, saturates gently, returns interleaved stereo.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float[] Finish(float delayBeats, float delayFeedback, float delayWet, float reverbWet)
    {
        int n = LoopFrames;
        Dsp.FoldTail(_l, n);
        Dsp.FoldTail(_r, n);
        Dsp.FoldTail(_sendL, n);
        Dsp.FoldTail(_sendR, n);
        Effects(n, (int)(delayBeats * _beatFrames), delayFeedback, delayWet, reverbWet);

        float peak = 0f;
        for (int i = 0; i < n; i++) peak = Math.Max(peak, Math.Max(Math.Abs(_l[i]), Math.Abs(_r[i])));
        // The loudest sample lands on Saturate(drive), so scaling by its inverse puts the peak at 0.85 exactly.
        const float drive = 1.6f;
        float pre = peak > 0 ? drive / peak : 1f;
        float post = 0.85f / Saturate(drive);
        var y = new float[n * 2];
        for (int i = 0; i < n; i++)
        {
            y[2 * i] = Saturate(_l[i] * pre) * post;
            y[2 * i + 1] = Saturate(_r[i] * pre) * post;
        }
        return y;
    }

    // Rational tanh approximation: smooth, odd, monotonic on the range used here and much cheaper than tanh.
    private static float Saturate(float x)
    {
        x = Math.Clamp(x, -3f, 3f);
        float x2 = x * x;
        return x * (27f + x2) / (27f + 9f * x2);
    }

    // Ping-pong delay feeding a small Schroeder reverb (four damped combs and two all-passes per ear), run around
    // the loop with a pre-roll. All eight combs advance in one pass so their feedback chains overlap in the CPU.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Effects(int n, int delayFrames, float feedback, float delayWet, float reverbWet)
    {
        const float combFeedback = 0.82f, damp = 0.3f, apGain = 0.5f;
        double scale = _rate / 44100.0;
        int Len(int samples) => Math.Max(1, (int)(samples * scale));
        float[] c0 = new float[Len(1557)], c1 = new float[Len(1617)], c2 = new float[Len(1491)], c3 = new float[Len(1422)];
        float[] c4 = new float[Len(1580)], c5 = new float[Len(1640)], c6 = new float[Len(1514)], c7 = new float[Len(1445)];
        float[] a0 = new float[Len(556)], a1 = new float[Len(441)], a2 = new float[Len(579)], a3 = new float[Len(464)];
        int p0 = 0, p1 = 0, p2 = 0, p3 = 0, p4 = 0, p5 = 0, p6 = 0, p7 = 0, q0 = 0, q1 = 0, q2 = 0, q3 = 0;
        float s0 = 0, s1 = 0, s2 = 0, s3 = 0, s4 = 0, s5 = 0, s6 = 0, s7 = 0;
        var lineL = new float[Math.Max(1, delayFrames)];
        var lineR = new float[lineL.Length];
        int dPos = 0;
        float darkL = 0f, darkR = 0f;
        float revGain = reverbWet / 4f;
        int preroll = Math.Min(n, 3 * _rate);
        int i = n - preroll;

        for (int k = -preroll; k < n; k++, i++)
        {
            if (i == n) i = 0;
            float inL = _sendL[i], inR = _sendR[i];

            // Ping-pong: left echoes return on the right and vice versa, a little darker each pass.
            float eL = lineL[dPos], eR = lineR[dPos];
            darkL += 0.35f * (eR - darkL);
            darkR += 0.35f * (eL - darkR);
            lineL[dPos] = inL + darkL * feedback + AntiDenormal;
            lineR[dPos] = inR + darkR * feedback + AntiDenormal;
            if (++dPos == lineL.Length) dPos = 0;

            float x = (inL + inR) * 0.5f + (eL + eR) * 0.25f + AntiDenormal;
            float y0 = c0[p0], y1 = c1[p1], y2 = c2[p2], y3 = c3[p3], y4 = c4[p4], y5 = c5[p5], y6 = c6[p6], y7 = c7[p7];
            s0 = y0 + (s0 - y0) * damp; c0[p0] = x + s0 * combFeedback; if (++p0 == c0.Length) p0 = 0;
            s1 = y1 + (s1 - y1) * damp; c1[p1] = x + s1 * combFeedback; if (++p1 == c1.Length) p1 = 0;
            s2 = y2 + (s2 - y2) * damp; c2[p2] = x + s2 * combFeedback; if (++p2 == c2.Length) p2 = 0;
            s3 = y3 + (s3 - y3) * damp; c3[p3] = x + s3 * combFeedback; if (++p3 == c3.Length) p3 = 0;
            s4 = y4 + (s4 - y4) * damp; c4[p4] = x + s4 * combFeedback; if (++p4 == c4.Length) p4 = 0;
            s5 = y5 + (s5 - y5) * damp; c5[p5] = x + s5 * combFeedback; if (++p5 == c5.Length) p5 = 0;
            s6 = y6 + (s6 - y6) * damp; c6[p6] = x + s6 * combFeedback; if (++p6 == c6.Length) p6 = 0;
            s7 = y7 + (s7 - y7) * damp; c7[p7] = x + s7 * combFeedback; if (++p7 == c7.Length) p7 = 0;
            float rl = y0 + y1 + y2 + y3, rr = y4 + y5 + y6 + y7;

            float b = a0[q0]; a0[q0] = rl + b * apGain; rl = b - rl * apGain; if (++q0 == a0.Length) q0 = 0;
            b = a1[q1]; a1[q1] = rl + b * apGain; rl = b - rl * apGain; if (++q1 == a1.Length) q1 = 0;
            b = a2[q2]; a2[q2] = rr + b * apGain; rr = b - rr * apGain; if (++q2 == a2.Length) q2 = 0;
            b = a3[q3]; a3[q3] = rr + b * apGain; rr = b - rr * apGain; if (++q3 == a3.Length) q3 = 0;

            if (k >= 0)
            {
                _l[i] += eL * delayWet + rl * revGain;
                _r[i] += eR * delayWet + rr * revGain;
            }
        }
    }
}
