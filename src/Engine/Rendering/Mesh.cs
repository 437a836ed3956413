using System.Numerics;

namespace Sideways.Engine.Rendering;

/// <summary>
/// Triangle geometry in local space: positions, normals, optional vertex colours and texture coordinates, and
/// indices (three per triangle).
/// </summary>
/// <remarks>
/// Winding: a triangle's front is the side from which its corners run <b>clockwise</b>. In our left-handed space
/// that means <c>Vector3.Cross(b - a, c - a)</c> points out of the front face. Back faces are culled unless the
/// material is <see cref="Material.DoubleSided"/>. The built-in primitives follow the same rule.
/// Meshes are shared freely between renderers; after editing the arrays of a mesh in place call
/// <see cref="MarkChanged"/> so the renderer uploads it again.
/// </remarks>
public sealed class Mesh
{
    private static readonly Lazy<Mesh> BoxMesh = new(() => PrimitiveMeshes.Box("Box"));
    private static readonly Lazy<Mesh> SphereMesh = new(() => PrimitiveMeshes.Sphere("Sphere", 32, 16));
    private static readonly Lazy<Mesh> CylinderMesh = new(() => PrimitiveMeshes.Cylinder("Cylinder", 32));
    private static readonly Lazy<Mesh> PlaneMesh = new(() => PrimitiveMeshes.Plane("Plane"));
    private static readonly Lazy<Mesh> CapsuleMesh = new(() => PrimitiveMeshes.Capsule("Capsule", 32, 8));

    /// <summary>Creates a mesh; <paramref name="normals"/>, <paramref name="colors"/> and <paramref name="uvs"/> run parallel to <paramref name="vertices"/>.</summary>
    /// <exception cref="ArgumentException">Mismatched array lengths, an index count that is not a multiple of 3, or an index out of range.</exception>
    public Mesh(Vector3[] vertices, Vector3[] normals, int[] indices, Color[]? colors = null, Vector2[]? uvs = null, string name = "Mesh")
    {
        Name = name;
        Vertices = vertices;
        Normals = normals;
        Indices = indices;
        Colors = colors;
        UVs = uvs;
        Validate();
        Bounds = Bounds.FromPoints(vertices);
    }

    /// <summary>Unit cube, 1×1×1, centred on the origin.</summary>
    public static Mesh Box => BoxMesh.Value;

    /// <summary>Sphere of diameter 1 centred on the origin.</summary>
    public static Mesh Sphere => SphereMesh.Value;

    /// <summary>Cylinder of height 1 along Y and diameter 1, centred on the origin, with caps.</summary>
    public static Mesh Cylinder => CylinderMesh.Value;

    /// <summary>Square of 1×1 in the XZ plane facing +Y.</summary>
    public static Mesh Plane => PlaneMesh.Value;

    /// <summary>Capsule of total height 2 along Y and diameter 1, centred on the origin.</summary>
    public static Mesh Capsule => CapsuleMesh.Value;

    public string Name { get; set; }
    public Vector3[] Vertices { get; private set; }
    public Vector3[] Normals { get; private set; }
    public int[] Indices { get; private set; }

    /// <summary>Per-vertex colours multiplied with the material colour; null means white.</summary>
    public Color[]? Colors { get; private set; }

    /// <summary>Per-vertex texture coordinates (0..1, origin at the bottom left of the texture); null means none.</summary>
    public Vector2[]? UVs { get; private set; }

    /// <summary>Local-space box around the vertices.</summary>
    public Bounds Bounds { get; private set; }

    public int VertexCount => Vertices.Length;
    public int TriangleCount => Indices.Length / 3;

    /// <summary>Bumped by <see cref="SetData"/> and <see cref="MarkChanged"/>; the renderer re-uploads when it moves.</summary>
    public int Version { get; private set; }

    /// <summary>Replaces the geometry (same rules as the constructor).</summary>
    public void SetData(Vector3[] vertices, Vector3[] normals, int[] indices, Color[]? colors = null, Vector2[]? uvs = null)
    {
        Vertices = vertices;
        Normals = normals;
        Indices = indices;
        Colors = colors;
        UVs = uvs;
        Validate();
        MarkChanged();
    }

    /// <summary>Tells the renderer that the arrays were edited in place.</summary>
    public void MarkChanged()
    {
        Bounds = Bounds.FromPoints(Vertices);
        Version++;
    }

    private void Validate()
    {
        if (Normals.Length != Vertices.Length)
            throw new ArgumentException($"Mesh '{Name}': {Normals.Length} normals for {Vertices.Length} vertices.");
        if (Colors != null && Colors.Length != Vertices.Length)
            throw new ArgumentException($"Mesh '{Name}': {Colors.Length} colours for {Vertices.Length} vertices.");
        if (UVs != null && UVs.Length != Vertices.Length)
            throw new ArgumentException($"Mesh '{Name}': {UVs.Length} texture coordinates for {Vertices.Length} vertices.");
        if (Indices.Length % 3 != 0)
            throw new ArgumentException($"Mesh '{Name}': {Indices.Length} indices is not a whole number of triangles.");
        foreach (int i in Indices)
            if ((uint)i >= (uint)Vertices.Length)
                throw new ArgumentException($"Mesh '{Name}': index {i} is out of range (0..{Vertices.Length - 1}).");
    }

    public override string ToString() => $"Mesh '{Name}' ({VertexCount} vertices, {TriangleCount} triangles)";
}
