using System.Numerics;
using System.Runtime.CompilerServices;

namespace Sideways.Engine.Audio;

/// <summary>
/// Software mixer: pooled voices mixed into interleaved stereo float frames at a fixed output rate, through mixer
/// groups, with a soft clipper at the end. The platform layer pulls blocks with <see cref="Render(Span{float})"/>; tests call
/// <see cref="RenderToBuffer"/>.
/// </summary>
/// <remarks>
/// One lock serialises state changes (creating and releasing voices, play, stop, one-shots) against rendering,
/// so <see cref="Render(Span{float})"/> may run on another thread. Rendering allocates nothing.
/// </remarks>
public sealed class AudioMixer
{
    public const int DefaultSampleRate = 48_000;

    /// <summary>One-shots alive at once across all voices; further ones are dropped rather than allocated.</summary>
    public const int MaxOneShots = 256;

    /// <summary>Output channels: interleaved left, right.</summary>
    public const int Channels = 2;

    /// <summary>How long a sound that is stopped, restarted or has its clip changed takes to fade out.</summary>
    public const float StopFadeSeconds = 0.05f;

    /// <summary>How long a sound whose source goes away (destroyed, scene unloaded) takes to fade out.</summary>
    public const float ReleaseFadeSeconds = 0.15f;

    /// <summary>How long the listener pause takes to fade everything it holds out, and back in on resume.</summary>
    public const float PauseFadeSeconds = 0.15f;

    /// <summary>Fade-in of a sound resumed, or started part-way through its clip.</summary>
    public const float ResumeFadeSeconds = 0.01f;

    /// <summary>The limiter keeps the output below this level: -1.5 dBFS, with room left for the soft clipper.</summary>
    public const float LimiterCeiling = 0.84f;

    // Time constants of the parameter glide: volume and pan (and filter cut-offs), and playback rate.
    internal const float GainGlideSeconds = 0.012f;
    internal const float PitchGlideSeconds = 0.02f;

    // Parameters glide in blocks this long (linear within a block).
    internal const int BlockFrames = 256;

    // Output below this level passes untouched; above it the clipper bends smoothly towards -1 dBFS.
    private const float ClipKnee = 0.86f;
    private const float ClipCeiling = 0.891f;
    private const float LimiterReleaseSeconds = 0.25f;

    internal readonly object Sync = new();
    internal readonly float[] ScratchLeft = new float[BlockFrames];
    internal readonly float[] ScratchRight = new float[BlockFrames];
    private readonly List<AudioVoice> _voices = new(64);
    private readonly Stack<AudioVoice> _free = new(64);
    private readonly List<AudioMixerGroup> _groups = new();
    private OneShot? _freeShots;
    private int _shotsAllocated;
    private double _advanceCarry;
    private float _pauseGain = 1f;
    private float _limiterGain = 1f;
    private readonly float _limiterRelease;

    /// <summary>Creates a mixer with the standard groups Master, Music, Effects and UI.</summary>
    public AudioMixer(int sampleRate = DefaultSampleRate)
    {
        if (sampleRate is < 8000 or > 192_000) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        SampleRate = sampleRate;
        Master = CreateGroup("Master", null);
        Music = CreateGroup("Music", Master);
        Effects = CreateGroup("Effects", Master);
        UI = CreateGroup("UI", Master);
        _limiterRelease = 1f - MathF.Exp(-1f / (LimiterReleaseSeconds * sampleRate));
        for (int i = 0; i < 64; i++) _free.Push(new AudioVoice(this));
        for (int i = 0; i < 64; i++) ReturnShot(NewShot());
    }

    /// <summary>Output frames per second.</summary>
    public int SampleRate { get; }

    /// <summary>Pose and global volume/pause of the listener.</summary>
    public AudioListenerState Listener { get; } = new();

    /// <summary>Root group: everything routes through it.</summary>
    public AudioMixerGroup Master { get; }

    public AudioMixerGroup Music { get; }

    public AudioMixerGroup Effects { get; }

    public AudioMixerGroup UI { get; }

    /// <summary>Every group of this mixer, standard ones first.</summary>
    public IReadOnlyList<AudioMixerGroup> Groups => _groups;

    /// <summary>Voices currently handed out.</summary>
    public int VoiceCount => _voices.Count;

    /// <summary>Frames rendered since creation (the mixer's clock).</summary>
    public long FramesRendered { get; private set; }

