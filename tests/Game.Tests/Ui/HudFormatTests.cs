/*
 * Pins down the text the HUD shows for times, points, multipliers, awards and distances.
 */
using Sideways.Game.Ui;

namespace Sideways.Game.Tests.Ui;

public class HudFormatTests
{
    /// <summary>
    /// Hundredths are cut, not rounded: 59.996 gives 99 instead of rolling over to a minute, and
    /// 0.019 gives 01.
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
        // Points and distances round to the nearest whole number, unlike the clock, so 12.6 gives
        // 13.
        Assert.Equal("13", HudFormat.Points(12.6f));
        Assert.Equal("12345", HudFormat.Points(12345.2f));
        Assert.Equal("3 X", HudFormat.Multiplier(3));
        Assert.Equal("249 \u20BA", HudFormat.Award(249));
        Assert.Equal("2147483647 \u20BA", HudFormat.Award(int.MaxValue));
        Assert.Equal("-5 \u20BA", HudFormat.Award(-5));
        Assert.Equal("42 M", HudFormat.Distance(41.7f));
    }
}
