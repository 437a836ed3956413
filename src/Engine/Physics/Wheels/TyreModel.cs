namespace Sideways.Engine.Physics;

/// <summary>
/// Combined-slip tyre forces: both slips are normalised by their peak slip and share one friction circle, so a
/// wheel that spins or locks has little left for cornering (power slides, handbrake turns) and a wheel sliding
/// sideways transmits less drive.
/// </summary>
internal static class TyreModel
{
    /// <summary>
    /// Forces in newtons along the tyre's forward and sideways directions for a slip ratio and a slip angle
    /// (radians, positive when the contact patch slides towards the sideways direction) under a load.
    /// </summary>
    public static void Forces(float slipRatio, float slipAngle, float load,
        in WheelFrictionCurve forward, in WheelFrictionCurve sideways, out float fx, out float fy)
    {
        fx = 0f;
        fy = 0f;
        if (load <= 0f) return;
        float sx = slipRatio / MathF.Max(forward.ExtremumSlip, 1e-4f);
        float sy = slipAngle / MathF.Max(sideways.ExtremumSlip, 1e-4f);
        float s = MathF.Sqrt(sx * sx + sy * sy);
        if (s < 1e-6f) return;
        float muX = forward.Evaluate(s * forward.ExtremumSlip);
        float muY = sideways.Evaluate(s * sideways.ExtremumSlip);
        fx = load * muX * (sx / s);
        fy = -load * muY * (sy / s);
    }
}
