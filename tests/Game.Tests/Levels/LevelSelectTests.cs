/*
 * Runs the level select panel headless against stored preferences and checks which levels it
 * offers, what it stores and when it opens the level scene. A test builds a Menu, which seeds the
 * unlocked count ahead of the panel, then presses levels through SelectLevel. Results are read
 * from the panel's locks and marks, from the preferences and from a count of scene builds.
 * Simulated time moves with the host's steps, so a test can stop just short of the load.
 */
using Sideways.Engine;
using Sideways.Engine.Logging;
using Sideways.Engine.UI;
using Sideways.Game.Levels;
using Sideways.Game.Tests.Core;
using Sideways.Services.Ads;

namespace Sideways.Game.Tests.Levels;

public class LevelSelectTests
{
    private sealed class Menu : IDisposable
    {
        public readonly HeadlessHost Host = GameFixture.NewHost();
        public readonly LevelSelectdrift Select;
        public int LevelSceneBuilds;

        /// <summary>
        /// A null count leaves the key absent, which is a different start from a stored 0. The key
        /// is written before the panel is built and first stepped, so the panel finds it in place.
        /// </summary>
        public Menu(int? unlocked)
        {
            var ctx = Host.Context;
            ctx.Scenes.Register("Menu", _ => { });
            // An empty scene that counts its builds stands for the level, so a count of 1 means it
            // was opened exactly once.
            ctx.Scenes.Register(DriftLevelProgress.LevelSceneName, _ => LevelSceneBuilds++);
            if (unlocked is int n) ctx.Preferences.SetInt(DriftLevelProgress.UnlockedKey, n);
            Select = LevelSelectPanel.Build(UiFactory.CreateCanvas("Menu Canvas").Transform);
            Host.Step();
        }

        public GameContext Context => Host.Context;

        public bool[] LocksShown() => Select.Locks.Select(l => l!.ActiveSelf).ToArray();

        public void Dispose() => Host.Dispose();
    }

    [Theory]
    [InlineData(null, 0, new int[0])]          // fresh install: no lock is hidden
    [InlineData(3, 3, new[] { 1, 2 })]         // lock 3 keeps its authored visibility
    [InlineData(99, 11, new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 })]   // past the content: clamped to the last level
    [InlineData(-4, 0, new int[0])]
    public void The_unlocked_count_hides_the_locks_below_it(int? unlocked, int selectable, int[] hidden)
    {
        using var menu = new Menu(unlocked);
        Assert.Equal(selectable, menu.Select.UnlockedLevel);
        var shown = menu.LocksShown();
        Assert.Equal(DriftLevelCatalog.Count, shown.Length);
        for (int i = 0; i < shown.Length; i++) Assert.Equal(!hidden.Contains(i), shown[i]);
        // The unlocked level's overlay stays up, as a "new" badge rather than a padlock.
        menu.Host.Step();
        var badge = menu.Select.Locks[selectable]!.GetComponent<LevelLockBadge>()!;
        Assert.True(badge.newLook!.ActiveSelf);
        Assert.False(badge.lockedLook!.ActiveSelf);
        // The guard covers the clamped row, where the unlocked level is the last and has no tile
        // after it.
        if (selectable + 1 < shown.Length) Assert.True(menu.Select.Locks[selectable + 1]!.GetComponent<LevelLockBadge>()!.lockedLook!.ActiveSelf);
        // Every level below the unlocked one was won, and its tile says so.
        var marks = menu.Select.SceneObject.GetComponentsInChildren<LevelClearedMark>(true).OrderBy(m => m.levelId).ToArray();
        Assert.Equal(DriftLevelCatalog.Count, marks.Length);
        // With 3 unlocked, marks 0, 1 and 2 are on; level 0 counts as won although its lock is not
        // among the hidden ones.
        foreach (var m in marks) Assert.Equal(m.levelId < selectable, m.mark!.ActiveSelf);

        // The first id past the unlocked one does not open, and the information line says why; the unlocked one opens.
        var informer = Sideways.Game.Ui.VX_UIInformer.EnsureCreated(menu.Context);
        menu.Select.SelectLevel(selectable + 1);
        Assert.False(menu.Select.IsEntering);
        if (selectable + 1 < shown.Length) Assert.Equal(LevelSelectdrift.LockedText(selectable), informer.infoText!.Content);
        // Asks for the key itself, because 0 is a valid level id and a default value could hide a
        // write.
        Assert.False(menu.Context.Preferences.HasKey(DriftLevelProgress.LevelIdKey));
        menu.Select.SelectLevel(selectable);
        Assert.True(menu.Select.IsEntering);
        Assert.Equal(selectable, menu.Context.Preferences.GetInt(DriftLevelProgress.LevelIdKey, -1));
    }

    [Fact]
    public void Selecting_a_level_shows_the_overlay_and_opens_the_level_scene_two_seconds_later()
    {
        using var log = Log.Capture();
        using var menu = new Menu(5);
        using var ads = new ScriptedAdProvider(menu.Context);
        AdsWrapper.EnsureCreated(menu.Context, new AdsOptions { InterstitialUnitId = "interstitial" }, ads);
        Assert.Contains(log.Entries, e => e.Message == "suanki level5");
        Assert.False(menu.Select.loading!.ActiveSelf);

        menu.Select.SelectLevel(4);
        menu.Select.SelectLevel(2);   // a second press while loading changes nothing
        Assert.True(menu.Select.loading.ActiveSelf);
        Assert.Equal(4, menu.Context.Preferences.GetInt(DriftLevelProgress.LevelIdKey, -1));

        // 1.9 s stays short of the two-second delay and 0.2 s more passes it, so the scene and the
        // ad must both come inside that gap.
        menu.Host.StepSeconds(1.9f);
        Assert.Equal(0, menu.LevelSceneBuilds);
        Assert.Equal(0, ads.ShowRequests(AdKind.Interstitial));
        menu.Host.StepSeconds(0.2f);
        Assert.Equal(1, menu.LevelSceneBuilds);
        Assert.Equal(1, ads.ShowRequests(AdKind.Interstitial));
        Assert.Equal(DriftLevelProgress.LevelSceneName, menu.Context.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void SelectLevelNow_stores_the_last_selected_id_as_the_unlocked_count()
    {
        using var menu = new Menu(5);
        menu.Select.SelectLevel(2);
        menu.Select.SelectLevelNow();
        // The count started at 5, so reading 2 shows that the selected id replaced it.
        Assert.Equal(2, menu.Context.Preferences.GetInt(DriftLevelProgress.UnlockedKey, -1));
    }
}
