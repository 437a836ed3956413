/*
 * Puts a catalog car on the flat pad of RealCarFixture and checks what its slides earn. Each test
 * starts the race through the fixture and then drives in timed input phases, so the slides come
 * from simulated physics; only the crash test plants drift values by hand. The phases depend on
 * their order: full throttle builds speed, a handbrake flick breaks the slide loose, and throttle
 * with part steering holds it.
 */
using System.Numerics;
using Sideways.Engine;
using Sideways.Engine.Physics;
using Sideways.Game.Core;

namespace Sideways.Game.Tests.Core;

/// <summary>The catalog car on real physics: its slides score, bank and pay; a hard crash wipes the drift.</summary>
public class RealCarScoringTests
{
    [Fact]
    public void A_real_slide_banks_a_drift_and_the_finished_race_pays_the_truncated_subtotal()
    {
        // The initializer runs after the constructor has registered the pad but before StartRace
        // builds it, so the 16 s reach the race controller. The four drives below take 12.5 s,
        // which leaves the drift checks inside the race.
        using var pad = new RealCarFixture { RaceTime = 16f };
        int currencyBefore = VX_API.GetCurrency();
        float paidSubTotal = -1f;
        VX_GameplayManager.OnRaceFinished += p => paidSubTotal = p.SubTotalCoins;
        pad.StartRace();
        var player = pad.Player;
        Assert.Equal("Sparrow", pad.Car.Name);
        Assert.NotNull(pad.Car.Transform.Find("Drift Assister"));

        pad.Drive(4f, throttle: 1f, steer: 0f);
        pad.Drive(0.5f, throttle: 1f, steer: 1f, handbrake: 1f);
        pad.Drive(5f, throttle: 1f, steer: 0.7f);
        Assert.True(player.currentDriftPoints > 100f, $"running drift {player.currentDriftPoints}");
        pad.Drive(3f, throttle: 0f, steer: 0f, brake: 0.3f);
        Assert.True(player.BankedDrifts >= 1, "the drift was banked");
        Assert.True(player.totalDriftPoints > 100f);
        Assert.True(player.totalDriftCoins > 0f);

        Assert.True(pad.Host.StepUntil(() => pad.Race.IsFinished, 60 * 20));
        Assert.True(paidSubTotal > 0f);
        // The cast drops the fraction: a subtotal of 812.9 would add 812.
        Assert.Equal(currencyBefore + (int)paidSubTotal, VX_API.GetCurrency());
        Assert.Equal(currencyBefore + (int)paidSubTotal, pad.Context.Preferences.GetInt("Currency"));
        Assert.False(pad.Car.CanControl);
    }

    [Fact]
    public void Driving_into_a_wall_wipes_the_running_drift_with_a_crash_sound()
    {
        using var pad = new RealCarFixture();
        pad.StartRace();
        var wall = new SceneObject("Wall");
        // The spawn point is at z = -150 and the wall's near face at -118.5, so the run-up is
        // about 31 m.
        wall.Transform.Position = new Vector3(0f, 1f, -118f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(30f, 2f, 1f);

        pad.Drive(3.5f, throttle: 1f, steer: 0f);
        var player = pad.Player;
        // Known values are planted for the crash to act on: points and time must fall to zero,
        // while the coins stay at 7 and nothing is banked.
        player.currentDriftPoints = 500f;
        player.currentDriftCoins = 7f;
        player.totalDriftTime = 2f;
        bool hit = pad.Host.StepUntil(() => player.currentDriftPoints == 0f, 300);

        Assert.True(hit, "the crash wiped the drift");
        Assert.Equal(0f, player.totalDriftTime);
        Assert.Equal(7f, player.currentDriftCoins);
        Assert.Equal(0, player.BankedDrifts);
        var sounds = pad.Car.Transform.Find("All Audio Sources");
        Assert.NotNull(sounds);
        Assert.Equal("Crashed SFX", sounds.GetChild(0).SceneObject.Name);
    }

    [Fact]
    public void The_scoring_and_force_paths_allocate_nothing_while_drifting()
    {
        using var pad = new RealCarFixture();
        pad.StartRace();
        pad.Drive(4f, 1f, 0f);
        pad.Drive(0.5f, 1f, 1f, 1f);
        pad.Drive(2f, 1f, 0.7f);
        var player = pad.Player;
        var race = pad.Race;
        Assert.True(player.driftingNow);
        // Warm-up calls let JIT compilation and first-use allocations happen before the measured
        // loop. No physics step runs in either loop, so the car stays in its slide.
        for (int i = 0; i < 20_000; i++) { player.UpdateScoring(); player.ApplyDriftForces(); race.Tick(); }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10_000; i++)
        {
            player.UpdateScoring();
            player.ApplyDriftForces();
            race.Tick();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(player.driftingNow);
    }
}
