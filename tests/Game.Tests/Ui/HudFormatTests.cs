/*
 * Pins the texts that HudFormat makes for the race HUD: clock, points, multiplier, award and
 * distance. Some cases compare with fixed strings, others with what .NET formatting gives for the
 * same value in the current culture.
 */
using Sideways.Game.Ui;

namespace Sideways.Game.Tests.Ui;

public class HudFormatTests
{
    /// <summary>
    /// The clock cuts to hundredths and does not round: 59.996 stays 00:59:99 and 0.019 gives one
    /// hundredth. 754.5 is 12 minutes and 34.5 seconds. NaN gives an empty text.
    /// </summary>
    [Theory]
    [InlineData(100f, "01:40:00")]
    [InlineData(59.5f, "00:59:50")]
    [InlineData(0f, "00:00:00")]
    [InlineData(61.25f, "01:01:25")]
    [InlineData(754.5f, "12:34:50")]
    [InlineData(59.996f, "00:59:99")]
    [InlineData(0.019f, "00:00:01")]
    [InlineData(float.NaN, "")]
    public void Clock_shows_minutes_seconds_and_hundredths(float timer, string expected) =>
        Assert.Equal(expected, HudFormat.Clock(timer));

    [Fact]
    public void Numbers_are_whole_with_their_units()
    {
        Assert.Equal("13", HudFormat.Points(12.6f));
        Assert.Equal("12345", HudFormat.Points(12345.2f));
        Assert.Equal("3 X", HudFormat.Multiplier(3));
        Assert.Equal("249 \u20BA", HudFormat.Award(249));
        Assert.Equal("2147483647 \u20BA", HudFormat.Award(int.MaxValue));
        Assert.Equal("-5 \u20BA", HudFormat.Award(-5));
        // Distances round to the nearest metre, as points do: 41.7 reads 42.
        Assert.Equal("42 M", HudFormat.Distance(41.7f));
    }

    // The table of made texts must read exactly as formatting would, at its edges and on halves.
    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(1.5f)]
    [InlineData(2.5f)]
    [InlineData(0.49999997f)]
    [InlineData(2553.3335f)]
    [InlineData(99999.49f)]
    [InlineData(99999.5f)]
    [InlineData(123456.7f)]
    [InlineData(-1e-30f)]
    [InlineData(-0.4f)]
    [InlineData(-3.5f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void Points_read_as_their_formatted_value(float value) =>
        Assert.Equal(value.ToString("F0", System.Globalization.CultureInfo.CurrentCulture), HudFormat.Points(value));

    /// <summary>
    /// One- to three-digit and negative values must read alike, so -1 gives "-1 X".
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(99)]
    [InlineData(100)]
    [InlineData(-1)]
    public void Multipliers_read_as_their_formatted_value(int value) =>
        Assert.Equal(value.ToString(System.Globalization.CultureInfo.CurrentCulture) + " X", HudFormat.Multiplier(value));
}
