/*
 * Checks how rigid bodies move and live: forces, drag, sleep, kinematic pushing, fast bodies,
 * teleports, compound shapes, copies, scene changes and step listeners. Each test builds bodies
 * with PhysicsKit, steps the host a known number of 0.02 s steps and compares the result with a
 * value worked out by hand. Small private components and listeners apply forces from inside the
 * step, where timing matters. Vector3Comparer supplies the tolerance for comparing vectors.
 */
using System.Numerics;
using Sideways.Engine.Physics;

namespace Sideways.Engine.Tests.Physics;

public class RigidbodyTests
{
    private sealed class Pusher : Component
    {
        public Vector3 Amount;
        public ForceMode Mode;
        public int Steps;

        protected override void OnFixedUpdate()
        {
            // Reads the counter before lowering it, so Steps = 1 pushes exactly once; further
            // calls only count below zero.
            if (Steps-- <= 0) return;
            GetComponent<Rigidbody>()!.AddForce(Amount, Mode);
        }
    }

    // 2 kg; one second of 0.02 s steps for the continuous modes, a single call for the instant ones.
    [Theory]
    [InlineData(ForceMode.Force, 50, 10f, 5f)]
    [InlineData(ForceMode.Acceleration, 50, 10f, 10f)]
    [InlineData(ForceMode.Impulse, 1, 10f, 5f)]
    [InlineData(ForceMode.VelocityChange, 1, 10f, 10f)]
    public void ForceModesChangeVelocityAsDefined(ForceMode mode, int steps, float amount, float expectedSpeed)
    {
        using var host = PhysicsKit.Host();
        var rb = PhysicsKit.Box(Vector3.Zero, mass: 2f, gravity: false);
        rb.AngularDrag = 0f;
        var pusher = rb.SceneObject.AddComponent<Pusher>();
        pusher.Amount = new Vector3(amount, 0f, 0f);
        pusher.Mode = mode;
        pusher.Steps = steps;

        host.Step(1);
        Assert.True(rb.Velocity.X > 0f, "a force added in OnFixedUpdate acts in that same step");
        // Brings the total to 60 steps. The pusher has stopped after at most 50, so the speed must
        // also hold without a force.
        host.Step(59);

        Assert.Equal(expectedSpeed, rb.Velocity.X, expectedSpeed * 0.01f);
        Assert.Equal(0f, rb.Velocity.Y, 4);
    }

    [Fact]
    public void ForceAtAPointAlsoSpinsAndDragSlowsDown()
    {
        using var host = PhysicsKit.Host();
        var rb = PhysicsKit.Box(Vector3.Zero, mass: 1f, gravity: false);
        rb.AngularDrag = 0f;
        // Hits the middle of the +X face, so the push gives 1 N·s / 1 kg = 1 m/s along Z and a
        // turn around Y.
        rb.AddForceAtPosition(new Vector3(0f, 0f, 1f), new Vector3(0.5f, 0f, 0f), ForceMode.Impulse);
        host.Step(1);
        Assert.Equal(1f, rb.Velocity.Z, 3);
        // r × J = (0.5,0,0) × (0,0,1) = (0,-0.5,0); a unit cube of 1 kg has I = 1/6.
        Assert.Equal(-3f, rb.AngularVelocity.Y, 2);
        // At the centre of mass the spin adds nothing, which leaves the plain linear velocity.
        Assert.Equal(new Vector3(0f, 0f, 1f), rb.GetPointVelocity(rb.WorldCenterOfMass), new Vector3Comparer(1e-4f));

        rb.AngularVelocity = Vector3.Zero;
        rb.Drag = 1f;
        host.Step(50);
        // Drag divides the speed by 1 + drag × dt = 1.02 once per step, which leaves about 0.3715
        // after 50 steps. Three decimals are enough to tell this from e^-1 ≈ 0.3679.
        Assert.Equal(MathF.Pow(1f / 1.02f, 50f), rb.Velocity.Z, 3);
    }

