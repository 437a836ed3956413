using System.Numerics;
using Jitter2.Dynamics;

namespace Sideways.Engine.Physics;

/// <summary>
/// One Jitter body and what the world knows about it: the component that owns it (a <see cref="Rigidbody"/>, or the
/// collider of a static body or character controller), the colliders whose shapes it carries, and sync state.
/// </summary>
internal sealed class PhysicsBody
{
    public PhysicsBody(PhysicsWorld world, RigidBody body, Rigidbody? rigidbody, Collider? ownCollider)
    {
        World = world;
        Body = body;
        Rigidbody = rigidbody;
        OwnCollider = ownCollider;
        body.Tag = this;
    }

    public readonly PhysicsWorld World;
    public readonly RigidBody Body;

    /// <summary>The component of a dynamic or kinematic body; null for static bodies and controllers.</summary>
    public readonly Rigidbody? Rigidbody;

    /// <summary>The single collider that owns a static body or a character controller's body.</summary>
    public readonly Collider? OwnCollider;

    public readonly List<Collider> Colliders = new();

    /// <summary>Centre of mass in the pivot's frame (rotation only, no scale): the body origin sits here.</summary>
    public Vector3 CenterOfMass;

    /// <summary><see cref="Transform.Version"/> after the last sync; a different value means a script moved it.</summary>
    public int SyncedVersion = int.MinValue;

    public Vector3 SyncedScale = Vector3.One;
    public Vector3 PreStepVelocity;

    /// <summary>Slot in the world's moving or static list.</summary>
    public int Index = -1;

    public bool RebuildQueued;
    public bool Removed;

    /// <summary>Set for a step in which the body was driven by MovePosition/MoveRotation.</summary>
    public bool KinematicMove;

    /// <summary>Its velocity changed inside the step and its swept bounds wait for the world's one refresh.</summary>
    public bool SweptBoundsStale;

    public bool IsStaticBody => Rigidbody == null && OwnCollider is not CharacterController;
    public bool IsController => OwnCollider is CharacterController;
    public Transform Transform => Rigidbody != null ? Rigidbody.Transform : OwnCollider!.Transform;

    /// <summary>Awake and able to move: static bodies and sleepers are not.</summary>
    public bool IsAwake => Body.MotionType != MotionType.Static && Body.IsActive;
}
