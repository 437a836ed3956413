using Sideways.Engine;

namespace Sideways.Game.Levels;

/// <summary>
/// What a level tile's lock overlay shows while it is visible. The level select only ever hides the locks below
/// the highest unlocked level, so the overlay of that level itself (and of the first level) stays up although the
/// level can be played: there it shows a "new level" badge, and padlock and shade only on the levels still locked.
/// </summary>
public sealed class LevelLockBadge : Component
{
    /// <summary>The level id of the tile.</summary>
    public int levelId;

    public LevelSelectdrift? select;

    /// <summary>Shade, padlock and caption of a locked level.</summary>
    public SceneObject? lockedLook;

    /// <summary>The badge of the newest playable level.</summary>
    public SceneObject? newLook;

    // After every start-up, once: the level select reads its unlocked count before the first frame.
    protected override void OnLateUpdate()
    {
        if (select.IsMissing()) return;
        int unlocked = select!.UnlockedLevel;
        lockedLook?.SetActive(levelId > unlocked);
        newLook?.SetActive(levelId == unlocked);
        Enabled = false;
    }
}
