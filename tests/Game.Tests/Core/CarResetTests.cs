/*
 * Drives the real car on the flat pad and checks when CarReset offers a reset and what a requested
 * reset does to the car. Every test starts the race first, because the car exists only once the
 * race has spawned it, and only then attaches CarReset to it with the shared line. Drive sets the
 * pedals and steps the host, so simulated time passes only through those calls and the host's own
 * steps. The offer tests look half a second before and half a second after CarReset.StuckSeconds,
 * which pins the delay from both sides.
 */
using System.Numerics;
using Sideways.Engine;
using Sideways.Engine.Physics;
using Sideways.Game.Core;

namespace Sideways.Game.Tests.Core;

/// <summary>R puts the real car back on the racing line; a car pinned while the player is on the throttle is offered it.</summary>
public class CarResetTests
{
    // A loop round the pad; the car starts at (0, −150) facing +z, its nearest stretch the one at z = −130.
    private static readonly Vector3[] Line =
    [
        new(-50f, 0f, -200f), new(50f, 0f, -200f), new(50f, 0f, -130f), new(-50f, 0f, -130f),
    ];

    [Fact]
    public void The_reset_key_sets_the_car_down_stopped_on_the_nearest_point_of_the_line_facing_along_it()
    {
        using var pad = new RealCarFixture();
        pad.StartRace();
        var reset = CarReset.Attach(pad.Car.SceneObject, Line);
        pad.Drive(2f, throttle: 1f, steer: 0.6f);
        Assert.True(pad.Car.Speed > 10f);

        var keys = pad.Context.Input.State.Keys;
        // The key is down for exactly one step, so this is a single press.
        keys[(int)CarReset.ResetKey] = true;
        pad.Host.Step();
        keys[(int)CarReset.ResetKey] = false;
        // Half way through the fade the screen is partly dark and the car has not been moved yet,
        // hence zero resets.
        pad.Host.StepSeconds(CarReset.FadeSeconds * 0.5f);
        Assert.InRange(reset.Fade, 0.2f, 0.9f);
        Assert.Equal(0, reset.Resets);
        var before = pad.Car.Transform.Position;
        // The car keeps rolling during the fade, so its position is recorded until the reset
        // counts; the last one kept is what the nearest point must be worked out from.
        Assert.True(pad.Host.StepUntil(() =>
        {
            if (reset.Resets == 0) before = pad.Car.Transform.Position;
            return reset.Resets == 1;
        }, 60));
        CarReset.NearestOnLine(Line, before, out var expected, out var along);
        Assert.Equal(-130f, expected.Z, 2);

        var p = pad.Car.Transform.Position;
        // Height is left out of the distance, since the line lies at y = 0 and the car's origin
        // need not.
        Assert.True(Vector2.Distance(new(p.X, p.Z), new(expected.X, expected.Z)) < 0.5f, $"set down at {p}, line point {expected}");
        var forward = pad.Car.Transform.Forward;
        Assert.True(Vector3.Dot(forward, along) > 0.99f, $"facing {forward}, line {along}");
        Assert.True(pad.Car.Rigidbody!.Velocity.Length() < 0.5f);
        pad.Host.StepSeconds(CarReset.FadeSeconds + 0.1f);
        Assert.Equal(0f, reset.Fade);
    }

    [Fact]
    public void Throttle_without_progress_offers_the_reset_after_five_seconds_and_getting_free_withdraws_it()
    {
        using var pad = new RealCarFixture();
        pad.StartRace();
        var reset = CarReset.Attach(pad.Car.SceneObject, Line);
        var wall = new SceneObject("Tyre Wall");
        // The box is 1 m deep and centred 3.2 m ahead, so its near face stands 2.7 m in front of
        // the car's origin.
        wall.Transform.Position = pad.Car.Transform.Position + new Vector3(0f, 1f, 3.2f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(10f, 2f, 1f);

        pad.Drive(CarReset.StuckSeconds - 0.5f, throttle: 1f, steer: 0f);
        Assert.False(reset.Offered);
        pad.Drive(1f, throttle: 1f, steer: 0f);
        Assert.True(reset.Offered);

        pad.Context.Destroy(wall);
        pad.Drive(2f, throttle: 1f, steer: 0f);
        Assert.False(reset.Offered);
    }

    [Fact]
    public void A_car_that_moves_without_getting_along_the_line_is_offered_the_reset_after_five_seconds_off_the_pedals_too()
    {
        using var pad = new RealCarFixture();
        pad.StartRace();
        var reset = CarReset.Attach(pad.Car.SceneObject, Line);
        // Waiting on the grid is not being stuck.
        pad.Drive(CarReset.StuckSeconds + 1f, throttle: 0f, steer: 0f);
        Assert.False(reset.Offered);
        // Straight across the nearest stretch: metres covered, none of them along the line; then a coast.
        pad.Drive(2f, throttle: 1f, steer: 0f);
        Assert.True(pad.Car.Speed > 10f, $"{pad.Car.Speed:F0} km/h");
        // The 2 s of throttle count too: with this coast the total is StuckSeconds − 0.5, and the
        // next second takes it to StuckSeconds + 0.5.
        pad.Drive(CarReset.StuckSeconds - 2.5f, throttle: 0f, steer: 0f);
        Assert.False(reset.Offered);
        pad.Drive(1f, throttle: 0f, steer: 0f);
        Assert.True(reset.Offered, $"at {pad.Car.Transform.Position}, {pad.Car.Speed:F0} km/h");
    }

    [Fact]
    public void A_car_that_stops_after_getting_along_the_line_is_offered_the_reset_five_seconds_later_with_no_pedal()
    {
        using var pad = new RealCarFixture();
        pad.StartRace();
        var reset = CarReset.Attach(pad.Car.SceneObject, Line);
        pad.Drive(1f, throttle: 0f, steer: 0f);
        // Twenty metres along the line, then standing there with the hands off.
        pad.Car.SetPose(pad.Car.Transform.Position + new Vector3(20f, 0.3f, 0f), pad.Car.Transform.Rotation);
        pad.Drive(CarReset.StuckSeconds - 0.5f, throttle: 0f, steer: 0f);
        Assert.False(reset.Offered);
        pad.Drive(1f, throttle: 0f, steer: 0f);
        Assert.True(reset.Offered, $"at {pad.Car.Transform.Position}, {pad.Car.Speed:F0} km/h");
    }
}
