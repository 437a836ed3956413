using Sideways.Engine;

namespace Sideways.Vehicle;

/// <summary>
/// Driving aids: anti-lock brakes, traction control, stability control, a steering helper that eases the
/// velocity toward the heading, a traction helper that stops a slide from turning into a spin, counter-steering
/// assistance that turns the front wheels into a slide, and a steering limiter that shortens the lock with speed.
/// </summary>
public sealed class KMTV_Stability : KMTV_Component
{
    public bool ABS { get; set; } = true;

    /// <summary>Slip ratio (negative) beyond which ABS releases a wheel's brake.</summary>
    public float ABSThreshold { get; set; } = 0.25f;

    public bool TCS { get; set; }

    /// <summary>Slip ratio beyond which traction control cuts the throttle.</summary>
    public float TCSThreshold { get; set; } = 0.3f;

    /// <summary>0..1: how hard traction control cuts.</summary>
    public float TCSStrength { get; set; } = 1f;

    public bool ESP { get; set; }

    /// <summary>Yaw-rate error (rad/s) beyond which stability control brakes single wheels.</summary>
    public float ESPThreshold { get; set; } = 0.35f;

    /// <summary>0..1: how hard stability control brakes.</summary>
    public float ESPStrength { get; set; } = 0.5f;

    public bool SteeringHelper { get; set; }

    /// <summary>0..1: how quickly the steering helper turns the velocity toward the heading.</summary>
    public float SteeringHelperStrength { get; set; } = 0.1f;

    public bool TractionHelper { get; set; } = true;

    /// <summary>0..1: how firmly the traction helper damps the rotation of a slide past its useful angle.</summary>
    public float TractionHelperStrength { get; set; } = 0.25f;

    public bool CounterSteering { get; set; } = true;

    /// <summary>Preference key (an int 0/1) of the player's <see cref="DriftAssist"/> choice; absent means on.</summary>
    public const string DriftAssistPreferenceKey = "DriftAssist";

    /// <summary>
    /// The player's switch for counter-steering assistance, read from <see cref="DriftAssistPreferenceKey"/> when the
    /// car is created. On by default (it helps keyboard drivers); a pad or wheel driver may want it off.
    /// </summary>
    public bool DriftAssist { get; set; } = true;

    /// <summary>Degrees of counter-steer per degree of body slip angle.</summary>
    public float CounterSteerFactor { get; set; } = 0.6f;

    public bool SteeringLimiter { get; set; } = true;

    /// <summary>Share of the full lock left at very high speed.</summary>
    public float SteeringLimiterMinimum { get; set; } = 0.2f;

    // Engagement flags of the last step (HUD lamps, sound).
    public bool ABSEngaged { get; internal set; }
    public bool TCSEngaged { get; internal set; }
    public bool ESPEngaged { get; internal set; }
    public bool UnderSteering { get; internal set; }
    public bool OverSteering { get; internal set; }

    /// <summary>
    /// The lock available at a speed, as a share of <paramref name="lockDegrees"/>: the angle that turns the car at
    /// about 1 g on this wheelbase plus room for the front tyres' peak slip angle, so a flick of the keys at speed
    /// cannot throw the front far past its grip.
    /// </summary>
    public float SteerLimit(float speedKmh, float lockDegrees = 30f, float wheelbase = 2.6f)
    {
        if (!SteeringLimiter) return 1f;
        float v = MathF.Max(speedKmh / 3.6f, 0.1f);
        float useful = wheelbase * 9.81f / (v * v) * MathUtil.Rad2Deg + SteeringLimiterMargin;
        float share = useful / MathF.Max(lockDegrees, 1f);
        return Math.Clamp(share, SteeringLimiterMinimum, 1f);
    }

    /// <summary>Degrees of steering beyond the geometric 1 g angle that the limiter leaves (the front's slip angle).</summary>
    public float SteeringLimiterMargin { get; set; } = 11f;

    /// <summary>Counter-steer in degrees for a body slip angle in radians (positive when the car slides to its right).</summary>
    public float CounterSteerDegrees(float bodySlip, float speedMs)
    {
        if (!CounterSteering || !DriftAssist || speedMs < 3f) return 0f;
        float fade = Math.Clamp((speedMs - 3f) / 4f, 0f, 1f);
        // Grip cornering has a few degrees of body slip too: only a real slide is answered.
        float deg = bodySlip * MathUtil.Rad2Deg;
        float beyond = MathF.Max(MathF.Abs(deg) - CounterSteerDeadband, 0f) * MathF.Sign(deg);
        return beyond * CounterSteerFactor * fade;
    }

    /// <summary>Body slip angle in degrees that counter-steering assistance leaves alone.</summary>
    public float CounterSteerDeadband { get; set; } = 7f;

    /// <summary>Brake multiplier for a wheel with <paramref name="forwardSlip"/>; releases a locking wheel above walking speed.</summary>
    public float AbsFactor(float forwardSlip, float speedMs)
    {
        if (!ABS || speedMs < 4f || forwardSlip > -ABSThreshold) return 1f;
        ABSEngaged = true;
        return 0.25f;
    }

    /// <summary>Throttle multiplier for the driven wheels' forward slip.</summary>
    public float TcsFactor(float drivenSlip, float speedMs)
    {
        // No speed gate: slip ratios are floored at walking pace, and a launch is where wheels spin most.
        if (!TCS || drivenSlip < TCSThreshold) return 1f;
        TCSEngaged = true;
        float cut = Math.Clamp((drivenSlip - TCSThreshold) / TCSThreshold, 0f, 1f) * TCSStrength;
        return 1f - cut;
    }

    /// <summary>
    /// Traction helper, throttle side: in a slide the driven wheels may spin only so much (the stronger the helper,
    /// the less), so that a slide on full throttle keeps some sideways grip at the rear instead of spinning round.
    /// </summary>
    public float SlideThrottleFactor(float drivenSlip, float bodySlip, float speedMs)
    {
        if (!TractionHelper || speedMs < 3f) return 1f;
        float slide = MathUtilEx.SmoothStep(8f * MathUtil.Deg2Rad, 18f * MathUtil.Deg2Rad, MathF.Abs(bodySlip));
        if (slide <= 0f) return 1f;
        float maxSlip = MathF.Max(1.3f - 1.6f * Math.Clamp(TractionHelperStrength, 0f, 1f), 0.2f);
        if (drivenSlip <= maxSlip) return 1f;
        float cut = Math.Clamp((drivenSlip - maxSlip) / maxSlip, 0f, 1f) * slide;
        return 1f - 0.85f * cut;
    }

    /// <summary>
    /// The steering angle from the driver's angle and the assistance's. A driver who counter-steers himself takes
    /// over from the assistance in proportion to his input, so the two never add up to more than he asks for;
    /// steering the other way, into the turn, the assistance stays whole and keeps the slide from becoming a spin.
    /// </summary>
    public static float CombineSteer(float driverDegrees, float driverInput, float assistDegrees)
    {
        if (assistDegrees == 0f) return driverDegrees;
        bool sameWay = MathF.Sign(driverInput) == MathF.Sign(assistDegrees);
        float keep = sameWay ? 1f - Math.Clamp(MathF.Abs(driverInput), 0f, 1f) : 1f;
        return driverDegrees + assistDegrees * keep;
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        DriftAssist = KMTV_PlayerPrefs.GetBool(Context.Preferences, DriftAssistPreferenceKey, true);
    }

    internal void ClearFlags()
    {
        ABSEngaged = TCSEngaged = ESPEngaged = UnderSteering = OverSteering = false;
    }
}
