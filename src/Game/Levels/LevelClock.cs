using System.Globalization;

namespace Sideways.Game.Levels;

/// <summary>
/// The level timer's display: minutes and seconds of the time left plus one second, two digits each, so a
/// 60-second level reads 01:00 for its first second and 00:00 only in its last frame.
/// </summary>
public static class LevelClock
{
    private const int CachedMinutes = 100;

    // One string per whole second shown, made on first use: the timer redraws every frame and must not allocate.
    private static readonly string?[] Cache = new string?[CachedMinutes * 60];

    /// <summary>The whole seconds shown for <paramref name="timeLeft"/> seconds left (never below 0).</summary>
    public static int ShownSeconds(float timeLeft)
    {
        float shown = timeLeft + 1f;
        // A frame longer than the time left would otherwise show a negative reading.
        if (!(shown > 0f)) return 0;
        return shown >= int.MaxValue ? int.MaxValue : (int)MathF.Floor(shown);
    }

    /// <summary>"mm:ss" for <paramref name="timeLeft"/> seconds left.</summary>
    public static string Format(float timeLeft) => FormatShown(ShownSeconds(timeLeft));

    /// <summary>"mm:ss" for a whole number of shown seconds.</summary>
    public static string FormatShown(int shownSeconds)
    {
        if (shownSeconds < 0) shownSeconds = 0;
        if (shownSeconds >= Cache.Length) return Compose(shownSeconds);
        return Cache[shownSeconds] ??= Compose(shownSeconds);
    }

    private static string Compose(int shownSeconds) =>
        string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", shownSeconds / 60, shownSeconds % 60);
}
