using System.Numerics;

namespace Sideways.Engine.Physics;

/// <summary>The ground contact of a <see cref="WheelCollider"/> during the last physics sub-step.</summary>
public struct WheelHit
{
    /// <summary>Contact point on the ground, world space.</summary>
    public Vector3 Point { get; internal set; }

    /// <summary>Ground normal at the contact.</summary>
    public Vector3 Normal { get; internal set; }

    /// <summary>Suspension force pushing the car up at this wheel, newtons.</summary>
    public float Force { get; internal set; }

    /// <summary>The tyre's rolling direction in the ground plane.</summary>
    public Vector3 ForwardDir { get; internal set; }

    /// <summary>The tyre's sideways direction in the ground plane (to the wheel's right).</summary>
    public Vector3 SidewaysDir { get; internal set; }

    /// <summary>Slip ratio: (ω·r − v) / max(|v|, 1 m/s); positive while the wheel spins, −1 when locked.</summary>
    public float ForwardSlip { get; internal set; }

    /// <summary>Slip angle in radians, atan2(v_side, max(|v_forward|, 1 m/s)); positive while the contact slides to the right.</summary>
    public float SidewaysSlip { get; internal set; }

    /// <summary>Tyre force along <see cref="ForwardDir"/>, newtons.</summary>
    public float ForwardForce { get; internal set; }

    /// <summary>Tyre force along <see cref="SidewaysDir"/>, newtons.</summary>
    public float SidewaysForce { get; internal set; }

    /// <summary>The collider under the wheel.</summary>
    public Collider Collider { get; internal set; }

    public override readonly string ToString() =>
        $"WheelHit('{Collider?.SceneObject?.Name}', F {Force:F0} N, slip {ForwardSlip:F3} / {SidewaysSlip:F3} rad)";
}
