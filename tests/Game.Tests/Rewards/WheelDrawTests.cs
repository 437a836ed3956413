/*
 * Checks the arithmetic behind the wheels without building a scene: CarkManager's prize table and
 * WheelMath's weighted draw, stop angles and easing. Two tests draw 100,000 times from a Random
 * with a fixed seed and compare the frequencies with shares worked out by hand, so a result is
 * repeatable. The others pin exact answers at the edges, such as empty or negative weights and
 * times past the end of the spin.
 */
using Sideways.Game.Rewards;

namespace Sideways.Game.Tests.Rewards;

public class WheelDrawTests
{
    private const int Draws = 100_000;

    [Fact]
    public void Prize_wheel_pays_its_table_at_the_advertised_odds()
    {
        var random = new Random(1234);
        var counts = new Dictionary<int, int>();
        for (int i = 0; i < Draws; i++)
        {
            // The zero-based index becomes an angle in steps of 30: index 2 stops at 90 and pays
            // 700, index 11 stops at 360 and pays 1000.
            int prize = CarkManager.PrizeForStop(30 * (CarkManager.DrawStopIndex(random) + 1));
            counts[prize] = counts.GetValueOrDefault(prize) + 1;
        }
        var expected = new Dictionary<int, double> { [1000] = 1 / 12.0, [700] = 1 / 12.0, [200] = 1 / 12.0, [100] = 1 / 12.0, [300] = 8 / 12.0 };
        // Comparing the prizes first catches one outside the table, and it makes sure the lookups
        // below find a count for each prize.
        Assert.Equal(expected.Keys.Order(), counts.Keys.Order());
        foreach (var (prize, p) in expected) Assert.InRange(counts[prize] / (double)Draws, p - 0.01, p + 0.01);
    }

    [Theory]
    [InlineData(360, 1000)]
    [InlineData(90, 700)]
    [InlineData(180, 200)]
    [InlineData(270, 100)]
    [InlineData(30, 300)]
    [InlineData(330, 300)]
    public void Prize_by_stop_angle(int stop, int prize) => Assert.Equal(prize, CarkManager.PrizeForStop(stop));

    // Each sector's expected share worked out by hand: its weight over the sum of all weights.
    public static TheoryData<int[], double[]> Tables => new()
    {
        { new[] { 1, 1 }, new[] { 0.5, 0.5 } },
        { new[] { 1, 0, 3 }, new[] { 0.25, 0, 0.75 } },
        { Enumerable.Repeat(100, 12).ToArray(), Enumerable.Repeat(1 / 12.0, 12).ToArray() },
        // The timed wheel's default table: 30 + 16 + 40 + 8 + 24 + 4 + 34 + 1 = 157, the 2500 jackpot one ticket of them.
        { new[] { 30, 16, 40, 8, 24, 4, 34, 1 }, new[] { 30 / 157.0, 16 / 157.0, 40 / 157.0, 8 / 157.0, 24 / 157.0, 4 / 157.0, 34 / 157.0, 1 / 157.0 } },
    };

    [Theory]
    [MemberData(nameof(Tables))]
    public void Sector_draw_matches_the_weights(int[] weights, double[] shares)
    {
        var random = new Random(99);
        var counts = new int[weights.Length];
        for (int i = 0; i < Draws; i++) counts[WheelMath.DrawSector(weights, random)]++;

        for (int k = 0; k < weights.Length; k++)
        {
            double p = shares[k];
            // A sector of weight zero may not come up even once, so it gets an exact check instead
            // of a margin.
            if (p == 0) { Assert.Equal(0, counts[k]); continue; }
            // Five standard deviations of the share: tight enough that a rare sector drawn never fails.
            double spread = 5 * Math.Sqrt(p * (1 - p) / Draws);
            // For the 1 in 157 jackpot the margin is about 0.0013 around 0.0064, so the lower
            // bound stays above zero and the sector must really be drawn.
            Assert.InRange(counts[k] / (double)Draws, p - spread, p + spread);
        }
    }

    /// <summary>
    /// Tickets count from 1. Weights 1, 0, 3 have running sums 1, 1, 4, so ticket 1 falls in sector
    /// 0 while tickets 2 and 3 pass the empty sector and land in 2.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 0, 3 }, 1, 0)]
    [InlineData(new[] { 1, 0, 3 }, 2, 2)]
    [InlineData(new[] { 1, 0, 3 }, 3, 2)]
    [InlineData(new[] { 100, 100 }, 199, 1)]
    public void Draw_walks_the_running_sums(int[] weights, long r, int sector) => Assert.Equal(sector, WheelMath.SectorFor(weights, r));

    [Theory]
    [InlineData(new[] { 0, 0, 0 }, 0)]
    [InlineData(new[] { 0, 1, 0 }, 1)]
    [InlineData(new int[0], 0)]
    [InlineData(new[] { -5, 0 }, 0)]
    public void Weights_too_small_to_draw_stop_on_a_defined_sector(int[] weights, int sector)
    {
        var random = new Random(5);
        for (int i = 0; i < 20; i++) Assert.Equal(sector, WheelMath.DrawSector(weights, random));
    }

    [Fact]
    public void Stop_angles_and_ease_out()
    {
        Assert.Equal(new[] { 30, 60, 90, 120, 150, 180, 210, 240, 270, 300, 330, 360 }, Enumerable.Range(0, 12).Select(i => WheelMath.StopAngle(i, 12)));
        // 360 / 7 is cut to 51 before multiplying, so the last of seven stops is 357 and not 360.
        Assert.Equal(new[] { 51, 102, 153, 204, 255, 306, 357 }, Enumerable.Range(0, 7).Select(i => WheelMath.StopAngle(i, 7)));
        Assert.Equal(0f, WheelMath.Eased(0));
        Assert.Equal(0.5f, WheelMath.Eased(2), 5);
        Assert.Equal(1f, WheelMath.Eased(4));
        Assert.Equal(1f, WheelMath.Eased(9));
        // Slow at both ends: the last half second covers far less than the middle one.
        Assert.True(WheelMath.Eased(4) - WheelMath.Eased(3.5f) < (WheelMath.Eased(2.25f) - WheelMath.Eased(1.75f)) / 4);
        // Whole turns are dropped and the sign is kept: -1830 is five turns back and 30 degrees
        // more.
        Assert.Equal(-30f, WheelMath.Reduce(-1830));
        Assert.Equal(0f, WheelMath.Reduce(-2160));
    }
}
