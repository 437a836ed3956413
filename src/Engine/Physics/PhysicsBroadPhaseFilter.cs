using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Sideways.Engine.Physics;

/// <summary>
/// Layer matrix and triggers. Pairs on layers that ignore each other never reach the narrow phase. A pair with a
/// trigger is tested for overlap, recorded for the trigger callbacks, and refused, so it never pushes.
/// </summary>
/// <remarks>Jitter may call this from worker threads when stepping multithreaded: it only reads, and records under a lock.</remarks>
internal sealed class PhysicsBroadPhaseFilter(PhysicsWorld world) : IBroadPhaseFilter
{
    private readonly PhysicsSettings _settings = world.Settings;

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not IColliderShape sa || proxyB is not IColliderShape sb) return true;
        var ca = sa.Collider;
        var cb = sb.Collider;
        if (!_settings.LayersCollide(ca.SceneObject.Layer, cb.SceneObject.Layer)) return false;
        if (!ca.IsTrigger && !cb.IsTrigger) return true;

        var shapeA = (RigidBodyShape)proxyA;
        var shapeB = (RigidBodyShape)proxyB;
        var bodyA = shapeA.RigidBody;
        var bodyB = shapeB.RigidBody;
        if (bodyA.MotionType == MotionType.Static && bodyB.MotionType == MotionType.Static) return false;
        ref var da = ref bodyA.Data;
        ref var db = ref bodyB.Data;
        JQuaternion oa = da.Orientation, ob = db.Orientation;
        JVector pa = da.Position, pb = db.Position;
        if (NarrowPhase.Overlap(shapeA, shapeB, oa, ob, pa, pb)) world.RecordTrigger(ca, cb);
        return false;
    }
}
