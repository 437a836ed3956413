/*
 * Checks trigger overlaps, the layer collision matrix and layer names. The trigger tests put a
 * PhysicsRecorder on both the zone and the body, since each side is to receive its own callbacks.
 * The layer tests change settings through the running host, so the host has to be created before
 * any layer call.
 */
using System.Numerics;
using Sideways.Engine.Physics;

namespace Sideways.Engine.Tests.Physics;

public class TriggerAndLayerTests
{
    [Fact]
    public void BodyPassingThroughATriggerEntersAndExitsOnceWithoutSlowingDown()
    {
        using var host = PhysicsKit.Host();
        var zone = PhysicsKit.StaticBox(new Vector3(0f, 0f, 10f), new Vector3(4f, 4f, 2f), "Zone", trigger: true);
        var zoneLog = zone.SceneObject.AddComponent<PhysicsRecorder>();
        var car = PhysicsKit.Box(Vector3.Zero, mass: 1450f, name: "Car", gravity: false);
        var carLog = car.SceneObject.AddComponent<PhysicsRecorder>();
        car.Velocity = new Vector3(0f, 0f, 10f);

        host.Step(200); // 40 m: well past the zone

        foreach (var log in new[] { zoneLog, carLog })
        {
            Assert.Equal(1, log.Count("trigger enter"));
            Assert.Equal(1, log.Count("trigger exit"));
            // The car overlaps the zone from centre z = 8.5 to 11.5, 3 m at 0.2 m per step, so
            // about 15 stays; the range leaves slack at both ends.
            Assert.InRange(log.Count("trigger stay"), 5, 30);
            // Only a solid contact is recorded as plain "enter"; a trigger must not cause one.
            Assert.Equal(0, log.Count("enter"));
        }
        Assert.Equal("Car", zoneLog.First("trigger enter").Other);
        Assert.Equal("Zone", carLog.First("trigger enter").Other);
        // Unchanged speed and no spin show that the trigger applied no impulse.
        Assert.Equal(10f, car.Velocity.Z, 3);
        Assert.Equal(0f, car.AngularVelocity.Length(), 4);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void DisablingEitherSideWhileInsideSendsExit(bool disableTrigger)
    {
        using var host = PhysicsKit.Host();
        PhysicsKit.Ground();
        var zone = PhysicsKit.StaticBox(new Vector3(0f, 1f, 0f), new Vector3(4f, 2f, 4f), "Zone", trigger: true);
        var zoneLog = zone.SceneObject.AddComponent<PhysicsRecorder>();
        var box = PhysicsKit.Box(new Vector3(0f, 0.5f, 0f));
        var boxLog = box.SceneObject.AddComponent<PhysicsRecorder>();
        host.Step(120); // long enough for the box to fall asleep inside: the overlap must survive that
        Assert.True(box.IsSleeping);
        Assert.Equal(0, zoneLog.Count("trigger exit"));

        // The box is asleep at this point, so the exit has to come from the disabling itself and
        // not from any movement.
        if (disableTrigger) zone.Enabled = false;
        else box.GetComponent<BoxCollider>()!.Enabled = false;
        host.Step(2);

        // Looks at the side whose collider is still enabled; it must learn that its partner has
        // gone.
        var survivor = disableTrigger ? boxLog : zoneLog;
        Assert.Equal(1, survivor.Count("trigger enter"));
        Assert.Equal(1, survivor.Count("trigger exit"));
    }

    [Theory]
    [InlineData(false, 0.5f)]
    [InlineData(true, -5f)]
    public void LayerMatrixLetsAnIgnoredPairPassThrough(bool ignore, float expectedY)
    {
        using var host = PhysicsKit.Host();
        var settings = PhysicsSettings.Of(host.Context);
        settings.SetLayerName(8, "Car");
        settings.SetLayerName(9, "Ghost");
        // Set as (8, 9) but read back below as (9, 8): the order of the pair does not matter.
        if (ignore) PhysicsLayers.IgnoreLayerCollision(8, 9);
        var ground = PhysicsKit.Ground();
        ground.SceneObject.Layer = 9;
        var box = PhysicsKit.Box(new Vector3(0f, 1f, 0f));
        box.SceneObject.Layer = PhysicsLayers.NameToLayer("Car");

        // 1.2 s: free fall from y = 1 ends near -6, well below the -5 limit, while a box that
        // collides rests with its centre at 0.5.
        host.Step(60);

        Assert.Equal(ignore, PhysicsLayers.GetIgnoreLayerCollision(9, 8));
        if (ignore) Assert.True(box.Position.Y < expectedY);
        else Assert.Equal(expectedY, box.Position.Y, 1);
        Assert.False(PhysicsSettings.Of(new GameContext()).GetIgnoreLayerCollision(8, 9)); // per game, not global
    }

    [Fact]
    public void NamedLayersAndMasks()
    {
        using var host = PhysicsKit.Host();
        Assert.Equal(0, PhysicsLayers.NameToLayer("Default"));
        Assert.Equal(2, PhysicsLayers.NameToLayer("Ignore Raycast"));
        Assert.Equal(4, PhysicsLayers.NameToLayer("Water"));
        Assert.Equal(5, PhysicsLayers.NameToLayer("UI"));
        // Must run before the name is set below; an unknown name gives -1.
        Assert.Equal(-1, PhysicsLayers.NameToLayer("Track"));
        PhysicsLayers.SetName(12, "Track");
        // The unknown name adds no bit, so the mask is 4096 + 16 = 4112.
        Assert.Equal((1 << 12) | (1 << 4), LayerMask.GetMask("Track", "Water", "Nope"));
    }
}
