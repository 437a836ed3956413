using System.Runtime.CompilerServices;

namespace Sideways.Engine.Audio.Synthesis;

/// <summary>
/// Sliding tyres, made sample by sample so they never repeat: a narrow squeal (noise through two resonances whose
/// pitch rises with the slip and wanders on a random walk) over a broad scrub of road noise. Level and pitch follow
/// <see cref="Slip"/> (0..1) and <see cref="Speed"/> (m/s), which the game sets each frame; both glide per sample.
/// </summary>
public sealed class TyreSquealGenerator : IAudioGenerator
{
    /// <summary>Squeal centre at a light slide; a full slide sits about a fifth higher.</summary>
    public const float BaseHz = 1150f;

    private const float SquealGain = 2.8f, OvertoneGain = 1.1f, ScrubGain = 0.15f;

    private SynthRandom _rng;
    private int _rate;
    private float _slipNow, _speedNow, _k;
    private float _wander, _wanderTarget, _wanderK, _chirp;
    private int _retune;
    private Svf _squeal, _overtone, _scrub;
    private float _slip, _speed;

    private uint _hash;

    public TyreSquealGenerator(ulong seed = 7)
    {
        _rng = new SynthRandom(seed);
        _hash = (uint)(_rng.NextULong() >> 32) | 1u;
    }

    /// <summary>0 (gripping) .. 1 (fully sideways).</summary>
    public float Slip
    {
        get => Volatile.Read(ref _slip);
        set => Volatile.Write(ref _slip, float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f);
    }

    /// <summary>Road speed in m/s: a faster slide scrubs louder.</summary>
    public float Speed
    {
        get => Volatile.Read(ref _speed);
        set => Volatile.Write(ref _speed, float.IsFinite(value) ? Math.Clamp(value, 0f, 100f) : 0f);
    }

    /// <summary>Squeal centre in Hz for a slip (before the random wander).</summary>
    public static float SquealHz(float slip) => BaseHz * (0.92f + 0.3f * Math.Clamp(slip, 0f, 1f));

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Generate(Span<float> mono, int sampleRate, float rateFrom, float rateTo)
    {
        if (sampleRate != _rate) Prepare(sampleRate);
        float slipTarget = Slip, speedTarget = Speed;
        int n = mono.Length;
        // Gripping tyres make no sound: nothing to compute until they slide again.
        if (slipTarget == 0f && _slipNow < 1e-4f)
        {
            _slipNow = 0f;
            _speedNow = speedTarget;
            return;
        }
        float rate = 0.5f * (rateFrom + rateTo);
        // Retune the resonances every 32 samples: smooth to the ear, cheap to compute.
        for (int start = 0; start < n; start += 32)
        {
            int end = Math.Min(n, start + 32);
            if (--_retune <= 0)
            {
                _retune = 40 + _rng.Next(120);
                _wanderTarget = _rng.Range(-0.05f, 0.05f);
                if (_rng.Chance(0.08f)) _chirp = _rng.Range(0.04f, 0.1f);
            }
            _wander += (_wanderTarget - _wander) * _wanderK;
            _chirp *= 0.97f;
            float hz = SquealHz(_slipNow) * (1f + _wander + _chirp) * rate;
            _squeal.Set(hz, 22f, sampleRate);
            _overtone.Set(hz * 1.52f, 18f, sampleRate);
            float slipNow = _slipNow, speedNow = _speedNow, k = _k;
            var squeal = _squeal;
            var overtone = _overtone;
            var scrub = _scrub;
            uint hash = _hash;
            for (int i = start; i < end; i++)
            {
                slipNow += (slipTarget - slipNow) * k;
                speedNow += (speedTarget - speedNow) * k;
                float s = slipNow;
                float speedLevel = Math.Clamp((speedNow - 1.5f) / 10f, 0f, 1f);
                float squealLevel = s * s * (3f - 2f * s) * (0.35f + 0.65f * speedLevel);
                float scrubLevel = s * speedLevel;
                hash = hash * 1664525u + 1013904223u;
                float noise = (int)hash * (1f / 2147483648f);
                squeal.Process(noise);
                overtone.Process(noise);
                scrub.Process(noise);
                // Band outputs peak at Q times the input: divided back, so the level figures below are plain gains.
                mono[i] += squealLevel * (SquealGain / 22f * squeal.Band + OvertoneGain / 18f * overtone.Band) + scrubLevel * ScrubGain * scrub.Band;
            }
            _slipNow = slipNow;
            _speedNow = speedNow;
            _squeal = squeal;
            _overtone = overtone;
            _scrub = scrub;
            _hash = hash;
        }
    }

    private void Prepare(int sampleRate)
    {
        _rate = sampleRate;
        _k = 1f - MathF.Exp(-1f / (0.03f * sampleRate));
        _wanderK = 1f - MathF.Exp(-32f / (0.12f * sampleRate));
        _scrub = new Svf();
        _scrub.Set(900f, 0.6f, sampleRate);
        _squeal = new Svf();
        _overtone = new Svf();
    }
}
