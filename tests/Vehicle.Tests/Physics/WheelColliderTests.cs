/*
 * Checks the wheel colliders' slip readings, grip, suspension and ability to hold a vehicle still.
 * Most tests use a whole car from CarRig: they run it with zero input so that it settles on its
 * springs, impose a motion through Slide or Drive, step, and read the ground hit or the car's
 * movement. The last test does without the car controller and hangs four colliders on a plain
 * body. A step is 0.02 s throughout.
 */
using System.Numerics;
using Sideways.Engine;
using Sideways.Vehicle;

namespace Sideways.Vehicle.Tests.Physics;

public class WheelColliderTests
{
    /// <summary>Sets the car sliding with a velocity at an angle to its nose, wheels rolling with the road.</summary>
    private static void Slide(CarRig rig, float angleDeg, float speed)
    {
        // The angle runs from world +Z toward +X, which matches the nose only while the car still
        // faces as it was spawned. 20° at 10 m/s gives about 3.4 m/s sideways and 9.4 m/s forward.
        float a = angleDeg * MathUtil.Deg2Rad;
        rig.Body.Velocity = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)) * speed;
        // The wheels get the forward part of the speed divided by their radius, so they start
        // without forward slip and only the sideways slip is under test.
        foreach (var w in rig.Car.AllWheels) w.WheelCollider!.AngularVelocity = MathF.Cos(a) * speed / w.WheelCollider.Radius;
    }

    [Theory]
    [InlineData(20f, 10f, 0.349f, 0.02f)]    // slide to the right: positive radians
    [InlineData(-20f, 10f, -0.349f, 0.02f)]
    [InlineData(90f, 2f, 1.107f, 0.08f)]     // pure sideways at walking pace: the 1 m/s floor keeps it at atan(2), not 90°
    public void Sideways_slip_is_the_signed_slip_angle_in_radians(float angle, float speed, float expected, float tolerance)
    {
        using var rig = new CarRig();
        rig.Drive(0f);
        rig.Run(1f);
        Slide(rig, angle, speed);
        // A single step fills in the ground hit before the tyre forces have changed the slide
        // much.
        rig.Steps(1);
        // The rear wheels: the front ones are turned into the slide by the counter-steer assistance.
        var wc = rig.Car.RearAxle!.LeftWheel!.WheelCollider!;
        Assert.True(wc.GetGroundHit(out var hit));
        Assert.InRange(hit.SidewaysSlip, expected - tolerance, expected + tolerance);
    }

    [Fact]
    public void Forward_slip_is_the_slip_ratio_minus_one_for_a_locked_wheel_and_positive_when_spinning()
    {
        using var rig = new CarRig();
        rig.Drive(0f);
        rig.Run(1f);
        Slide(rig, 0f, 15f);
        rig.Drive(0f, handbrake: 1f);
        // Two steps are enough for the handbrake to stop the rear wheels. A wheel at rest on a car
        // still moving has slip -1; the front wheels keep rolling near 0, so the handbrake acts on
        // the rear alone.
        rig.Steps(2);
        Assert.True(rig.Car.RearAxle!.LeftWheel!.WheelCollider!.GetGroundHit(out var locked));
        Assert.InRange(locked.ForwardSlip, -1.01f, -0.9f);
        Assert.True(rig.Car.FrontAxle!.LeftWheel!.WheelCollider!.GetGroundHit(out var rolling));
        Assert.InRange(rolling.ForwardSlip, -0.05f, 0.05f);

        using var burnout = new CarRig();
        burnout.Drive(0f);
        burnout.Run(1f);
        burnout.Drive(1f, brake: 0f);
        // Clears what motion is left from settling, so the slip comes from full throttle at a
        // standstill.
        burnout.Body.Velocity = Vector3.Zero;
        burnout.Run(0.5f);
        Assert.True(burnout.Car.RearAxle!.LeftWheel!.WheelCollider!.GetGroundHit(out var spin));
        Assert.True(spin.ForwardSlip > 0.05f, $"slip ratio {spin.ForwardSlip}");
    }

    [Fact]
    public void A_locked_rear_axle_loses_its_sideways_grip()
    {
        // The same turn-in, once rolling and once on the handbrake: the locked rear slides far more.
        float Turn(bool handbrake)
        {
            // Each call builds a fresh rig, so the two runs differ in nothing but the handbrake.
            using var rig = new CarRig();
            rig.Drive(0f);
            rig.Run(1f);
            Slide(rig, 0f, 15f);
            rig.Drive(0f, steer: -0.6f, handbrake: handbrake ? 1f : 0f);
            float max = 0f;
            for (int i = 0; i < 40; i++)
            {
                rig.Steps(1);
                // Keeps the largest angle of the 40 steps (0.8 s), as the car may straighten again
                // before the end.
                max = MathF.Max(max, MathF.Abs(rig.Car.BodySlipAngle));
            }
            return max;
        }
        float rolling = Turn(false), locked = Turn(true);
        // The ratio alone could pass with two tiny angles, so the locked run must also exceed 0.35
        // rad, about 20°.
        Assert.True(locked > rolling * 2f && locked > 0.35f, $"body slip rolling {rolling:F3}, locked {locked:F3}");
    }

    [Fact]
    public void Drawn_wheel_follows_the_suspension_and_spins_with_the_road()
    {
        using var rig = new CarRig();
        rig.Drive(0f);
        rig.Run(1f);
        var wheel = rig.Car.FrontAxle!.LeftWheel!;
        var wc = wheel.WheelCollider!;
        Assert.True(wc.IsGrounded);
        // A centimetre of margin at both ends shows the spring carrying the car, neither fully
        // compressed nor hanging at full length.
        Assert.InRange(wc.Extension, 0.01f, wc.SuspensionDistance - 0.01f);
        // The tyre's bottom sits on the ground: centre one radius up.
        var centreY = wheel.WheelModel!.Position.Y;
        Assert.InRange(centreY, wc.Radius - 0.02f, wc.Radius + 0.02f);

        rig.Drive(0.5f);
        rig.Run(2f);
        wc.GetWorldPose(out var pos, out _);
        Assert.True(Vector3.Distance(pos, wheel.WheelModel.Position) < 0.05f);
        // Speed over radius is the turning rate of a wheel that rolls without slip: 10 m/s on a
        // 0.25 m radius is 40 rad/s, which would allow 38 to 44.
        float roll = rig.Car.ForwardSpeed / wc.Radius;
        Assert.InRange(wc.AngularVelocity, roll * 0.95f, roll * 1.1f);
    }

    [Theory]
    [InlineData(KMTV_CarTemplates.Sparrow)]
    [InlineData(KMTV_CarTemplates.Falcon)]
    [InlineData(KMTV_CarTemplates.Bison)]
    [InlineData(KMTV_CarTemplates.Hornet)]
    public void A_parked_car_moves_less_than_a_centimetre_in_a_minute(string template)
    {
        using var rig = new CarRig(template);
        rig.Drive(0f);
        rig.Run(2f);
        var start = rig.Car.Transform.Position;
        // A full minute, 3000 steps, lets even a slow creep add up to a distance that can be
        // measured.
        rig.Run(60f);
        float moved = Vector3.Distance(start, rig.Car.Transform.Position);
        Assert.True(moved < 0.01f, $"moved {moved * 100f:F2} cm");
        Assert.True(rig.Car.AllWheels.All(w => w.IsGrounded));
    }

    [Fact]
    public void Bare_wheel_colliders_hold_a_body_still_and_roll_it_when_driven()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        var ground = new SceneObject("Ground");
        var box = ground.AddComponent<Engine.Physics.BoxCollider>();
        box.Size = new Vector3(200f, 1f, 200f);
        box.Center = new Vector3(0f, -0.5f, 0f);
        var cart = new SceneObject("Cart");
        cart.Transform.Position = new Vector3(0f, 0.6f, 0f);
        var rb = cart.AddComponent<Engine.Physics.Rigidbody>();
        rb.Mass = 400f;
        // Keeps the body simulated, so that it stands still because of the wheels and not because
        // it fell asleep.
        rb.NeverSleep = true;
        var hull = new SceneObject("Hull", cart.Transform);
        hull.AddComponent<Engine.Physics.BoxCollider>().Size = new Vector3(1.2f, 0.3f, 2f);
        var wheels = new List<Engine.Physics.WheelCollider>();
        foreach (var (x, z) in new[] { (-0.6f, 0.8f), (0.6f, 0.8f), (-0.6f, -0.8f), (0.6f, -0.8f) })
        {
            var w = new SceneObject("Wheel", cart.Transform);
            w.Transform.LocalPosition = new Vector3(x, 0f, z);
            var wc = w.AddComponent<Engine.Physics.WheelCollider>();
            wc.Radius = 0.25f;
            wc.Spring = 20000f;
            wc.Damper = 1500f;
            wc.SuspensionDistance = 0.3f;
            wheels.Add(wc);
        }
        host.Step(100);
        var start = cart.Transform.Position;
        host.Step(1500);
        Assert.True(Vector3.Distance(start, cart.Transform.Position) < 0.01f, "a parked cart does not creep");
        // 400 kg on four wheels is roughly 980 N each, so 500 N proves that every wheel bears a
        // real share.
        Assert.All(wheels, w => Assert.True(w.IsGrounded && w.GetGroundHit(out var h) && h.Force > 500f));

        foreach (var w in wheels) w.MotorTorque = 60f;
        // 60 Nm at 0.25 m pushes with 240 N per wheel, 960 N in all, or 2.4 m/s² for 400 kg. Three
        // seconds could give about 7 m/s, far above the 2 m/s asked for.
        host.Step(150);
        Assert.True(Vector3.Dot(rb.Velocity, cart.Transform.Forward) > 2f, $"velocity {rb.Velocity}");
        Assert.True(wheels[0].Rpm > 50f);
    }
}
