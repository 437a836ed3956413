using System.Numerics;
using Sideways.Engine;
using Sideways.Engine.Rendering;

namespace Sideways.Game.Content.Tracks;

/// <summary>What the ground is made of, as far as the tyres hear it.</summary>
public enum GroundSurface
{
    /// <summary>Asphalt, concrete, painted lines and kerbs: a smooth roll.</summary>
    Asphalt,
    /// <summary>Grass and earth: a soft rumble.</summary>
    Grass,
    /// <summary>Gravel traps and loose stone: a crunch.</summary>
    Gravel,
}

/// <summary>
/// The ground of a track as the wheels meet it: every flat upward face the track was painted with (grass, road,
/// gravel, pads), by its colour, the highest one under a point winning as it does on screen. Made by the track's
/// <see cref="StaticBatch"/> when it builds, so every track built from painted ground has one. Queries allocate nothing.
/// </summary>
public sealed class GroundSurfaceMap : Component
{
    private const float Cell = 8f;
    // Faces larger than this are checked for every point instead of being filed under each cell they cover.
    private const float BigFace = 64f;

    private readonly List<Face> _faces = new();
    private readonly Dictionary<long, List<int>> _cells = new();
    private readonly List<int> _big = new();

    private readonly record struct Face(Vector2 A, Vector2 B, Vector2 C, Vector2 D, float Y, GroundSurface Kind);

    /// <summary>The surface a colour of painted ground stands for.</summary>
    public static GroundSurface Classify(Color c)
    {
        if (c.g > c.r * 1.25f && c.g > c.b * 1.3f) return GroundSurface.Grass;
        if (c.r > c.b * 1.25f && c.g > c.r * 0.75f && c.r >= c.g && c.r > 0.3f) return GroundSurface.Gravel;
        return GroundSurface.Asphalt;
    }

    /// <summary>Adds one flat face (corners in order round it, either way) at height <paramref name="y"/>.</summary>
    public void Add(Vector3 a, Vector3 b, Vector3 c, Vector3 d, GroundSurface kind)
    {
        var face = new Face(new(a.X, a.Z), new(b.X, b.Z), new(c.X, c.Z), new(d.X, d.Z), MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y)), kind);
        int index = _faces.Count;
        _faces.Add(face);
        var min = Vector2.Min(Vector2.Min(face.A, face.B), Vector2.Min(face.C, face.D));
        var max = Vector2.Max(Vector2.Max(face.A, face.B), Vector2.Max(face.C, face.D));
        if (max.X - min.X > BigFace || max.Y - min.Y > BigFace)
        {
            _big.Add(index);
            return;
        }
        for (int x = CellOf(min.X); x <= CellOf(max.X); x++)
            for (int z = CellOf(min.Y); z <= CellOf(max.Y); z++)
            {
                long key = Key(x, z);
                if (!_cells.TryGetValue(key, out var list)) _cells[key] = list = new List<int>(4);
                list.Add(index);
            }
    }

    /// <summary>Faces held.</summary>
    public int FaceCount => _faces.Count;

    /// <summary>
    /// The surface at <paramref name="point"/> (the highest painted face under it, no higher than a little above it),
    /// or null where nothing was painted.
    /// </summary>
    public GroundSurface? At(Vector3 point)
    {
        var p = new Vector2(point.X, point.Z);
        float ceiling = point.Y + 0.25f, best = float.NegativeInfinity;
        GroundSurface? kind = null;
        if (_cells.TryGetValue(Key(CellOf(p.X), CellOf(p.Y)), out var list))
            foreach (int i in list) Consider(i, p, ceiling, ref best, ref kind);
        foreach (int i in _big) Consider(i, p, ceiling, ref best, ref kind);
        return kind;
    }

    /// <summary>The surface at <paramref name="point"/> in any of the loaded tracks; asphalt where none knows.</summary>
    public static GroundSurface Under(GameContext context, Vector3 point)
    {
        var maps = context.Registry<GroundSurfaceMap>();
        for (int i = 0; i < maps.Count; i++)
            if (maps[i].At(point) is GroundSurface kind) return kind;
        return GroundSurface.Asphalt;
    }

    protected override void OnEnabled()
    {
        var maps = Context.Registry<GroundSurfaceMap>();
        if (!maps.Contains(this)) maps.Add(this);
    }

    protected override void OnDisabled() => Context.Registry<GroundSurfaceMap>().Remove(this);

    private void Consider(int i, Vector2 p, float ceiling, ref float best, ref GroundSurface? kind)
    {
        var f = _faces[i];
        if (f.Y > ceiling || f.Y <= best || !Inside(f, p)) return;
        best = f.Y;
        kind = f.Kind;
    }

    // Inside a convex face: on the same side of all four edges.
    private static bool Inside(in Face f, Vector2 p)
    {
        float s0 = Side(f.A, f.B, p), s1 = Side(f.B, f.C, p), s2 = Side(f.C, f.D, p), s3 = Side(f.D, f.A, p);
        return (s0 >= 0 && s1 >= 0 && s2 >= 0 && s3 >= 0) || (s0 <= 0 && s1 <= 0 && s2 <= 0 && s3 <= 0);
    }

    private static float Side(Vector2 a, Vector2 b, Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);

    private static int CellOf(float v) => (int)MathF.Floor(v / Cell);

    private static long Key(int x, int z) => ((long)x << 32) ^ (uint)z;
}
