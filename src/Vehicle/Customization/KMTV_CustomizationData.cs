using Sideways.Engine;

namespace Sideways.Vehicle.Customization;

/// <summary>
/// Fine tuning of one car (suspension, cambers, aids, headlight and tyre-smoke colours), stored inside the car's
/// <see cref="KMTV_CustomizationLoadout"/>. Field order is the stored JSON's member order. A number of 0 and a colour
/// with alpha 0 mean "keep the car's own value".
/// </summary>
public sealed class KMTV_CustomizationData
{
    public bool initialized;
    public float suspensionDistanceFront;
    public float suspensionDistanceRear;
    public float suspensionSpringForceFront;
    public float suspensionSpringForceRear;
    public float suspensionDamperFront;
    public float suspensionDamperRear;
    public float suspensionTargetFront;
    public float suspensionTargetRear;
    public float cambersFront;
    public float cambersRear;
    public float gearShiftingThreshold;
    public float clutchThreshold;
    public bool counterSteering;
    public bool steeringLimiter;
    public bool ABS;
    public bool ESP;
    public bool TCS;
    public bool SH;
    public bool NOS;
    public bool revLimiter;
    public bool automaticTransmission;
    public Color headlightColor = new(0, 0, 0, 0);
    public Color wheelSmokeColor = new(0, 0, 0, 0);

    /// <summary>A field-by-field copy.</summary>
    public KMTV_CustomizationData Copy() => (KMTV_CustomizationData)MemberwiseClone();
}
