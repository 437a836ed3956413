/*
 * Checks the collision and trigger callbacks that bodies and colliders receive: their number,
 * their contact data, which objects get them, and what happens when a callback throws or a body is
 * destroyed. Most tests drop a box on the ground, step the host for long enough to land, and read
 * what a PhysicsRecorder on either side has stored. The allocation test uses its own counting
 * components instead, because a recorder's growing list would allocate.
 */
using System.Numerics;
using Sideways.Engine.Logging;
using Sideways.Engine.Physics;

namespace Sideways.Engine.Tests.Physics;

public class ContactTests
{
    [Fact]
    public void DroppedBoxReportsOneEnterWithUpwardNormalAndImpactSpeed()
    {
        using var host = PhysicsKit.Host();
        var ground = PhysicsKit.Ground();
        var groundLog = ground.SceneObject.AddComponent<PhysicsRecorder>();
        var box = PhysicsKit.Box(new Vector3(0f, 3.5f, 0f), mass: 10f);
        var boxLog = box.SceneObject.AddComponent<PhysicsRecorder>();

        // 3 s, of which the fall takes about 0.78 s; the rest gives the box time to settle and
        // report stays.
        host.Step(150);

        Assert.Equal(1, boxLog.Count("enter"));
        Assert.Equal(1, groundLog.Count("enter"));
        var hit = boxLog.First("enter");
        Assert.Equal("Ground", hit.Other);
        // The box lands flat, so the contact has one point for each corner of its bottom face.
        Assert.Equal(4, hit.Contacts);
        Assert.True(Vector3.Distance(hit.Normal, Vector3.UnitY) < 1e-3f, $"normal {hit.Normal}");
        // 3 m of fall (box bottom from 3 m to 0): v = √(2·g·3) ≈ 7.67 m/s, give or take a step of gravity.
        Assert.InRange(hit.RelativeVelocity.Y, -7.9f, -7.4f);
        // Impulse is mass times change of speed: 10 × 7.67 ≈ 77 N·s, near the middle of the range.
        Assert.InRange(hit.Impulse.Y, 60f, 90f); // stops 10 kg from ~7.7 m/s
        Assert.True(hit.Separation <= 0f);

        var mirrored = groundLog.First("enter");
        Assert.Equal("Box", mirrored.Other);
        Assert.True(Vector3.Distance(mirrored.Normal, -Vector3.UnitY) < 1e-3f);
        // Each side sees its own velocity minus the other's, so the two reports differ in sign, as
        // the normals do.
        Assert.Equal(-hit.RelativeVelocity, mirrored.RelativeVelocity);

        // Resting: stays while awake, and the stay impulse carries the weight (m·g·dt per step).
        var stays = boxLog.Events.Where(e => e.Kind == "stay").ToList();
        Assert.NotEmpty(stays);
        // Skips about 30 stays so the landing has died away, or takes the last one if there are
        // fewer. The expected value is 10 × 9.81 × 0.02 ≈ 1.96 N·s, within 10%.
        Assert.InRange(stays[Math.Min(30, stays.Count - 1)].Impulse.Y, 10f * 9.81f * 0.02f * 0.9f, 10f * 9.81f * 0.02f * 1.1f);
        Assert.Equal(0, boxLog.Count("exit"));
    }

    [Fact]
    public void CollisionCallbacksReachTheRigidbodyObjectOfAChildCollider()
    {
        using var host = PhysicsKit.Host();
        PhysicsKit.Ground();
        var car = new SceneObject("Car");
        car.Transform.Position = new Vector3(0f, 2f, 0f);
        var rb = car.AddComponent<Rigidbody>();
        var carLog = car.AddComponent<PhysicsRecorder>();
        var body = new SceneObject("Body", car.Transform);
        body.AddComponent<BoxCollider>().Size = new Vector3(2f, 0.5f, 4f);
        var bodyLog = body.AddComponent<PhysicsRecorder>();

        host.Step(80);

        // One landing is reported on two objects: the parent that holds the Rigidbody and the
        // child that holds the collider.
        Assert.Equal(1, carLog.Count("enter"));
        Assert.Equal(1, bodyLog.Count("enter"));
        Assert.Same(rb, body.GetComponent<BoxCollider>()!.AttachedRigidbody);
    }

