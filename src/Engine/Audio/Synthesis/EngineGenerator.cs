using System.Collections.Concurrent;
using System.Runtime.CompilerServices;

namespace Sideways.Engine.Audio.Synthesis;

/// <summary>
/// A running engine, made sample by sample: a train of firing pulses at rpm × cylinders / 120 exciting fixed exhaust
/// resonances, so the pitch follows the rpm exactly while the tone keeps its colour. Load (the throttle) makes the
/// pulses stronger and brighter and brings in rasp and induction roar; off the throttle the note goes dark and may
/// crackle; <see cref="IgnitionCut"/> drops pulses like a rev limiter. Set <see cref="Rpm"/>, <see cref="Load"/> and
/// <see cref="IgnitionCut"/> from the game every frame; they glide inside each block.
/// </summary>
public sealed class EngineGenerator : IAudioGenerator
{
    // Pulses at this firing rate play at the character's level; faster engines get louder, but more gently than
    // their pulse count would make them.
    private const float ReferenceFiringHz = 100f;
    private const float DensityExponent = 0.55f;

    // Resonances boom when a harmonic crosses them; a level table measured per character evens that out, so the
    // engine grows steadily louder with revs instead of swelling and dipping. One entry per 250 rpm.
    private const float TableStepRpm = 250f;
    private const int TableSize = 41;
    private static readonly ConcurrentDictionary<(EngineCharacter, int), float[]> LevelTables = new();

    private readonly EngineCharacter _character;
    private readonly float[] _levels;
    private readonly float[] _offsets;
    private readonly Resonance[] _formants;
    private SynthRandom _rng;
    private int _rate;
    private float _rpmNow, _loadNow = -1f;
    private float _rpmK, _loadK;
    private double _phase;
    private double _nextFire = 1.0;
    private int _cylinder;
    private float _pulse, _pulseK, _noise, _noiseK, _pop, _popK;
    private float _tone, _intakeLevel;
    private Svf _intake;
    private float _volatileRpm = 800f, _volatileLoad;
    private volatile bool _cut;
    private readonly bool _calibrating;
    private const int ScratchFrames = 256;
    private readonly float[] _excite = new float[ScratchFrames], _sum = new float[ScratchFrames];
    private uint _hash = 0x9E3779B9u;
    private float[]? _table;
    private float _tableGain = -1f;

    public EngineGenerator(EngineCharacter character, ulong seed = 1) : this(character, seed, calibrating: false)
    {
    }

    private EngineGenerator(EngineCharacter character, ulong seed, bool calibrating)
    {
        _calibrating = calibrating;
        ArgumentNullException.ThrowIfNull(character);
        if (character.Cylinders < 1) throw new ArgumentException("An engine has at least one cylinder.", nameof(character));
        _character = character;
        _levels = new float[character.Cylinders];
        _offsets = new float[character.Cylinders];
        for (int i = 0; i < _levels.Length; i++)
        {
            _levels[i] = character.CylinderLevels.Length == 0 ? 1f : character.CylinderLevels[i % character.CylinderLevels.Length];
            _offsets[i] = character.CylinderOffsets.Length == 0 ? 0f : character.CylinderOffsets[i % character.CylinderOffsets.Length];
        }
        _formants = new Resonance[character.Formants.Length];
        _rng = new SynthRandom(seed);
        _hash = (uint)(_rng.NextULong() >> 32) | 1u;
    }

    public EngineCharacter Character => _character;

    /// <summary>Engine speed in revolutions per minute (0 or less: silent).</summary>
    public float Rpm
    {
        get => Volatile.Read(ref _volatileRpm);
        set => Volatile.Write(ref _volatileRpm, float.IsFinite(value) ? Math.Clamp(value, 0f, 20_000f) : 0f);
    }

    /// <summary>0 (off the throttle, overrun) .. 1 (full load).</summary>
    public float Load
    {
        get => Volatile.Read(ref _volatileLoad);
        set => Volatile.Write(ref _volatileLoad, float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f);
    }

