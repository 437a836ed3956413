/*
 * Checks the friction curve as a plain function from slip to friction, with no physics running.
 * The tests pin the default sideways curve at chosen slips, sweep a custom curve for its shape,
 * and confirm that stiffness multiplies the result.
 */
using Sideways.Engine.Physics;

namespace Sideways.Vehicle.Tests.Physics;

public class WheelFrictionCurveTests
{
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0.08f, 0.7f, 0.8f)]      // rising toward the peak
    [InlineData(0.16f, 1.0f, 1.0f)]      // peak μ 1.0 near 9°
    [InlineData(0.35f, 0.9f, 1.0f)]      // 20°: still ~90 % or more of peak — slides stay controllable
    [InlineData(0.9f, 0.88f, 0.88f)]     // fully sliding
    [InlineData(-0.9f, 0.88f, 0.88f)]    // sign ignored
    [InlineData(3f, 0.88f, 0.88f)]
    public void Sideways_curve_peaks_near_nine_degrees_and_falls_gently(float slip, float min, float max)
    {
        float v = WheelFrictionCurve.DefaultSideways.Evaluate(slip);
        Assert.InRange(v, min - 1e-4f, max + 1e-4f);
    }

    [Fact]
    public void Curve_is_continuous_rises_to_its_peak_then_never_climbs_again()
    {
        // Peak 1.2 at slip 0.1, falling to 0.8 at 0.6 and flat from there on.
        var c = new WheelFrictionCurve(0.1f, 1.2f, 0.6f, 0.8f, 1f);
        float last = 0f;
        float peakSeen = 0f;
        for (int i = 0; i <= 1000; i++)
        {
            float s = i * 0.001f;
            float v = c.Evaluate(s);
            // The rise averages 0.012 per step, so 0.03 leaves room for a steeper start yet
            // catches a break between segments. The first pass compares with 0, so the curve must
            // also start there.
            Assert.True(MathF.Abs(v - last) < 0.03f, $"jump at {s}");
            // Index 100 is slip 0.1, the peak, and still belongs to the rising part.
            if (i <= 100) Assert.True(v >= last - 1e-4f, $"falls before the peak at {s}");
            else Assert.True(v <= last + 1e-4f, $"climbs after the peak at {s}");
            peakSeen = MathF.Max(peakSeen, v);
            last = v;
        }
        Assert.Equal(1.2f, peakSeen, 3);
    }

    [Theory]
    [InlineData(0.1f, 0.6f)]     // the peak, 1.2 × 0.5
    [InlineData(0.6f, 0.4f)]     // at the asymptote, 0.8 × 0.5
    [InlineData(2.0f, 0.4f)]     // past it: the flat tail is scaled too
    [InlineData(-5.0f, 0.4f)]
    public void Stiffness_scales_the_whole_curve(float slip, float expected)
    {
        var c = new WheelFrictionCurve(0.1f, 1.2f, 0.6f, 0.8f, stiffness: 0.5f);
        Assert.Equal(expected, c.Evaluate(slip), 5);
        var forward = WheelFrictionCurve.DefaultForward;
        // Read before the stiffness changes. Expecting exactly half relies on the default curve
        // having stiffness 1.
        float full = forward.Evaluate(0.3f);
        forward.Stiffness = 0.5f;
        Assert.Equal(full * 0.5f, forward.Evaluate(0.3f), 5);
    }
}
