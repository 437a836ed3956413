using System.Numerics;

namespace Sideways.Engine.Rendering;

/// <summary>
/// Simple world-space particles drawn as soft round camera-facing sprites (tyre smoke, dust, sparks). Particles
/// live in a fixed pool of <see cref="MaxParticles"/>; when it is full new ones replace nothing and are dropped, so
/// steady emission never allocates. Emit by hand with <see cref="Emit(Vector3, Vector3)"/> or continuously with
/// <see cref="RateOverTime"/> while <see cref="Emitting"/>. Ages advance with scaled time.
/// </summary>
public sealed class ParticleEmitter : Component
{
    private Particle[] _particles = new Particle[256];
    private int _count;
    private float _emitDebt;
    private readonly Random _random = new();

    /// <summary>Whether <see cref="RateOverTime"/> emits (manual <see cref="Emit(Vector3, Vector3)"/> always works).</summary>
    public bool Emitting { get; set; } = true;

    /// <summary>Particles per second emitted at the object's position while <see cref="Emitting"/>.</summary>
    public float RateOverTime { get; set; }

    public float Lifetime { get; set; } = 1.5f;
    public float StartSize { get; set; } = 0.4f;
    public float EndSize { get; set; } = 2f;
    public Color StartColor { get; set; } = new(0.85f, 0.85f, 0.85f, 0.6f);
    public Color EndColor { get; set; } = new(0.9f, 0.9f, 0.9f, 0f);

    /// <summary>Speed of continuously emitted particles, along <see cref="Direction"/> (in the object's axes).</summary>
    public float StartSpeed { get; set; } = 1f;

    /// <summary>Emission direction in the object's local axes.</summary>
    public Vector3 Direction { get; set; } = Vector3.UnitY;

    /// <summary>0..1: how far emitted directions wander from <see cref="Direction"/> (1 = any direction of the hemisphere).</summary>
    public float Spread { get; set; } = 0.3f;

    /// <summary>Randomises lifetime and size by up to this fraction.</summary>
    public float Randomness { get; set; } = 0.2f;

    /// <summary>Multiplies -9.81 m/s² (negative makes smoke rise).</summary>
    public float GravityModifier { get; set; }

    /// <summary>Fraction of velocity lost per second.</summary>
    public float Drag { get; set; } = 0.5f;

    /// <summary>Adds light instead of blending (sparks, flames).</summary>
    public bool Additive { get; set; }

    /// <summary>Capacity of the pool; changing it clears the live particles.</summary>
    public int MaxParticles
    {
        get => _particles.Length;
        set
        {
            int n = Math.Max(1, value);
            if (n == _particles.Length) return;
            _particles = new Particle[n];
            _count = 0;
        }
    }

    public int ParticleCount => _count;

    /// <summary>The live particles, in no particular order.</summary>
    public ReadOnlySpan<Particle> Particles => new(_particles, 0, _count);

    /// <summary>Emits one particle with the emitter's size, colour and lifetime; false when the pool is full.</summary>
    public bool Emit(Vector3 position, Vector3 velocity) =>
        Emit(position, velocity, Lifetime * Vary(), StartSize * Vary(), EndSize * Vary(), StartColor, EndColor);

    /// <summary>Emits one particle with its own settings (smoke coloured by the car's loadout); false when the pool is full.</summary>
    public bool Emit(Vector3 position, Vector3 velocity, float lifetime, float startSize, float endSize, Color startColor, Color endColor)
    {
        if (_count >= _particles.Length || lifetime <= 0) return false;
        ref var p = ref _particles[_count++];
        p.Position = position;
        p.Velocity = velocity;
        p.Age = 0;
        p.Lifetime = lifetime;
        p.StartSize = startSize;
        p.EndSize = endSize;
        p.StartColor = startColor;
        p.EndColor = endColor;
        p.Size = startSize;
        p.Color = startColor;
        return true;
    }

    /// <summary>Emits <paramref name="count"/> particles at the object as continuous emission would.</summary>
    public void Emit(int count)
    {
        for (int i = 0; i < count; i++)
            if (!Emit(Transform.Position, RandomVelocity())) return;
    }

    public void Clear() => _count = 0;

    /// <summary>Advances every particle by <paramref name="dt"/> seconds (the component does this each frame).</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0) return;
        if (Emitting && RateOverTime > 0)
        {
            _emitDebt += RateOverTime * dt;
            int n = (int)_emitDebt;
            _emitDebt -= n;
            if (n > 0) Emit(n);
        }
        var gravity = new Vector3(0, -9.81f * GravityModifier * dt, 0);
        float keep = MathF.Max(0f, 1f - Drag * dt);
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_count];
                i--;
                continue;
            }
            p.Velocity = (p.Velocity + gravity) * keep;
            p.Position += p.Velocity * dt;
            float t = p.Age / p.Lifetime;
            p.Size = p.StartSize + (p.EndSize - p.StartSize) * t;
            p.Color = Color.Lerp(p.StartColor, p.EndColor, t);
        }
    }

    private float Vary() => 1f + (float)(_random.NextDouble() * 2 - 1) * Randomness;

    private Vector3 RandomVelocity()
    {
        var dir = Direction.LengthSquared() > 0 ? Vector3.Normalize(Direction) : Vector3.UnitY;
        var jitter = new Vector3((float)_random.NextDouble() * 2 - 1, (float)_random.NextDouble() * 2 - 1, (float)_random.NextDouble() * 2 - 1);
        dir = Vector3.Normalize(dir + jitter * Spread + new Vector3(0, 1e-4f, 0));
        return Transform.TransformDirection(dir) * StartSpeed * Vary();
    }

    protected override void OnUpdate() => Simulate(Clock.DeltaTime);

    protected override void OnEnabled() => Context.Registry<ParticleEmitter>().Add(this);

    protected override void OnDisabled() => Context.Registry<ParticleEmitter>().Remove(this);
}