    /// <summary>While set, most pulses are dropped: the stutter of a rev limiter.</summary>
    public bool IgnitionCut { get => _cut; set => _cut = value; }

    /// <summary>Firing frequency in Hz for an engine speed.</summary>
    public static float FiringHz(float rpm, int cylinders) => rpm * cylinders / 120f;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Generate(Span<float> mono, int sampleRate, float rateFrom, float rateTo)
    {
        if (sampleRate != _rate) Prepare(sampleRate);
        float rpmTarget = Rpm, loadTarget = Load;
        bool cut = _cut;
        if (_loadNow < 0f)
        {
            _rpmNow = rpmTarget;
            _loadNow = loadTarget;
        }
        int n = mono.Length;
        float rate = rateFrom, dRate = n > 0 ? (rateTo - rateFrom) / n : 0f;
        float cylinders = _character.Cylinders;
        // The level table's gain at the block's start and end rpm, ramped across the block.
        float gain0 = _tableGain, gain1 = _calibrating ? 1f : _character.Gain * TableGain(rpmTarget);
        if (gain0 < 0f) gain0 = gain1;
        _tableGain = gain1;
        float gain = gain0, dGain = n > 0 ? (gain1 - gain0) / n : 0f;
        float rasp = _character.Rasp;
        float dark = _character.DarkHz, bright = _character.BrightHz;
        float intake = _character.Intake;
        float invRate = 1f / sampleRate;

        // Tone filter and intake level change slowly: set once per block from the block's mean load and rpm.
        float load = _loadNow;
        float toneHz = dark * MathF.Pow(bright / dark, load);
        float toneA = 1f - MathF.Exp(-2f * MathF.PI * toneHz * invRate);
        float intakeTarget = intake * (0.15f + 0.85f * load) * Math.Clamp(_rpmNow / 7000f, 0f, 1.2f);

        for (int start = 0; start < n; start += ScratchFrames)
        {
            int count = Math.Min(ScratchFrames, n - start);
            var x = _excite.AsSpan(0, count);
            var sum = _sum.AsSpan(0, count);

            // Pass 1: the pulse train, its noise and the tone filter, with the state held in locals.
            // Load and the intake level glide once per chunk (their time constants are far longer than a chunk);
            // rpm glides per sample, since it is the pitch.
            float chunkK = 1f - MathF.Pow(1f - _loadK, count);
            _loadNow += (loadTarget - _loadNow) * chunkK;
            _intakeLevel += (intakeTarget - _intakeLevel) * chunkK;
            float rpmNow = _rpmNow, rpmK = _rpmK;
            float pulse = _pulse, pulseK = _pulseK, noise = _noise, noiseK = _noiseK, pop = _pop, popK = _popK, tone = _tone;
            float intakeLevel = _intakeLevel;
            double phase = _phase, nextFire = _nextFire;
            uint hash = _hash;
            var intakeF = _intake;
            for (int i = 0; i < count; i++)
            {
                rpmNow += (rpmTarget - rpmNow) * rpmK;
                float firing = rpmNow * cylinders * (1f / 120f) * rate;
                rate += dRate;
                phase += firing * invRate;
                if (phase >= nextFire)
                {
                    _rpmNow = rpmNow; _pulse = pulse; _noise = noise; _pop = pop; _nextFire = nextFire;
                    Fire(firing, cut);
                    pulse = _pulse; noise = _noise; pop = _pop; nextFire = _nextFire;
                }
                hash = hash * 1664525u + 1013904223u;
                float white = (int)hash * (1f / 2147483648f);
                tone += (pulse + (noise + pop) * white - tone) * toneA;
                pulse *= pulseK;
                noise *= noiseK;
                pop *= popK;
                x[i] = tone;
                hash = hash * 1664525u + 1013904223u;
                intakeF.Process((int)hash * (1f / 2147483648f));
                sum[i] = intakeF.Band * intakeLevel;
            }
            _rpmNow = rpmNow; _pulse = pulse; _noise = noise; _pop = pop; _tone = tone;
            _phase = phase; _nextFire = nextFire; _hash = hash; _intake = intakeF;

            // Pass 2: the exhaust resonances over the whole chunk, four at a time so their feedback chains overlap.
            int f = 0;
            for (; f + 4 <= _formants.Length; f += 4) Resonance.ProcessAdd4(_formants.AsSpan(f, 4), x, sum);
            for (; f < _formants.Length; f++) _formants[f].ProcessAdd(x, sum);

            // Pass 3: level.
            var o = mono.Slice(start, count);
            for (int i = 0; i < count; i++)
            {
                o[i] += sum[i] * gain;
                gain += dGain;
            }
        }
        if (_phase > 1e6)
        {
            _phase -= 1e6;
            _nextFire -= 1e6;
        }

        void Fire(float firingHz, bool ignitionCut)
        {
            _cylinder = (_cylinder + 1) % _levels.Length;
            int next = (_cylinder + 1) % _levels.Length;
            _nextFire += 1.0 + _offsets[next] - _offsets[_cylinder] + 0.012 * _rng.NextSigned();
            float density = firingHz > 1f ? MathF.Pow(ReferenceFiringHz / firingHz, DensityExponent) : 1f;
            float amp = _levels[_cylinder] * (0.3f + 0.7f * _loadNow) * density * (1f + 0.06f * _rng.NextSigned());
            if (ignitionCut && _rng.Chance(0.7f))
            {
                // A dropped spark: a weak pulse, and now and then unburnt fuel going off in the pipe.
                amp *= 0.08f;
                if (_rng.Chance(0.25f)) _pop = 0.9f * density;
            }
            else if (_loadNow < 0.08f && _rpmNow > 3200f && _rng.Chance(0.035f))
            {
                _pop = 0.7f * density; // overrun crackle
            }
            _pulse += amp;
            _noise += amp * rasp * (0.25f + 0.75f * _loadNow);
        }
    }

