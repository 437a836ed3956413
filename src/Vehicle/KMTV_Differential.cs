namespace Sideways.Vehicle;

/// <summary>
/// The final drive and differential of the driven axle. <see cref="OutputLeft"/> and <see cref="OutputRight"/> are
/// the torques (N·m) it sent to the two wheels in the last sub-step; <see cref="OverrideDifferential"/> with
/// <see cref="OverrideOutputs"/> makes the wheels take given torques instead of the engine's.
/// </summary>
public sealed class KMTV_Differential : KMTV_Component
{
    public KMTV_DifferentialType Type { get; set; } = KMTV_DifferentialType.Limited;

    public float FinalDriveRatio { get; set; } = 3.538f;

    /// <summary>Locking torque per rad/s of wheel speed difference (limited-slip), N·m·s.</summary>
    public float LimitedSlipStiffness { get; set; } = 60f;

    /// <summary>Cap of the limited-slip locking torque, N·m.</summary>
    public float LimitedSlipMaxTorque { get; set; } = 500f;

    /// <summary>The axle this differential drives; when null, the car's first powered axle.</summary>
    public KMTV_Axle? ConnectedAxle { get; set; }

    public bool OverrideDifferential { get; set; }

    /// <summary>Torque to the left wheel, N·m.</summary>
    public float OutputLeft { get; private set; }

    /// <summary>Torque to the right wheel, N·m.</summary>
    public float OutputRight { get; private set; }

    /// <summary>Sets the two outputs (used while <see cref="OverrideDifferential"/> is on).</summary>
    public void OverrideOutputs(float left, float right)
    {
        OutputLeft = left;
        OutputRight = right;
    }

    /// <summary>
    /// Splits <paramref name="inputTorque"/> (at the wheels, after the final drive) between two wheels turning at
    /// <paramref name="wLeft"/> and <paramref name="wRight"/> rad/s with effective inertias, so that the locking torque
    /// never more than evens out their speeds within one sub-step.
    /// </summary>
    internal void Split(float inputTorque, float wLeft, float wRight, float inertiaLeft, float inertiaRight, float dt)
    {
        if (OverrideDifferential) return;
        float half = inputTorque * 0.5f;
        float dw = wLeft - wRight;
        float sync = MathF.Abs(dw) / (dt * (1f / MathF.Max(inertiaLeft, 1e-3f) + 1f / MathF.Max(inertiaRight, 1e-3f)));
        float lockTorque = Type switch
        {
            KMTV_DifferentialType.Open => 0f,
            KMTV_DifferentialType.Locked => sync,
            _ => MathF.Min(MathF.Min(LimitedSlipStiffness * MathF.Abs(dw), LimitedSlipMaxTorque), sync),
        };
        float s = MathF.Sign(dw);
        OutputLeft = half - s * lockTorque;
        OutputRight = half + s * lockTorque;
    }
}
