using Sideways.Engine;
using Sideways.Engine.Logging;
using Sideways.Game.Ui;

namespace Sideways.Game.Levels;

/// <summary>
/// The level scene's loader: before the first frame it deactivates every level object and activates the one the
/// stored level id names. An id past the last level (continuing from the last level) keeps the last level selected
/// and tells the player that every level is complete.
/// </summary>
public sealed class LevelLoaderdrift : Component
{
    /// <summary>Told on the information line when the player has continued past the last level.</summary>
    public const string AllLevelsCompleteText = "All levels complete! Replaying the final level.";

    private const string Channel = "levels";

    /// <summary>The level objects, by level id.</summary>
    public SceneObject?[] Levels = [];

    /// <summary>Index of the level this loader activated (-1 before it ran or without levels).</summary>
    public int ActiveLevelId { get; private set; } = -1;

    /// <summary>The active level's controller, once the loader ran.</summary>
    public driftlevelkontrol? ActiveLevel { get; private set; }

    protected override void OnStart()
    {
        var levels = Levels ?? [];
        foreach (var level in levels)
            if (!level.IsMissing()) level!.SetActive(false);
        if (levels.Length == 0)
        {
            Log.Error(Channel, $"'{Name}' has no levels to load.");
            return;
        }

        var prefs = Context.Preferences;
        int stored = prefs.GetInt(DriftLevelProgress.LevelIdKey, 0);
        int id = DriftLevelProgress.Clamp(stored, levels.Length);
        if (stored != id)
        {
            // Remember the clamp, so the menu and the next continue start from a level that exists.
            prefs.SetInt(DriftLevelProgress.LevelIdKey, id);
            Log.Warning(Channel, $"Stored level id {stored} is outside the {levels.Length} levels; playing level id {id}.");
            if (stored >= levels.Length) AllLevelsComplete(levels.Length);
        }

        var chosen = levels[id];
        if (chosen.IsMissing())
        {
            Log.Error(Channel, $"'{Name}' has no level object at id {id}.");
            return;
        }
        chosen!.SetActive(true);
        ActiveLevelId = id;
        ActiveLevel = chosen.GetComponent<driftlevelkontrol>();

        var report = Context.GetService<RunReport>();
        if (report != null)
        {
            report.Set("level", id);
            report.Set("levelTarget", ActiveLevel?.gereklipuan ?? 0f);
            report.Set("levelOutcome", "running");
        }
    }

    private void AllLevelsComplete(int levelCount)
    {
        var prefs = Context.Preferences;
        if (prefs.GetInt(DriftLevelProgress.UnlockedKey, 0) > levelCount - 1) prefs.SetInt(DriftLevelProgress.UnlockedKey, levelCount - 1);
        Log.Info(Channel, AllLevelsCompleteText);
        VX_UIInformer.EnsureCreated(Context).Info(AllLevelsCompleteText);
    }
}
