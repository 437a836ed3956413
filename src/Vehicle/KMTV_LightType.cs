namespace Sideways.Vehicle;

/// <summary>What a lamp of a car is for.</summary>
public enum KMTV_LightType
{
    /// <summary>Headlight on low beam (also lit, brighter, on high beam).</summary>
    HeadlightLowBeam,

    /// <summary>Lit only on high beam.</summary>
    HeadlightHighBeam,

    /// <summary>Rear lamp: dim with the headlights, bright while braking.</summary>
    Brakelight,

    /// <summary>White rear lamp while reverse is engaged.</summary>
    Reverselight,

    IndicatorLeft,
    IndicatorRight,
}
