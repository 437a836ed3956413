namespace Sideways.Engine.Audio;

/// <summary>High-pass filter (12 dB per octave) for the <see cref="AudioSource"/> on the same object: thins a sound out, as through a radio.</summary>
public sealed class AudioHighPassFilter : Component
{
    private float _cutoff = 5000f, _q = 1f;

    /// <summary>Frequencies below this (Hz, 10..22000) are cut; 10 leaves the sound open.</summary>
    public float CutoffFrequency { get => _cutoff; set => _cutoff = Math.Clamp(value, 10f, 22000f); }

    /// <summary>Resonance at the cutoff (Q, 1..10).</summary>
    public float ResonanceQ { get => _q; set => _q = Math.Clamp(value, 1f, 10f); }
}