    /// <summary>Where the listener-pause fade stands: 1 playing, 0 fully held.</summary>
    public float PauseLevel => _pauseGain;

    /// <summary>Where the output limiter stands: 1 when it is not reducing the level.</summary>
    public float LimiterGain => _limiterGain;

    internal AudioStemCapture? Stems { get; private set; }

    /// <summary>Adds a group under <paramref name="parent"/> (Master when null).</summary>
    public AudioMixerGroup CreateGroup(string name, AudioMixerGroup? parent)
    {
        var group = new AudioMixerGroup(name, parent ?? (_groups.Count == 0 ? null : Master));
        lock (Sync) _groups.Add(group);
        return group;
    }

    /// <summary>The first group with this name, or null.</summary>
    public AudioMixerGroup? FindGroup(string name)
    {
        foreach (var g in _groups)
            if (g.Name == name) return g;
        return null;
    }

    /// <summary>Takes a voice from the pool, reset to defaults (2D, volume 1, pitch 1, Master).</summary>
    public AudioVoice CreateVoice()
    {
        lock (Sync)
        {
            var v = _free.Count > 0 ? _free.Pop() : new AudioVoice(this);
            v.InUse = true;
            v.Index = _voices.Count;
            _voices.Add(v);
            return v;
        }
    }

    /// <summary>Stops a voice and returns it to the pool. Releasing twice does nothing.</summary>
    public void ReleaseVoice(AudioVoice voice)
    {
        ArgumentNullException.ThrowIfNull(voice);
        if (voice.Mixer != this) throw new ArgumentException("The voice belongs to another mixer.", nameof(voice));
        lock (Sync)
        {
            if (voice.InUse && voice.ReleaseWithTail()) Release(voice);
        }
    }

    /// <summary>Plays a clip once as a 2D sound on its own voice, which returns to the pool when it ends.</summary>
    public void PlayOneShot(AudioClip clip, float volume = 1f, AudioMixerGroup? group = null)
    {
        ArgumentNullException.ThrowIfNull(clip);
        lock (Sync)
        {
            var v = CreateVoice();
            v.AutoRelease = true;
            v.Clip = clip;
            v.Volume = volume;
            v.OutputGroup = group;
            v.Play();
        }
    }

    /// <summary>Plays a clip once as a 3D sound at <paramref name="position"/>, on a voice that returns to the pool when it ends.</summary>
    public void PlayClipAtPoint(AudioClip clip, Vector3 position, float volume = 1f, AudioMixerGroup? group = null)
    {
        ArgumentNullException.ThrowIfNull(clip);
        lock (Sync)
        {
            var v = CreateVoice();
            v.AutoRelease = true;
            v.Clip = clip;
            v.Volume = volume;
            v.OutputGroup = group;
            v.SpatialBlend = 1f;
            v.Position = position;
            v.Play();
        }
    }

    /// <summary>
    /// True (the default): a clip made on demand (<see cref="AudioClip.CreateOnDemand"/>) is made when it is first
    /// mixed, so the same calls always render the same sound. A live device sets it false: such a clip is made on a
    /// worker while time passes in silence, and it fades in when it is there, so the game never waits for it.
    /// </summary>
    public bool WaitsForSynthesis { get; set; } = true;

    /// <summary>
    /// Mixes the next <c>interleavedStereo.Length / 2</c> frames into the buffer (overwritten, not added to),
    /// advancing every playing voice. Allocates nothing.
    /// </summary>
    public void Render(Span<float> interleavedStereo) => Render(interleavedStereo, null);

    /// <summary>The same, also filling <paramref name="stems"/> with what its groups contributed (before the limiter).</summary>
    public void Render(Span<float> interleavedStereo, AudioStemCapture? stems)
    {
        if ((interleavedStereo.Length & 1) != 0)
            throw new ArgumentException("Stereo buffers hold an even number of samples.", nameof(interleavedStereo));
        int frames = interleavedStereo.Length / 2;
        lock (Sync)
        {
            stems?.Begin(frames);
            Stems = stems;
            try
            {
                interleavedStereo.Clear();
                for (int offset = 0; offset < frames; offset += BlockFrames)
                {
                    int n = Math.Min(BlockFrames, frames - offset);
                    RenderBlock(interleavedStereo.Slice(offset * 2, n * 2), n, silent: false, offset);
                }
            }
            finally
            {
                Stems = null;
            }
            Limit(interleavedStereo);
            SoftClip(interleavedStereo);
            FramesRendered += frames;
        }
    }

