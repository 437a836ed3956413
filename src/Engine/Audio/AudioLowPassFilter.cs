namespace Sideways.Engine.Audio;

/// <summary>Low-pass filter (12 dB per octave) for the <see cref="AudioSource"/> on the same object: muffles what is behind walls or far off.</summary>
public sealed class AudioLowPassFilter : Component
{
    private float _cutoff = 5000f, _q = 1f;

    /// <summary>Frequencies above this (Hz, 10..22000) are cut; 22000 leaves the sound open.</summary>
    public float CutoffFrequency { get => _cutoff; set => _cutoff = Math.Clamp(value, 10f, 22000f); }

    /// <summary>Resonance at the cutoff (Q, 1..10; 1 is a mild bump).</summary>
    public float ResonanceQ { get => _q; set => _q = Math.Clamp(value, 1f, 10f); }
}
