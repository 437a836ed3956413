using System.Numerics;
using Sideways.Engine;
using Sideways.Engine.Physics;
using Sideways.Engine.Rendering;
using Sideways.Vehicle;
using Xunit;

namespace Sideways.Vehicle.Tests.Vehicle;

public class ChaseCameraTests
{
    [Theory]
    // A wall across the view behind the car, and the corner of one that ends just beside the line of sight
    // (a ray past the corner misses it; the picture would cut through it).
    [InlineData(0f, 20f)]
    [InlineData(10.25f, 20f)]
    public void The_chase_camera_stays_on_the_car_side_of_a_wall(float wallCentreX, float wallWidth)
    {
        using var rig = new CarRig(groundSize: 200f);
        var wall = new SceneObject("Wall");
        wall.Transform.Position = new Vector3(wallCentreX, 2f, -3.5f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(wallWidth, 4f, 0.4f);
        var cam = new SceneObject("Main Camera");
        cam.AddComponent<Camera>();
        var follow = cam.AddComponent<KMTV_Camera>();
        follow.SetTarget(rig.Car);
        rig.Drive(0f);
        rig.Run(1f);

        var p = cam.Transform.Position;
        Assert.True(p.Z > -3.3f + follow.WallClearance * 0.5f, $"camera at {p}, wall face at z = -3.3");
    }
}
