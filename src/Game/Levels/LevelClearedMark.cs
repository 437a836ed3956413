using Sideways.Engine;

namespace Sideways.Game.Levels;

/// <summary>Shows a level tile's "cleared" mark when the level has been won (every level below the newest playable one).</summary>
public sealed class LevelClearedMark : Component
{
    public int levelId;
    public LevelSelectdrift? select;
    public SceneObject? mark;

    // Each time the tiles come into view; the level select reads its unlocked count before the first frame.
    protected override void OnLateUpdate()
    {
        if (select.IsMissing() || mark == null) return;
        bool cleared = levelId < select!.UnlockedLevel;
        if (mark.ActiveSelf != cleared) mark.SetActive(cleared);
    }
}