    [Fact]
    public void SleepingPropWakesWhenHit()
    {
        using var host = PhysicsKit.Host();
        PhysicsKit.Ground();
        var prop = PhysicsKit.Box(new Vector3(0f, 0.5f, 0f), mass: 5f, name: "Cone");
        // Placed 8 m to the side, out of the car's path, so that only WakeUp can set it moving.
        var hanging = PhysicsKit.Box(new Vector3(0f, 3f, 8f), name: "Sign");
        host.Step(2);
        // Two steps of falling cost about a centimetre, which the one-decimal check on its height
        // allows for.
        hanging.Sleep();
        host.Step(98);
        Assert.True(prop.IsSleeping, "came to rest and fell asleep");
        Assert.True(hanging.IsSleeping);
        Assert.Equal(3f, hanging.Position.Y, 1); // asleep in mid-air until woken
        hanging.WakeUp();

        var car = PhysicsKit.Box(new Vector3(-4f, 0.6f, 0f), mass: 1450f, size: new Vector3(2f, 1.2f, 2f), name: "Car");
        car.Velocity = new Vector3(10f, 0f, 0f);
        // The car's front starts 2.5 m from the prop and arrives after about 0.25 s. In the whole
        // 0.6 s the woken sign falls about 1.8 m, from 3 to roughly 1.2.
        host.Step(30);

        Assert.False(prop.IsSleeping);
        Assert.True(prop.Position.X > 1f, $"prop at {prop.Position}");
        Assert.True(hanging.Position.Y < 2f, "woken, it falls");
    }

    [Fact]
    public void KinematicBodyPushesADynamicOne()
    {
        using var host = PhysicsKit.Host();
        PhysicsKit.Ground();
        var crate = PhysicsKit.Box(new Vector3(2f, 0.5f, 0f), mass: 20f, name: "Crate");
        // The bottom is 5 cm above the ground, so the plow touches only the crate.
        var plow = PhysicsKit.Box(new Vector3(0f, 0.55f, 0f), size: new Vector3(1f, 1f, 3f), name: "Plow");
        plow.IsKinematic = true;
        plow.SceneObject.AddComponent<KinematicMover>();
        host.Step(100); // 2 s at 2 m/s

        Assert.Equal(4f, plow.Position.X, 2);
        Assert.Equal(0.55f, plow.Position.Y, 3);
        // The plow's front ends at 4.5, which puts the crate's centre at 5 or beyond; 4.9 leaves
        // room for slight overlap.
        Assert.True(crate.Position.X > 4.9f, $"crate at {crate.Position}");
    }

    private sealed class KinematicMover : Component
    {
        protected override void OnFixedUpdate()
        {
            var rb = GetComponent<Rigidbody>()!;
            // Added-up 0.04 m moves may end just under 4; without the margin the plow would then
            // take one step too many.
            if (rb.Position.X >= 4f - 1e-4f) return;
            rb.MovePosition(rb.Position + new Vector3(2f * Clock.FixedDeltaTime, 0f, 0f));
        }
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(4.5f)]
    public void FastCarWithCcdDoesNotTunnelThroughABarrier(float length)
    {
        // At 55.6 m/s (200 km/h) a body travels 1.1 m per step. Without CCD a 1 m box passes the 0.5 m barrier
        // for three of these eleven starting phases; with it, none may.
        for (int phase = 0; phase <= 10; phase++)
        {
            // A new host for each phase keeps the previous car and barrier out of the scene.
            using var host = PhysicsKit.Host();
            PhysicsKit.StaticBox(new Vector3(0f, 0f, 20.25f), new Vector3(10f, 3f, 0.5f), "Barrier");
            // Subtracting half the length puts the front at phase × 0.1 m whatever the length.
            var car = PhysicsKit.Box(new Vector3(0f, 0f, phase * 0.1f - length / 2f), mass: 1450f,
                size: new Vector3(1.8f, 1.4f, length), name: "Car", gravity: false);
            car.EnableCcd = true;
            car.Velocity = new Vector3(0f, 0f, 55.6f);

            host.Step(40);

            // Allows 5 cm of penetration; an unstopped car would have travelled about 44 m.
            Assert.True(car.Position.Z + length / 2f < 20.05f, $"phase {phase}: car front at {car.Position.Z + length / 2f}");
        }
    }

