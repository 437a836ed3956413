namespace Sideways.Engine.Physics;

/// <summary>
/// Friction coefficient of a tyre as a function of slip: it rises from 0 to <see cref="ExtremumValue"/> at
/// <see cref="ExtremumSlip"/>, eases down to <see cref="AsymptoteValue"/> at <see cref="AsymptoteSlip"/> and stays
/// there. The result is scaled by <see cref="Stiffness"/> (a grip multiplier: wet roads, handbrake, upgrades).
/// </summary>
/// <remarks>
/// For the forward curve slip is the slip ratio (0.1 = the tread moves 10 % faster than the road); for the sideways
/// curve it is the slip angle in radians. A gently falling curve past the peak is what keeps a slide controllable:
/// a tyre that loses much of its grip once it slides snaps into a spin instead.
/// </remarks>
public struct WheelFrictionCurve
{
    public WheelFrictionCurve(float extremumSlip, float extremumValue, float asymptoteSlip, float asymptoteValue, float stiffness = 1f)
    {
        ExtremumSlip = extremumSlip;
        ExtremumValue = extremumValue;
        AsymptoteSlip = asymptoteSlip;
        AsymptoteValue = asymptoteValue;
        Stiffness = stiffness;
    }

    /// <summary>Slip at which the curve peaks (slip ratio forward, radians sideways).</summary>
    public float ExtremumSlip;

    /// <summary>Friction coefficient at the peak.</summary>
    public float ExtremumValue;

    /// <summary>Slip from which the curve stays flat.</summary>
    public float AsymptoteSlip;

    /// <summary>Friction coefficient while fully sliding.</summary>
    public float AsymptoteValue;

    /// <summary>Multiplier of the whole curve; 0 removes all grip.</summary>
    public float Stiffness;

    /// <summary>A road tyre along its rolling direction: peak μ 1.05 at 10 % slip, 0.85 when spinning or locked.</summary>
    public static WheelFrictionCurve DefaultForward => new(0.1f, 1.05f, 0.8f, 0.85f);

    /// <summary>A road tyre across: peak μ 1.0 near 9°, about 90 % of that while sliding sideways.</summary>
    public static WheelFrictionCurve DefaultSideways => new(0.16f, 1.0f, 0.9f, 0.88f);

    /// <summary>The friction coefficient at <paramref name="slip"/> (its sign is ignored), stiffness included.</summary>
    public readonly float Evaluate(float slip)
    {
        float x = MathF.Abs(slip);
        float ext = MathF.Max(ExtremumSlip, 1e-4f);
        float value;
        if (x <= ext)
        {
            // Ease-out quadratic: slope 2·peak/extremum at 0, flat at the peak — close to a magic-formula rise.
            float t = x / ext;
            value = ExtremumValue * t * (2f - t);
        }
        else if (x < AsymptoteSlip)
        {
            float t = (x - ext) / (AsymptoteSlip - ext);
            float s = t * t * (3f - 2f * t);
            value = ExtremumValue + (AsymptoteValue - ExtremumValue) * s;
        }
        else value = AsymptoteValue;
        return value * Stiffness;
    }

    public override readonly string ToString() =>
        $"Friction(ext {ExtremumSlip:0.###}→{ExtremumValue:0.###}, asym {AsymptoteSlip:0.###}→{AsymptoteValue:0.###}, ×{Stiffness:0.##})";
}