    // Loudness target across the range: from about -4 dB at idle up to full level at 7,000 rpm.
    private float TableGain(float rpm)
    {
        var t = _table!;
        float x = Math.Clamp(rpm / TableStepRpm, 0f, TableSize - 1.001f);
        int i = (int)x;
        float g = t[i] + (t[i + 1] - t[i]) * (x - i);
        return g * (0.6f + 0.4f * Math.Min(rpm / 7000f, 1.2f));
    }

    private static float[] MeasureLevels(EngineCharacter character, int sampleRate)
    {
        var table = new float[TableSize];
        var block = new float[256];
        for (int i = 0; i < TableSize; i++)
        {
            float rpm = Math.Max(400f, i * TableStepRpm);
            var g = new EngineGenerator(character, 99, calibrating: true) { Rpm = rpm, Load = 1f };
            double sum = 0;
            int counted = 0;
            int warm = sampleRate / 20, total = sampleRate / 4;
            for (int done = 0; done < total; done += block.Length)
            {
                Array.Clear(block);
                g.Generate(block, sampleRate, 1f, 1f);
                if (done < warm) continue;
                foreach (var v in block) sum += v * (double)v;
                counted += block.Length;
            }
            double rms = Math.Sqrt(sum / Math.Max(1, counted));
            table[i] = rms > 1e-9 ? (float)(0.25 / rms) : 1f;
        }
        return table;
    }

    private void Prepare(int sampleRate)
    {
        _rate = sampleRate;
        if (!_calibrating) _table = LevelTables.GetOrAdd((_character, sampleRate), key => MeasureLevels(key.Item1, key.Item2));
        _rpmK = 1f - MathF.Exp(-1f / (0.012f * sampleRate));
        _loadK = 1f - MathF.Exp(-1f / (0.035f * sampleRate));
        _pulseK = MathF.Exp(-1f / (0.0007f * sampleRate));
        _noiseK = MathF.Exp(-1f / (0.0035f * sampleRate));
        _popK = MathF.Exp(-1f / (0.006f * sampleRate));
        for (int i = 0; i < _formants.Length; i++)
        {
            var f = _character.Formants[i];
            _formants[i] = new Resonance(f.Hz, f.Decay, f.Level, sampleRate);
        }
        _intake = new Svf();
        _intake.Set(_character.IntakeHz, 1.2f, sampleRate);
    }

