using System.Numerics;

namespace Sideways.Engine.Rendering;

/// <summary>One live particle of a <see cref="ParticleEmitter"/>, in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;

    /// <summary>Seconds since it was emitted.</summary>
    public float Age;

    /// <summary>Seconds it lives in all.</summary>
    public float Lifetime;

    public float StartSize;
    public float EndSize;
    public Color StartColor;
    public Color EndColor;

    /// <summary>Size now (diameter in metres), between start and end size by age.</summary>
    public float Size;

    /// <summary>Colour now, between start and end colour by age.</summary>
    public Color Color;

    /// <summary>0 at birth, 1 at death.</summary>
    public readonly float NormalizedAge => Lifetime > 0 ? Age / Lifetime : 1f;
}
