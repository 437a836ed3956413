using System.Numerics;
using Jitter2.Collision.Shapes;
using Sideways.Engine.Logging;
using Sideways.Engine.Rendering;

namespace Sideways.Engine.Physics;

/// <summary>
/// A triangle mesh for static geometry (tracks, kerbs, buildings): vertices and indices in the object's local space,
/// scaled, rotated and placed by its transform.
/// </summary>
/// <remarks>
/// Triangles are one-sided: the front is where <c>Vector3.Cross(b - a, c - a)</c> points, the same rule as
/// <see cref="Mesh"/> (clockwise corners seen from the front). Rays and contacts coming from behind pass through,
/// so a road must face up. A negative scale mirrors the mesh and the winding is flipped to keep the fronts out.
/// Degenerate triangles are skipped. On a rigidbody a mesh collider is only used while the body is kinematic
/// (moving platforms); it adds no mass.
/// </remarks>
public sealed class MeshCollider : Collider
{
    private Vector3[]? _vertices;
    private int[]? _indices;
    private int[]? _triangleMap;

    /// <summary>Local-space vertices (null until a mesh is set).</summary>
    public Vector3[]? Vertices => _vertices;

    /// <summary>Three indices per triangle into <see cref="Vertices"/>.</summary>
    public int[]? Indices => _indices;

    /// <summary>Number of triangles given (degenerate ones included).</summary>
    public int TriangleCount => _indices == null ? 0 : _indices.Length / 3;

    /// <summary>Uses a render mesh's vertices and triangles.</summary>
    public Mesh? Mesh
    {
        set
        {
            if (value == null) SetMesh(null, null);
            else SetMesh(value.Vertices, value.Indices);
        }
    }

    /// <summary>Sets the triangles (arrays are used as given; call again after editing them).</summary>
    public void SetMesh(Vector3[]? vertices, int[]? indices)
    {
        if (indices != null && indices.Length % 3 != 0)
            throw new ArgumentException("A triangle mesh needs three indices per triangle.", nameof(indices));
        if (indices != null && vertices != null)
            foreach (var i in indices)
                if ((uint)i >= (uint)vertices.Length) throw new ArgumentException($"Index {i} is outside the {vertices.Length} vertices.", nameof(indices));
        _vertices = vertices;
        _indices = indices;
        ShapeChanged();
    }

    internal override bool ContributesMass => false;

    /// <summary>The index among the given triangles of Jitter's triangle <paramref name="meshIndex"/>.</summary>
    internal int MapTriangle(int meshIndex) =>
        _triangleMap != null && (uint)meshIndex < (uint)_triangleMap.Length ? _triangleMap[meshIndex] : meshIndex;

    internal override void BuildShapes(in BodyFrame frame, List<RigidBodyShape> into)
    {
        _triangleMap = null;
        if (_vertices == null || _indices == null || _indices.Length == 0) return;
        var t = Transform;
        var local = t.LocalToWorldMatrix;
        var points = new Vector3[_vertices.Length];
        for (int i = 0; i < points.Length; i++) points[i] = frame.PointToBody(Vector3.Transform(_vertices[i], local));

        var s = t.LossyScale;
        bool mirrored = s.X * s.Y * s.Z < 0f;
        var kept = new List<int>(_indices.Length);
        var map = new List<int>(_indices.Length / 3);
        for (int tri = 0; tri < _indices.Length / 3; tri++)
        {
            int a = _indices[tri * 3], b = _indices[tri * 3 + 1], c = _indices[tri * 3 + 2];
            if (mirrored) (b, c) = (c, b);
            var n = Vector3.Cross(points[b] - points[a], points[c] - points[a]);
            if (!(n.LengthSquared() > 1e-14f)) continue;
            kept.Add(a);
            kept.Add(b);
            kept.Add(c);
            map.Add(tri);
        }
        if (kept.Count == 0)
        {
            Log.Warning("physics", $"Mesh collider on '{SceneObject.Name}' has no usable triangles.");
            return;
        }
        var mesh = TriangleMesh.Create<Vector3>(points, kept.ToArray(), ignoreDegenerated: true);
        int count = mesh.Indices.Length;
        if (count == map.Count) _triangleMap = map.ToArray();
        for (int i = 0; i < count; i++) into.Add(new ColliderTriangleShape(this, mesh, i));
    }
}
