namespace Sideways.Game.Rewards;

/// <summary>The arithmetic both prize wheels share: stop angles, the ease-out curve and the weighted draw.</summary>
public static class WheelMath
{
    /// <summary>Seconds a spin lasts.</summary>
    public const float SpinSeconds = 4f;

    /// <summary>Full turns a spin makes before it reaches its stop angle.</summary>
    public const float SpinTurnsDegrees = 1800f;

    /// <summary>
    /// The stop angle of sector <paramref name="index"/> of <paramref name="count"/>: (360 div n) × (i + 1), whole
    /// degrees, so twelve sectors stop at 30, 60, …, 360 and seven at 51, 102, …, 357.
    /// </summary>
    public static int StopAngle(int index, int count) => count <= 0 ? 0 : 360 / count * (index + 1);

    /// <summary>
    /// The slow-fast-slow curve of a spin: t³ (t (6t − 15) + 10) for t = elapsed / <see cref="SpinSeconds"/>,
    /// clamped to [0, 1].
    /// </summary>
    public static float Eased(float elapsed)
    {
        float t = elapsed / SpinSeconds;
        return Math.Clamp(t * t * t * (t * (6f * t - 15f) + 10f), 0f, 1f);
    }

    /// <summary>Where the disc stands <paramref name="elapsed"/> seconds into a spin from one angle to another.</summary>
    public static float SpinAngle(float start, float final, float elapsed) => start + (final - start) * Eased(elapsed);

    /// <summary>An angle reduced by whole turns, keeping the sign of the angle (−1830 → −30, −2160 → −0).</summary>
    public static float Reduce(float angle) => angle % 360f;

    /// <summary>The sum of the weights, counting negative ones as 0 (a negative weight is a typo, not a debt).</summary>
    public static long TotalWeight(ReadOnlySpan<int> weights)
    {
        long sum = 0;
        foreach (var w in weights) if (w > 0) sum += w;
        return sum;
    }

    /// <summary>
    /// The sector a draw <paramref name="r"/> (1 ≤ r ≤ total) lands on: the first whose running weight sum reaches
    /// r; sector 0 when none does.
    /// </summary>
    public static int SectorFor(ReadOnlySpan<int> weights, long r)
    {
        long running = 0;
        for (int i = 0; i < weights.Length; i++)
        {
            if (weights[i] > 0) running += weights[i];
            if (running >= r) return i;
        }
        return 0;
    }

    /// <summary>
    /// Draws a sector by weight: r uniform on [1, total], then <see cref="SectorFor"/>, so each sector holds as many
    /// of the total's tickets as its weight and wins weight / total of the draws (the last sector included: a prize
    /// on the disc can always be won). With no weight at all the wheel stops on sector 0.
    /// </summary>
    public static int DrawSector(ReadOnlySpan<int> weights, Random random)
    {
        long total = TotalWeight(weights);
        return total <= 0 ? 0 : SectorFor(weights, random.NextInt64(1, total + 1));
    }
}
