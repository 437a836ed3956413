using System.Globalization;

namespace Sideways.Game.Ui;

/// <summary>The number formats of the race HUD, in one place so the live panel and the results card agree.</summary>
public static class HudFormat
{
    /// <summary>The lira sign shown after coin awards.</summary>
    public const string Lira = Options.GameLanguage.Lira;

    /// <summary>Points and coins: a whole number, no group separators ("F0").</summary>
    public static string Points(float value)
    {
        // A drift's points change every frame: below the table's end their texts are made once (see WarmRaceTexts).
        if (float.IsFinite(value) && !float.IsNegative(value))
        {
            float whole = MathF.Round(value, MidpointRounding.ToEven); // as "F0" rounds
            if (whole < NumberTableSize) return NumberTexts.Value[(int)whole];
        }
        return value.ToString("F0", CultureInfo.CurrentCulture);
    }

    /// <summary>The multiplier: the integer followed by " X".</summary>
    public static string Multiplier(int value) =>
        value >= 0 && value < MultiplierTexts.Value.Length ? MultiplierTexts.Value[value] : value.ToString(CultureInfo.CurrentCulture) + " X";

    // Whole numbers 0..99,999 (about 3.5 MB), enough for the points of any drift but the longest, and the multipliers.
    private const int NumberTableSize = 100_000;
    private static readonly Lazy<string[]> NumberTexts = new(() =>
    {
        var texts = new string[NumberTableSize];
        for (int i = 0; i < texts.Length; i++) texts[i] = i.ToString(CultureInfo.CurrentCulture);
        return texts;
    });
    private static readonly Lazy<string[]> MultiplierTexts = new(() =>
    {
        var texts = new string[100];
        for (int i = 0; i < texts.Length; i++) texts[i] = i.ToString(CultureInfo.CurrentCulture) + " X";
        return texts;
    });

    /// <summary>
    /// A coin amount followed by " ₺", formatted from the integer itself: a float cannot hold every balance
    /// (2147483647 would read 2147483648).
    /// </summary>
    public static string Award(int coins) => coins.ToString(CultureInfo.CurrentCulture) + " " + Lira;

    // Every reading below ten minutes, "00:00:00" to "09:59:99": 60,000 short strings, about 2.6 MB.
    private const int ClockMinutes = 10;
    private static readonly Lazy<string[]> ClockTexts = new(BuildClockTexts);

    /// <summary>Makes the race clock's and the points' texts now (scene load) rather than in the frames that show them.</summary>
    public static void WarmRaceTexts()
    {
        _ = ClockTexts.Value;
        _ = NumberTexts.Value;
        _ = MultiplierTexts.Value;
    }

    private static string[] BuildClockTexts()
    {
        var texts = new string[ClockMinutes * 60 * 100];
        for (int i = 0; i < texts.Length; i++)
        {
            int minutes = i / 6000, seconds = i / 100 % 60, hundredths = i % 100;
            texts[i] = string.Create(8, (minutes, seconds, hundredths), static (span, t) =>
            {
                span[0] = (char)('0' + t.minutes / 10);
                span[1] = (char)('0' + t.minutes % 10);
                span[2] = ':';
                span[3] = (char)('0' + t.seconds / 10);
                span[4] = (char)('0' + t.seconds % 10);
                span[5] = ':';
                span[6] = (char)('0' + t.hundredths / 10);
                span[7] = (char)('0' + t.hundredths % 10);
            });
        }
        return texts;
    }

    /// <summary>A distance in metres: points format followed by " M".</summary>
    public static string Distance(float metres) => Points(metres) + " M";

    /// <summary>
    /// The race clock, minutes:seconds:hundredths, each part truncated and at least two digits (100 s → 01:40:00,
    /// 59.5 s → 00:59:50). The remainders keep the sign of the timer, as the countdown never goes below 0.
    /// A timer that is not a number shows nothing rather than a garbage reading.
    /// </summary>
    public static string Clock(float timer)
    {
        if (!float.IsFinite(timer)) return "";
        int minutes = (int)(timer / 60f);
        int seconds = (int)(timer % 60f);
        int hundredths = (int)(timer * 100f % 100f);
        if (minutes < 0 || seconds < 0 || hundredths < 0 || minutes >= ClockMinutes)
            return string.Format(CultureInfo.CurrentCulture, "{0:00}:{1:00}:{2:00}", minutes, seconds, hundredths);
        // The clock changes every frame; its texts are made once (see WarmRaceTexts) so a race allocates none.
        return ClockTexts.Value[(minutes * 60 + seconds) * 100 + hundredths];
    }
}