    /// <summary>
    /// Moves every voice on by <paramref name="seconds"/> without mixing, so clip times, loop ends and one-shots
    /// stay right when nothing pulls samples (no audio device, headless runs). Fractions of a frame carry over.
    /// </summary>
    public void Advance(double seconds)
    {
        if (!(seconds > 0)) return;
        lock (Sync)
        {
            _advanceCarry += seconds * SampleRate;
            int frames = (int)Math.Min(_advanceCarry, int.MaxValue);
            _advanceCarry -= frames;
            for (int offset = 0; offset < frames; offset += BlockFrames)
                RenderBlock(Span<float>.Empty, Math.Min(BlockFrames, frames - offset), silent: true, 0);
            FramesRendered += frames;
        }
    }

    /// <summary>Renders <paramref name="seconds"/> of output into a new interleaved stereo array.</summary>
    public float[] RenderToBuffer(double seconds)
    {
        int frames = (int)Math.Round(Math.Max(0, seconds) * SampleRate);
        var buffer = new float[frames * 2];
        Render(buffer);
        return buffer;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void RenderBlock(Span<float> output, int frames, bool silent, int frameOffset)
    {
        // The listener pause fades what it holds out (and back in) instead of gating it.
        float pause0 = _pauseGain;
        float move = frames / (PauseFadeSeconds * SampleRate);
        float pause1 = Listener.Paused ? MathF.Max(0f, pause0 - move) : MathF.Min(1f, pause0 + move);
        _pauseGain = pause1;
        bool held = pause0 == 0f && pause1 == 0f;
        // Backwards, so finished fire-and-forget voices can be released on the spot.
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            if (!v.HasSound)
            {
                if (v.AutoRelease) Release(v);
                continue;
            }
            if (held && !v.IgnoreListenerPause) continue;
            v.Mix(output, frames, silent, pause0, pause1, frameOffset);
            if (v.AutoRelease && !v.HasSound) Release(v);
        }
    }

    // Peak limiter: the gain drops at once to keep every sample under the ceiling and recovers smoothly.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Limit(Span<float> buffer)
    {
        float g = _limiterGain, release = _limiterRelease;
        for (int i = 0; i + 1 < buffer.Length; i += 2)
        {
            float l = buffer[i], r = buffer[i + 1];
            float peak = MathF.Max(MathF.Abs(l), MathF.Abs(r));
            float allowed = peak > LimiterCeiling ? LimiterCeiling / peak : 1f;
            g += (1f - g) * release;
            if (g > allowed) g = allowed;
            buffer[i] = l * g;
            buffer[i + 1] = r * g;
        }
        _limiterGain = float.IsFinite(g) ? g : 1f;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void SoftClip(Span<float> buffer)
    {
        const float range = ClipCeiling - ClipKnee;
        for (int i = 0; i < buffer.Length; i++)
        {
            float x = buffer[i];
            float a = MathF.Abs(x);
            if (a <= ClipKnee) continue;
            float y = float.IsFinite(a) ? ClipKnee + range * MathF.Tanh((a - ClipKnee) / range) : 0f;
            buffer[i] = x < 0f ? -y : y;
        }
    }

    private void Release(AudioVoice v)
    {
        if (!v.InUse) return;
        v.ResetForPool();
        v.InUse = false;
        int last = _voices.Count - 1;
        var moved = _voices[last];
        _voices[v.Index] = moved;
        moved.Index = v.Index;
        _voices.RemoveAt(last);
        v.Index = -1;
        _free.Push(v);
    }

    // A spare voice to carry the fade-out of a sound that is cut short; none when the pool is empty (then it cuts).
    internal bool TryRentTailVoice(out AudioVoice voice)
    {
        if (_free.Count == 0 || _voices.Count >= 4 * MaxOneShots)
        {
            voice = null!;
            return false;
        }
        voice = _free.Pop();
        voice.InUse = true;
        voice.Index = _voices.Count;
        _voices.Add(voice);
        return true;
    }

    internal OneShot? RentShot()
    {
        var s = _freeShots;
        if (s != null)
        {
            _freeShots = s.Next;
            s.Next = null;
            return s;
        }
        return _shotsAllocated < MaxOneShots ? NewShot() : null;
    }

    internal void ReturnShot(OneShot s)
    {
        s.Clip = null!;
        s.Next = _freeShots;
        _freeShots = s;
    }

    private OneShot NewShot()
    {
        _shotsAllocated++;
        return new OneShot();
    }
}
