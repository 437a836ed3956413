namespace Sideways.Vehicle;

/// <summary>
/// A driving-behaviour preset: which aids are on, how strong, and grip multipliers per axle. Applied over a car's
/// own tuning when the player picks a behaviour.
/// </summary>
public sealed class KMTV_Behavior
{
    public string behaviorName = "Behavior";
    public bool ABS = true;
    public bool ESP;
    public bool TCS;
    public bool steeringHelper;
    public bool tractionHelper = true;
    public bool counterSteering = true;
    public bool steeringLimiter = true;
    public float steeringHelperStrength = 0.1f;
    public float tractionHelperStrength = 0.25f;
    public float counterSteerFactor = 0.6f;

    /// <summary>Sideways grip multiplier of the front and rear tyres.</summary>
    public float frontSidewaysGrip = 1f;
    public float rearSidewaysGrip = 1f;

    /// <summary>Forward grip multiplier of every tyre.</summary>
    public float forwardGrip = 1f;

    public KMTV_Behavior Clone() => (KMTV_Behavior)MemberwiseClone();

    /// <summary>The four presets the package ships: Drift, Sport, Arcade, Simulator.</summary>
    public static KMTV_Behavior[] CreateDefaults() => new[]
    {
        new KMTV_Behavior
        {
            behaviorName = "Drift", ABS = true, tractionHelper = true, counterSteering = true, steeringLimiter = true,
            tractionHelperStrength = 0.3f, counterSteerFactor = 0.7f, rearSidewaysGrip = 0.95f,
        },
        new KMTV_Behavior
        {
            behaviorName = "Sport", ABS = true, ESP = true, TCS = true, tractionHelper = true, counterSteering = true,
            steeringHelper = true, steeringHelperStrength = 0.1f, tractionHelperStrength = 0.4f, counterSteerFactor = 0.4f,
            rearSidewaysGrip = 1.05f,
        },
        new KMTV_Behavior
        {
            behaviorName = "Arcade", ABS = true, tractionHelper = true, counterSteering = true, steeringHelper = true,
            steeringHelperStrength = 0.25f, tractionHelperStrength = 0.6f, counterSteerFactor = 0.9f,
            frontSidewaysGrip = 1.1f, forwardGrip = 1.1f,
        },
        new KMTV_Behavior
        {
            behaviorName = "Simulator", ABS = false, tractionHelper = false, counterSteering = false, steeringLimiter = false,
            tractionHelperStrength = 0f, counterSteerFactor = 0f,
        },
    };
}
