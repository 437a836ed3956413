using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Sideways.Engine.Physics;

// Velocity changes inside a step, without Jitter's refresh of swept bounds on every change.
//
// A body with continuous collision has broad-phase bounds swept along its velocity, and Jitter re-inserts its shapes
// into the tree on every velocity change (each impulse, each setter). Inside a step nothing reads those bounds
// between the end of the pre-step and the tree update that ends the step, so a car's sixteen wheel impulses a step
// (four wheels, four substeps) and its drag and assists paid for tree work nobody used. Here the velocities are
// written with the same arithmetic as Jitter's, the body is woken the same way, and a body whose velocity changed
// is refreshed once: at the end of the pre-step (collision detection and the continuous sweep read the bounds
// next), or, for a body that slept through the step's own tree update, after the step.
public sealed partial class PhysicsWorld
{
    private readonly List<PhysicsBody> _sweptBoundsStale = new();

    // The step length Jitter sweeps forced refreshes with: 0.1 s until its first step, then the last step's length.
    private float _sweptBoundsDt = 0.1f;

    /// <summary>
    /// Off: every velocity change inside a step refreshes swept bounds at once, as Jitter does by itself (tests
    /// compare the two; they must simulate alike).
    /// </summary>
    internal bool DeferSweptBounds { get; set; } = true;

    /// <summary>True when a velocity change of <paramref name="b"/> should take the deferred path.</summary>
    internal bool DefersVelocityOf(RigidBody b) =>
        _inJitterStep && DeferSweptBounds && b.AllowedMotion == MotionAxes.All;

    /// <summary>As <see cref="RigidBody.ApplyImpulse(in JVector, in JVector, bool)"/>, the bounds refreshed later.</summary>
    internal void ApplyImpulseDeferred(PhysicsBody pb, in JVector impulse, in JVector position)
    {
        var b = pb.Body;
        if (b.MotionType != MotionType.Dynamic || MathHelper.CloseToZero(impulse)) return;
        b.SetActivationState(true);
        ref RigidBodyData data = ref b.Data;
        JVector.Subtract(position, data.Position, out var arm);
        JVector.Cross(arm, impulse, out var angular);
        var v0 = data.Velocity;
        var w0 = data.AngularVelocity;
        data.Velocity += JVector.Multiply(impulse, data.InverseMassVector);
        data.AngularVelocity += JVector.Transform(angular, data.InverseInertiaWorld);
        if (v0 != data.Velocity || w0 != data.AngularVelocity) MarkSweptBoundsStale(pb);
    }

    /// <summary>As <see cref="RigidBody.ApplyImpulse(in JVector, bool)"/>, the bounds refreshed later.</summary>
    internal void ApplyImpulseDeferred(PhysicsBody pb, in JVector impulse)
    {
        var b = pb.Body;
        if (b.MotionType != MotionType.Dynamic || MathHelper.CloseToZero(impulse)) return;
        b.SetActivationState(true);
        ref RigidBodyData data = ref b.Data;
        var v0 = data.Velocity;
        data.Velocity += JVector.Multiply(impulse, data.InverseMassVector);
        if (v0 != data.Velocity) MarkSweptBoundsStale(pb);
    }

    /// <summary>As the <see cref="RigidBody.Velocity"/> setter, the bounds refreshed later.</summary>
    internal void SetVelocityDeferred(PhysicsBody pb, in JVector value)
    {
        var b = pb.Body;
        ref RigidBodyData data = ref b.Data;
        if (data.MotionType == MotionType.Static) throw new InvalidOperationException("Cannot set the velocity of a static body.");
        var old = data.Velocity;
        data.Velocity = value;
        if (old != value) MarkSweptBoundsStale(pb);
        if (data.MotionType == MotionType.Kinematic ? value != JVector.Zero : !MathHelper.CloseToZero(value)) b.SetActivationState(true);
    }

    /// <summary>As the <see cref="RigidBody.AngularVelocity"/> setter, the bounds refreshed later.</summary>
    internal void SetAngularVelocityDeferred(PhysicsBody pb, in JVector value)
    {
        var b = pb.Body;
        ref RigidBodyData data = ref b.Data;
        if (data.MotionType == MotionType.Static) throw new InvalidOperationException("Cannot set the angular velocity of a static body.");
        var old = data.AngularVelocity;
        data.AngularVelocity = value;
        if (old != value) MarkSweptBoundsStale(pb);
        if (data.MotionType == MotionType.Kinematic ? value != JVector.Zero : !MathHelper.CloseToZero(value)) b.SetActivationState(true);
    }

    private void MarkSweptBoundsStale(PhysicsBody pb)
    {
        if (pb.SweptBoundsStale || !pb.Body.EnableCcd) return;
        pb.SweptBoundsStale = true;
        _sweptBoundsStale.Add(pb);
    }

    /// <summary>End of the pre-step: every body whose velocity changed gets the bounds its last change would have given.</summary>
    private void RefreshSweptBounds()
    {
        var stale = _sweptBoundsStale;
        for (int i = 0; i < stale.Count; i++)
        {
            var pb = stale[i];
            pb.SweptBoundsStale = false;
            if (pb.Removed || !pb.Body.EnableCcd) continue;
            var shapes = pb.Body.Shapes;
            for (int s = 0; s < shapes.Count; s++) _world.DynamicTree.Update(shapes[s], _sweptBoundsDt);
        }
        stale.Clear();
    }

    /// <summary>
    /// After the step: the tree update that ends it refreshed every awake body; one that sleeps now still gets the
    /// refresh its velocity change asked for.
    /// </summary>
    private void FinishSweptBounds(float dt)
    {
        var stale = _sweptBoundsStale;
        for (int i = stale.Count - 1; i >= 0; i--)
            if (stale[i].Body.IsActive || stale[i].Removed) { stale[i].SweptBoundsStale = false; stale.RemoveAt(i); }
        RefreshSweptBounds();
        _sweptBoundsDt = dt;
    }
}
