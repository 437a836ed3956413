namespace Sideways.Engine.Audio.Synthesis;

/// <summary>
/// Exponentially decaying sine made by rotating a phasor: two multiplies per sample instead of a sine and an
/// exponential, which is what makes clangs, chimes and engine pulses cheap to synthesize.
/// </summary>
internal struct Resonator
{
    private double _re, _im;
    private readonly double _cr, _ci;

    /// <summary>amplitude · e^(−t/decay) · sin(2π·hz·t + phase), sampled at <paramref name="rate"/>.</summary>
    public Resonator(double hz, double decaySeconds, double phase, double amplitude, int rate)
    {
        double k = Math.Exp(-1.0 / (decaySeconds * rate));
        double w = Dsp.TwoPi * hz / rate;
        _cr = k * Math.Cos(w);
        _ci = k * Math.Sin(w);
        _re = amplitude * Math.Cos(phase);
        _im = amplitude * Math.Sin(phase);
    }

    public double Next()
    {
        double v = _im;
        double re = _re * _cr - _im * _ci;
        _im = _re * _ci + _im * _cr;
        _re = re;
        return v;
    }
}