    // A two-pole resonance driven by the pulse signal, with zeros at 0 Hz and Nyquist so the one-sided pulses leave
    // no offset behind; scaled so its peak gain is about its level.
    // Denormals are flushed when the state is stored: a silent engine would otherwise slow every later block down.
    private struct Resonance
    {
        private readonly float _a1, _a2, _g;
        private float _y1, _y2, _x1, _x2;

        public Resonance(float hz, float decay, float level, int sampleRate)
        {
            float r = MathF.Exp(-1f / (MathF.Max(decay, 1e-4f) * sampleRate));
            _a1 = 2f * r * MathF.Cos(2f * MathF.PI * Math.Clamp(hz, 10f, sampleRate * 0.45f) / sampleRate);
            _a2 = r * r;
            _g = level * (1f - r);
            _y1 = _y2 = _x1 = _x2 = 0f;
        }

        public static void ProcessAdd4(Span<Resonance> r, ReadOnlySpan<float> input, Span<float> output)
        {
            ref var r0 = ref r[0];
            ref var r1 = ref r[1];
            ref var r2 = ref r[2];
            ref var r3 = ref r[3];
            float a10 = r0._a1, a20 = r0._a2, g0 = r0._g, y10 = r0._y1, y20 = r0._y2;
            float a11 = r1._a1, a21 = r1._a2, g1 = r1._g, y11 = r1._y1, y21 = r1._y2;
            float a12 = r2._a1, a22 = r2._a2, g2 = r2._g, y12 = r2._y1, y22 = r2._y2;
            float a13 = r3._a1, a23 = r3._a2, g3 = r3._g, y13 = r3._y1, y23 = r3._y2;
            // All four share the input, so one input history serves them.
            float x1 = r0._x1, x2 = r0._x2;
            for (int i = 0; i < input.Length; i++)
            {
                float x = input[i];
                float d = x - x2;
                float o0 = a10 * y10 - a20 * y20 + g0 * d;
                float o1 = a11 * y11 - a21 * y21 + g1 * d;
                float o2 = a12 * y12 - a22 * y22 + g2 * d;
                float o3 = a13 * y13 - a23 * y23 + g3 * d;
                y20 = y10; y10 = o0;
                y21 = y11; y11 = o1;
                y22 = y12; y12 = o2;
                y23 = y13; y13 = o3;
                x2 = x1;
                x1 = x;
                output[i] += (o0 + o1) + (o2 + o3);
            }
            r0.Store(y10, y20, x1, x2);
            r1.Store(y11, y21, x1, x2);
            r2.Store(y12, y22, x1, x2);
            r3.Store(y13, y23, x1, x2);
        }

        private void Store(float y1, float y2, float x1, float x2)
        {
            _y1 = MathF.Abs(y1) < 1e-20f ? 0f : y1;
            _y2 = MathF.Abs(y2) < 1e-20f ? 0f : y2;
            _x1 = x1;
            _x2 = x2;
        }

        public void ProcessAdd(ReadOnlySpan<float> input, Span<float> output)
        {
            float a1 = _a1, a2 = _a2, g = _g, y1 = _y1, y2 = _y2, x1 = _x1, x2 = _x2;
            for (int i = 0; i < input.Length; i++)
            {
                float x = input[i];
                float y = a1 * y1 - a2 * y2 + g * (x - x2);
                x2 = x1;
                x1 = x;
                y2 = y1;
                y1 = y;
                output[i] += y;
            }
            Store(y1, y2, x1, x2);
        }
    }
}
