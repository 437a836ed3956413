using System.Collections;
using Sideways.Engine;
using Sideways.Engine.Logging;
using Sideways.Game.Ui;

namespace Sideways.Game.Levels;

/// <summary>
/// The menu's level select: hides the locks of the unlocked levels, and opens the chosen level behind a loading
/// overlay two seconds after its button is pressed (with an interstitial advertisement on the way in). Locked
/// levels ignore their buttons.
/// </summary>
public sealed class LevelSelectdrift : Component
{
    /// <summary>Game-time seconds between a level's button and the level scene's load.</summary>
    public const float EnterDelaySeconds = 2f;

    private const string Channel = "levels";

    /// <summary>The lock overlays of the level buttons, by level id.</summary>
    public SceneObject?[] Locks = [];

    private int temp;

    /// <summary>Not used by the game (kept with the menu's scene data).</summary>
    public SceneObject? currentMenu, nextMenu, selectDialog;

    /// <summary>The loading overlay shown while a level opens.</summary>
    public SceneObject? loading;

    private int tempID;
    private bool _entering;

    /// <summary>The highest level id that can be selected, as read (and clamped) before the first frame.</summary>
    public int UnlockedLevel => temp;

    /// <summary>The level id chosen last.</summary>
    public int SelectedLevel => tempID;

    /// <summary>A level was chosen and the level scene is about to open.</summary>
    public bool IsEntering => _entering;

    protected override void OnStart()
    {
        int n = Context.Preferences.GetInt(DriftLevelProgress.UnlockedKey, 0);
        Log.Info(Channel, "suanki level" + n);
        // A count past the content (continued after the last level, or fewer levels than before) must not index
        // past the locks.
        var locks = Locks ?? [];
        temp = DriftLevelProgress.Clamp(n, locks.Length);
        for (int i = 1; i <= temp - 1; i++)
            if (!locks[i].IsMissing()) locks[i]!.SetActive(false);
    }

    /// <summary>What the information line says when a locked level is chosen: the level to win next.</summary>
    public static string LockedText(int unlockedId) => $"LOCKED · win level {unlockedId + 1} to open the next";

    /// <summary>A level button: opens level <paramref name="id"/> when it is unlocked.</summary>
    public void SelectLevel(int id)
    {
        if (id < 0) return;
        if (temp < id)
        {
            // Enter on a padlocked tile says why nothing opens, in the tile's own word.
            VX_UIInformer.Of(Context)?.Info(LockedText(temp));
            return;
        }
        // One level per visit: a second press while the first one loads would only change what it loads.
        if (_entering) return;
        _entering = true;
        tempID = id;
        Context.Preferences.SetInt(DriftLevelProgress.LevelIdKey, id);
        loading?.SetActive(true);
        StartRoutine(EnterLater());
    }

    private IEnumerator EnterLater()
    {
        yield return new WaitSeconds(EnterDelaySeconds);
        levelgiris();
    }

    /// <summary>Opens the level scene, with an interstitial advertisement over it.</summary>
    public void levelgiris()
    {
        Context.Scenes.LoadScene(DriftLevelProgress.LevelSceneName);
        LevelAds.ShowInterstitial(Context);
    }

    /// <summary>Stores the last selected level id as the unlocked count.</summary>
    public void SelectLevelNow()
    {
        Context.Preferences.SetInt(DriftLevelProgress.UnlockedKey, tempID);
    }
}
