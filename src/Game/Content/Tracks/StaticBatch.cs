using System.Numerics;
using Sideways.Engine;
using Sideways.Engine.Rendering;

namespace Sideways.Game.Content.Tracks;

/// <summary>
/// Gathers static scenery into one mesh per material and per patch of ground, and turns it into a modest number of
/// renderers: a track is thousands of boxes, and the renderer draws one mesh far faster than thousands, while
/// patches let it skip (and leave out of the shadow pass) what the camera cannot see. A mesh is cut before it
/// reaches 16-bit index range so any backend can upload it.
/// </summary>
internal sealed class StaticBatch
{
    private const int MaxVertices = 60_000;

    private readonly Dictionary<(Material Material, int X, int Z), MeshBuilder> _open = new();
    private readonly List<(Material Material, Mesh Mesh)> _done = new();
    private readonly float _cell;
    private readonly List<(Vector3 A, Vector3 B, Vector3 C, Vector3 D, GroundSurface Kind)> _ground = new();

    // Faces this low and facing up are the ground the wheels roll on.
    private const float GroundHeight = 0.3f;

    /// <param name="cellSize">Side of the square ground patches in metres; 0 puts everything of a material in one mesh.</param>
    public StaticBatch(float cellSize = 90f) => _cell = cellSize;

    /// <summary>
    /// The builder collecting geometry for <paramref name="material"/> near <paramref name="at"/>, with room for
    /// <paramref name="headroom"/> more vertices.
    /// </summary>
    public MeshBuilder For(Material material, Vector3 at, int headroom = 2_000)
    {
        var key = _cell > 0
            ? (material, (int)MathF.Floor(at.X / _cell), (int)MathF.Floor(at.Z / _cell))
            : (material, 0, 0);
        if (_open.TryGetValue(key, out var b))
        {
            if (b.VertexCount + headroom <= MaxVertices) return b;
            _done.Add((material, b.ToMesh(material.Name)));
        }
        b = new MeshBuilder();
        _open[key] = b;
        return b;
    }

    public void Box(Material m, Vector3 centre, Vector3 size, Color color) => For(m, centre).AddBox(centre, size, color);

    public void Box(Material m, Vector3 centre, Vector3 size, Quaternion rotation, Color color) =>
        For(m, centre).AddBox(centre, size, rotation, color);

    /// <summary>Adds <paramref name="mesh"/> scaled, turned and placed.</summary>
    public void Add(Material m, Mesh mesh, Vector3 position, Vector3 scale, Quaternion rotation, Color color) =>
        For(m, position, mesh.VertexCount + 16).AddMesh(mesh,
            Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position), color);

    public void Add(Material m, Mesh mesh, Vector3 position, Vector3 scale, Color color) =>
        Add(m, mesh, position, scale, Quaternion.Identity, color);

    /// <summary>A flat quad whose front faces <paramref name="normal"/>, corners in order around it (either way round).</summary>
    public void FlatQuad(Material m, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color, Vector3 normal)
    {
        if (normal.Y > 0.99f && a.Y < GroundHeight) _ground.Add((a, b, c, d, GroundSurfaceMap.Classify(color)));
        var mb = For(m, a);
        int i0 = mb.AddVertex(a, normal, color);
        int i1 = mb.AddVertex(b, normal, color);
        int i2 = mb.AddVertex(c, normal, color);
        int i3 = mb.AddVertex(d, normal, color);
        mb.AddTriangleFacingNormals(i0, i1, i2);
        mb.AddTriangleFacingNormals(i0, i2, i3);
    }

    /// <summary>
    /// A rectangle of <paramref name="width"/> × <paramref name="height"/> centred at <paramref name="centre"/>, facing
    /// <paramref name="normal"/> (windows, door ribs, panels on a wall: one face where a box would spend six).
    /// </summary>
    public void Panel(Material m, Vector3 centre, Vector3 normal, float width, float height, Color color)
    {
        var up = MathF.Abs(normal.Y) > 0.9f ? Vector3.UnitZ : Vector3.UnitY;
        var right = Vector3.Normalize(Vector3.Cross(up, normal)) * (width * 0.5f);
        var u = Vector3.Normalize(Vector3.Cross(normal, right)) * (height * 0.5f);
        FlatQuad(m, centre - right + u, centre + right + u, centre + right - u, centre - right - u, color, normal);
    }

    /// <summary>
    /// Creates one object per finished mesh under <paramref name="parent"/>; returns how many. The painted ground
    /// goes into a <see cref="GroundSurfaceMap"/> beside them, so the wheels hear what they roll on.
    /// </summary>
    public int Build(Transform parent, string name, bool castShadows = true)
    {
        if (_ground.Count > 0)
        {
            var map = new SceneObject($"{name} Ground", parent).AddComponent<GroundSurfaceMap>();
            foreach (var (a, b, c, d, kind) in _ground) map.Add(a, b, c, d, kind);
            _ground.Clear();
        }
        foreach (var ((m, _, _), b) in _open)
            if (b.VertexCount > 0) _done.Add((m, b.ToMesh(m.Name)));
        _open.Clear();
        int k = 0;
        foreach (var (m, mesh) in _done)
        {
            var o = new SceneObject($"{name} {m.Name} {k++}", parent);
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            r.Material = m;
            r.CastShadows = castShadows;
        }
        _done.Clear();
        return k;
    }
}
