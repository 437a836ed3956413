/*
 * Fires each listed car at a fixed box wall and checks that it neither ends beyond the near face
 * nor pushes its nose in more than 5 cm. The theory method sweeps wall thickness, heading and wall
 * distance, and calls Hit for each combination. Hit builds a new rig and wall each time, so runs
 * share only the tallies kept by the caller.
 */
using System.Numerics;
using Sideways.Engine;
using Sideways.Engine.Physics;
using Sideways.Vehicle;
using Xunit;
using Xunit.Abstractions;

namespace Sideways.Vehicle.Tests.Vehicle;

/// <summary>A car at full speed stops at a track barrier instead of passing through it.</summary>
public class TunnellingTests
{
    private readonly ITestOutputHelper _out;

    public TunnellingTests(ITestOutputHelper output) => _out = output;

    [Theory]
    [InlineData(KMTV_CarTemplates.Sparrow, 200f)]
    [InlineData(KMTV_CarTemplates.Falcon, 250f)]
    [InlineData(KMTV_CarTemplates.Bison, 250f)]
    [InlineData(KMTV_CarTemplates.Hornet, 250f)]
    public void No_barrier_is_passed_head_on_or_at_20_degrees_wherever_the_step_ends(string car, float topSpeedKmh)
    {
        float speed = topSpeedKmh / 3.6f;
        // Both tallies span the whole sweep, 2 thicknesses × 2 yaws × 8 distances = 32 runs per
        // car, and are asserted only afterwards, so the summary is written even when a run fails.
        int through = 0, runs = 0;
        float deepest = 0f;
        foreach (float thickness in new[] { 0.6f, 0.82f })
        foreach (float yaw in new[] { 0f, 20f })
        for (int k = 0; k < 8; k++)
        {
            // The wall's distance swept across one step of travel, so every phase of the step meets it.
            float wallZ = 12f + speed * CarRig.Step * k / 8f;
            var (passed, depth) = Hit(car, speed, thickness, yaw, wallZ);
            runs++;
            if (passed) through++;
            deepest = MathF.Max(deepest, depth);
        }
        _out.WriteLine($"{car}: {through} of {runs} through, deepest nose {deepest * 100f:F1} cm into the wall");
        Assert.Equal(0, through);
        Assert.True(deepest <= 0.05f, $"{car}: nose {deepest * 100f:F1} cm into the wall");
    }

    private static (bool Passed, float Depth) Hit(string car, float speed, float thickness, float yawDegrees, float wallZ)
    {
        using var rig = new CarRig(car, groundSize: 400f);
        var wall = new SceneObject("Barrier");
        // Half the thickness is added so the near face stays at wallZ: at 0.6 thick the centre
        // sits 0.3 further on.
        wall.Transform.Position = new Vector3(0f, 0.6f, wallZ + thickness * 0.5f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(40f, 1.2f, thickness);
        // The zero-drive run comes before the launch, because the rotation and velocity set below
        // would otherwise be altered by it.
        rig.Drive(0f);
        rig.Run(0.5f);

        var heading = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathUtil.Deg2Rad);
        rig.Body.Rotation = heading;
        rig.Body.Velocity = Vector3.Transform(Vector3.UnitZ, heading) * speed;
        // Spin matches road speed (v / r), so the wheels start out rolling rather than slipping.
        foreach (var wc in rig.Car.SceneObject.GetComponentsInChildren<WheelCollider>()) wc.AngularVelocity = speed / wc.Radius;
        rig.Drive(1f);

        var box = rig.Car.SceneObject.Transform.Find("Body Collider")!.SceneObject.GetComponent<BoxCollider>()!;
        float depth = 0f;
        for (int i = 0; i < 75; i++)
        {
            rig.Steps(1);
            // The nose: the middle of the body box's front face.
            float front = rig.Car.SceneObject.Transform.TransformPoint(box.Center + new Vector3(0f, 0f, 0.5f * box.Size.Z)).Z;
            // A nose short of the wall gives a negative value, which Max discards; one beyond the
            // far face is not counted as depth, leaving that case to the final position check.
            if (front < wallZ + thickness) depth = MathF.Max(depth, front - wallZ);
        }
        return (rig.Body.Position.Z > wallZ, depth);

    }
}
