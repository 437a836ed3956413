using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Sideways.Engine.Rendering;

namespace Sideways.Engine.Physics;

/// <summary>
/// A collision shape on a scene object. It belongs to the nearest <see cref="Rigidbody"/> on its object or above
/// it (several colliders under one rigidbody make a compound body, like a car's body and cabin boxes); without one
/// it is static. Disabling the component removes the shape (and ends its contacts and trigger overlaps).
/// </summary>
/// <remarks>
/// Sizes follow the object's lossy scale at the time the shape is built. Moving a static collider's object moves
/// the shape; moving a child collider relative to its rigidbody is not tracked (disable and enable it to rebuild).
/// </remarks>
public abstract class Collider : Component
{
    private static int _lastId;
    private bool _isTrigger;
    private PhysicsMaterial? _material;

    internal int Id = Interlocked.Increment(ref _lastId);
    internal PhysicsWorld? World;
    internal PhysicsBody? Owner;
    internal List<RigidBodyShape> Shapes = new();
    internal bool DirtyQueued;
    internal bool Registered;
    internal bool ShapeStale;

    private protected Collider() { }

    /// <summary>A trigger reports overlaps (OnTriggerEnter/Stay/Exit) and never pushes anything.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            ShapeChanged();
        }
    }

    /// <summary>Friction and bounciness; the game's default material when none is set.</summary>
    public PhysicsMaterial Material
    {
        get => _material ?? (SceneObject != null ? PhysicsSettings.Of(Context).DefaultMaterial : new PhysicsMaterial());
        set
        {
            _material = value;
            ShapeChanged();
        }
    }

    /// <summary>The rigidbody this collider moves with, or null when it is static.</summary>
    public Rigidbody? AttachedRigidbody
    {
        get
        {
            if (Owner != null && !DirtyQueued) return Owner.Rigidbody;
            if (this is CharacterController || SceneObject == null) return null;
            return PhysicsWorld.FindRigidbodyFor(this);
        }
    }

    /// <summary>The physics world this collider is in while enabled.</summary>
    public PhysicsWorld? PhysicsWorld => Registered ? World : null;

    /// <summary>World-space box around the collider's shapes (a point at the object while it has none).</summary>
    public Bounds Bounds
    {
        get
        {
            World?.Flush();
            if (Shapes.Count == 0) return new Bounds(Transform.Position, Vector3.Zero);
            var box = Shapes[0].WorldBoundingBox;
            for (int i = 1; i < Shapes.Count; i++)
            {
                var b = Shapes[i].WorldBoundingBox;
                box = JBoundingBox.CreateMerged(box, b);
            }
            return Bounds.FromMinMax(box.Min, box.Max);
        }
    }

    /// <summary>Casts a ray against this collider only.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        World?.Flush();
        float len = direction.Length();
        if (len < 1e-12f || !(maxDistance > 0f)) return false;
        JVector o = origin;
        JVector d = direction / len;
        float best = float.PositiveInfinity;
        foreach (var s in Shapes)
        {
            if (!s.RayCast(o, d, out var n, out float lambda)) continue;
            if (lambda == 0f && n.LengthSquared() == 0f) continue; // origin inside: not a hit, as for world casts
            if (lambda > maxDistance || lambda >= best) continue;
            best = lambda;
            hit = PhysicsWorld.MakeHit(s, origin, (Vector3)d, lambda, n);
        }
        return best < float.PositiveInfinity;
    }

    protected override void OnEnabled()
    {
        World = PhysicsWorld.For(SceneObject);
        World.AddCollider(this);
    }

    protected override void OnDisabled() => World?.RemoveCollider(this);

    protected override void OnCloned()
    {
        // The cloner copied our runtime state from the original; the copy starts unregistered.
        Id = Interlocked.Increment(ref _lastId);
        World = null;
        Owner = null;
        Shapes = new List<RigidBodyShape>();
        DirtyQueued = false;
        Registered = false;
        ShapeStale = false;
    }

    /// <summary>Rebuilds the shape at the next step or query after a property change.</summary>
    protected void ShapeChanged()
    {
        if (Registered) World?.ColliderChanged(this);
    }

    /// <summary>Counts toward mass, inertia and the automatic centre of mass.</summary>
    internal virtual bool ContributesMass => !_isTrigger;

    /// <summary>Adds this collider's Jitter shapes, placed in the body's frame, to <paramref name="into"/>.</summary>
    internal abstract void BuildShapes(in BodyFrame frame, List<RigidBodyShape> into);

    /// <summary>Wraps a primitive in an offset/rotation when it does not sit at the body origin.</summary>
    internal RigidBodyShape Place(RigidBodyShape primitive, Vector3 offset, Quaternion rotation)
    {
        bool atOrigin = offset.LengthSquared() < 1e-12f;
        bool unrotated = MathF.Abs(MathF.Abs(rotation.W) - 1f) < 1e-7f;
        if (atOrigin && unrotated) return primitive;
        JQuaternion q = Quaternion.Normalize(rotation);
        return new ColliderTransformedShape(this, primitive, offset, JMatrix.CreateFromQuaternion(q));
    }

    internal static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}
