using System.Runtime.CompilerServices;

namespace Sideways.Engine.Audio;

/// <summary>
/// Second-order low- or high-pass (RBJ cookbook) with its own stereo state, in transposed direct form II.
/// Coefficients are recomputed only when cutoff or resonance change, so setting them every frame is cheap.
/// </summary>
internal struct Biquad
{
    private float _b0, _b1, _b2, _a1, _a2;
    private float _l1, _l2, _r1, _r2;
    private float _cutoff, _q;
    private bool _highPass;
    private bool _ready;

    public void Reset()
    {
        _l1 = _l2 = _r1 = _r2 = 0f;
    }

    /// <summary>Updates coefficients if needed; returns false when the filter would do nothing audible (fully open).</summary>
    public bool Configure(bool highPass, float cutoff, float q, int sampleRate)
    {
        float nyquistSafe = sampleRate * 0.45f;
        if (!highPass && cutoff >= nyquistSafe) return false;
        if (highPass && cutoff <= 10f) return false;
        cutoff = Math.Clamp(cutoff, 10f, nyquistSafe);
        q = Math.Clamp(q, 0.1f, 10f);
        if (_ready && cutoff == _cutoff && q == _q && highPass == _highPass) return true;

        _cutoff = cutoff;
        _q = q;
        _highPass = highPass;
        _ready = true;
        double w0 = 2.0 * Math.PI * cutoff / sampleRate;
        double cos = Math.Cos(w0);
        double alpha = Math.Sin(w0) / (2.0 * q);
        double a0 = 1.0 + alpha;
        double b0, b1;
        if (highPass) { b0 = (1.0 + cos) * 0.5; b1 = -(1.0 + cos); }
        else { b0 = (1.0 - cos) * 0.5; b1 = 1.0 - cos; }
        _b0 = (float)(b0 / a0);
        _b1 = (float)(b1 / a0);
        _b2 = _b0;
        _a1 = (float)(-2.0 * cos / a0);
        _a2 = (float)((1.0 - alpha) / a0);
        return true;
    }

    /// <summary>Filters a mono block in place; the right state follows, so a later stereo block continues smoothly.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void ProcessMono(Span<float> x)
    {
        float b0 = _b0, b1 = _b1, b2 = _b2, a1 = _a1, a2 = _a2;
        float s1 = _l1, s2 = _l2;
        for (int i = 0; i < x.Length; i++)
        {
            float v = x[i];
            float y = b0 * v + s1;
            s1 = b1 * v - a1 * y + s2;
            s2 = b2 * v - a2 * y;
            x[i] = y;
        }
        _l1 = _r1 = Flush(s1);
        _l2 = _r2 = Flush(s2);
    }

    /// <summary>Filters both channels in one pass, so the two feedback chains overlap.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void ProcessStereo(Span<float> left, Span<float> right)
    {
        float b0 = _b0, b1 = _b1, b2 = _b2, a1 = _a1, a2 = _a2;
        float l1 = _l1, l2 = _l2, r1 = _r1, r2 = _r2;
        int n = Math.Min(left.Length, right.Length);
        for (int i = 0; i < n; i++)
        {
            float vl = left[i], vr = right[i];
            float yl = b0 * vl + l1;
            float yr = b0 * vr + r1;
            l1 = b1 * vl - a1 * yl + l2;
            r1 = b1 * vr - a1 * yr + r2;
            l2 = b2 * vl - a2 * yl;
            r2 = b2 * vr - a2 * yr;
            left[i] = yl;
            right[i] = yr;
        }
        _l1 = Flush(l1);
        _l2 = Flush(l2);
        _r1 = Flush(r1);
        _r2 = Flush(r2);
    }

    // Denormals: a decaying tail would otherwise slow every later block down.
    private static float Flush(float v) => MathF.Abs(v) < 1e-20f ? 0f : v;
}
