using Sideways.Engine.Physics;

namespace Sideways.Engine;

// Physics callbacks. The physics world calls them after each step, only on running components of active objects,
// and only for types that override them.
public abstract partial class Component
{
    private int _physicsHookFlags = -1;

    /// <summary>This object (or its rigidbody) started touching another collider. The collision is valid only during the call.</summary>
    protected internal virtual void OnCollisionEnter(Collision collision) { }

    /// <summary>Every step while touching and awake.</summary>
    protected internal virtual void OnCollisionStay(Collision collision) { }

    /// <summary>Stopped touching (also when either collider was disabled or destroyed); carries no contacts.</summary>
    protected internal virtual void OnCollisionExit(Collision collision) { }

    /// <summary>A collider entered a trigger: called on both objects with the other one's collider.</summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }

    /// <summary>Every step while overlapping and either side is awake.</summary>
    protected internal virtual void OnTriggerStay(Collider other) { }

    /// <summary>Left the trigger, or one of the two colliders was disabled or destroyed.</summary>
    protected internal virtual void OnTriggerExit(Collider other) { }

    internal int PhysicsHookFlags => _physicsHookFlags >= 0 ? _physicsHookFlags : _physicsHookFlags = PhysicsHooks.Of(GetType());
}
