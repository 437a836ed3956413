/*
 * Checks a level's countdown, from the clock text to the frozen state after time-out. The text is
 * tested directly on LevelClock; the other tests run a one-level scene through LevelFixture, whose
 * levels must be set before Start loads it. They step the host until the timer runs out, then
 * check that the game stays stopped or that quitting sets it going again.
 */
using Sideways.Engine;
using Sideways.Game.Core;
using Sideways.Game.Levels;

namespace Sideways.Game.Tests.Levels;

public class LevelTimerTests
{
    /// <summary>
    /// One second is added and the fraction dropped: 59.01 becomes 60.01 and reads 01:00, while
    /// 58.99 becomes 59.99 and reads 00:59. Minutes do not roll over into hours, so 6000 reads
    /// 100:01.
    /// </summary>
    [Theory]
    [InlineData(59.99f, "01:00")]
    [InlineData(59.01f, "01:00")]
    [InlineData(58.99f, "00:59")]
    [InlineData(89.5f, "01:30")]
    [InlineData(0.01f, "00:01")]
    [InlineData(-0.01f, "00:00")]   // the last frame before time-out
    [InlineData(-3f, "00:00")]      // a frame longer than the time left never reads negative
    [InlineData(6000f, "100:01")]
    public void The_display_shows_the_time_left_plus_one_second(float timeLeft, string shown)
    {
        Assert.Equal(shown, LevelClock.Format(timeLeft));
    }

    [Fact]
    public void A_60_second_level_counts_down_and_freezes_on_the_time_out_panel_without_paying()
    {
        using var game = new LevelFixture { Levels = [LevelFixture.Def(1, 5000f, 60f)] };
        game.SetKeys(0, 0);
        game.Start();
        var level = game.Level;
        Assert.Equal("01:00", level.timertxt!.Content);
        Assert.Equal("1", level.seviyetxt!.Content);
        Assert.Equal("5000", level.gereklipuantxt!.Content);

        game.Host.StepSeconds(1f);
        Assert.Equal("00:59", level.timertxt.Content);

        int coins = VX_API.GetCurrency();
        // Unpaid coins are placed on the car first; without them an unchanged balance would prove
        // nothing.
        game.Player.totalDriftCoins = 30f;
        Assert.True(game.Host.StepUntil(() => !level.timeron, 60 * 60));
        Assert.Equal(0f, level.timer);
        Assert.True(level.gameover!.ActiveSelf);
        Assert.Equal(0f, game.Context.Clock.TimeScale);
        Assert.False(game.Race.IsFinished);
        Assert.Equal(coins, VX_API.GetCurrency());

        // Frozen for good: a bank cannot win a failed level, and Escape does not resume it behind the panel; it puts
        // the ring on the way out (a second press would take it).
        game.Bank(9000f);
        game.Context.Input.Simulated = true;
        // Held for one step and released for the next, so the game sees a single press even with
        // the time scale at 0.
        game.Context.Input.State.Keys[(int)Key.Escape] = true;
        game.Host.Step();
        game.Context.Input.State.Keys[(int)Key.Escape] = false;
        game.Host.Step();
        Assert.Equal("QuitButton", game.Context.Registry<Sideways.Game.Ui.Input.MenuFocusNavigator>()
            .Select(n => n.Focused?.SceneObject.Name).FirstOrDefault(n => n != null));
        Assert.False(game.Race.IsFinished);
        Assert.False(game.Race.paused);
        Assert.Equal(0f, game.Context.Clock.TimeScale);
        Assert.False(game.Hud.winOverPanel!.ActiveSelf);
    }

    [Fact]
    public void Quitting_a_timed_out_level_leaves_the_menu_running()
    {
        using var game = new LevelFixture { Levels = [LevelFixture.Def(1, 5000f, 1f)] };
        game.Start();
        Assert.True(game.Host.StepUntil(() => game.Level.TimedOut, 200));
        Assert.Equal(0f, game.Context.Clock.TimeScale);

        game.Race.Quit();
        // The time scale belongs to the context and outlives the level scene, so a 0 left behind
        // would freeze the menu too.
        game.Host.Step(2);
        Assert.Equal(0, game.Context.Scenes.ActiveScene.BuildIndex);
        Assert.Equal(1f, game.Context.Clock.TimeScale);
    }
}
