/*
 * Reads the texts off the menu and race screens and checks which language they are in. A keyboard
 * walker opens the menu panels one after another while the texts of the canvases are gathered; the
 * race fixture is brought to its results card by letting its timer run out. One test pins the
 * Turkish strings shown before any language is chosen. The other picks English and holds what was
 * gathered against a pattern of Turkish letters and words.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using Sideways.Engine;
using Sideways.Game.Options;
using Sideways.Engine.UI;
using Sideways.Game.Core;
using Sideways.Game.Garage;
using Sideways.Game.Tests.Garage;
using Sideways.Game.Ui;

namespace Sideways.Game.Tests.Ui;

/// <summary>The language choice: the texts as designed by default, and no Turkish left anywhere in English.</summary>
public partial class LanguageTests
{
    /// <summary>
    /// The whole words are needed beside the letters because some Turkish texts are in plain ASCII:
    /// "Seviye Basarili" has none of the special letters. "Para" is bounded, so "Parade" does not
    /// match.
    /// </summary>
    [GeneratedRegex(@"[çğıöşüÇĞİÖŞÜ₺]|\bPara\b|Seviye|Basarili|Kilidi")]
    private static partial Regex Turkish();

    /// <summary>
    /// Names of garage buttons, pressed in this order; the empty one stands for the garage itself,
    /// read before anything is opened.
    /// </summary>
    private static readonly string[] Panels = ["", "Play", "Store", "Options", "Credits", "ReplaysButton", "Rewards", "Modify Car"];

    /// <summary>
    /// Expects the garage to be open and leaves it open, since Escape closes each panel before the
    /// next button is sought. The entry's name goes before each text so that a failure tells where
    /// it was seen.
    /// </summary>
    private static List<string> MenuTexts(MenuFixture f)
    {
        var keys = new KeyWalk(f.Host);
        var seen = new List<string>();
        foreach (var entry in Panels)
        {
            if (entry.Length > 0) keys.Press(entry);
            f.Host.Step(2);
            foreach (var canvas in f.Context.FindAll<Canvas>())
                foreach (var text in canvas.SceneObject.GetComponentsInChildren<Text>())
                    if (text.Content.Length > 0) seen.Add($"{entry}: {text.Content}");
            if (entry.Length > 0) keys.Tap(Key.Escape);
        }
        return seen;
    }

    /// <summary>
    /// Takes the texts as they stand at the call and steps no frames, so the caller first brings
    /// the race to the screen it wants read.
    /// </summary>
    private static List<string> RaceTexts(HudRaceFixture hud)
    {
        var seen = new List<string>();
        foreach (var canvas in hud.Context.FindAll<Canvas>())
            foreach (var text in canvas.SceneObject.GetComponentsInChildren<Text>())
                if (text.Content.Length > 0) seen.Add(text.Content);
        return seen;
    }

    [Fact]
    public void By_default_the_texts_are_as_designed()
    {
        using (var f = new MenuFixture())
        {
            Assert.Equal(GameLanguage.AsDesigned, GameLanguage.Of(f.Context).Choice);
            f.Click("Modify Car");
            f.Host.Step();
            Assert.Equal("Alındı", f.Find<VX_UIPurchasable>("Paint White").priceText!.Content);
            // With no money the click on a paint brings up the informer's price message, which is
            // the text under test.
            f.Context.Preferences.SetInt(VX_API.CurrencyKey, 0);
            f.Click("Paint Pink");
            Assert.EndsWith(" Para Karşılığında Kilidi Aç.", VX_UIInformer.Of(f.Context)!.infoText!.Content);
        }
        using var hud = new HudRaceFixture();
        hud.Start();
        Assert.Contains("\u20BA", RaceTexts(hud)); // the sign in the score card's coin
        // The coins are set before the timer runs out, so that the results card has an award to
        // show.
        hud.Player.totalDriftCoins = 12f;
        hud.Race.currentTimer = 0.01f;
        hud.Host.Step(10);
        Assert.EndsWith(" \u20BA", hud.Hud.totalAwardText[0].Content);
        Assert.Equal("Seviye Basarili", GameLanguage.Of(hud.Context).LevelSuccess);
    }

    [Fact]
    public void In_English_no_screen_shows_a_Turkish_text_and_the_choice_is_kept()
    {
        using (var f = new MenuFixture())
        {
            // Chosen in the options by keys alone.
            var keys = new KeyWalk(f.Host);
            keys.Press("Options");
            keys.Press(Sideways.Game.Options.OptionsPanelBuilder.LanguageToggleNames[GameLanguage.English]);
            Assert.Equal(GameLanguage.English, f.Context.Preferences.GetInt(GameLanguage.PreferenceKey, 0));
            keys.Tap(Key.Escape);

            var turkish = MenuTexts(f).Where(t => Turkish().IsMatch(t)).ToList();
            Assert.True(turkish.Count == 0, "Turkish in English:\n" + string.Join("\n", turkish.Distinct()));
            f.Click("Modify Car");
            f.Host.Step();
            Assert.Equal("Owned", f.Find<VX_UIPurchasable>("Paint White").priceText!.Content);
            f.Context.Preferences.SetInt(VX_API.CurrencyKey, 0);
            f.Click("Paint Pink");
            Assert.DoesNotMatch(Turkish(), VX_UIInformer.Of(f.Context)!.infoText!.Content);
        }

        using var hud = new HudRaceFixture();
        // Set before Start, so the race scene is built with English already chosen.
        hud.Context.Preferences.SetInt(GameLanguage.PreferenceKey, GameLanguage.English);
        hud.Start();
        hud.Player.totalDriftCoins = 12f;
        hud.Race.currentTimer = 0.01f;
        hud.Host.Step(10);
        var race = RaceTexts(hud).Where(t => Turkish().IsMatch(t)).ToList();
        Assert.True(race.Count == 0, "Turkish in the race:\n" + string.Join("\n", race));
        Assert.Equal("LEVEL CLEARED", GameLanguage.Of(hud.Context).LevelSuccess);
        Assert.True(hud.Hud.gameOverPanel!.Transform.Find("ResultsCard/Row Coins/CoinIcon")!.SceneObject.ActiveSelf); // the coin icon, not "₺"
    }
}
