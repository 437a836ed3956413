/*
 * Runs whole races on a headless host and checks the controller's life cycle: spawn, start, pause,
 * finish, payout, restart and the online variants. Preferences and services are set before the
 * race scene loads, because the controller takes them up as the race begins. RaceFixture's Events
 * list records what the controller raises, so tests can check order and count as well as final
 * state.
 */
using Sideways.Engine;
using Sideways.Engine.Logging;
using Sideways.Game.Core;
using Sideways.Game.Platform;
using Sideways.Vehicle;

namespace Sideways.Game.Tests.Core;

public class RaceSessionTests
{
    [Fact]
    public void A_countdown_race_spawns_starts_one_step_later_and_pays_the_truncated_coins_once()
    {
        using var race = new RaceFixture { RaceTime = 3f };
        race.StartRace();
        Assert.Equal(new[] { "spawned Sparrow step 0" }, race.Events);
        Assert.False(race.Race.raceStarted);
        Assert.Equal(3f, race.Race.currentTimer);
        Assert.Equal("Sparrow", race.Race.currentPlayerCar!.Name);

        Assert.True(race.Host.StepUntil(() => race.Race.raceStarted, 10));
        Assert.Equal("started step 1", race.Events[1]);
        var player = race.Player;
        // Running and banked coins are paid together: 2.7 + 10.6 = 13.3, truncated to 13, which
        // brings the balance to 10013.
        player.currentDriftCoins = 2.7f;
        player.totalDriftCoins = 10.6f;

        // The 400-step cap ends the loop if the race never finishes. The 3 s clock needs about 180
        // steps, and the range below leaves room for rounding.
        int frames = 0;
        while (!race.Race.IsFinished && frames++ < 400) race.Host.Step();
        Assert.InRange(frames, 179, 182);
        Assert.False(race.Race.raceStarted);
        Assert.Equal(0f, race.Race.currentTimer);
        Assert.Equal(new[] { "spawned Sparrow step 0", "started step 1", "coins", "finished coins 10013" }, race.Events);
        Assert.False(player.canScore);
        Assert.False(race.Race.currentPlayerCar.CanControl);

        // A second finish must neither pay nor raise an event again; the 2 s wait would reveal a
        // late payout.
        race.Race.FinishRace();
        race.Host.StepSeconds(2f);
        Assert.Equal(10013, VX_API.GetCurrency());
        Assert.Equal(4, race.Events.Count);
    }

    [Fact]
    public void A_free_ride_shows_an_empty_clock_and_never_finishes()
    {
        using var race = new RaceFixture { GameType = VX_GameplayManager.GameType.FreeRide, RaceTime = 1f };
        race.StartRace();
        race.Host.StepUntil(() => race.Race.raceStarted, 10);
        race.Host.Step();
        Assert.Equal(-1f, race.Race.currentTimer);
        // Five seconds is well past the RaceTime of 1, which a free ride has to ignore.
        race.Host.StepSeconds(5f);
        Assert.False(race.Race.IsFinished);
        Assert.True(race.Race.raceStarted);
    }

    [Fact]
    public void Pausing_offline_freezes_time_and_sound_and_leaving_a_paused_race_unfreezes_them()
    {
        using var race = new RaceFixture { RaceTime = 10f };
        race.StartRace();
        race.Host.StepUntil(() => race.Race.raceStarted, 10);
        var ctx = race.Context;

        race.Race.Pause();
        float timer = race.Race.currentTimer;
        long steps = ctx.Clock.StepCount;
        // At time scale 0 the host's time still passes but no simulation step is counted, so timer
        // and step count stay put.
        race.Host.StepSeconds(1f);
        Assert.Equal(0f, ctx.Clock.TimeScale);
        Assert.True(ctx.Audio.Listener.Paused);
        Assert.Equal(timer, race.Race.currentTimer);
        Assert.Equal(steps, ctx.Clock.StepCount);

        // Pause is a toggle: the same call resumes the race.
        race.Race.Pause();
        Assert.Equal(1f, ctx.Clock.TimeScale);
        Assert.False(ctx.Audio.Listener.Paused);
        Assert.Equal(new[] { "paused True", "paused False" }, race.Events.Where(e => e.StartsWith("paused")));

        // Time scale and listener pause belong to the context and outlive the scene, so quitting
        // while paused has to restore them or the menu would be frozen and silent.
        race.Race.Pause();
        race.Race.Quit();
        race.Host.Step();
        Assert.Equal(0, ctx.Scenes.ActiveScene.BuildIndex);
        Assert.Equal(1f, ctx.Clock.TimeScale);
        Assert.False(ctx.Audio.Listener.Paused);
    }

