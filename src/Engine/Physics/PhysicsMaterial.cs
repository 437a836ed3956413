namespace Sideways.Engine.Physics;

/// <summary>
/// Surface properties of a collider. Jitter keeps one friction and one restitution per body and combines a pair
/// with the larger value of each, so a body made of several colliders takes the material of its first solid one.
/// </summary>
public sealed class PhysicsMaterial
{
    public PhysicsMaterial() { }

    public PhysicsMaterial(float dynamicFriction, float staticFriction, float bounciness)
    {
        DynamicFriction = dynamicFriction;
        StaticFriction = staticFriction;
        Bounciness = bounciness;
    }

    public string Name { get; set; } = "Default";

    /// <summary>Friction while sliding (the coefficient the solver uses). Default 0.6.</summary>
    public float DynamicFriction { get; set; } = 0.6f;

    /// <summary>Friction at rest; Jitter has one coefficient, so this only matters where it is larger than the dynamic one.</summary>
    public float StaticFriction { get; set; } = 0.6f;

    /// <summary>Restitution 0..1. Default 0.</summary>
    public float Bounciness { get; set; }

    internal float SolverFriction => MathF.Max(0f, DynamicFriction);
    internal float SolverRestitution => Math.Clamp(Bounciness, 0f, 1f);
}
