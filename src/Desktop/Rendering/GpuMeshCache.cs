using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using EngineMesh = Sideways.Engine.Rendering.Mesh;

namespace Sideways.Desktop.Rendering;

/// <summary>
/// GPU copies of engine meshes, uploaded once per mesh (and again when its version moves). Meshes unused for a
/// while are released, so scene loads that build fresh meshes do not pile up video memory.
/// </summary>
internal sealed unsafe class GpuMeshCache : IDisposable
{
    private const int EvictAfterFrames = 600;

    private sealed class Entry
    {
        public Raylib_cs.Mesh Gpu;
        public int Version;
        public long LastUsed;
    }

    private readonly Dictionary<EngineMesh, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<EngineMesh> _evict = new();
    private long _frame;

    public int Count => _entries.Count;

    public void BeginFrame()
    {
        _frame++;
        if (_frame % 300 != 0) return;
        _evict.Clear();
        foreach (var (mesh, e) in _entries)
            if (_frame - e.LastUsed > EvictAfterFrames) _evict.Add(mesh);
        foreach (var m in _evict)
        {
            Raylib.UnloadMesh(_entries[m].Gpu);
            _entries.Remove(m);
        }
        _evict.Clear();
    }

    /// <summary>The uploaded mesh; false for meshes with no triangles.</summary>
    public bool TryGet(EngineMesh mesh, out Raylib_cs.Mesh gpu)
    {
        if (mesh.TriangleCount == 0) { gpu = default; return false; }
        if (_entries.TryGetValue(mesh, out var e))
        {
            if (e.Version != mesh.Version)
            {
                Raylib.UnloadMesh(e.Gpu);
                e.Gpu = Upload(mesh);
                e.Version = mesh.Version;
            }
        }
        else
        {
            e = new Entry { Gpu = Upload(mesh), Version = mesh.Version };
            _entries[mesh] = e;
        }
        e.LastUsed = _frame;
        gpu = e.Gpu;
        return true;
    }

    // Indexed meshes use 16-bit indices in raylib, so meshes past 65 535 vertices are uploaded unindexed.
    private static Raylib_cs.Mesh Upload(EngineMesh mesh)
    {
        bool indexed = mesh.VertexCount <= ushort.MaxValue;
        int vertexCount = indexed ? mesh.VertexCount : mesh.Indices.Length;
        var m = new Raylib_cs.Mesh
        {
            VertexCount = vertexCount,
            TriangleCount = mesh.TriangleCount,
            Vertices = Alloc<float>(vertexCount * 3),
            Normals = Alloc<float>(vertexCount * 3),
            TexCoords = Alloc<float>(vertexCount * 2),
        };
        if (mesh.Colors != null) m.Colors = Alloc<byte>(vertexCount * 4);
        var src = mesh.Vertices;
        var nrm = mesh.Normals;
        var uv = mesh.UVs;
        var col = mesh.Colors;
        for (int i = 0; i < vertexCount; i++)
        {
            int s = indexed ? i : mesh.Indices[i];
            Vector3 p = src[s], n = nrm[s];
            m.Vertices[i * 3] = p.X;
            m.Vertices[i * 3 + 1] = p.Y;
            m.Vertices[i * 3 + 2] = p.Z;
            m.Normals[i * 3] = n.X;
            m.Normals[i * 3 + 1] = n.Y;
            m.Normals[i * 3 + 2] = n.Z;
            var t = uv != null ? uv[s] : default;
            // Engine textures keep row 0 (v = 0) first in memory, as OpenGL does, so coordinates pass through.
            m.TexCoords[i * 2] = t.X;
            m.TexCoords[i * 2 + 1] = t.Y;
            if (col != null)
            {
                var c = col[s];
                m.Colors[i * 4] = ToByte(c.r);
                m.Colors[i * 4 + 1] = ToByte(c.g);
                m.Colors[i * 4 + 2] = ToByte(c.b);
                m.Colors[i * 4 + 3] = ToByte(c.a);
            }
        }
        if (indexed)
        {
            m.Indices = Alloc<ushort>(mesh.Indices.Length);
            for (int i = 0; i < mesh.Indices.Length; i++) m.Indices[i] = (ushort)mesh.Indices[i];
        }
        Raylib.UploadMesh(ref m, false);
        return m;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    // raylib frees these with free(), so they must come from the C allocator.
    private static T* Alloc<T>(int count) where T : unmanaged => (T*)NativeMemory.AllocZeroed((nuint)count, (nuint)sizeof(T));

    public void Dispose()
    {
        foreach (var e in _entries.Values) Raylib.UnloadMesh(e.Gpu);
        _entries.Clear();
    }
}
