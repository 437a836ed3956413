using System.Numerics;
using Sideways.Engine.Physics;

namespace Sideways.Engine.Tests.Physics;

public class SweptBoundsTests
{
    // A car with continuous collision, pushed inside the step as a vehicle pushes: a drive impulse and a yaw setter
    // in the pre-step, four off-centre "wheel" impulses a substep. Creeping up to a thin barrier, it is kicked to
    // 150 m/s (3 m a step) in one pre-step: only bounds swept with that new speed let the sweep see the barrier.
    private sealed class Driver(Rigidbody rb) : IPhysicsStepListener
    {
        private static readonly Vector3[] Wheels = [new(-0.8f, -0.4f, 1.4f), new(0.8f, -0.4f, 1.4f), new(-0.8f, -0.4f, -1.4f), new(0.8f, -0.4f, -1.4f)];
        private int _step;

        public void OnPreStep(float stepDt)
        {
            _step++;
            if (_step == 5) rb.ApplyImpulseNow(new Vector3(0f, 0f, 150f * rb.Mass));
            rb.AngularVelocity += new Vector3(0f, 0.02f * MathF.Sin(_step * 0.7f), 0f);
        }

        public void OnPreSubstep(float substepDt)
        {
            for (int i = 0; i < Wheels.Length; i++)
            {
                var point = rb.TransformPoint(Wheels[i]);
                float side = (i % 2 == 0 ? 1f : -1f) * MathF.Sin(_step * 0.3f + i);
                rb.ApplyImpulseNow(new Vector3(side * 400f, 9.81f * rb.Mass / 4f, 250f) * substepDt, point);
            }
        }
    }

    private static List<(Vector3, Quaternion)> Drive(bool deferred, float start)
    {
        using var host = PhysicsKit.Host();
        PhysicsKit.StaticBox(new Vector3(0f, 0f, 5.15f), new Vector3(10f, 3f, 0.3f), "Barrier");
        var car = PhysicsKit.Box(new Vector3(0f, 0f, start), mass: 1450f, size: new Vector3(1.8f, 1.2f, 4.4f), name: "Car", gravity: false);
        car.EnableCcd = true;
        car.Velocity = new Vector3(0f, 0f, 0.5f);
        var world = car.PhysicsWorld!;
        world.DeferSweptBounds = deferred;
        world.AddStepListener(new Driver(car));
        var trace = new List<(Vector3, Quaternion)>();
        for (int i = 0; i < 20; i++)
        {
            host.Step(1);
            trace.Add((car.Position, car.Rotation));
        }
        return trace;
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(1.2f)]
    public void BoundsRefreshedOnceAStepSimulateAsRefreshedAtEveryImpulse(float start)
    {
        var immediate = Drive(deferred: false, start);
        var deferred = Drive(deferred: true, start);

        Assert.Equal(immediate, deferred); // exactly: the same contacts, the same poses
        Assert.All(deferred, p => Assert.True(p.Item1.Z + 2.2f < 5.1f, $"car front at {p.Item1.Z + 2.2f}: through the barrier"));
    }
}
