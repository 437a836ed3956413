namespace Sideways.Engine.Physics;

/// <summary>How <see cref="Rigidbody.AddForce(System.Numerics.Vector3, ForceMode)"/> interprets its vector.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons acting over the step: Δv = F/m·dt.</summary>
    Force,

    /// <summary>An acceleration in m/s² acting over the step, whatever the mass: Δv = a·dt.</summary>
    Acceleration,

    /// <summary>An impulse in N·s: Δv = J/m.</summary>
    Impulse,

    /// <summary>A velocity change in m/s, whatever the mass: Δv = v.</summary>
    VelocityChange,
}
