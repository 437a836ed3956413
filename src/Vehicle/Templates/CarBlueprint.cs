using System.Numerics;
using Sideways.Engine;
using Sideways.Engine.Physics;

namespace Sideways.Vehicle.Templates;

/// <summary>Everything that makes one car template: tuning and looks. Lengths in metres, the car's z forward.</summary>
internal sealed class CarBlueprint
{
    public string Name = "Car";

    // Chassis.
    public float Mass = 1450f;
    /// <summary>Share of the weight on the rear axle.</summary>
    public float RearWeight = 0.56f;
    /// <summary>Centre of mass above the ground.</summary>
    public float ComHeight = 0.48f;
    public float Wheelbase = 2.6f;
    public float TrackFront = 1.52f;
    public float TrackRear = 1.54f;
    /// <summary>Yaw inertia as a share of a uniform box of the car's size (real cars concentrate mass centrally).</summary>
    public float InertiaScale = 0.85f;

    // Wheels and suspension.
    public float WheelRadiusFront = 0.33f;
    public float WheelRadiusRear = 0.335f;
    public float WheelWidthFront = 0.22f;
    public float WheelWidthRear = 0.24f;
    public float WheelMass = 20f;
    public float SuspensionDistance = 0.24f;
    public float TargetPosition = 0.2f;
    public float SpringFront = 50000f;
    public float SpringRear = 50000f;
    /// <summary>Damping ratio; the damper rates follow from spring and corner mass.</summary>
    public float DampingRatio = 0.45f;
    public float AntiRollFront = 18000f;
    public float AntiRollRear = 6000f;
    public WheelFrictionCurve Forward = WheelFrictionCurve.DefaultForward;
    public WheelFrictionCurve SidewaysFront = WheelFrictionCurve.DefaultSideways;
    public WheelFrictionCurve SidewaysRear = WheelFrictionCurve.DefaultSideways;

    // Engine and drivetrain.
    public float[] TorqueRpm = { 1000f, 1600f, 2400f, 3200f, 4000f, 4800f, 5600f, 6400f };
    public float[] TorqueNm = { 209f, 282f, 335f, 345f, 356f, 370f, 345f, 293f };
    public float IdleRpm = 800f;
    public float RevLimit = 6600f;
    public float EngineInertia = 0.25f;
    public float ClutchTorque = 650f;
    public float[] Gears = { 3.794f, 2.324f, 1.624f, 1.271f, 1.000f, 0.794f };
    public float ReverseRatio = 2.8f;
    public float FinalDrive = 3.538f;
    public float ShiftTime = 0.15f;
    public KMTV_DifferentialType Differential = KMTV_DifferentialType.Limited;
    public float LsdMaxTorque = 600f;
    public float LsdStiffness = 80f;
    public float DragArea = 0.8f;
    public float DownforceArea = 0.25f;

    // Brakes and steering.
    public float BrakeFront = 5900f;
    public float BrakeRear = 3900f;
    public float Handbrake = 4500f;
    public float SteerLock = 30f;

    // Aids.
    public bool Abs = true;
    public bool Tcs;
    public bool Esp;
    public float TractionHelper = 0.3f;
    public float CounterSteer = 0.6f;

    // Looks.
    public Color Paint = new(0.75f, 0.08f, 0.06f);
    public Color Accent = new(0.08f, 0.08f, 0.09f);
    public float Length = 4.4f;
    public float Width = 1.8f;
    /// <summary>Height of the body's shoulder (belt line) above the ground.</summary>
    public float BeltHeight = 0.9f;
    /// <summary>Roof height above the ground.</summary>
    public float RoofHeight = 1.32f;
    /// <summary>Where the windscreen starts (z) and where the rear window ends.</summary>
    public float CabinFront = 0.75f;
    public float CabinRear = -1.35f;
    /// <summary>Length of the flat roof.</summary>
    public float RoofLength = 1.05f;
    /// <summary>Shift of the roof centre (negative = toward the rear: a fastback).</summary>
    public float RoofOffset = -0.35f;
    public float HoodHeightFront = 0.72f;
    public float BodyBottom = 0.24f;
    public bool Spoiler;
    public bool BonnetScoop;
    public bool RacingStripes;
    public Color StripeColor = new(0.95f, 0.95f, 0.95f);
    public Color RimColor = new(0.78f, 0.78f, 0.8f);

    /// <summary>Rest extension of a suspension of this blueprint under its share of the weight.</summary>
    public float RestExtension(bool front)
    {
        float share = front ? 1f - RearWeight : RearWeight;
        float corner = Mass * share * 0.5f * 9.81f;
        float k = front ? SpringFront : SpringRear;
        float e = SuspensionDistance * (1f - TargetPosition) - corner / k;
        return Math.Clamp(e, 0.02f, SuspensionDistance);
    }

    public Vector3 CenterOfMassLocal(float groundY) =>
        new(0f, groundY + ComHeight, Wheelbase * 0.5f - Wheelbase * RearWeight);
}
