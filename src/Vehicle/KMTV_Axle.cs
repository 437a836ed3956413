namespace Sideways.Vehicle;

/// <summary>
/// One axle of a car: its left and right wheel and what the axle does — steer, take engine power, brake,
/// handbrake — with how much, plus an anti-roll bar that ties the two suspensions together.
/// </summary>
public sealed class KMTV_Axle : KMTV_Component
{
    public KMTV_Wheel? LeftWheel { get; set; }
    public KMTV_Wheel? RightWheel { get; set; }

    public bool IsSteering { get; set; }
    public bool IsPower { get; set; }
    public bool IsBrake { get; set; } = true;
    public bool IsHandbrake { get; set; }

    /// <summary>Share of the car's steering lock this axle turns (−1 steers the other way).</summary>
    public float SteerMultiplier { get; set; } = 1f;

    /// <summary>Brake torque per wheel at full pedal, N·m.</summary>
    public float MaxBrakeTorque { get; set; } = 3000f;

    /// <summary>Handbrake torque per wheel, N·m.</summary>
    public float HandbrakeTorque { get; set; } = 4500f;

    /// <summary>Anti-roll bar stiffness: newtons per metre of compression difference between the two sides.</summary>
    public float AntiRollStiffness { get; set; } = 15000f;

    /// <summary>Both wheels touch the ground.</summary>
    public bool IsGrounded => LeftWheel?.IsGrounded == true && RightWheel?.IsGrounded == true;
}
