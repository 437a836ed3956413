namespace Sideways.Engine.Audio;

/// <summary>
/// A sound in memory: interleaved float samples (mono or stereo) at its own sample rate. The mixer resamples it to
/// the output rate while playing, so clips of any rate can be mixed together.
/// </summary>
/// <remarks>
/// A long synthesized clip (the music) can be made on demand (<see cref="CreateOnDemand"/>): its length is known at
/// once and its samples are made the first time they are read, or ahead of that on a worker thread
/// (<see cref="SynthesizeInBackground"/>). A game that plays no sound never makes them.
/// </remarks>
public sealed class AudioClip
{
    private float[]? _samples;
    private Func<float[]>? _synthesize;
    private readonly object _gate = new();
    private int _backgroundStarted;

    private AudioClip(string name, float[]? samples, int channels, int sampleRate, int frames, Func<float[]>? synthesize)
    {
        Name = name;
        _samples = samples;
        _synthesize = synthesize;
        Channels = channels;
        SampleRate = sampleRate;
        Frames = frames;
    }

    /// <summary>Stable name used to find the clip (for example "engine_loop").</summary>
    public string Name { get; }

    /// <summary>Frames per second of <see cref="Samples"/>.</summary>
    public int SampleRate { get; }

    /// <summary>1 (mono) or 2 (stereo, interleaved left/right).</summary>
    public int Channels { get; }

    /// <summary>
    /// Interleaved samples in [-1, 1]. The mixer reads them while playing: do not write to them after creation. An
    /// on-demand clip makes them now if they are not made yet (waiting for a worker that is making them).
    /// </summary>
    public float[] Samples => Volatile.Read(ref _samples) ?? Synthesize();

    /// <summary>False while an on-demand clip's samples are still to be made.</summary>
    public bool IsSynthesized => Volatile.Read(ref _samples) != null;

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
        return new AudioClip(name, samples, channels, sampleRate, samples.Length / channels, null);
    }

    /// <summary>
    /// A clip of <paramref name="frames"/> frames whose samples <paramref name="synthesize"/> makes when first needed
    /// (it must return exactly frames × channels samples).
    /// </summary>
    public static AudioClip CreateOnDemand(string name, int channels, int sampleRate, int frames, Func<float[]> synthesize)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(synthesize);
        if (channels is not (1 or 2)) throw new ArgumentException("A clip has 1 or 2 channels.", nameof(channels));
        if (sampleRate is < 1000 or > 384_000) throw new ArgumentException($"Unsupported sample rate {sampleRate}.", nameof(sampleRate));
        if (frames <= 0) throw new ArgumentException("A clip needs at least one frame.", nameof(frames));
        return new AudioClip(name, null, channels, sampleRate, frames, synthesize);
    }

    /// <summary>Starts making an on-demand clip's samples on a worker thread (once); nothing for a clip that has them.</summary>
    public void SynthesizeInBackground()
    {
        if (IsSynthesized || Interlocked.Exchange(ref _backgroundStarted, 1) != 0) return;
        ThreadPool.UnsafeQueueUserWorkItem(static clip =>
        {
            try { clip.Synthesize(); }
            catch (Exception) { } // the first reader makes them again and meets the same error on its own thread
        }, this, preferLocal: false);
    }

    private float[] Synthesize()
    {
        lock (_gate)
        {
            if (_samples != null) return _samples;
            var samples = _synthesize!();
            if (samples.Length != Frames * Channels)
                throw new InvalidOperationException($"Clip '{Name}' was made with {samples.Length} samples; {Frames * Channels} were announced.");
            _synthesize = null;
            Volatile.Write(ref _samples, samples);
            return samples;
        }
    }

    public override string ToString() => $"{Name} ({Length:0.###} s, {Channels} ch, {SampleRate} Hz)";
}
