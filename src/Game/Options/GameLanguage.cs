using Sideways.Engine;

namespace Sideways.Game.Options;

/// <summary>
/// The player's language choice: "As designed" (the game's texts as they were written, Turkish lines and the lira
/// sign included; the default) or "English" (every Turkish line in English, the coin icon for the lira sign). Kept as
/// the preference <see cref="PreferenceKey"/> (0 or 1) and read again whenever a scene opens, so wiping the saved
/// data brings the default back.
/// </summary>
public sealed class GameLanguage
{
    public const string PreferenceKey = "Language";

    /// <summary>The lira sign the designed texts put after coin amounts.</summary>
    public const string Lira = "\u20BA";
    public const int AsDesigned = 0, English = 1;

    /// <summary>The choices as the options and the first-run card name them, by value.</summary>
    public static readonly string[] ChoiceNames = ["As designed", "English"];

    private readonly GameContext _context;
    private int _choice;

    private GameLanguage(GameContext context)
    {
        _context = context;
        Reload();
        context.Scenes.ActiveSceneChanged += (_, _) => Reload();
    }

    /// <summary>The language of <paramref name="context"/> (made on first use).</summary>
    public static GameLanguage Of(GameContext context)
    {
        var language = context.GetService<GameLanguage>();
        if (language != null) return language;
        language = new GameLanguage(context);
        context.SetService(language);
        return language;
    }

    /// <summary>True when the player chose English.</summary>
    public bool IsEnglish => _choice == English;

    /// <summary>Raised after the choice changes, so labels built earlier can follow.</summary>
    public event Action? Changed;

    /// <summary>The choice (<see cref="AsDesigned"/> or <see cref="English"/>); setting it stores it.</summary>
    public int Choice
    {
        get => _choice;
        set
        {
            int v = value == English ? English : AsDesigned;
            _context.Preferences.SetInt(PreferenceKey, v);
            if (v == _choice) return;
            _choice = v;
            Changed?.Invoke();
        }
    }

    /// <summary>The designed text, or its English line when the player chose English.</summary>
    public string Pick(string designed, string english) => IsEnglish ? english : designed;

    private void Reload()
    {
        int stored = _context.Preferences.GetInt(PreferenceKey, AsDesigned);
        int v = stored == English ? English : AsDesigned;
        if (v == _choice) return;
        _choice = v;
        Changed?.Invoke();
    }

    // ---- the texts that differ ----

    /// <summary>An item's owned mark.</summary>
    public string Owned => Pick("Alındı", "Owned");

    /// <summary>After the missing coins when a locked item is pressed.</summary>
    public string UnlockShortfall => Pick(" Para Karşılığında Kilidi Aç.", " more coins to unlock this item.");

    /// <summary>The results card's title after a drift level is won.</summary>
    public string LevelSuccess => Pick("Seviye Basarili", "LEVEL CLEARED");

    /// <summary>After the prize of the prize wheel.</summary>
    public string PrizeSuffix => Pick(" Para kazandın", " coins won");

    /// <summary>The coin sign after an amount in running text; in English the word (the icon stands beside figures).</summary>
    public string CoinsAfter => Pick(" " + Lira, " coins");

    /// <summary>The sign drawn in a coin: the lira as designed, none on the plain coin icon in English.</summary>
    public string CoinSign => Pick(Lira, "");

    /// <summary>A coin award on a card: "312 ₺" as designed, the bare figure beside the coin icon in English.</summary>
    public string Award(int coins)
    {
        string figure = coins.ToString(System.Globalization.CultureInfo.CurrentCulture);
        return IsEnglish ? figure : figure + " " + Lira;
    }
}
