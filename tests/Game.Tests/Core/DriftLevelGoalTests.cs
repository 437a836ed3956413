/*
 * Checks when a drift level ends a free ride: on banked points, not on the points of a drift still
 * running. The nested Level stands in for a real one by entering itself in the context's registry
 * of goals, where the race looks for it. The second test leaves that registry empty and expects
 * the same ride to go on past any score.
 */
using Sideways.Engine;
using Sideways.Engine.Logging;
using Sideways.Game.Core;

namespace Sideways.Game.Tests.Core;

public class DriftLevelGoalTests
{
    private sealed class Level : Component, IDriftLevelGoal
    {
        public float Target = 5000f;
        public int Successes;
        public float RequiredPoints => Target;
        public void OnLevelSucceeded(VX_PlayerManager player) => Successes++;
        protected override void OnEnabled() => Context.Registry<IDriftLevelGoal>().Add(this);
        protected override void OnDisabled() => Context.Registry<IDriftLevelGoal>().Remove(this);
    }

    [Fact]
    public void The_level_ends_when_a_bank_reaches_the_target_not_while_the_running_drift_exceeds_it()
    {
        using var race = new RaceFixture { GameType = VX_GameplayManager.GameType.FreeRide };
        race.StartRace();
        var level = new SceneObject("Level 1").AddComponent<Level>();
        race.Host.StepUntil(() => race.Race.raceStarted, 10);
        var player = race.Player;
        // The running points already exceed the 5000 target. With 2.5 s on the accumulator and
        // banking below 1 s, the drift outlives the 1 s wait below.
        player.currentDriftPoints = 6000f;
        player.totalDriftTime = 2.5f;
        using var log = Log.Capture();

        race.Host.StepSeconds(1f);
        Assert.False(race.Race.IsFinished);
        Assert.Equal(0, level.Successes);

        race.Host.StepUntil(() => player.totalDriftPoints > 0f, 60);
        Assert.True(race.Race.IsFinished);
        Assert.Equal(1, level.Successes);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message == "Dene");
        // Taking the truncated coins off the balance leaves the 10000 the player began with, so
        // the payout was made once.
        Assert.Equal(10000, VX_API.GetCurrency() - (int)player.SubTotalCoins);

        race.Host.StepSeconds(1f);
        Assert.Equal(1, level.Successes);
    }

    [Fact]
    public void Without_a_level_the_goal_check_is_skipped()
    {
        using var race = new RaceFixture { GameType = VX_GameplayManager.GameType.FreeRide };
        race.StartRace();
        race.Host.StepUntil(() => race.Race.raceStarted, 10);
        // The accumulator is left at 0 here, so these points bank within the second instead of
        // being held by the grace.
        race.Player.currentDriftPoints = 90000f;
        race.Host.StepSeconds(1f);
        Assert.Equal(90000f, race.Player.totalDriftPoints);
        Assert.False(race.Race.IsFinished);
    }
}
