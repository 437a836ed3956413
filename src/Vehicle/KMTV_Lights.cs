namespace Sideways.Vehicle;

/// <summary>
/// The light switches of a car: low and high beam, left, right and all indicators. Brake and reverse lamps follow
/// the car by themselves. Each <see cref="KMTV_Light"/> of the car asks this component how bright to be.
/// </summary>
public sealed class KMTV_Lights : KMTV_Component
{
    public bool LowBeamHeadlights { get; set; }
    public bool HighBeamHeadlights { get; set; }
    public bool IndicatorsLeft { get; set; }
    public bool IndicatorsRight { get; set; }

    /// <summary>Hazard lights: both indicators blink together.</summary>
    public bool IndicatorsAll { get; set; }

    /// <summary>Seconds of one indicator on/off cycle.</summary>
    public float IndicatorPeriod { get; set; } = 0.8f;

    /// <summary>Brake-pedal level above which the brake lamps light.</summary>
    public float BrakeLightThreshold { get; set; } = 0.1f;

    /// <summary>True while the indicators are in the lit half of their cycle.</summary>
    public bool IndicatorPhaseOn => (Clock.Time % IndicatorPeriod) < IndicatorPeriod * 0.5f;

    /// <summary>Switches all lights and indicators off.</summary>
    public void AllOff()
    {
        LowBeamHeadlights = HighBeamHeadlights = IndicatorsLeft = IndicatorsRight = IndicatorsAll = false;
    }

    /// <summary>How bright a lamp of this kind should be now, 0..1.</summary>
    public float TargetLevel(KMTV_LightType type)
    {
        var car = CarController;
        bool heads = LowBeamHeadlights || HighBeamHeadlights;
        switch (type)
        {
            case KMTV_LightType.HeadlightLowBeam: return heads ? (HighBeamHeadlights ? 1f : 0.8f) : 0f;
            case KMTV_LightType.HeadlightHighBeam: return HighBeamHeadlights ? 1f : 0f;
            case KMTV_LightType.Brakelight:
                if (car != null && car.BrakeLightsOn(BrakeLightThreshold)) return 1f;
                return heads ? 0.3f : 0f;
            case KMTV_LightType.Reverselight: return car != null && car.Direction == -1 ? 1f : 0f;
            case KMTV_LightType.IndicatorLeft: return (IndicatorsLeft || IndicatorsAll) && IndicatorPhaseOn ? 1f : 0f;
            case KMTV_LightType.IndicatorRight: return (IndicatorsRight || IndicatorsAll) && IndicatorPhaseOn ? 1f : 0f;
            default: return 0f;
        }
    }
}
