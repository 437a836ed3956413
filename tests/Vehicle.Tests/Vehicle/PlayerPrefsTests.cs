/*
 * Checks that the typed preference helpers give back what was stored and fall back to the caller's
 * default otherwise. One test passes its own in-memory store; the other uses the overloads without
 * a store, which need a running host.
 */
using Sideways.Engine;
using Sideways.Engine.Preferences;
using Sideways.Vehicle;

namespace Sideways.Vehicle.Tests.Vehicle;

public class PlayerPrefsTests
{
    [Fact]
    public void Booleans_colours_and_int_arrays_round_trip_and_fall_back_to_defaults()
    {
        using var store = new MemoryPreferenceStore();
        KMTV_PlayerPrefs.SetBool(store, "Multiplayer", true);
        KMTV_PlayerPrefs.SetBool(store, "CameraOffset", false);
        // One third has no short decimal form, so the exact comparison below fails if storing
        // rounds the channel.
        KMTV_PlayerPrefs.SetColor(store, "Paint", new Color(0.1f, 0.25f, 1f / 3f, 0.5f));
        KMTV_PlayerPrefs.SetIntArray(store, "Owned", new[] { 3, -1, 42 });
        KMTV_PlayerPrefs.SetIntArray(store, "None", Array.Empty<int>());

        Assert.True(KMTV_PlayerPrefs.GetBool(store, "Multiplayer"));
        // The default is the opposite of the stored value, so falling back to it by mistake would
        // show.
        Assert.False(KMTV_PlayerPrefs.GetBool(store, "CameraOffset", true));
        Assert.Equal(new Color(0.1f, 0.25f, 1f / 3f, 0.5f), KMTV_PlayerPrefs.GetColor(store, "Paint", Color.Black));
        Assert.Equal(new[] { 3, -1, 42 }, KMTV_PlayerPrefs.GetIntArray(store, "Owned", new[] { 9 }));
        // A stored empty array must stay distinct from a missing key, which would return the 9.
        Assert.Empty(KMTV_PlayerPrefs.GetIntArray(store, "None", new[] { 9 }));

        // Absent keys and keys holding another type read as the default.
        Assert.True(KMTV_PlayerPrefs.GetBool(store, "Absent", true));
        store.SetString("Text", "not a number");
        Assert.True(KMTV_PlayerPrefs.GetBool(store, "Text", true));
        Assert.Equal(Color.Black, KMTV_PlayerPrefs.GetColor(store, "Text", Color.Black));
        Assert.Equal(new[] { 9 }, KMTV_PlayerPrefs.GetIntArray(store, "Text", new[] { 9 }));
        Assert.Equal(new[] { 9 }, KMTV_PlayerPrefs.GetIntArray(store, "Absent", new[] { 9 }));
    }

    [Fact]
    public void The_static_helpers_use_the_running_game_s_preferences()
    {
        using var host = new HeadlessHost();
        KMTV_PlayerPrefs.SetBool("CameraLookBack", false);
        // The default of 7 tells a stored 0 from a missing key.
        Assert.Equal(0, host.Context.Preferences.GetInt("CameraLookBack", 7));
        Assert.False(KMTV_PlayerPrefs.GetBool("CameraLookBack", true));
    }
}
