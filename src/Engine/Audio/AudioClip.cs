namespace Sideways.Engine.Audio;

/// <summary>
/// A sound in memory: interleaved float samples (mono or stereo) at its own sample rate. The mixer resamples it to
/// the output rate while playing, so clips of any rate can be mixed together.
/// </summary>
public sealed class AudioClip
{
    private AudioClip(string name, float[] samples, int channels, int sampleRate)
    {
        Name = name;
        Samples = samples;
        Channels = channels;
        SampleRate = sampleRate;
        Frames = samples.Length / channels;
    }

    /// <summary>Stable name used to find the clip (for example "engine_loop").</summary>
    public string Name { get; }

    /// <summary>Frames per second of <see cref="Samples"/>.</summary>
    public int SampleRate { get; }

    /// <summary>1 (mono) or 2 (stereo, interleaved left/right).</summary>
    public int Channels { get; }

    /// <summary>Interleaved samples in [-1, 1]. The mixer reads them while playing: do not write to them after creation.</summary>
    public float[] Samples { get; }

    /// <summary>Number of sample frames (samples per channel).</summary>
    public int Frames { get; }

    /// <summary>Duration in seconds.</summary>
    public float Length => (float)Frames / SampleRate;

    /// <summary>Wraps <paramref name="samples"/> (not copied) as a clip.</summary>
    /// <exception cref="ArgumentException">Channel count not 1 or 2, a bad sample rate, or no whole, non-empty number of frames.</exception>
    public static AudioClip Create(string name, float[] samples, int channels, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(samples);
        if (channels is not (1 or 2)) throw new ArgumentException("A clip has 1 or 2 channels.", nameof(channels));
        if (sampleRate is < 1000 or > 384_000) throw new ArgumentException($"Unsupported sample rate {sampleRate}.", nameof(sampleRate));
        if (samples.Length % channels != 0) throw new ArgumentException("Sample count is not a whole number of frames.", nameof(samples));
        if (samples.Length == 0) throw new ArgumentException("A clip needs at least one frame.", nameof(samples));
        return new AudioClip(name, samples, channels, sampleRate);
    }

    public override string ToString() => $"{Name} ({Length:0.###} s, {Channels} ch, {SampleRate} Hz)";
}
