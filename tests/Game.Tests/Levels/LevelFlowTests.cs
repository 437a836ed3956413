/*
 * Plays whole levels through LevelFixture to check how a level is won, paid, continued and
 * restored from the stored keys. A test stores the level id and unlocked count before Start,
 * because the loader reads them as the scene loads. Banking enough drift points ends the race and
 * marks the level as succeeded; the HUD's continuedrift then writes the next keys and reloads the
 * scene. Level ids are zero-based indexes into the level list, so id 2 is the level numbered 3.
 */
using Sideways.Engine;
using Sideways.Engine.Logging;
using Sideways.Engine.UI;
using Sideways.Game.Core;
using Sideways.Game.Levels;
using Sideways.Game.Ui;

namespace Sideways.Game.Tests.Levels;

public class LevelFlowTests
{
    /// <summary>
    /// Each target differs, so a test can tell by the points which level is running: id 2 needs
    /// 3000 and id 3 needs 4000.
    /// </summary>
    private static readonly DriftLevelDefinition[] FourLevels =
    [
        LevelFixture.Def(1, 1000f, 60f), LevelFixture.Def(2, 2000f, 60f), LevelFixture.Def(3, 3000f, 60f), LevelFixture.Def(4, 4000f, 60f),
    ];

    [Fact]
    public void Winning_level_2_with_five_unlocked_sets_six_and_three_and_the_reload_opens_the_next_level()
    {
        using var game = new LevelFixture { Levels = FourLevels };
        game.SetKeys(2, 5);
        game.Start();
        Assert.Equal(2, game.Loader.ActiveLevelId);
        Assert.Equal([false, false, true, false], game.Loader.Levels.Select(l => l!.ActiveSelf));
        Assert.Equal(VX_GameplayManager.GameType.FreeRide, game.Race.gameType);

        int coins = VX_API.GetCurrency();
        // Only whole coins are paid, so 12.7 earned coins raise the balance by 12.
        game.Player.totalDriftCoins = 12.7f;
        // 3100 passes the 3000 points of id 2; the bank's single step is enough for the win, the
        // payment and both panels.
        game.Bank(3100f);

        Assert.True(game.Race.IsFinished);
        Assert.True(game.Level.Succeeded);
        Assert.False(game.Level.timeron);
        Assert.Equal(coins + 12, VX_API.GetCurrency());
        Assert.True(game.Hud.gameOverPanel!.ActiveSelf);
        Assert.True(game.Hud.winOverPanel!.ActiveSelf);
        Assert.Equal(driftlevelkontrol.SuccessTitle, game.Context.FindObject("Title")!.GetComponent<Text>()!.Content);

        game.Hud.continuedrift();
        // The keys are read before the next step, so they show what continuedrift itself stored.
        // The id moves from 2 to 3 and the unlocked count from 5 to 6, although only four levels
        // exist; clamping happens when the keys are read again on load.
        Assert.Equal((3, 6), game.Keys);
        game.Host.Step(2);
        Assert.Equal(DriftLevelProgress.LevelSceneName, game.Context.Scenes.ActiveScene.Name);
        Assert.Equal(3, game.Loader.ActiveLevelId);
        // The shown level number is the id plus one, so id 3 gives 4.
        Assert.Equal(4, game.Level.seviye);
        Assert.False(game.Level.Succeeded);
    }

    [Fact]
    public void The_level_ends_in_the_frame_a_bank_reaches_the_target_and_then_never_times_out()
    {
        using var game = new LevelFixture { Levels = [LevelFixture.Def(1, 5000f, 4f)] };
        game.Start();
        var player = game.Player;
        // 6000 points would beat the target of 5000, but they are still part of a running drift
        // and count only once they are banked.
        player.currentDriftPoints = 6000f;
        player.totalDriftTime = 2.5f;

        game.Host.StepSeconds(0.5f);
        Assert.False(game.Race.IsFinished);
        Assert.False(game.Hud.winOverPanel!.ActiveSelf);

        // Stops at the first frame with banked points. The checks that follow take no further
        // step, which proves that the goal is met in that same frame.
        Assert.True(game.Host.StepUntil(() => player.totalDriftPoints > 0f, 120));
        Assert.True(game.Race.IsFinished);
        Assert.True(game.Level.Succeeded);
        Assert.True(game.Hud.winOverPanel.ActiveSelf);

        // Staying on the success panel past the time limit: the time-out panel never follows.
        game.Host.StepSeconds(5f);
        Assert.False(game.Level.TimedOut);
        Assert.False(game.Level.gameover!.ActiveSelf);
        Assert.Equal(1f, game.Context.Clock.TimeScale);
    }

