/*
 * Drives a real car on Track1 with AutoDriver and judges the outcome by distance covered, time
 * spent sliding and resets. Each test builds a TrackFixture, attaches the driver to the car with
 * the layout's racing line, and advances the simulation through the fixture's host. The limits are
 * loose minimums, not exact values, so modest handling changes need not break them.
 */
using System.Numerics;
using Sideways.Game.Content.Driver;
using Sideways.Game.Content.Tracks;
using Xunit.Abstractions;

namespace Sideways.Game.Tests.Content;

public sealed class AutoDriverTests
{
    private readonly ITestOutputHelper _out;

    public AutoDriverTests(ITestOutputHelper output) => _out = output;

    [Fact]
    public void Drives_the_coupe_round_track1_sliding_through_the_bends()
    {
        using var f = new TrackFixture("Track1", raceCar: 1);
        var car = f.Car!;
        Assert.Equal("Falcon", car.SceneObject.Name.Replace("(Clone)", "").Trim());
        var driver = AutoDriver.Attach(car.SceneObject, f.Layout.RacingLine);
        var rearLeft = car.RearAxle!.LeftWheel!;

        float sliding = 0f;
        float dt = f.Host.FrameTime;
        // Thirty simulated seconds whatever the frame time; at 1/60 s that would be 1800 frames.
        int frames = (int)(30f / dt);
        for (int i = 0; i < frames; i++)
        {
            f.Host.Step();
            // Adds up every frame in which the rear left wheel slips sideways in either direction,
            // so the 3 s required below may come from several separate slides.
            if (MathF.Abs(rearLeft.SidewaysSlip) >= 0.35f) sliding += dt;
            if (i % 60 == 0)
                _out.WriteLine($"t={i * dt:F1} pos={car.Transform.Position} v={car.Speed:F0}km/h slip={car.BodySlipAngle:F2} rl={rearLeft.SidewaysSlip:F2} prog={driver.Progress:F0} {driver.LastInputs}");
        }
        _out.WriteLine($"progress {driver.Progress:F0} of {driver.LineLength:F0} m, sliding {sliding:F1} s, resets {driver.Resets}");
        Assert.True(driver.Progress > 0.6f * driver.LineLength, $"covered only {driver.Progress:F0} of {driver.LineLength:F0} m");
        Assert.True(sliding >= 3f, $"slid only {sliding:F1} s");
        // Without this check, a run that needed resets to cover the distance could pass.
        Assert.Equal(0, driver.Resets);
    }

    [Fact]
    public void Gets_going_again_when_left_nose_first_against_the_wall()
    {
        using var f = new TrackFixture("Track1", raceCar: 1);
        var car = f.Car!;
        // Halfway down the back straight, its nose a foot from the outside barrier.
        var wall = new Vector3(0f, 0.6f, 55f + Track1Environment.RoadWidth * 0.5f + 6.8f - 0.3f - 2.2f);
        // Points the nose along +Z, square to the direction of travel, so the driver has to free
        // the car and turn it before it can make progress.
        car.SetPose(wall, Sideways.Engine.MathUtil.LookRotation(Vector3.UnitZ));
        var driver = AutoDriver.Attach(car.SceneObject, f.Layout.RacingLine);
        // The 14 s must cover both getting free and the 40 m asked for next.
        f.Host.StepSeconds(14f);
        Assert.True(driver.Progress > 40f, $"made {driver.Progress:F0} m");
        // Facing the right way round the loop (which runs toward -x on the back straight).
        Assert.True(car.Transform.Forward.X < 0f);
    }
}
