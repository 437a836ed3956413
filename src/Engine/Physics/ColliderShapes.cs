using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Sideways.Engine.Physics;

// Jitter shapes carry no user data, so each collider builds subclasses that point back at it; the filters and
// queries read the collider (layer, trigger flag, owner) straight from the proxy.

internal interface IColliderShape
{
    Collider Collider { get; }
}

internal sealed class ColliderBoxShape(Collider collider, JVector size) : BoxShape(size), IColliderShape
{
    public Collider Collider { get; } = collider;
}

internal sealed class ColliderSphereShape(Collider collider, float radius) : SphereShape(radius), IColliderShape
{
    public Collider Collider { get; } = collider;
}

internal sealed class ColliderCapsuleShape(Collider collider, float radius, float length) : CapsuleShape(radius, length), IColliderShape
{
    public Collider Collider { get; } = collider;
}

/// <summary>A primitive offset and rotated inside its body: compound parts, centres, a lowered centre of mass.</summary>
internal sealed class ColliderTransformedShape(Collider collider, RigidBodyShape shape, JVector translation, JMatrix transform)
    : TransformedShape(shape, translation, transform), IColliderShape
{
    public Collider Collider { get; } = collider;
}

/// <summary>One triangle of a <see cref="MeshCollider"/>; stays a TriangleShape so the edge filter still smooths it.</summary>
internal sealed class ColliderTriangleShape(Collider collider, TriangleMesh mesh, int index) : TriangleShape(mesh, index), IColliderShape
{
    public Collider Collider { get; } = collider;
}