    private sealed class Thrower : Component
    {
        protected internal override void OnCollisionEnter(Collision collision) => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void ThrowingCallbackIsLoggedAndOnlyRunningComponentsAreCalled()
    {
        using var host = PhysicsKit.Host();
        using var log = Log.Capture();
        PhysicsKit.Ground();
        var box = PhysicsKit.Box(new Vector3(0f, 1f, 0f));
        // Added ahead of the recorder, which must still get its enter: an exception in one
        // component may not keep the callback from the others.
        box.SceneObject.AddComponent<Thrower>();
        var after = box.SceneObject.AddComponent<PhysicsRecorder>();
        var disabled = box.SceneObject.AddComponent<PhysicsRecorder>();
        disabled.Enabled = false;

        host.Step(40);

        Assert.Equal(1, after.Count("enter"));
        Assert.Empty(disabled.Events);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("collision enter") && e.Message.Contains("boom"));
    }

    [Fact]
    public void DestroyingABodyRemovesItAndSendsExits()
    {
        using var host = PhysicsKit.Host();
        using var log = Log.Capture();
        var ground = PhysicsKit.Ground();
        var groundLog = ground.SceneObject.AddComponent<PhysicsRecorder>();
        var trigger = PhysicsKit.StaticBox(new Vector3(0f, 1f, 0f), new Vector3(3f, 3f, 3f), "Zone", trigger: true);
        var zoneLog = trigger.SceneObject.AddComponent<PhysicsRecorder>();
        var box = PhysicsKit.Box(new Vector3(0f, 0.6f, 0f));
        host.Step(20);
        var world = PhysicsWorld.Find(host.Context.Scenes.ActiveScene)!;
        // The box is still counted here, so the later check compares against this number rather
        // than a fixed total.
        int moving = world.MovingBodyCount;
        Assert.Equal(1, groundLog.Count("enter"));
        // The zone reaches down to y = -0.5 and overlaps the ground too. A count of one therefore
        // also shows that two static colliders report no trigger event to each other.
        Assert.Equal(1, zoneLog.Count("trigger enter"));

        Component.Destroy(box.SceneObject);
        host.Step(3);

        Assert.Equal(moving - 1, world.MovingBodyCount);
        Assert.Equal(1, groundLog.Count("exit"));
        Assert.Equal(1, zoneLog.Count("trigger exit"));
        // The && reads hit only when the ray found something; hitting the ground below is fine,
        // hitting the box is not.
        Assert.False(world.Raycast(new Vector3(0f, 3f, 0f), -Vector3.UnitY, out var hit) && hit.Collider.SceneObject.Name == "Box");
        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void SteadyStateStepsAllocateNothing()
    {
        using var host = PhysicsKit.Host();
        var ground = PhysicsKit.Ground();
        // Disabled components get no callbacks, so this recorder's list cannot grow during the
        // measurement.
        ground.SceneObject.AddComponent<PhysicsRecorder>().Enabled = false;
        PhysicsKit.StaticBox(new Vector3(3f, 1f, 0f), new Vector3(2f, 2f, 2f), "Zone", trigger: true);
        var listener = new CountingListener();
        for (int i = 0; i < 6; i++)
        {
            // Boxes 1.2 m apart do not touch each other. Those at x = 2.4 and 3.6 lie within the
            // zone (x = 2 to 4), so trigger stays are measured along with ground contacts.
            var b = PhysicsKit.Box(new Vector3(i * 1.2f, 0.5f, 0f), name: $"Box{i}");
            // A sleeping body would stop reporting stays, and the measured steps would then cover
            // little work.
            b.NeverSleep = true;
            b.SceneObject.AddComponent<StayCounter>();
        }
        var world = PhysicsWorld.Find(host.Context.Scenes.ActiveScene)!;
        world.AddStepListener(listener);
        // Warm-up: one-time allocations, such as those of first calls and growing buffers, should
        // happen before the counter is read.
        host.Step(60);

        // Counts the calling thread only, so tests running on other threads do not disturb the
        // figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(100);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        // 400 is the 100 measured steps at 4 substeps each; the listener also counted the warm-up,
        // so the real total is higher.
        Assert.True(listener.Substeps >= 400);
        Assert.True(StayCounter.Total > 0);
        Assert.Equal(0, bytes);
    }

    private sealed class StayCounter : Component
    {
        /// <summary>
        /// Static, so all six boxes add to one total; Interlocked keeps it exact even if callbacks
        /// run at the same time.
        /// </summary>
        public static int Total;

        protected internal override void OnCollisionStay(Collision collision)
        {
            if (collision.ContactCount > 0) Interlocked.Increment(ref Total);
        }

        protected internal override void OnTriggerStay(Collider other) => Interlocked.Increment(ref Total);

        protected override void OnFixedUpdate() => GetComponent<Rigidbody>()!.AddForce(new Vector3(0.1f, 0f, 0f));
    }

    private sealed class CountingListener : IPhysicsStepListener
    {
        public int Substeps;
        public void OnPreStep(float stepDt) { }
        public void OnPreSubstep(float substepDt) => Substeps++;
    }
}
