using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Sideways.Engine.Physics;

/// <summary>A sphere of <see cref="Radius"/> around <see cref="Center"/>; scaled by the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;

    public Vector3 Center { get => _center; set { _center = value; ShapeChanged(); } }
    public float Radius { get => _radius; set { _radius = value; ShapeChanged(); } }

    internal override void BuildShapes(in BodyFrame frame, List<RigidBodyShape> into)
    {
        var t = Transform;
        float r = MathF.Max(1e-4f, MathF.Abs(_radius) * MaxAbs(t.LossyScale));
        var offset = frame.PointToBody(t.TransformPoint(_center));
        into.Add(Place(new ColliderSphereShape(this, r), offset, Quaternion.Identity));
    }
}
