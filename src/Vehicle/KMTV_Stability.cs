using Sideways.Engine;
using Sideways.Engine.Preferences;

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

    /// <summary>Preference key (an int 0..2, <see cref="KMTV_DriftAssistLevel"/>) of the player's assist level.</summary>
    public const string AssistLevelPreferenceKey = "DriftAssistLevel";

    /// <summary>
    /// The earlier on/off preference (an int 0/1). Read only while <see cref="AssistLevelPreferenceKey"/> is absent:
    /// 0 becomes <see cref="KMTV_DriftAssistLevel.Off"/>, 1 the default <see cref="KMTV_DriftAssistLevel.Light"/>.
    /// </summary>
    public const string LegacyDriftAssistPreferenceKey = "DriftAssist";

    /// <summary>
    /// The player's drift assist, read from the preferences when the car is created (see
    /// <see cref="ReadAssistLevel"/>); <see cref="KMTV_DriftAssistLevel.Light"/> unless chosen otherwise.
    /// </summary>
    public KMTV_DriftAssistLevel AssistLevel { get; set; } = KMTV_DriftAssistLevel.Light;

    /// <summary>
    /// The stored assist level: the level's own key when present (a value out of range reads as the default Light),
    /// else the earlier on/off key (off stays off; on, or nothing stored, gives the default Light). Reading never writes.
    /// </summary>
    public static KMTV_DriftAssistLevel ReadAssistLevel(IPreferenceStore? store)
    {
        if (store == null) return KMTV_DriftAssistLevel.Light;
        if (store.HasKey(AssistLevelPreferenceKey))
        {
            int level = store.GetInt(AssistLevelPreferenceKey, 1);
            return level is >= 0 and <= 2 ? (KMTV_DriftAssistLevel)level : KMTV_DriftAssistLevel.Light;
        }
        return store.HasKey(LegacyDriftAssistPreferenceKey) && store.GetInt(LegacyDriftAssistPreferenceKey, 1) == 0
            ? KMTV_DriftAssistLevel.Off
            : KMTV_DriftAssistLevel.Light;
    }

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

    /// <summary>
    /// The full assist's own counter-steer in degrees for a body slip angle in radians (positive when the car slides
    /// to its right); 0 at the other levels.
    /// </summary>
    public float CounterSteerDegrees(float bodySlip, float speedMs)
    {
        if (!CounterSteering || AssistLevel != KMTV_DriftAssistLevel.Full || speedMs < 3f) return 0f;
        float fade = Math.Clamp((speedMs - 3f) / 4f, 0f, 1f);
        // Grip cornering has a few degrees of body slip too: only a real slide is answered.
        float deg = bodySlip * MathUtil.Rad2Deg;
        float beyond = MathF.Max(MathF.Abs(deg) - CounterSteerDeadband, 0f) * MathF.Sign(deg);
        return beyond * CounterSteerFactor * fade;
    }

    /// <summary>Body slip angle in degrees that counter-steering assistance leaves alone.</summary>
    public float CounterSteerDeadband { get; set; } = 7f;

    /// <summary>
    /// Degrees short of the front axle's path at which the light assist holds a driver's counter-steer (and the wheels
    /// with the hands off), so the front tyres keep pulling a little into the turn instead of straightening the car.
    /// </summary>
    public float LightCounterSteerMargin { get; set; } = 10f;

    /// <summary>Share of the front axle's path the light assist steers toward with the hands off the steering.</summary>
    public float LightFollow { get; set; } = 1f;

    /// <summary>
    /// The front wheel angle, degrees, at this assist level: from the driver's angle and input (−1..1), the body slip
    /// angle (radians) and the angle of the front axle's path against the car's nose (degrees, positive to the right).
    /// Full adds its own counter-steer (<see cref="CounterSteerDegrees"/>, <see cref="CombineSteer"/>). Light never
    /// lets the driver's counter-steer turn the wheels past the path less <see cref="LightCounterSteerMargin"/> (full
    /// lock against a slide is what kills it when caught with on/off keys), and eases the wheels to that angle as the
    /// driver lets go of the steering (the throttle eases too, <see cref="AssistThrottleFactor"/>, so a slide left
    /// alone dies away); it leaves steering into the turn alone.
    /// </summary>
    public float AssistedSteer(float driverDegrees, float driverInput, float bodySlip, float frontPathDegrees, float speedMs)
    {
        switch (CounterSteering ? AssistLevel : KMTV_DriftAssistLevel.Off)
        {
            case KMTV_DriftAssistLevel.Full:
                return CombineSteer(driverDegrees, driverInput, CounterSteerDegrees(bodySlip, speedMs));
            case KMTV_DriftAssistLevel.Light:
            {
                float fade = Math.Clamp((speedMs - 3f) / 4f, 0f, 1f)
                    * MathUtilEx.SmoothStep(CounterSteerDeadband * MathUtil.Deg2Rad, (CounterSteerDeadband + 5f) * MathUtil.Deg2Rad, MathF.Abs(bodySlip));
                if (fade <= 0f) return driverDegrees;
                // Only the path on the slide's side counts: a car rotating into the turn is not caught by steering in.
                float side = MathF.Sign(bodySlip);
                float path = MathF.Max(frontPathDegrees * side, 0f) * side;
                float angle = driverDegrees;
                if (MathF.Sign(driverDegrees) == side)
                {
                    float cap = MathF.Max(MathF.Abs(path) - LightCounterSteerMargin, 0f);
                    if (MathF.Abs(angle) > cap) angle += (side * cap - angle) * fade;
                }
                float handsOff = 1f - Math.Clamp(MathF.Abs(driverInput), 0f, 1f);
                float follow = side * MathF.Max(MathF.Abs(path) * LightFollow - LightCounterSteerMargin, 0f);
                return angle + (follow - angle) * handsOff * fade;
            }
            default:
                return driverDegrees;
        }
    }

    /// <summary>Share of the throttle the light assist takes away in a slide while the hands are off the steering.</summary>
    public float LightHandsOffThrottleCut { get; set; } = 0.5f;

    /// <summary>
    /// Throttle multiplier of the light assist: with the hands off the steering in a slide it eases the throttle, so
    /// the rear tyres find grip and the slide dies away; a driver on the keys keeps his throttle.
    /// </summary>
    public float AssistThrottleFactor(float driverInput, float bodySlip, float speedMs)
    {
        if (!CounterSteering || AssistLevel != KMTV_DriftAssistLevel.Light || speedMs < 3f) return 1f;
        float slide = MathUtilEx.SmoothStep(12f * MathUtil.Deg2Rad, 20f * MathUtil.Deg2Rad, MathF.Abs(bodySlip));
        float handsOff = 1f - Math.Clamp(MathF.Abs(driverInput) * 4f, 0f, 1f);
        return 1f - Math.Clamp(LightHandsOffThrottleCut, 0f, 1f) * slide * handsOff;
    }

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
    /// Speed, km/h, under which the traction helper is at its firmest (easing off over the next 20 km/h): slow, a
    /// rear-drive car on full lock and full throttle swaps ends before the driver can react.
    /// </summary>
    public float LowSpeedHelperKmh { get; set; } = 40f;

    /// <summary>Body slip angle, degrees, from which the traction helper damps a growing slide at low speed.</summary>
    public float LowSpeedHelperFrom { get; set; } = 12f;

    /// <summary>Forward slip the driven wheels may keep while the car turns at low speed without a slide yet.</summary>
    public float LowSpeedTurnSlip { get; set; } = 0.2f;

    /// <summary>
    /// Traction helper at low speed, throttle side: turning with the wheels spinning (no slide yet), the driven
    /// wheels may spin only a little, so the rear keeps its grip instead of swapping ends. Straight on (a launch) or
    /// in a slide already caught, the throttle stays the driver's.
    /// </summary>
    public float LowSpeedTurnThrottleFactor(float drivenSlip, float bodySlip, float steerInput, float speedMs)
    {
        if (!TractionHelper || speedMs < 3f || drivenSlip <= LowSpeedTurnSlip) return 1f;
        float slow = 1f - MathUtilEx.SmoothStep(LowSpeedHelperKmh / 3.6f, (LowSpeedHelperKmh + 20f) / 3.6f, speedMs);
        float turning = MathUtilEx.SmoothStep(0.1f, 0.4f, MathF.Abs(steerInput));
        float caught = MathUtilEx.SmoothStep(15f * MathUtil.Deg2Rad, 25f * MathUtil.Deg2Rad, MathF.Abs(bodySlip));
        float k = slow * turning * (1f - caught);
        if (k <= 0f) return 1f;
        float cut = Math.Clamp((drivenSlip - LowSpeedTurnSlip) / LowSpeedTurnSlip, 0f, 1f) * k;
        return 1f - 0.9f * cut;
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
        AssistLevel = ReadAssistLevel(Context.Preferences);
    }

    internal void ClearFlags()
    {
        ABSEngaged = TCSEngaged = ESPEngaged = UnderSteering = OverSteering = false;
    }
}