    [Fact]
    public void Online_the_car_spawns_at_the_clamped_actor_slot_and_pause_only_raises_the_event()
    {
        using var race = new RaceFixture();
        // Actor number 5 ends up at spawn index 1, since the slot is clamped to the points there
        // are.
        var session = new FakeNetworkSession(race.Context) { LocalActorNumber = 5 };
        race.Context.SetService<INetworkSession>(session);
        KMTV_PlayerPrefs.SetBool(race.Context.Preferences, "Multiplayer", true);
        race.StartRace();

        var gm = race.Race;
        Assert.False(gm.offlineMode);
        Assert.Equal(race.SpawnPoints[1].Position, gm.currentPlayerCar!.Transform.Position);
        Assert.Equal(new[] { ("NetworkPlayerSpawned", 1001, true) }, session.Rpcs);

        // The fake session only records the RPC, so its arrival is played by hand. It comes twice
        // to show that a repeated view id adds no second entry.
        gm.NetworkPlayerSpawned(1001);
        gm.NetworkPlayerSpawned(1001);
        Assert.Single(gm.allNetworkPlayersInOrder);

        race.Host.StepUntil(() => gm.raceStarted, 10);
        gm.Pause();
        race.Host.Step();
        Assert.Equal(1f, race.Context.Clock.TimeScale);
        Assert.False(race.Context.Audio.Listener.Paused);
        Assert.Contains("paused True", race.Events);

        // Destroying the car drops it from the ordered list, while its id stays as a key in the
        // dictionary; code reading the dictionary can therefore meet departed players.
        race.Context.Destroy(gm.currentPlayerCar.SceneObject);
        race.Host.Step(2);
        Assert.Empty(gm.allNetworkPlayersInOrder);
        Assert.True(gm.allNetworkPlayers.ContainsKey(1001));

        gm.Quit();
        Assert.True(session.LeftRoom);
        // The fake raises no callback after LeaveRoom, so the test reports the departure itself;
        // one load, of level 0, must have been requested by then.
        gm.OnLeftRoom();
        Assert.Equal(new[] { 0 }, session.LoadedLevels);
    }

    [Fact]
    public void Multiplayer_without_a_connection_returns_to_the_menu_with_the_error()
    {
        using var race = new RaceFixture();
        KMTV_PlayerPrefs.SetBool(race.Context.Preferences, "Multiplayer", true);
        using var log = Log.Capture();
        race.Context.Scenes.LoadImmediate(1);
        // The controller is held in a local before stepping, as the return to the menu replaces
        // the scene it lives in.
        var gm = race.Race;
        race.Host.Step(2);

        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message == "Not connected to the server! Returning back to the lobby...");
        Assert.Equal(0, race.Context.Scenes.ActiveScene.BuildIndex);
        Assert.False(gm.Enabled);
        Assert.Null(gm.currentPlayerCar);
        Assert.Empty(race.Events);
    }

    [Fact]
    public void The_race_controller_accessor_finds_the_new_controller_after_a_restart()
    {
        using var race = new RaceFixture();
        race.StartRace();
        var first = VX_GameplayManager.Instance;
        Assert.NotNull(first);
        Assert.Same(first, VX_GameplayManager.Instance);

        // Restart loads the same build index again, so the accessor must let go of the destroyed
        // controller and find the new one.
        first.Restart();
        race.Host.Step(2);
        var second = VX_GameplayManager.Instance;
        Assert.NotNull(second);
        Assert.NotSame(first, second);
        Assert.True(first.IsDestroyed);
        Assert.Equal(1, race.Context.Scenes.ActiveScene.BuildIndex);
    }

    [Fact]
    public void A_stale_car_index_falls_back_to_the_first_car()
    {
        using var race = new RaceFixture();
        // An index kept in the preferences can lie past the end of the catalog; the race then
        // takes car 0 and logs a warning naming the bad index.
        race.Context.Preferences.SetInt("SelectedPlayerCarIndex", 99);
        using var log = Log.Capture();
        race.StartRace();
        Assert.Equal(0, race.Race.selectedPlayerCarIndex);
        Assert.Equal("Sparrow", race.Race.currentPlayerCar!.Name);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("99"));
    }

    [Fact]
    public void The_run_report_carries_the_race_result()
    {
        using var race = new RaceFixture { RaceTime = 1f };
        var report = new RunReport();
        race.Context.SetService(report);
        race.Context.Preferences.SetInt("Currency", 500);
        race.StartRace();
        race.Host.StepUntil(() => race.Race.raceStarted, 10);
        race.Player.totalDriftPoints = 1234f;
        race.Player.totalDriftCoins = 40.9f;
        Assert.Equal(1234f, report.Snapshot()["totalDriftPoints"]); // read live: a run cut short mid-race reports it
        race.Host.StepUntil(() => race.Race.IsFinished, 200);

        var fields = report.Snapshot();
        Assert.Equal("Track", fields["scene"]);
        Assert.Equal(true, fields["raceFinished"]);
        Assert.Equal(1234f, fields["totalDriftPoints"]);
        // The report keeps the untruncated 40.9 coins, while the currency rises by the 40 paid:
        // 500 to 540.
        Assert.Equal(40.9f, fields["subTotalCoins"]);
        Assert.Equal(500, fields["currencyBefore"]);
        Assert.Equal(540, fields["currencyAfter"]);
        // The points were set directly and no drift was driven, so the count stays at zero.
        Assert.Equal(0, fields["drifts"]);
    }

    /// <summary>
    /// The fraction is dropped, not rounded (13.99 pays 13), and negative or NaN totals pay
    /// nothing. 3e9 is above int.MaxValue (2,147,483,647), so it is held at that limit.
    /// </summary>
    [Theory]
    [InlineData(13.99f, 13)]
    [InlineData(0.5f, 0)]
    [InlineData(-4f, 0)]
    [InlineData(float.NaN, 0)]
    [InlineData(3e9f, int.MaxValue)]
    public void Paid_coins_are_truncated_and_never_negative_or_wrapped(float coins, int paid) =>
        Assert.Equal(paid, VX_GameplayManager.CoinsToPay(coins));
}
