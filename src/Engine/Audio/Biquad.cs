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

    /// <summary>Filters the left channel in place; a mono block also mirrors the state to the right.</summary>
    public void ProcessLeft(Span<float> x, bool mirrorToRight)
    {
        Run(x, ref _l1, ref _l2);
        if (mirrorToRight) { _r1 = _l1; _r2 = _l2; }
    }

    public void ProcessRight(Span<float> x) => Run(x, ref _r1, ref _r2);

    private readonly void Run(Span<float> x, ref float z1, ref float z2)
    {
        float b0 = _b0, b1 = _b1, b2 = _b2, a1 = _a1, a2 = _a2;
        float s1 = z1, s2 = z2;
        for (int i = 0; i < x.Length; i++)
        {
            float v = x[i];
            float y = b0 * v + s1;
            s1 = b1 * v - a1 * y + s2;
            s2 = b2 * v - a2 * y;
            x[i] = y;
        }
        // Flush denormals: a decaying tail would otherwise slow every later block down.
        if (MathF.Abs(s1) < 1e-20f) s1 = 0f;
        if (MathF.Abs(s2) < 1e-20f) s2 = 0f;
        z1 = s1;
        z2 = s2;
    }
}
