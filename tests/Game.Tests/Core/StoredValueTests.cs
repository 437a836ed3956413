/*
 * Tests how raw stored preferences are checked before the game reads them. Each test fills a
 * MemoryPreferenceStore through Store and captures the log. It then either wraps the store with
 * StoredPreferences.Checked or builds a whole headless game on top of it. The first two tests look
 * at single keys, rejected and accepted. The last one loads a track to show that play goes on with
 * defaults in place of what was rejected.
 */
using Sideways.Engine;
using Sideways.Engine.Logging;
using Sideways.Engine.Preferences;
using Sideways.Game.Core;
using Sideways.Game.Platform;
using Sideways.Vehicle;

namespace Sideways.Game.Tests.Core;

/// <summary>Hand-edited preferences: every value of the wrong kind or out of range costs one line and reads as the default.</summary>
public sealed class StoredValueTests
{
    /// <summary>
    /// Each pair is one test case, and the runtime type of the value picks the setter that stores
    /// it. A key appears several times where it can fail in different ways: "Currency" is tried as
    /// text, as an empty string, as a string of 1,048,576 nines, as NaN and as a negative number.
    /// </summary>
    public static TheoryData<string, object> BadValues => new()
    {
        { "ControllerType", 7 }, { "ControllerType", -3 }, { "WindowMode", 5 }, { "VSync", -1 }, { "CameraLookBack", 99 },
        { "ShowGhost", 5 }, { "DriftAssist", -9 }, { "DriftAssistLevel", 3 }, { "DriftAssistLevel", "Full" }, { "Currency", "abc" }, { "Currency", "" }, { "Currency", new string('9', 1 << 20) },
        { "Currency", float.NaN }, { "Currency", -5 }, { "DrawDistance", float.NaN }, { "DrawDistance", 5 }, { "QualityLevel", "High" },
        { "QualityLevel", 3 }, { "MasterVolume", "loud" }, { "MasterVolume", 1.5f }, { "MusicVolume", -0.5f }, { "CameraOffset", "yes" },
        { "FalconOwned", "yes" }, { "HornetOwned", 2 }, { "SelectedPlayerCarIndex", -2 }, { "SelectedPlayerCarIndex", "Falcon" },
        { "SelectedLevelIndex", 9 }, { "SelectedLevelIndex", 0 }, { "SelectedVehicle", -1 }, { "Multiplayer", 2 },
        { "TruckLevelIDdrift", -1 }, { "TruckLevelNumdrift", 2.5f }, { "onkayit", 3 }, { "onkayithill", "x" }, { "panelacildi", -1 },
        { "FirstRunControlsSeen", 4 }, { "RatingCustomEvents", -4 }, { "RatingDone", 7 }, { "LastFreeTurnTimeTicks", 5 },
        { "LastFreeTurnUptime", 1.5f }, { "OwnedColor3", 2 }, { "OwnedWheel7", "a" }, { "Unlocked_Track3", "yes" }, { "Sparrow", 7 },
        { "Language", 2 }, { "LastFreeTurnBoot", 5 },
    };

    [Theory]
    [MemberData(nameof(BadValues))]
    public void AValueOfTheWrongKindOrOutOfRangeIsLoggedOnceAndReadsAsTheDefault(string key, object value)
    {
        var stored = new MemoryPreferenceStore();
        Store(stored, key, value);
        // Because exactly one log line is expected below, this key also proves that a name without
        // a rule adds no line of its own.
        stored.SetInt("FalconOwned2", 1); // no rule: left alone
        using var capture = Log.Capture();

        var prefs = StoredPreferences.Checked(stored);

        // Checked before any value is read, so the line must come from the checking itself and not
        // from a later Get call.
        var line = Assert.Single(capture.Entries);
        Assert.Contains($"'{key}'", line.Message);
        Assert.False(prefs.HasKey(key));
        // The three fallbacks match none of the bad values, so a stored value leaking through
        // would show. All three getters are tried because the key may have been stored as any of
        // the three types.
        Assert.Equal((-77, -7f, "default"), (prefs.GetInt(key, -77), prefs.GetFloat(key, -7f), prefs.GetString(key, "default")));
        Assert.DoesNotContain(prefs.Snapshot(), p => p.Key == key);
        Assert.True(stored.HasKey(key), "the stored value is left for the player to mend");
        // Written again by the game, the key is the game's once more.
        prefs.SetInt(key, 1);
        // The rejection ends with the first write through the checked view: the read gives the new
        // 1, not the fallback -77.
        Assert.Equal(1, prefs.GetInt(key, -77));
    }

    /// <summary>
    /// The accepted side of the rules: ControllerType 3 and QualityLevel 2 pass here, while 7 and 3
    /// are rejected for them above. A key the game has no rule for passes with any text.
    /// </summary>
    [Theory]
    [InlineData("ControllerType", 3)]
    [InlineData("Currency", 0)]
    [InlineData("Currency", int.MaxValue)]
    [InlineData("MasterVolume", 0f)]
    [InlineData("QualityLevel", 2)]
    [InlineData("Sparrow", "{}")]
    [InlineData("SomeoneElsesKey", "anything")]
    public void ValuesInRangeAreReadQuietly(string key, object value)
    {
        var stored = new MemoryPreferenceStore();
        Store(stored, key, value);
        using var capture = Log.Capture();
        var prefs = StoredPreferences.Checked(stored);
        Assert.Empty(capture.Entries);
        Assert.True(prefs.HasKey(key));
    }

    [Fact]
    public void TheGamePlaysOnTheDefaultsOfWhatItCannotUse()
    {
        // Two values are rejected by their rules. The car index 1 is within range, so it passes
        // the check and is turned down later, when ownership is looked up; that is why the log is
        // searched for a "not owned" line naming the Falcon.
        var stored = new MemoryPreferenceStore();
        stored.SetString("Currency", "abc");
        stored.SetInt("ControllerType", 7);
        stored.SetInt("SparrowOwned", 1);
        stored.SetInt("SelectedPlayerCarIndex", 1); // the Falcon, which is not bought
        using var capture = Log.Capture();
        using var host = new HeadlessHost(new GameContext(stored, GameFixture.ContentRoot));
        SidewaysGame.Configure(host.Context);

        Assert.Equal(VX_Settings.For(host.Context).startCurrency, VX_API.GetCurrency());
        Assert.Equal(KMTV_MobileController.TouchScreen, KMTV_Settings.Of(host.Context).mobileController);
        host.Context.Scenes.LoadImmediate("Track1");
        host.Step(5);

        Assert.Equal("Sparrow", VX_GameplayManager.Instance!.currentPlayerCar!.SceneObject.Name);
        Assert.Single(capture.Entries, e => e.Message.Contains("not owned") && e.Message.Contains("Falcon"));
    }

    /// <summary>
    /// Matches the exact boxed type, so 1 is stored as an int and 1f as a float. Anything else is
    /// cast to string, and a case with a bool or a double would throw InvalidCastException.
    /// </summary>
    private static void Store(IPreferenceStore store, string key, object value)
    {
        switch (value)
        {
            case int i: store.SetInt(key, i); break;
            case float f: store.SetFloat(key, f); break;
            default: store.SetString(key, (string)value); break;
        }
    }
}
