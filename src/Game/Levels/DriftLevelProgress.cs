using Sideways.Engine.Preferences;

namespace Sideways.Game.Levels;

/// <summary>
/// The two drift-level keys and their safe readers. The keys only ever grow through the HUD's continue and skip
/// buttons, so after the last level they point past the content; every reader clamps them to the levels that exist
/// rather than trusting them as an index.
/// </summary>
public static class DriftLevelProgress
{
    /// <summary>The level to play: an index into the level scene's levels.</summary>
    public const string LevelIdKey = "TruckLevelIDdrift";

    /// <summary>The highest unlocked level id: every id up to and including it may be selected.</summary>
    public const string UnlockedKey = "TruckLevelNumdrift";

    /// <summary>Name of the scene that holds every level.</summary>
    public const string LevelSceneName = "GamePlay_2";

    /// <summary><paramref name="stored"/> as an index into <paramref name="levelCount"/> levels (0 when there are none).</summary>
    public static int Clamp(int stored, int levelCount) => levelCount <= 0 ? 0 : Math.Clamp(stored, 0, levelCount - 1);

    /// <summary>The stored level id, clamped to the <paramref name="levelCount"/> levels that exist.</summary>
    public static int ReadLevelId(IPreferenceStore prefs, int levelCount) => Clamp(prefs.GetInt(LevelIdKey, 0), levelCount);

    /// <summary>The stored unlocked id, clamped to the <paramref name="levelCount"/> levels that exist.</summary>
    public static int ReadUnlocked(IPreferenceStore prefs, int levelCount) => Clamp(prefs.GetInt(UnlockedKey, 0), levelCount);
}
