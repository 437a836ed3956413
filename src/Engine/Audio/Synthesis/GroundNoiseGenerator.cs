using System.Runtime.CompilerServices;

namespace Sideways.Engine.Audio.Synthesis;

/// <summary>
/// What the ground and the air make under a moving car, sample by sample: a smooth roll of road noise on asphalt, a
/// soft low rumble with a swish of blades on grass, a crunch of stones struck at random on gravel, and wind that
/// rises with speed. The game sets how much of each surface the wheels are on (their share, weighted by load),
/// the wheels' rolling speed and the wind speed every frame; everything glides per sample.
/// </summary>
public sealed class GroundNoiseGenerator : IAudioGenerator
{
    private const float RollGain = 1.4f, RumbleGain = 3.2f, SwishGain = 0.25f, CrunchGain = 0.9f, WindGain = 0.6f;

    private float _asphalt, _grass, _gravel, _speed, _wind;
    private float _asphaltNow, _grassNow, _gravelNow, _speedNow, _windNow, _kStretch;
    private int _rate;
    private uint _hash;
    private SynthRandom _rng;
    private Svf _roll, _rumble, _swish, _stone, _air;
    private float _bump, _bumpTarget, _gust, _gustTarget, _crack;
    private int _retune;

    public GroundNoiseGenerator(ulong seed = 11)
    {
        _rng = new SynthRandom(seed);
        _hash = (uint)(_rng.NextULong() >> 32) | 1u;
    }

    /// <summary>Share of the car's load on asphalt, 0..1 (more with load, up to 1.5).</summary>
    public float Asphalt { get => Volatile.Read(ref _asphalt); set => Volatile.Write(ref _asphalt, Clamp(value, 1.5f)); }

    /// <summary>Share of the car's load on grass.</summary>
    public float Grass { get => Volatile.Read(ref _grass); set => Volatile.Write(ref _grass, Clamp(value, 1.5f)); }

    /// <summary>Share of the car's load on gravel.</summary>
    public float Gravel { get => Volatile.Read(ref _gravel); set => Volatile.Write(ref _gravel, Clamp(value, 1.5f)); }

    /// <summary>The wheels' rolling speed in m/s.</summary>
    public float Speed { get => Volatile.Read(ref _speed); set => Volatile.Write(ref _speed, Clamp(value, 100f)); }

    /// <summary>Air speed past the listener's car in m/s (0: no wind).</summary>
    public float Wind { get => Volatile.Read(ref _wind); set => Volatile.Write(ref _wind, Clamp(value, 100f)); }

    /// <summary>Level of the surface noise for a rolling speed, 0..1: nothing standing, full from about 160 km/h.</summary>
    public static float SpeedLevel(float speed) => Math.Clamp(speed / 45f, 0f, 1f);

