using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Sideways.Engine.Physics;

/// <summary>
/// A capsule: <see cref="Height"/> end to end (caps included) along local axis <see cref="Direction"/>
/// (0 = X, 1 = Y, 2 = Z), <see cref="Radius"/> around it.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;

    public Vector3 Center { get => _center; set { _center = value; ShapeChanged(); } }
    public float Radius { get => _radius; set { _radius = value; ShapeChanged(); } }

    /// <summary>Total length including both caps; never shorter than the diameter.</summary>
    public float Height { get => _height; set { _height = value; ShapeChanged(); } }

    /// <summary>The local axis the capsule runs along: 0 = X, 1 = Y (default), 2 = Z.</summary>
    public int Direction
    {
        get => _direction;
        set
        {
            if (value is < 0 or > 2) throw new ArgumentOutOfRangeException(nameof(value), "Direction is 0 (X), 1 (Y) or 2 (Z).");
            _direction = value;
            ShapeChanged();
        }
    }

    internal override void BuildShapes(in BodyFrame frame, List<RigidBodyShape> into)
    {
        var t = Transform;
        var s = Vector3.Abs(t.LossyScale);
        float axial = _direction switch { 0 => s.X, 2 => s.Z, _ => s.Y };
        float radial = _direction switch { 0 => MathF.Max(s.Y, s.Z), 2 => MathF.Max(s.X, s.Y), _ => MathF.Max(s.X, s.Z) };
        float r = MathF.Max(1e-4f, MathF.Abs(_radius) * radial);
        float h = MathF.Max(MathF.Abs(_height) * axial, 2f * r);
        var offset = frame.PointToBody(t.TransformPoint(_center));
        var rotation = frame.RotationToBody(t.Rotation) * AxisRotation(_direction);
        into.Add(Place(new ColliderCapsuleShape(this, r, h - 2f * r), offset, rotation));
    }

    /// <summary>Turns Jitter's Y-aligned capsule onto the chosen axis.</summary>
    internal static Quaternion AxisRotation(int direction) => direction switch
    {
        0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f),
        2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
        _ => Quaternion.Identity,
    };
}
