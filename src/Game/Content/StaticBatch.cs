using System.Numerics;
using Sideways.Engine;
using Sideways.Engine.Rendering;

namespace Sideways.Game.Content;

/// <summary>
/// Gathers static scenery into one mesh per material and turns it into a handful of renderers: a track is
/// thousands of boxes, and the renderer draws one mesh far faster than thousands. A mesh is cut before it reaches
/// 16-bit index range so any backend can upload it.
/// </summary>
internal sealed class StaticBatch
{
    private const int MaxVertices = 60_000;

    private readonly List<(Material Material, MeshBuilder Builder)> _open = new();
    private readonly List<(Material Material, Mesh Mesh)> _done = new();

    /// <summary>The builder collecting geometry for <paramref name="material"/>, with room for <paramref name="headroom"/> more vertices.</summary>
    public MeshBuilder For(Material material, int headroom = 2_000)
    {
        for (int i = 0; i < _open.Count; i++)
        {
            if (!ReferenceEquals(_open[i].Material, material)) continue;
            var b = _open[i].Builder;
            if (b.VertexCount + headroom <= MaxVertices) return b;
            _done.Add((material, b.ToMesh(material.Name)));
            var fresh = new MeshBuilder();
            _open[i] = (material, fresh);
            return fresh;
        }
        var nb = new MeshBuilder();
        _open.Add((material, nb));
        return nb;
    }

    public void Box(Material m, Vector3 centre, Vector3 size, Color color) => For(m).AddBox(centre, size, color);

    public void Box(Material m, Vector3 centre, Vector3 size, Quaternion rotation, Color color) =>
        For(m).AddBox(centre, size, rotation, color);

    /// <summary>Adds <paramref name="mesh"/> scaled, turned and placed.</summary>
    public void Add(Material m, Mesh mesh, Vector3 position, Vector3 scale, Quaternion rotation, Color color) =>
        For(m, mesh.VertexCount + 16).AddMesh(mesh,
            Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position), color);

    public void Add(Material m, Mesh mesh, Vector3 position, Vector3 scale, Color color) =>
        Add(m, mesh, position, scale, Quaternion.Identity, color);

    /// <summary>A flat quad on the ground (or any plane) with an upward-facing front, corners in any order around it.</summary>
    public void FlatQuad(Material m, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color, Vector3 normal)
    {
        var mb = For(m);
        int i0 = mb.AddVertex(a, normal, color);
        int i1 = mb.AddVertex(b, normal, color);
        int i2 = mb.AddVertex(c, normal, color);
        int i3 = mb.AddVertex(d, normal, color);
        mb.AddTriangleFacingNormals(i0, i1, i2);
        mb.AddTriangleFacingNormals(i0, i2, i3);
    }

    /// <summary>Creates one object per finished mesh under <paramref name="parent"/>; returns how many.</summary>
    public int Build(Transform parent, string name, bool castShadows = true)
    {
        foreach (var (m, b) in _open)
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
