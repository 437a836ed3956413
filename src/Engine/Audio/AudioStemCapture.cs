namespace Sideways.Engine.Audio;

/// <summary>
/// Collects what chosen mixer groups contribute to a render, each into its own interleaved stereo buffer, so the
/// balance of a mix (music against effects, tyres against engine) can be measured from one run. The stems are
/// taken before the master limiter. Buffers are sized up front; rendering into a capture allocates nothing.
/// </summary>
public sealed class AudioStemCapture
{
    private readonly AudioMixerGroup[] _groups;

    /// <param name="groups">The groups to capture; a voice counts for every listed group on its path to Master.</param>
    /// <param name="maxFrames">The longest render this capture will see.</param>
    public AudioStemCapture(IReadOnlyList<AudioMixerGroup> groups, int maxFrames)
    {
        ArgumentNullException.ThrowIfNull(groups);
        if (maxFrames < 1) throw new ArgumentOutOfRangeException(nameof(maxFrames));
        _groups = groups.ToArray();
        Buffers = new float[_groups.Length][];
        for (int i = 0; i < Buffers.Length; i++) Buffers[i] = new float[maxFrames * AudioMixer.Channels];
    }

    /// <summary>One interleaved stereo buffer per group, in the order given; the first <see cref="Frames"/> frames are valid.</summary>
    public float[][] Buffers { get; }

    /// <summary>Frames written by the last render.</summary>
    public int Frames { get; private set; }

    internal void Begin(int frames)
    {
        if (frames * AudioMixer.Channels > Buffers[0].Length)
            throw new ArgumentException("The render is longer than this stem capture holds.", nameof(frames));
        Frames = frames;
        foreach (var b in Buffers) Array.Clear(b, 0, frames * AudioMixer.Channels);
    }

    internal void Add(AudioMixerGroup group, ReadOnlySpan<float> left, ReadOnlySpan<float> right,
        float gl, float dl, float gr, float dr, int frameOffset)
    {
        for (int k = 0; k < _groups.Length; k++)
        {
            bool routed = false;
            for (var g = group; g != null; g = g.Parent)
                if (ReferenceEquals(g, _groups[k])) { routed = true; break; }
            if (!routed) continue;
            var o = Buffers[k].AsSpan(frameOffset * 2, left.Length * 2);
            float l = gl, r = gr;
            for (int i = 0, j = 0; i < left.Length; i++, j += 2)
            {
                o[j] += left[i] * l;
                o[j + 1] += right[i] * r;
                l += dl;
                r += dr;
            }
        }
    }
}
