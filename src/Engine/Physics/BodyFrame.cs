using System.Numerics;

namespace Sideways.Engine.Physics;

/// <summary>The frame shapes are built in: a body's pivot pose with its origin moved to the centre of mass.</summary>
internal readonly struct BodyFrame
{
    private readonly Vector3 _pivot;
    private readonly Quaternion _inverseRotation;
    private readonly Vector3 _centerOfMass;

    public BodyFrame(Vector3 pivot, Quaternion rotation, Vector3 centerOfMass)
    {
        _pivot = pivot;
        _inverseRotation = Quaternion.Inverse(Quaternion.Normalize(rotation));
        _centerOfMass = centerOfMass;
    }

    /// <summary>A world point in body space (relative to the centre of mass).</summary>
    public Vector3 PointToBody(Vector3 world) => Vector3.Transform(world - _pivot, _inverseRotation) - _centerOfMass;

    public Quaternion RotationToBody(Quaternion world) => Quaternion.Normalize(_inverseRotation * world);
}
