/*
 * Turns animation progress into an eased fraction with one stateless switch. Input is clamped to
 * 0..1, but the Back and Elastic curves can return values outside that range.
 */
namespace Sideways.Engine.UI;

/// <summary>Evaluates <see cref="Ease"/> curves: 0 at t = 0, 1 at t = 1.</summary>
public static class Easing
{
    public static float Evaluate(Ease ease, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        switch (ease)
        {
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1 - (1 - t) * (1 - t);
            case Ease.InOutQuad: return t < 0.5f ? 2 * t * t : 1 - 2 * (1 - t) * (1 - t);
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: { float u = 1 - t; return 1 - u * u * u; }
            case Ease.InOutCubic: return t < 0.5f ? 4 * t * t * t : 1 - 4 * (1 - t) * (1 - t) * (1 - t);
            case Ease.OutBack:
            {
                const float c1 = 1.70158f, c3 = c1 + 1;
                float u = t - 1;
                // Passes 1 before settling: t = 0.5 gives about 1.088.
                return 1 + c3 * u * u * u + c1 * u * u;
            }
            case Ease.InBack:
            {
                const float c1 = 1.70158f, c3 = c1 + 1;
                return c3 * t * t * t - c1 * t * t;
            }
            case Ease.OutElastic:
                // The ends are returned exactly, since the formula gives about 1.0005 at t = 1.
                if (t is 0 or 1) return t;
                return MathF.Pow(2, -10 * t) * MathF.Sin((t * 10 - 0.75f) * (2 * MathF.PI / 3)) + 1;
            case Ease.OutBounce:
            {
                const float n = 7.5625f, d = 2.75f;
                // Four parabolas, each shifted to its own centre. At t = 0.5 the second applies:
                // 0.5 - 1.5 / 2.75 is about -0.045, giving about 0.766.
                if (t < 1 / d) return n * t * t;
                if (t < 2 / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
                if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
                t -= 2.625f / d;
                return n * t * t + 0.984375f;
            }
            case Ease.SmoothStep: return t * t * (3 - 2 * t);
            case Ease.Step: return t >= 1 ? 1 : 0;
            default: return t;
        }
    }
}
