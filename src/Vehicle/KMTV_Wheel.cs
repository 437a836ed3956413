using System.Numerics;
using Sideways.Engine;
using Sideways.Engine.Physics;

namespace Sideways.Vehicle;

/// <summary>
/// The package's side of one wheel: the engine's <see cref="Engine.Physics.WheelCollider"/> on the same object, the
/// visual model that follows it, and the smoothed slips the game reads.
/// </summary>
/// <remarks>
/// <see cref="SidewaysSlip"/> and <see cref="ForwardSlip"/> move every physics step toward the wheel collider's
/// contact values (slip angle in radians, slip ratio) by the fraction min(10 × step time, 1) of the difference, and
/// toward 0 while the wheel is in the air. A rear wheel counts as drifting from |sideways slip| ≥ 0.35 (about 20°).
/// </remarks>
public sealed class KMTV_Wheel : KMTV_Component
{
    /// <summary>Sideways slip (radians) from which a wheel is sliding, not gripping.</summary>
    public const float DriftThreshold = 0.35f;

    private WheelCollider? _collider;

    /// <summary>The engine wheel collider of this wheel.</summary>
    public WheelCollider? WheelCollider
    {
        get
        {
            if (_collider.IsMissing()) _collider = GetComponent<WheelCollider>();
            return _collider;
        }
    }

    /// <summary>The mesh hierarchy drawn for this wheel; its world pose follows the collider every frame.</summary>
    public Transform? WheelModel { get; set; }

    /// <summary>The axle this wheel belongs to.</summary>
    public KMTV_Axle? Axle { get; set; }

    /// <summary>Camber in degrees; negative tilts the top of the wheel inward (drawn only).</summary>
    public float Camber { get; set; }

    /// <summary>True for the wheel on the car's left side (camber direction).</summary>
    public bool IsLeft { get; set; }

    /// <summary>Smoothed slip angle of the contact, radians (signed: positive while the patch slides to the right).</summary>
    public float SidewaysSlip { get; private set; }

    /// <summary>Smoothed slip ratio of the contact (positive while spinning, negative while locking).</summary>
    public float ForwardSlip { get; private set; }

    public bool IsGrounded => WheelCollider?.IsGrounded == true;

    /// <summary>|<see cref="SidewaysSlip"/>| ≥ <see cref="DriftThreshold"/>.</summary>
    public bool IsDrifting => MathF.Abs(SidewaysSlip) >= DriftThreshold;

    /// <summary>Advances the smoothed slips by one physics step of <paramref name="dt"/> seconds.</summary>
    internal void UpdateSlips(float dt)
    {
        float k = MathF.Min(10f * dt, 1f);
        float side = 0f, fwd = 0f;
        var wc = WheelCollider;
        if (wc != null && wc.GetGroundHit(out var hit))
        {
            side = hit.SidewaysSlip;
            fwd = hit.ForwardSlip;
        }
        SidewaysSlip += (side - SidewaysSlip) * k;
        ForwardSlip += (fwd - ForwardSlip) * k;
    }

    /// <summary>Forgets the slips (after a teleport or respawn).</summary>
    public void ResetSlips()
    {
        SidewaysSlip = 0f;
        ForwardSlip = 0f;
    }

    protected override void OnFixedUpdate()
    {
        // A wheel outside a car still reports its slips.
        if (CarController == null) UpdateSlips(Clock.FixedDeltaTime);
    }

    protected override void OnLateUpdate() => UpdateModel();

    /// <summary>Puts the visual model at the collider's pose (suspension travel, steering, spin and camber).</summary>
    public void UpdateModel()
    {
        var model = WheelModel;
        var wc = WheelCollider;
        if (model == null || wc == null) return;
        wc.GetWorldPose(out var position, out _);
        float camber = (IsLeft ? Camber : -Camber) * MathUtil.Deg2Rad;
        var rotation = Transform.Rotation
            * Quaternion.CreateFromAxisAngle(Vector3.UnitY, wc.SteerAngle * MathUtil.Deg2Rad)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, camber)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitX, wc.SpinAngle);
        model.Position = position;
        model.Rotation = rotation;
    }
}
