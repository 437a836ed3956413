/*
 * Tests where the demo menu puts a newly spawned car and which way it faces. Lot builds a flat
 * scene with the spawner and, on request, a camera. The tests then go down the order of
 * preference: the place of the current car, else that of the camera, else the origin. The last
 * test checks Heading on its own, the function that reduces a rotation to its turn about the up
 * axis.
 */
using System.Numerics;
using Sideways.Engine;
using Sideways.Engine.Rendering;
using Sideways.Game.Content.Tracks;
using Sideways.Game.Demo;
using Sideways.Game.Tests.Core;
using Sideways.Vehicle;

namespace Sideways.Game.Tests.Demo;

public class DemoSpawnerTests
{
    private static readonly Quaternion East = MathUtil.Euler(0, 90, 0);

    /// <summary>
    /// The caller owns the returned host and must dispose it. The camera is pitched 20 degrees down
    /// as well as turned 90, so a test can tell whether only the turn is passed on to the car.
    /// </summary>
    private static (HeadlessHost Host, KMTV_Demo Spawner) Lot(bool withCamera)
    {
        var host = GameFixture.NewHost();
        var ctx = host.Context;
        ctx.MakeCurrent();
        DemoCars.Register(ctx);
        ctx.Scenes.LoadImmediate(ctx.Scenes.Register("Lot", _ =>
        {
            WorldPhysics.StaticBox(new SceneObject("Ground").Transform, "Floor", new Vector3(0, -0.5f, 0), new Vector3(400, 1, 400));
            if (withCamera) DemoSceneKit.FollowCamera(new Vector3(0, 5, -10), MathUtil.Euler(20, 90, 0));
            new SceneObject("Menu").AddComponent<KMTV_Demo>();
        }).Index);
        host.Step();
        return (host, ctx.FindFirst<KMTV_Demo>()!);
    }

    /// <summary>
    /// A quaternion and its negative are the same rotation, hence the absolute value. A dot product
    /// above 0.9999 allows a difference of about 1.6 degrees.
    /// </summary>
    private static void AssertFacing(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.9999f, $"facing {actual}, expected {expected}");

    [Fact]
    public void ANewCarTakesTheOldCarsPlaceAndHeadingAndTheOldCarGoes()
    {
        var (host, spawner) = Lot(withCamera: true);
        using var _ = host;
        // Spawned away from the origin and turned east, so that its place and heading cannot be
        // confused with the camera's place or the defaults.
        var old = KMTV_SceneManager.SpawnVehicle(DemoCars.At(host.Context, 0)!, new Vector3(10, 0, 5), East, true, true, true)!;
        host.Step();

        spawner.SelectVehicle(2);
        var car = spawner.Spawn()!;
        host.Step();

        Assert.True(old.IsMissing());
        Assert.Same(car, KMTV_SceneManager.Of(host.Context).ActivePlayerVehicle);
        // The spawned object's name may carry a suffix in brackets, so only the part before the
        // bracket is compared.
        Assert.Equal(DemoCars.NameAt(2), car.SceneObject.Name.Split('(')[0].Trim());
        Assert.Equal(10f, car.Transform.Position.X, 1);
        Assert.Equal(5f, car.Transform.Position.Z, 1);
        // The car has been through a physics step and may have tilted slightly, so only its
        // heading is compared.
        AssertFacing(East, KMTV_Demo.Heading(car.Transform.Rotation));
        Assert.Single(host.Context.FindAll<KMTV_CarController>());
    }

    [Fact]
    public void WithoutACarTheCameraGivesThePlaceAndHeadingAndItsModeIsSet()
    {
        var (host, spawner) = Lot(withCamera: true);
        using var _ = host;
        spawner.cameraMode = KMTV_CameraMode.TOP;
        var car = spawner.Spawn()!;
        Assert.Equal(0f, car.Transform.Position.X, 1);
        Assert.Equal(-10f, car.Transform.Position.Z, 1);
        // The camera's 20 degrees of pitch must be gone: the car takes over the 90 degree turn
        // alone and stands level.
        AssertFacing(East, car.Transform.Rotation);
        Assert.Equal(KMTV_CameraMode.TOP, KMTV_SceneManager.Of(host.Context).ActivePlayerCamera!.CameraMode);
    }

    [Fact]
    public void WithNeitherCarNorCameraTheCarStandsAtTheOriginFacingNorth()
    {
        var (host, spawner) = Lot(withCamera: false);
        using var _ = host;
        var car = spawner.Spawn()!;
        // Measures the distance from the origin on the ground plane; height is left out because it
        // depends on how the car is set down.
        Assert.Equal(0f, new Vector2(car.Transform.Position.X, car.Transform.Position.Z).Length(), 1);
        AssertFacing(Quaternion.Identity, car.Transform.Rotation);
    }

    [Fact]
    public void AChoiceOffTheListKeepsThePlayersCar()
    {
        var (host, spawner) = Lot(withCamera: true);
        using var _ = host;
        var old = KMTV_SceneManager.SpawnVehicle(DemoCars.At(host.Context, 0)!, new Vector3(10, 0, 5), East, true, true, true)!;
        // Count is one past the last valid index, the smallest choice that is off the list.
        spawner.SelectVehicle(DemoCars.Count);
        Assert.Null(spawner.Spawn());
        // The step lets any removal take effect, so the old car is seen to survive and not merely
        // to be waiting to go.
        host.Step();
        Assert.False(old.IsMissing());
        Assert.Same(old, KMTV_SceneManager.Of(host.Context).ActivePlayerVehicle);
    }

    /// <summary>
    /// Input rotation, then the heading expected from it. In the all-zero and the upside-down
    /// rotation both Y and W are 0, which leaves no turn about up, so identity is expected.
    /// </summary>
    public static TheoryData<Quaternion, Quaternion> Headings => new()
    {
        { Quaternion.Identity, Quaternion.Identity },
        { default, Quaternion.Identity },                            // the all-zero rotation
        { MathUtil.Euler(0, -135, 0), MathUtil.Euler(0, -135, 0) },
        { new Quaternion(1, 0, 0, 0), Quaternion.Identity },         // upside down: no heading left
    };

    [Theory]
    [MemberData(nameof(Headings))]
    public void TheHeadingKeepsOnlyTheTurnAboutUpAndIsAlwaysAValidRotation(Quaternion rotation, Quaternion expected)
    {
        var heading = KMTV_Demo.Heading(rotation);
        // Unit length is checked first, because a quaternion of length 0 or NaN is not a rotation
        // and would make the comparison below meaningless.
        Assert.Equal(1f, heading.Length(), 4);
        AssertFacing(expected, heading);
    }
}