    [Fact]
    public void A_countdown_running_out_after_the_level_goal_does_not_pay_again()
    {
        // The race countdown of 2 seconds is much shorter than the level's limit of 60, so it can
        // run out after the win without the level timing out.
        using var game = new LevelFixture { Levels = [LevelFixture.Def(1, 1000f, 60f)], Countdown = true, RaceTime = 2f };
        game.Start();
        int coins = VX_API.GetCurrency();
        game.Player.totalDriftCoins = 20f;
        game.Bank(1500f);
        Assert.True(game.Race.IsFinished);
        Assert.Equal(coins + 20, VX_API.GetCurrency());

        using var log = Log.Capture();
        // 2.5 seconds take the race past its 2-second countdown. That second ending must only log
        // a warning and leave the balance at the 20 coins already paid.
        game.Host.StepSeconds(2.5f);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("not paid twice"));
        Assert.Equal(coins + 20, VX_API.GetCurrency());
        Assert.False(game.Level.gameover!.ActiveSelf);
    }

    [Fact]
    public void Continuing_from_the_last_level_keeps_it_selected_and_says_every_level_is_complete()
    {
        using var game = new LevelFixture { Levels = FourLevels };
        game.SetKeys(3, 3);
        game.Start();
        // The bank equals the 4000-point target of id 3, so reaching the target is enough and it
        // need not be passed.
        game.Bank(4000f);
        Assert.True(game.Level.Succeeded);

        game.Hud.continuedrift();
        game.Host.Step(2);
        Assert.Equal(3, game.Loader.ActiveLevelId);
        Assert.Equal((3, 3), game.Keys);
        Assert.Equal(LevelLoaderdrift.AllLevelsCompleteText, VX_UIInformer.Of(game.Context)!.infoText!.Content);
    }

    [Theory]
    [InlineData(40, 99, 3, 3, true)]
    [InlineData(-3, 0, 0, 0, false)]
    [InlineData(1, 2, 1, 2, false)]
    public void Stored_keys_outside_the_levels_are_clamped_when_read(int storedId, int storedUnlocked, int id, int unlocked, bool told)
    {
        using var game = new LevelFixture { Levels = FourLevels };
        game.SetKeys(storedId, storedUnlocked);
        game.Start();
        Assert.Equal(id, game.Loader.ActiveLevelId);
        // The clamped values are also written back: 40 and 99 both become 3, the last index of
        // four levels, and -3 becomes 0. The completion text appears only for the stored id that
        // lay past the last level.
        Assert.Equal((id, unlocked), game.Keys);
        Assert.Equal(told, VX_UIInformer.Of(game.Context)?.infoText?.Content == LevelLoaderdrift.AllLevelsCompleteText);
    }

    [Fact]
    public void The_level_scene_is_a_free_ride_over_every_level_and_reports_the_active_one()
    {
        using var game = new LevelFixture { RealScene = true };
        var report = new RunReport();
        // The report must be registered before Start, since the level's values are expected in it
        // as soon as the race runs.
        game.Context.SetService(report);
        game.SetKeys(4, 4);
        game.Start();

        Assert.Equal(VX_GameplayManager.GameType.FreeRide, game.Race.gameType);
        var levels = game.Loader.Levels;
        Assert.True(levels.Length >= 12);
        Assert.Equal(DriftLevelCatalog.Count, levels.Length);
        Assert.Equal(4, game.Loader.ActiveLevelId);
        for (int i = 0; i < levels.Length; i++) Assert.Equal(i == 4, levels[i]!.ActiveSelf);
        Assert.Single(game.Context.Registry<IDriftLevelGoal>());
        Assert.True(report.TryGet("level", out var level));
        Assert.Equal(4, level);
        Assert.True(report.TryGet("levelTarget", out var target));
        Assert.Equal(DriftLevelCatalog.Levels[4].RequiredPoints, target);

        // Targets and time limits rise level by level, and every level brings its own course.
        for (int i = 1; i < DriftLevelCatalog.Count; i++)
        {
            Assert.True(DriftLevelCatalog.Levels[i].RequiredPoints > DriftLevelCatalog.Levels[i - 1].RequiredPoints);
            Assert.True(DriftLevelCatalog.Levels[i].TimeLimit > DriftLevelCatalog.Levels[i - 1].TimeLimit);
        }
        // The distinct count equals the level count only if no two levels share the same set of
        // features.
        Assert.Equal(DriftLevelCatalog.Count, DriftLevelCatalog.Levels.Select(l => l.Features).Distinct().Count());
    }
}
