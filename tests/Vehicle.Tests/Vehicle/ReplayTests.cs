/*
 * Drives one fixed input script twice, each time in a fresh CarRig, and compares the end states.
 */
using System.Numerics;
using Sideways.Vehicle;
using Xunit;

namespace Sideways.Vehicle.Tests.Vehicle;

public class ReplayTests
{
    [Fact]
    public void The_same_inputs_drive_the_same_run_bit_for_bit()
    {
        (Vector3 Position, Quaternion Rotation, float Rpm) Drive()
        {
            using var rig = new CarRig(KMTV_CarTemplates.Bison);
            rig.Drive(1f);
            rig.Run(3f);
            rig.Drive(1f, steer: 1f, handbrake: 1f);
            rig.Run(0.3f);
            rig.Drive(1f, steer: -0.6f);
            rig.Run(3f);
            rig.Drive(0f, brake: 1f, handbrake: 1f);
            rig.Run(3f);
            return (rig.Body.Position, rig.Body.Rotation, rig.Car.EngineRpm);
        }

        var first = Drive();
        var second = Drive();
        // Tuple equality has no tolerance, so the smallest difference in position, rotation or
        // engine speed fails, including any state left over from the first run.
        Assert.Equal(first, second);
    }
}
