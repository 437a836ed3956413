using Sideways.Engine;
using Sideways.Engine.Logging;
using Sideways.Engine.Preferences;
using Sideways.Vehicle;

namespace Sideways.Game.Platform;

/// <summary>
/// Reads the stored options with their defaults. A value outside its range (hand-edited, or from another build) is
/// used clamped and reported once per key and value; the stored value itself is left alone.
/// </summary>
public static class OptionValues
{
    public const string ControllerTypeKey = "ControllerType";
    public const string DrawDistanceKey = "DrawDistance";
    public const string MasterVolumeKey = "MasterVolume";
    public const string MusicVolumeKey = "MusicVolume";
    public const string CameraOffsetKey = "CameraOffset";
    public const string CameraLookBackKey = "CameraLookBack";

    public const int DefaultDrawDistance = 300;

    /// <summary>The draw-distance slider's range, in metres.</summary>
    public const int MinDrawDistance = 100;
    public const int MaxDrawDistance = 1000;

    public static int ControllerType(IPreferenceStore store) => store.GetInt(ControllerTypeKey, 0);

    public static int DrawDistance(IPreferenceStore store)
    {
        int stored = store.GetInt(DrawDistanceKey, DefaultDrawDistance);
        int value = Math.Clamp(stored, MinDrawDistance, MaxDrawDistance);
        if (value != stored) Report(DrawDistanceKey, stored.ToString(), value.ToString());
        return value;
    }

    public static float MasterVolume(IPreferenceStore store) => Volume(store, MasterVolumeKey);

    public static float MusicVolume(IPreferenceStore store) => Volume(store, MusicVolumeKey);

    public static bool CameraOffset(IPreferenceStore store) => KMTV_PlayerPrefs.GetBool(store, CameraOffsetKey, true);

    public static bool CameraLookBack(IPreferenceStore store) => KMTV_PlayerPrefs.GetBool(store, CameraLookBackKey, true);

    /// <summary>A stored volume 0..1 (default 1), clamped and reported once when out of range.</summary>
    public static float Volume(IPreferenceStore store, string key)
    {
        float stored = store.GetFloat(key, 1f);
        if (stored is >= 0f and <= 1f) return stored;
        // Not a number is no volume at all: the default (full) is what a first start plays.
        float value = float.IsNaN(stored) ? 1f : Math.Clamp(stored, 0f, 1f);
        Report(key, stored.ToString(System.Globalization.CultureInfo.InvariantCulture), value.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return value;
    }

    private static void Report(string key, string stored, string used)
    {
        var context = GameContext.CurrentOrNull;
        var reported = context?.GetService<Reported>();
        if (context != null && reported == null) context.SetService(reported = new Reported());
        if (reported != null && !reported.Seen.Add(key + "=" + stored)) return;
        Log.Warning("options", $"The stored option \"{key}\" is {stored}, out of range; using {used}.");
    }

    private sealed class Reported
    {
        public readonly HashSet<string> Seen = new();
    }
}
