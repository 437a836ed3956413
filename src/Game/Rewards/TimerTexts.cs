using System.Globalization;

namespace Sideways.Game.Rewards;

/// <summary>The countdown as the wheel shows it: hours, minutes and seconds, two digits each ("00:04:09").</summary>
public static class TimerTexts
{
    public static string Format(int hours, int minutes, int seconds) =>
        string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}", hours, minutes, seconds);
}
