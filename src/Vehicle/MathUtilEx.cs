namespace Sideways.Vehicle;

/// <summary>Small numeric helpers of the vehicle package.</summary>
internal static class MathUtilEx
{
    /// <summary>Signed square (keeps the sign of <paramref name="x"/>).</summary>
    public static float SignedSquare(float x) => x * MathF.Abs(x);

    public static float SmoothStep(float edge0, float edge1, float x)
    {
        float t = Math.Clamp((x - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}
