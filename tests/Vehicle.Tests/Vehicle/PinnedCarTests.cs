/*
 * Checks that full throttle gets a car moving after its engine speed was forced to zero: the car
 * settles, the rpm is cleared, and 3 s later it must exceed 20 km/h.
 */
using Sideways.Vehicle;
using Xunit;

namespace Sideways.Vehicle.Tests.Vehicle;

public class PinnedCarTests
{
    [Fact]
    public void An_engine_dragged_to_a_stop_by_a_hit_pulls_the_car_away_again()
    {
        using var rig = new CarRig();
        rig.Drive(0f);
        rig.Run(1f);
        var engine = rig.Car.Engine!;
        Assert.True(engine.EngineRunning);
        engine.EngineRpm = 0f; // what a dead stop in a high gear leaves
        rig.Drive(1f);
        rig.Run(3f);
        Assert.True(rig.Car.Speed > 20f, $"{rig.Car.Speed:F0} km/h, engine {engine.EngineRpm:F0} rpm");
    }
}
