using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Sideways.Engine.Physics;

/// <summary>An oriented box: <see cref="Size"/> (full extents) around <see cref="Center"/>, in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    public Vector3 Center { get => _center; set { _center = value; ShapeChanged(); } }

    /// <summary>Full size on each local axis, before the object's scale.</summary>
    public Vector3 Size { get => _size; set { _size = value; ShapeChanged(); } }

    internal override void BuildShapes(in BodyFrame frame, List<RigidBodyShape> into)
    {
        var t = Transform;
        var size = Vector3.Abs(_size * t.LossyScale);
        size = Vector3.Max(size, new Vector3(1e-4f));
        var offset = frame.PointToBody(t.TransformPoint(_center));
        var rotation = frame.RotationToBody(t.Rotation);
        into.Add(Place(new ColliderBoxShape(this, size), offset, rotation));
    }
}