    /// <summary>Level of the wind for an air speed: growing with its square, as drag does.</summary>
    public static float WindLevel(float speed)
    {
        float s = Math.Clamp((speed - 8f) / 55f, 0f, 1.2f);
        return s * s;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Generate(Span<float> mono, int sampleRate, float rateFrom, float rateTo)
    {
        if (sampleRate != _rate) Prepare(sampleRate);
        float asphaltT = Asphalt, grassT = Grass, gravelT = Gravel, speedT = Speed, windT = Wind;
        float speedLevelT = SpeedLevel(speedT);
        // Standing still in still air makes no sound: nothing to compute.
        if (speedLevelT == 0f && _speedNow < 0.05f && WindLevel(windT) == 0f && WindLevel(_windNow) < 1e-4f)
        {
            _speedNow = speedT;
            _windNow = windT;
            _asphaltNow = asphaltT; _grassNow = grassT; _gravelNow = gravelT;
            return;
        }
        int n = mono.Length;
        for (int start = 0; start < n; start += 32)
        {
            int end = Math.Min(n, start + 32);
            // Every 32 samples: bumps and gusts wander, the filters follow the speed.
            if (--_retune <= 0)
            {
                _retune = 20 + _rng.Next(60);
                _bumpTarget = _rng.Range(0.4f, 1f);
                _gustTarget = _rng.Range(0.7f, 1.15f);
            }
            _bump += (_bumpTarget - _bump) * 0.2f;
            _gust += (_gustTarget - _gust) * 0.02f;
            // The layers' levels glide once per stretch and ramp linearly across it.
            float rollFrom = _asphaltNow * SpeedLevel(_speedNow) * RollGain;
            float grassFrom = _grassNow * SpeedLevel(_speedNow);
            float gravelFrom = _gravelNow * MathF.Sqrt(SpeedLevel(_speedNow)) * CrunchGain;
            float windFrom = WindLevel(_windNow) * WindGain;
            float kk = _kStretch * (end - start) / 32f;
            _asphaltNow += (asphaltT - _asphaltNow) * kk;
            _grassNow += (grassT - _grassNow) * kk;
            _gravelNow += (gravelT - _gravelNow) * kk;
            _speedNow += (speedT - _speedNow) * kk;
            _windNow += (windT - _windNow) * kk;
            float level = SpeedLevel(_speedNow);
            float rollTo = _asphaltNow * level * RollGain, grassTo = _grassNow * level, gravelTo = _gravelNow * MathF.Sqrt(level) * CrunchGain;
            float windTo = WindLevel(_windNow) * WindGain;
            float inv = 1f / (end - start);
            float rollStep = (rollTo - rollFrom) * inv, grassStep = (grassTo - grassFrom) * inv;
            float gravelStep = (gravelTo - gravelFrom) * inv, windStep = (windTo - windFrom) * inv;
            // Only the layers that sound in this stretch are computed: a car on asphalt pays for the roll alone.
            bool useRoll = rollFrom + rollTo > 1e-5f, useGrass = grassFrom + grassTo > 1e-5f;
            bool useGravel = gravelFrom + gravelTo > 1e-5f, useWind = windFrom + windTo > 1e-6f;
            // Only the filters of the layers that sound follow the speed.
            float sp = _speedNow;
            if (useRoll) _roll.Set(180f + sp * 9f, 0.7f, sampleRate);
            if (useGrass) _rumble.Set(55f + sp * 1.5f, 1.4f, sampleRate);
            if (useWind) _air.Set(250f + _windNow * 14f, 0.8f, sampleRate);
            var roll = _roll; var rumble = _rumble; var swish = _swish; var stone = _stone; var air = _air;
            uint hash = _hash;
            float crack = _crack;
            float rumbleGain = RumbleGain * _bump, gust = _gust;
            float clickChance = (40f + 700f * level) / sampleRate;
            float rollG = rollFrom, grassG = grassFrom, gravelG = gravelFrom, windG = windFrom;
            for (int i = start; i < end; i++)
            {
                hash = hash * 1664525u + 1013904223u;
                float noise = (int)hash * (1f / 2147483648f);
                float s = 0f;
                if (useRoll)
                {
                    roll.Process(noise);
                    s += rollG * roll.Low;
                }
                if (useGrass)
                {
                    rumble.Process(noise);
                    swish.Process(noise);
                    s += grassG * (rumbleGain * rumble.Band + SwishGain * swish.Band);
                }
                if (useGravel)
                {
                    // Stones: clicks at a rate that grows with speed, each a decaying crack through a bright resonance.
                    if ((hash >> 8) * (1f / 16777216f) < clickChance) crack = 0.4f + 0.6f * ((hash >> 3) & 255) / 255f;
                    crack *= 0.985f;
                    stone.Process(noise * crack);
                    s += gravelG * stone.Band;
                }
                if (useWind)
                {
                    air.Process(noise);
                    s += windG * gust * air.Band;
                }
                mono[i] += s;
                rollG += rollStep; grassG += grassStep; gravelG += gravelStep; windG += windStep;
            }
            _roll = roll; _rumble = rumble; _swish = swish; _stone = stone; _air = air;
            _hash = hash;
            _crack = crack;
        }
    }

    private void Prepare(int sampleRate)
    {
        _rate = sampleRate;
        _kStretch = 1f - MathF.Exp(-32f / (0.04f * sampleRate));
        _swish = new Svf();
        _swish.Set(3200f, 0.9f, sampleRate);
        _stone = new Svf();
        _stone.Set(2600f, 2.2f, sampleRate);
        _bump = _bumpTarget = 0.7f;
        _gust = _gustTarget = 1f;
    }

    private static float Clamp(float v, float max) => float.IsFinite(v) ? Math.Clamp(v, 0f, max) : 0f;
}