    [Fact]
    public void SettingTheTransformTeleportsTheBody()
    {
        using var host = PhysicsKit.Host();
        var rb = PhysicsKit.Box(Vector3.Zero, gravity: false);
        rb.Velocity = new Vector3(1f, 0f, 0f);
        var wall = PhysicsKit.StaticBox(new Vector3(0f, 0f, 30f), Vector3.One, "Wall");
        host.Step(5);

        rb.Transform.Position = new Vector3(0f, 10f, 0f);
        rb.Transform.Rotation = MathUtil.Euler(0f, 90f, 0f);
        wall.Transform.Position = new Vector3(0f, 10f, 5f);
        // One step lets physics take over the new poses, both of the body and of the static wall.
        host.Step(1);

        Assert.Equal(10f, rb.Position.Y, 4);
        Assert.Equal(0.02f, rb.Position.X, 3); // teleported to x = 0, then one step at the kept 1 m/s
        Assert.Equal(rb.Position, rb.Transform.Position, new Vector3Comparer(1e-5f));
        Assert.True(Quaternion.Dot(rb.Rotation, MathUtil.Euler(0f, 90f, 0f)) > 0.9999f);
        Assert.True(rb.PhysicsWorld!.Raycast(new Vector3(0f, 10f, 2f), Vector3.UnitZ, out var hit));
        Assert.Equal("Wall", hit.Collider.SceneObject.Name);
        // The moved wall's near face is at 5 - 0.5 = 4.5, and the ray starts at z = 2.
        Assert.Equal(2.5f, hit.Distance, 3);
    }

    [Fact]
    public void ChildCollidersMakeOneCompoundBodyWithItsCentreOfMass()
    {
        using var host = PhysicsKit.Host();
        PhysicsKit.Ground();
        var car = new SceneObject("Car");
        car.Transform.Position = new Vector3(0f, 1f, 0f);
        var body = new SceneObject("Body", car.Transform);
        body.Transform.LocalPosition = new Vector3(0f, 0.25f, 0f);
        body.AddComponent<BoxCollider>().Size = new Vector3(2f, 0.5f, 4f); // 4 m³
        var cabin = new SceneObject("Cabin", car.Transform);
        cabin.Transform.LocalPosition = new Vector3(0f, 0.75f, -0.5f);
        cabin.AddComponent<BoxCollider>().Size = new Vector3(2f, 0.5f, 2f); // 2 m³
        // Added after the child colliders, which it has to gather from below its own object. The
        // centre of mass is checked before any step has run.
        var rb = car.AddComponent<Rigidbody>();
        rb.Mass = 1450f;

        // Volume-weighted: y = (4·0.25 + 2·0.75) / 6, z = (2·-0.5) / 6.
        Assert.Equal(new Vector3(0f, 2.5f / 6f, -1f / 6f), rb.CenterOfMass, new Vector3Comparer(1e-4f));
        // Passes over both boxes; the cabin's top at y = 2 comes before the body's at 1.5.
        Assert.True(rb.PhysicsWorld!.Raycast(new Vector3(0f, 5f, -0.5f), -Vector3.UnitY, out var hit));
        Assert.Equal("Cabin", hit.Collider.SceneObject.Name);
        Assert.Same(rb, hit.Rigidbody);
        Assert.Equal(1, rb.PhysicsWorld.MovingBodyCount);

        // A centre set by hand replaces the computed one and must survive the steps that follow.
        rb.CenterOfMass = new Vector3(0f, -0.2f, 0f);
        host.Step(100);
        Assert.Equal(new Vector3(0f, -0.2f, 0f), rb.CenterOfMass);
        Assert.Equal(0f, car.Transform.Position.Y, 1); // settled with the body box on the ground, pose kept through the rebuild
        Assert.Equal(rb.Position + new Vector3(0f, -0.2f, 0f), rb.WorldCenterOfMass, new Vector3Comparer(1e-3f));
    }

