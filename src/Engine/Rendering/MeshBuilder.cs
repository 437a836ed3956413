using System.Numerics;

namespace Sideways.Engine.Rendering;

/// <summary>
/// Collects vertices and triangles into one <see cref="Mesh"/>: cars, props and track pieces are built from many
/// small parts, and one mesh draws far faster than many renderers. Follows the winding rule of <see cref="Mesh"/>.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Color> _colors = new();
    private readonly List<Vector2> _uvs = new();
    private readonly List<int> _indices = new();

    public int VertexCount => _positions.Count;
    public int TriangleCount => _indices.Count / 3;

    public int AddVertex(Vector3 position, Vector3 normal, Color color, Vector2 uv = default)
    {
        _positions.Add(position);
        _normals.Add(normal);
        _colors.Add(color);
        _uvs.Add(uv);
        return _positions.Count - 1;
    }

    /// <summary>Adds a triangle of existing vertices, corners clockwise seen from the front.</summary>
    public void AddTriangle(int a, int b, int c)
    {
        _indices.Add(a);
        _indices.Add(b);
        _indices.Add(c);
    }

    /// <summary>
    /// Adds a triangle whose front faces the way its vertex normals point, whatever order the corners come in;
    /// degenerate triangles are dropped. Handy for generated surfaces.
    /// </summary>
    public void AddTriangleFacingNormals(int a, int b, int c)
    {
        var n = Vector3.Cross(_positions[b] - _positions[a], _positions[c] - _positions[a]);
        if (n.LengthSquared() < 1e-14f) return;
        var reference = _normals[a] + _normals[b] + _normals[c];
        if (Vector3.Dot(n, reference) < 0) (b, c) = (c, b);
        AddTriangle(a, b, c);
    }

    /// <summary>A flat quad given clockwise as seen from the front (top left, top right, bottom right, bottom left).</summary>
    public void AddQuad(Vector3 topLeft, Vector3 topRight, Vector3 bottomRight, Vector3 bottomLeft, Color color)
    {
        var n = Vector3.Cross(topRight - topLeft, bottomRight - topLeft);
        n = n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY;
        int i = AddVertex(topLeft, n, color, new Vector2(0, 1));
        AddVertex(topRight, n, color, new Vector2(1, 1));
        AddVertex(bottomRight, n, color, new Vector2(1, 0));
        AddVertex(bottomLeft, n, color, new Vector2(0, 0));
        AddTriangle(i, i + 1, i + 2);
        AddTriangle(i, i + 2, i + 3);
    }

    /// <summary>Appends a whole mesh moved by <paramref name="transform"/> (row-vector, as Transform.LocalToWorldMatrix), tinted by <paramref name="color"/>.</summary>
    public void AddMesh(Mesh mesh, Matrix4x4 transform, Color? color = null)
    {
        var tint = color ?? Color.White;
        Matrix4x4.Invert(transform, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        bool mirrored = transform.GetDeterminant() < 0;
        int start = _positions.Count;
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            var n = Vector3.TransformNormal(mesh.Normals[i], normalMatrix);
            n = n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY;
            var vc = mesh.Colors != null ? mesh.Colors[i] * tint : tint;
            AddVertex(Vector3.Transform(mesh.Vertices[i], transform), n, vc, mesh.UVs != null ? mesh.UVs[i] : default);
        }
        var idx = mesh.Indices;
        for (int t = 0; t < idx.Length; t += 3)
        {
            if (mirrored) AddTriangle(start + idx[t], start + idx[t + 2], start + idx[t + 1]);
            else AddTriangle(start + idx[t], start + idx[t + 1], start + idx[t + 2]);
        }
    }

    /// <summary>Appends a box of <paramref name="size"/> centred at <paramref name="center"/>.</summary>
    public void AddBox(Vector3 center, Vector3 size, Color color) => AddBox(center, size, Quaternion.Identity, color);

    public void AddBox(Vector3 center, Vector3 size, Quaternion rotation, Color color) =>
        AddMesh(Mesh.Box, Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(center), color);

    public void Clear()
    {
        _positions.Clear();
        _normals.Clear();
        _colors.Clear();
        _uvs.Clear();
        _indices.Clear();
    }

    /// <summary>Makes a new mesh of everything added so far.</summary>
    public Mesh ToMesh(string name = "Mesh") =>
        new(_positions.ToArray(), _normals.ToArray(), _indices.ToArray(), _colors.ToArray(), _uvs.ToArray(), name);
}
