using Sideways.Engine;
using Sideways.Engine.Audio;
using Sideways.Game.Options;
using Sideways.Game.Platform;

namespace Sideways.Game.Rewards;

/// <summary>
/// The click of the wheel's pegs: a short tick each time a slice edge passes the pointer, so a spin rattles fast at
/// first and slows to single clicks as it eases out.
/// </summary>
public sealed class WheelTicker : Component
{
    /// <summary>Name the tick clip is registered under.</summary>
    public const string ClipName = "wheel_tick";

    /// <summary>Degrees between two pegs (one slice).</summary>
    public float SliceDegrees { get; set; } = 30f;

    /// <summary>Ticks per second at most; faster edges merge into a rattle the mixer can carry.</summary>
    public float MaxTicksPerSecond { get; set; } = 24f;

    /// <summary>How many ticks played since the object was made.</summary>
    public int TickCount { get; private set; }

    private AudioSource? _source;
    private AudioClip? _clip;
    private long _lastPeg;
    private bool _tracking;
    private float _lastTickTime = float.NegativeInfinity;

    /// <summary>Call with the disc's angle every frame it turns.</summary>
    public void Follow(float angle)
    {
        // Pegs sit on the slice edges, half a slice either side of each stop angle.
        long peg = (long)MathF.Floor((angle + SliceDegrees * 0.5f) / SliceDegrees);
        if (!_tracking)
        {
            _tracking = true;
            _lastPeg = peg;
            return;
        }
        if (peg == _lastPeg) return;
        _lastPeg = peg;
        float now = Clock.Time;
        if (now - _lastTickTime < 1f / MaxTicksPerSecond) return;
        _lastTickTime = now;
        TickCount++;
        Play();
    }

    /// <summary>The spin ended; the next one starts counting pegs afresh.</summary>
    public void Stop() => _tracking = false;

    private void Play()
    {
        _clip ??= Context.GetService<TickClip>()?.Clip ?? Register(Context);
        if (_source == null || _source.IsDestroyed)
            _source = VX_CreateAudioSource.NewAudioSource(SceneObject, "Wheel Tick", 0f, 0f, 0.55f, _clip, false, false, false);
        _source.PlayOneShot(_clip);
    }

    private static AudioClip Register(GameContext context)
    {
        var clip = AudioClip.Create(ClipName, Synthesize(context.Audio.SampleRate), 1, context.Audio.SampleRate);
        GameSounds.Register(context, ClipName, clip);
        context.SetService(new TickClip(clip));
        return clip;
    }

    private sealed record TickClip(AudioClip Clip);

    // A wooden peg against a plastic flap: a damped 2.9 kHz knock over a breath of noise, 18 ms.
    private static float[] Synthesize(int rate)
    {
        int n = (int)(0.018 * rate);
        var y = new float[n];
        uint seed = 0x9E3779B9;
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / rate;
            seed = seed * 1664525 + 1013904223;
            double noise = (seed >> 8) / (double)(1 << 24) * 2 - 1;
            double knock = Math.Sin(2 * Math.PI * 2900 * t) * Math.Exp(-t / 0.0025);
            double body = Math.Sin(2 * Math.PI * 900 * t) * Math.Exp(-t / 0.004);
            y[i] = (float)(0.5 * knock + 0.3 * body + 0.25 * noise * Math.Exp(-t / 0.0012));
        }
        return y;
    }
}