    [Fact]
    public void InstantiatedBodyGetsItsOwnBody()
    {
        using var host = PhysicsKit.Host();
        var original = PhysicsKit.Box(Vector3.Zero, gravity: false);
        original.Velocity = new Vector3(1f, 0f, 0f);
        host.Step(1);

        var copy = SceneObject.Instantiate(original.SceneObject).GetComponent<Rigidbody>()!;
        copy.Transform.Position = new Vector3(0f, 5f, 0f);
        host.Step(10);

        Assert.Equal(2, original.PhysicsWorld!.MovingBodyCount);
        // The copy starts at rest: the original's current velocity is not carried over.
        Assert.Equal(0f, copy.Velocity.X, 5);
        Assert.Equal(5f, copy.Position.Y, 4);
        // 11 steps of 0.02 m each, one before the copy was made and ten after.
        Assert.Equal(0.22f, original.Position.X, 3);
    }

    [Fact]
    public void SceneLoadDisposesItsWorldAndPersistentBodiesKeepMoving()
    {
        using var host = PhysicsKit.Host();
        // Filled in by the Track callback, so both are null until LoadImmediate has run it.
        Rigidbody? kept = null, dropped = null;
        host.Context.Scenes.Register("Track", _ =>
        {
            PhysicsKit.Ground();
            dropped = PhysicsKit.Box(new Vector3(0f, 0.5f, 0f), name: "Cone");
            kept = PhysicsKit.Box(new Vector3(5f, 10f, 0f), name: "Keeper");
        });
        host.Context.Scenes.Register("Garage", _ => { });
        host.Context.Scenes.LoadImmediate("Track");
        var trackWorld = PhysicsWorld.Find(host.Context.Scenes.ActiveScene)!;
        // Must come before the Garage load, which destroys what still belongs to the Track scene.
        host.Context.DontDestroyOnLoad(kept!.SceneObject);
        host.Step(5);

        host.Context.Scenes.LoadScene("Garage");
        // LoadScene does not switch at once; this frame carries the load out, so the height is
        // read only afterwards.
        host.Step(1);
        float y = kept.Position.Y;
        host.Step(10);

        Assert.True(trackWorld.IsDisposed);
        Assert.True(dropped!.IsDestroyed);
        // Ten steps of free fall cover about 0.2 m even from rest, twice the margin.
        Assert.True(kept.Position.Y < y - 0.1f, "the persistent body still falls");
        Assert.NotSame(trackWorld, kept.PhysicsWorld);
    }

    [Fact]
    public void StepListenerRunsPerStepAndSubstepAndItsImpulsesActAtOnce()
    {
        using var host = PhysicsKit.Host();
        var rb = PhysicsKit.Box(Vector3.Zero, mass: 2f, gravity: false);
        var listener = new ThrustListener(rb);
        rb.PhysicsWorld!.AddStepListener(listener);

        host.Step(50);

        Assert.Equal(50, listener.Steps);
        // Four substeps per step, so each lasts 0.02 / 4 = 0.005 s.
        Assert.Equal(200, listener.Substeps);
        Assert.Equal(0.005f, listener.LastSubstepDt, 6);
        Assert.Equal(5f, rb.Velocity.X, 2); // 10 N for 1 s on 2 kg
        rb.PhysicsWorld.RemoveStepListener(listener);
        host.Step(1);
        Assert.Equal(50, listener.Steps);
    }

    private sealed class ThrustListener(Rigidbody rb) : IPhysicsStepListener
    {
        public int Steps, Substeps;
        public float LastSubstepDt;
        public void OnPreStep(float stepDt) => Steps++;

        public void OnPreSubstep(float substepDt)
        {
            Substeps++;
            LastSubstepDt = substepDt;
            // Each substep adds 10 × 0.005 / 2 = 0.025 m/s, and 200 of them give the expected 5
            // m/s. Acting at the centre of mass avoids any spin.
            rb.ApplyImpulseNow(new Vector3(10f * substepDt, 0f, 0f), rb.WorldCenterOfMass);
        }
    }
}

/// <summary>
/// Treats vectors as equal when the straight-line distance between them is within the tolerance,
/// not component by component.
/// </summary>
internal sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    /// <summary>
    /// Equal vectors must share a hash code, and nearness cannot be hashed reliably, so all get the
    /// same one.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
