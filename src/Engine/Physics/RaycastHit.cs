using System.Numerics;

namespace Sideways.Engine.Physics;

/// <summary>The result of a ray cast or sweep.</summary>
public struct RaycastHit
{
    /// <summary>World point where the ray (or the swept shape) touched the collider.</summary>
    public Vector3 Point { get; internal set; }

    /// <summary>Unit surface normal at <see cref="Point"/>, pointing out of the collider hit (toward the caster).</summary>
    public Vector3 Normal { get; internal set; }

    /// <summary>Distance travelled along the direction from the origin to the hit.</summary>
    public float Distance { get; internal set; }

    public Collider Collider { get; internal set; }

    /// <summary>The rigidbody the collider belongs to, or null for a static collider.</summary>
    public readonly Rigidbody? Rigidbody => Collider?.AttachedRigidbody;

    /// <summary>The object of the collider hit.</summary>
    public readonly SceneObject SceneObject => Collider.SceneObject;

    /// <summary>Transform of the rigidbody hit, or of the collider when it is static.</summary>
    public readonly Transform Transform => Rigidbody?.Transform ?? Collider.Transform;

    /// <summary>Index of the triangle hit on a <see cref="MeshCollider"/>, else -1.</summary>
    public int TriangleIndex { get; internal set; }

    public override readonly string ToString() => $"RaycastHit('{Collider?.SceneObject?.Name}' at {Point}, {Distance:F3} m)";
}
