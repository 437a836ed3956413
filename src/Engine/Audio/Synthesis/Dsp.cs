using System.Runtime.CompilerServices;

namespace Sideways.Engine.Audio.Synthesis;

/// <summary>Building blocks shared by the sound generators.</summary>
internal static class Dsp
{
    public const double TwoPi = Math.PI * 2;

    private const int SineSize = 4096;
    private static readonly float[] SineTable = BuildSine();

    /// <summary>Sine of a phase given in cycles, from a table (error below 1e-6): the music needs millions of them.</summary>
    public static float Sin(double cycles)
    {
        double x = (cycles - Math.Floor(cycles)) * SineSize;
        int raw = (int)x;
        float f = (float)(x - raw);
        int i = raw & (SineSize - 1);
        float a = SineTable[i];
        return a + (SineTable[i + 1] - a) * f;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] BuildSine()
    {
        var t = new float[SineSize + 1];
        for (int i = 0; i <= SineSize; i++) t[i] = (float)Math.Sin(TwoPi * i / SineSize);
        return t;
    }

    /// <summary>Per-sample multiplier of an exponential decay with time constant <paramref name="seconds"/>.</summary>
    public static double DecayPerSample(double seconds, int rate) => Math.Exp(-1.0 / (seconds * rate));

    public static double MidiToHz(double note) => 440.0 * Math.Pow(2.0, (note - 69.0) / 12.0);

    /// <summary>PolyBLEP correction that removes most aliasing from a saw or square edge.</summary>
    public static double Blep(double t, double dt)
    {
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1.0;
        }
        if (t > 1.0 - dt)
        {
            t = (t - 1.0) / dt;
            return t * t + t + t + 1.0;
        }
        return 0.0;
    }

    /// <summary>Band-limited saw in [-1, 1] at phase <paramref name="t"/> (cycles, 0..1) with increment <paramref name="dt"/>.</summary>
    public static double Saw(double t, double dt) => 2.0 * t - 1.0 - Blep(t, dt);

    /// <summary>Band-limited square in [-1, 1].</summary>
    public static double Square(double t, double dt)
    {
        double v = t < 0.5 ? 1.0 : -1.0;
        v += Blep(t, dt);
        double t2 = t + 0.5;
        if (t2 >= 1.0) t2 -= 1.0;
        return v - Blep(t2, dt);
    }

    /// <summary>Scales so the largest magnitude is <paramref name="peak"/>; silence stays silence.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void NormalizePeak(float[] x, float peak)
    {
        float max = 0f;
        foreach (var v in x) max = Math.Max(max, Math.Abs(v));
        if (max <= 0f) return;
        float g = peak / max;
        for (int i = 0; i < x.Length; i++) x[i] *= g;
    }

    /// <summary>Scales to the given root-mean-square level.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void NormalizeRms(float[] x, float rms)
    {
        double sum = 0;
        foreach (var v in x) sum += v * (double)v;
        if (sum <= 0) return;
        float g = (float)(rms / Math.Sqrt(sum / x.Length));
        for (int i = 0; i < x.Length; i++) x[i] *= g;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void RemoveMean(float[] x)
    {
        double sum = 0;
        foreach (var v in x) sum += v;
        float m = (float)(sum / x.Length);
        for (int i = 0; i < x.Length; i++) x[i] -= m;
    }

    /// <summary>Folds everything after <paramref name="loopFrames"/> back onto the start, so release tails of the last bars ring into the first.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void FoldTail(float[] x, int loopFrames)
    {
        for (int i = loopFrames; i < x.Length; i++) x[(i - loopFrames) % loopFrames] += x[i];
    }

    /// <summary>
    /// Runs a one-pole low-pass around a loop: one warm-up lap and one kept lap, so the filter state where the loop
    /// closes matches where it opens and the loop stays seamless.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void LowPassCircular(float[] x, float cutoff, int sampleRate)
    {
        float a = 1f - MathF.Exp(-2f * MathF.PI * cutoff / sampleRate);
        float y = 0f;
        foreach (var v in x) y += a * (v - y);
        for (int i = 0; i < x.Length; i++)
        {
            y += a * (x[i] - y);
            x[i] = y;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Interleave(float[] left, float[] right, int frames)
    {
        var o = new float[frames * 2];
        for (int i = 0; i < frames; i++)
        {
            o[i * 2] = left[i];
            o[i * 2 + 1] = right[i];
        }
        return o;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] WhiteNoise(ref SynthRandom rng, int frames)
    {
        var n = new float[frames];
        for (int i = 0; i < n.Length; i++) n[i] = rng.NextSigned();
        return n;
    }

    /// <summary>
    /// Integrates a frequency curve into phases (in cycles) whose total over the loop is a whole number, stretching the
    /// curve by a hair if needed, so a swept tone closes its loop without a click.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static double[] LoopPhase(Func<double, double> hzAt, int frames, int sampleRate)
    {
        var phase = new double[frames];
        double acc = 0;
        for (int i = 0; i < frames; i++)
        {
            phase[i] = acc;
            acc += hzAt((double)i / frames) / sampleRate;
        }
        double scale = Math.Max(1, Math.Round(acc)) / acc;
        for (int i = 0; i < frames; i++) phase[i] *= scale;
        return phase;
    }

    /// <summary>Equal-power pan gains for -1 (left) .. 1 (right).</summary>
    public static (float L, float R) Pan(float pan)
    {
        double a = (Math.Clamp(pan, -1f, 1f) + 1) * Math.PI / 4;
        return ((float)Math.Cos(a), (float)Math.Sin(a));
    }
}
