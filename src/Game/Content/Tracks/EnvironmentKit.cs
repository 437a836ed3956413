using System.Numerics;
using Sideways.Engine;
using Sideways.Engine.Rendering;
using Sideways.Game.Core;

namespace Sideways.Game.Content.Tracks;

/// <summary>
/// Pieces the tracks and the drift park are made of: grass, road ribbons, painted lines, walls and their colliders,
/// trees, boards, lettering, spawn points and out-of-bounds volumes.
/// </summary>
internal static class EnvironmentKit
{
    /// <summary>
    /// A strip along <paramref name="path"/> between two sideways offsets, at height <paramref name="y"/>, for samples
    /// <paramref name="from"/> up to <paramref name="to"/> (exclusive; may pass the end and wrap). Each segment takes
    /// its colour from <paramref name="color"/>(sample index), so kerbs and barrier paint can alternate.
    /// </summary>
    public static void Ribbon(StaticBatch batch, Material m, TrackPath path, float offsetA, float offsetB, float y,
        Func<int, Color> color, int from = 0, int to = -1)
    {
        if (to < 0) to = path.Count;
        var up = Vector3.UnitY;
        var lift = new Vector3(0, y, 0);
        for (int i = from; i < to; i++)
        {
            var c = color(i);
            var a0 = path.Offset(i, offsetA) + lift;
            var b0 = path.Offset(i, offsetB) + lift;
            var a1 = path.Offset(i + 1, offsetA) + lift;
            var b1 = path.Offset(i + 1, offsetB) + lift;
            batch.FlatQuad(m, a0, b0, b1, a1, c, up);
        }
    }

    /// <summary>
    /// A wall swept along <paramref name="path"/>: <paramref name="profile"/> is a polyline of (sideways offset,
    /// height) points, each consecutive pair one face; <paramref name="color"/> gets (sample, face);
    /// <paramref name="shift"/>, when given, moves the whole profile sideways by its metres at each sample.
    /// </summary>
    public static void Sweep(StaticBatch batch, Material m, TrackPath path, IReadOnlyList<Vector2> profile,
        Func<int, int, Color> color, int from = 0, int to = -1, Func<int, float>? shift = null)
    {
        if (to < 0) to = path.Count;
        for (int i = from; i < to; i++)
        {
            var mb = batch.For(m, path.Point(i), profile.Count * 4 + 8);
            float s0 = shift?.Invoke(i) ?? 0f, s1 = shift?.Invoke(i + 1) ?? 0f;
            for (int f = 0; f < profile.Count - 1; f++)
            {
                var p = profile[f];
                var q = profile[f + 1];
                var a0 = path.Offset(i, p.X + s0) + new Vector3(0, p.Y, 0);
                var b0 = path.Offset(i, q.X + s0) + new Vector3(0, q.Y, 0);
                var a1 = path.Offset(i + 1, p.X + s1) + new Vector3(0, p.Y, 0);
                var b1 = path.Offset(i + 1, q.X + s1) + new Vector3(0, q.Y, 0);
                // The face normal in the profile plane, turned to point away from the wall's inside (lower offsets
                // face the road, so a face climbing outward looks back toward the road).
                var along = Vector3.Normalize(a1 - a0);
                var across = b0 - a0;
                var n = Vector3.Cross(along, across);
                if (n.LengthSquared() < 1e-10f) continue;
                n = Vector3.Normalize(n);
                var mid = (a0 + b0) * 0.5f;
                var inside = path.Offset(i, (profile[0].X + profile[^1].X) * 0.5f + s0) + new Vector3(0, 0.01f, 0);
                if (Vector3.Dot(n, mid - inside) < 0) n = -n;
                var c = color(i, f);
                int i0 = mb.AddVertex(a0, n, c), i1 = mb.AddVertex(b0, n, c), i2 = mb.AddVertex(b1, n, c), i3 = mb.AddVertex(a1, n, c);
                mb.AddTriangleFacingNormals(i0, i1, i2);
                mb.AddTriangleFacingNormals(i0, i2, i3);
            }
        }
    }

    /// <summary>A painted ring on the ground.</summary>
    public static void Ring(StaticBatch batch, Material m, Vector3 centre, float radius, float width, Color c, int segments = 48)
    {
        for (int s = 0; s < segments; s++)
        {
            float a0 = MathF.Tau * s / segments, a1 = MathF.Tau * (s + 1) / segments;
            var d0 = new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0));
            var d1 = new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1));
            float ri = radius - width * 0.5f, ro = radius + width * 0.5f;
            batch.FlatQuad(m, centre + d0 * ri, centre + d0 * ro, centre + d1 * ro, centre + d1 * ri, c, Vector3.UnitY);
        }
    }

    /// <summary>A painted straight line on the ground from <paramref name="a"/> to <paramref name="b"/>.</summary>
    public static void Line(StaticBatch batch, Material m, Vector3 a, Vector3 b, float width, Color c)
    {
        var d = b - a;
        d.Y = 0;
        if (d.LengthSquared() < 1e-8f) return;
        d = Vector3.Normalize(d);
        var side = new Vector3(d.Z, 0, -d.X) * (width * 0.5f);
        batch.FlatQuad(m, a - side, a + side, b + side, b - side, c, Vector3.UnitY);
    }

    /// <summary>An axis-aligned painted rectangle.</summary>
    public static void Rect(StaticBatch batch, Material m, float x0, float z0, float x1, float z1, float y, Color c) =>
        batch.FlatQuad(m, new Vector3(x0, y, z0), new Vector3(x1, y, z0), new Vector3(x1, y, z1), new Vector3(x0, y, z1), c, Vector3.UnitY);

    /// <summary>
    /// Grass in alternating stripes of <paramref name="stripe"/> metres out to ±<paramref name="near"/>, plain far grass
    /// from there out to ±<paramref name="far"/>.
    /// </summary>
    public static void Grass(StaticBatch batch, Material m, float near, float far, float stripe)
    {
        for (float z = -near; z < near; z += stripe)
            Rect(batch, m, -near, z, near, z + stripe, 0f, ((int)((z + near) / stripe) & 1) == 0 ? Palette.GrassA : Palette.GrassB);
        Rect(batch, m, -far, -far, far, -near, 0f, Palette.GrassFar);
        Rect(batch, m, -far, near, far, far, 0f, Palette.GrassFar);
        Rect(batch, m, -far, -near, -near, near, 0f, Palette.GrassFar);
        Rect(batch, m, near, -near, far, near, 0f, Palette.GrassFar);
    }

    /// <summary>
    /// One segment (sample <paramref name="i"/> to the next) of a band that follows <paramref name="line"/>: it is
    /// centred <paramref name="shift"/> to the right of the line and <paramref name="half"/> wide either side.
    /// </summary>
    public static void LineBand(StaticBatch batch, Material m, TrackPath path, IReadOnlyList<Vector3> line, int i,
        float shift, float half, float y, Color c)
    {
        int j = (i + 1) % path.Count;
        float o0 = Vector3.Dot(line[i] - path.Point(i), path.Right(i));
        float o1 = Vector3.Dot(line[j] - path.Point(j), path.Right(j));
        var lift = new Vector3(0, y, 0);
        batch.FlatQuad(m, path.Offset(i, o0 + shift - half) + lift, path.Offset(i, o0 + shift + half) + lift,
            path.Offset(i + 1, o1 + shift + half) + lift, path.Offset(i + 1, o1 + shift - half) + lift, c, Vector3.UnitY);
    }

    /// <summary>A Jersey barrier profile for <see cref="Sweep"/>: sloped foot, steep face, flat top, plain back.</summary>
    public static Vector2[] JerseyProfile(float offset, float depth) => new[]
    {
        new Vector2(offset, 0f), new Vector2(offset + 0.14f, 0.3f), new Vector2(offset + 0.22f, 0.95f),
        new Vector2(offset + 0.42f, 0.95f), new Vector2(offset + depth, 0f),
    };

    /// <summary>
    /// Box colliders for a wall along <paramref name="path"/> at sideways <paramref name="offset"/>: one box per
    /// straight, a chord every <paramref name="degrees"/> round a bend. Each box reaches from the wall's face
    /// (<paramref name="bendFront"/> in front of it on bends, so the chords do not leave gaps) to
    /// <paramref name="back"/> behind it. Where <paramref name="shift"/> moves the wall sideways (metres per sample),
    /// a straight is cut into short chords that follow it.
    /// </summary>
    public static void WallColliders(Transform parent, string name, TrackPath path, float offset, float degrees,
        float bendFront, float back, float height, float lengthPad, Func<int, float>? shift = null)
    {
        foreach (var (from, to) in ColliderPieces(path, degrees))
        {
            if (shift == null || path.Curvature(from) != 0)
            {
                WallPiece(parent, name, path, offset, from, to, false, bendFront, back, height, lengthPad, shift);
                continue;
            }
            // A straight: one box where the wall runs unshifted, chords of 10 m where it bows out.
            int a = from;
            while (a < to)
            {
                bool bowed = shift(a) != 0f || shift(a + 1) != 0f;
                int b = a + 1;
                if (bowed) b = Math.Min(a + 5, to);
                else while (b < to && shift(b) == 0f && shift(b + 1) == 0f) b++;
                WallPiece(parent, name, path, offset, a, b, bowed, bendFront, back, height, lengthPad, shift);
                a = b;
            }
        }
    }

    private static void WallPiece(Transform parent, string name, TrackPath path, float offset, int a, int b, bool shifted,
        float bendFront, float back, float height, float lengthPad, Func<int, float>? shift)
    {
        var pa = path.Offset(a, offset + (shift?.Invoke(a) ?? 0f));
        var pb = path.Offset(b, offset + (shift?.Invoke(b) ?? 0f));
        var d = pb - pa;
        float len = d.Length();
        if (len < 0.01f) return;
        var rot = MathUtil.LookRotation(d / len);
        bool bend = shifted || path.Curvature(a) != 0;
        float front = bend ? bendFront : 0f;
        // Positive offsets are to the driver's right, which is the outside of an anticlockwise loop.
        var right = Vector3.Transform(Vector3.UnitX, rot);
        var centre = (pa + pb) * 0.5f + right * ((front + back) * 0.5f) + new Vector3(0, height * 0.5f, 0);
        WorldPhysics.StaticBox(parent, name, centre, new Vector3(back - front, height, len + lengthPad), rot);
    }

    /// <summary>Sample ranges for straight colliders: each straight whole, each bend cut every <paramref name="degrees"/>.</summary>
    internal static List<(int From, int To)> ColliderPieces(TrackPath path, float degrees)
    {
        var pieces = new List<(int, int)>();
        int n = path.Count;
        // Start at a change of curvature so no run is split across the seam.
        int first = 0;
        for (int i = 0; i < n; i++)
            if (path.Curvature(i) != path.Curvature(i - 1))
            {
                first = i;
                break;
            }
        int runStart = first;
        for (int k = 1; k <= n; k++)
        {
            int i = first + k;
            if (k < n && path.Curvature(i) == path.Curvature(runStart)) continue;
            float k0 = path.Curvature(runStart);
            if (k0 == 0) pieces.Add((runStart, i));
            else
            {
                var t0 = path.Tangent(runStart);
                var t1 = path.Tangent(i);
                float angle = MathF.Abs(MathF.Atan2(t0.X * t1.Z - t0.Z * t1.X, Vector3.Dot(t0, t1)));
                int count = Math.Max(1, (int)MathF.Ceiling(angle * MathUtil.Rad2Deg / degrees));
                int len = i - runStart;
                for (int c = 0; c < count; c++) pieces.Add((runStart + len * c / count, runStart + len * (c + 1) / count));
            }
            runStart = i;
        }
        return pieces;
    }

    /// <summary>
    /// Scatters <paramref name="count"/> trees over ±<paramref name="halfX"/> by ±<paramref name="halfZ"/>, skipping
    /// spots <paramref name="keepOut"/>(x, z) rejects; gives up after 3000 tries.
    /// </summary>
    public static void ScatterTrees(StaticBatch batch, EnvironmentMaterials mats, Random rng, int count, float halfX, float halfZ,
        Func<float, float, bool> keepOut)
    {
        int planted = 0;
        for (int attempt = 0; attempt < 3000 && planted < count; attempt++)
        {
            float x = (float)(rng.NextDouble() * 2 - 1) * halfX;
            float z = (float)(rng.NextDouble() * 2 - 1) * halfZ;
            if (keepOut(x, z)) continue;
            Tree(batch, mats, new Vector3(x, 0, z), 7f + (float)rng.NextDouble() * 7f, rng);
            planted++;
        }
    }

    /// <summary>A tree: a trunk with either stacked cones (pine) or a cluster of balls (broadleaf).</summary>
    public static void Tree(StaticBatch batch, EnvironmentMaterials mats, Vector3 ground, float height, Random rng)
    {
        var leaf = Palette.Leaves[rng.Next(Palette.Leaves.Length)] * (0.85f + 0.3f * (float)rng.NextDouble());
        leaf.a = 1;
        float trunkH = height * 0.35f;
        batch.Add(mats.Foliage, LowPoly.Cylinder, ground + new Vector3(0, trunkH * 0.5f, 0), new Vector3(height * 0.06f, trunkH, height * 0.06f), Palette.Trunk);
        if (rng.NextDouble() < 0.5)
        {
            float w = height * 0.45f;
            for (int k = 0; k < 3; k++)
            {
                float h = height * (0.45f - k * 0.08f);
                float y = trunkH * 0.7f + k * height * 0.2f + h * 0.5f;
                float s = w * (1f - k * 0.25f);
                batch.Add(mats.Foliage, LowPoly.Cone, ground + new Vector3(0, y, 0), new Vector3(s, h, s), leaf);
            }
        }
        else
        {
            float r = height * 0.42f;
            batch.Add(mats.Foliage, LowPoly.Sphere, ground + new Vector3(0, trunkH + r * 0.55f, 0), new Vector3(r, r * 0.9f, r), leaf);
            for (int k = 0; k < 3; k++)
            {
                float a = (float)(rng.NextDouble() * MathF.Tau);
                var off = new Vector3(MathF.Cos(a) * r * 0.35f, trunkH + r * (0.35f + 0.3f * (float)rng.NextDouble()), MathF.Sin(a) * r * 0.35f);
                var tint = leaf * (0.9f + 0.2f * (float)rng.NextDouble());
                tint.a = 1;
                batch.Add(mats.Foliage, LowPoly.Sphere, ground + off, new Vector3(r * 0.7f), tint);
            }
        }
    }

    /// <summary>A billboard on two legs; its face looks back along <paramref name="facing"/> (the way viewers look).</summary>
    public static SceneObject Billboard(StaticBatch batch, EnvironmentMaterials mats, Transform parent, Vector3 ground,
        Vector3 facing, float width, float height, float clearance, Color board, string text, Color textColor)
    {
        var rot = MathUtil.LookRotation(facing);
        var right = Vector3.Transform(Vector3.UnitX, rot);
        var fwd = Vector3.Transform(Vector3.UnitZ, rot);
        float top = clearance + height;
        foreach (float side in new[] { -0.35f, 0.35f })
        {
            var leg = ground + right * (side * width) + fwd * 0.2f;
            batch.Box(mats.Metal, leg + new Vector3(0, top * 0.5f, 0), new Vector3(0.25f, top, 0.25f), Palette.DarkSteel);
        }
        var centre = ground + new Vector3(0, clearance + height * 0.5f, 0);
        batch.Box(mats.Structure, centre, new Vector3(width, height, 0.3f), rot, board);
        batch.Box(mats.Structure, centre + fwd * 0.01f, new Vector3(width + 0.4f, height + 0.4f, 0.25f), rot, Palette.KerbWhite);
        return Lettering(parent, "Billboard Text", centre - fwd * 0.17f, rot, text, textColor, height * 0.42f);
    }

    /// <summary>
    /// A sign whose head turns toward the camera: a post in the static batch and a head object (backing panel and
    /// text) that the returned object carries, for a camera-facing component to rotate.
    /// </summary>
    public static SceneObject CameraSign(StaticBatch batch, EnvironmentMaterials mats, Transform parent, Vector3 ground,
        float postHeight, string text, Color panel, Color textColor, float textHeight = 1.1f)
    {
        batch.Add(mats.Metal, LowPoly.Cylinder, ground + new Vector3(0, postHeight * 0.5f, 0), new Vector3(0.22f, postHeight, 0.22f), Palette.Steel);
        var head = new SceneObject("Sign " + text, parent);
        head.Transform.Position = ground + new Vector3(0, postHeight + textHeight * 0.9f, 0);
        var t = head.AddComponent<TextMesh>();
        t.Text = text;
        t.Color = textColor;
        t.FontSize = 10;
        t.CharacterSize = textHeight;
        var back = new SceneObject("Panel", head.Transform);
        back.Transform.LocalPosition = new Vector3(0, 0, 0.12f);
        back.Transform.LocalScale = new Vector3(textHeight * (0.62f * text.Length + 1.2f), textHeight * 1.6f, 0.12f);
        var r = back.AddComponent<MeshRenderer>();
        r.Mesh = Mesh.Box;
        r.Material = new Material(panel) { Name = "Sign Panel", Smoothness = 0.3f };
        head.AddComponent<VX_TextToCameraRotation>();
        return head;
    }

    /// <summary>Spawn points in a row across the road at <paramref name="centre"/>, facing <paramref name="forward"/>.</summary>
    public static List<Transform> SpawnRow(Transform parent, Vector3 centre, Vector3 forward, float spacing, int count = 4)
    {
        var rot = MathUtil.LookRotation(forward);
        var right = Vector3.Transform(Vector3.UnitX, rot);
        var list = new List<Transform>(count);
        for (int i = 0; i < count; i++)
        {
            // Pole first, then alternate sides of it, a little further back each row, like a starting grid.
            float side = (i - (count - 1) * 0.5f) * spacing;
            var o = new SceneObject($"SpawnPoint {i}", parent);
            o.Transform.Position = centre + right * side - forward * (i % 2) * 1.5f;
            o.Transform.Rotation = rot;
            list.Add(o.Transform);
        }
        return list;
    }

    /// <summary>A piece of lettering (a <see cref="TextMesh"/> on its own object) placed in the world.</summary>
    public static SceneObject Lettering(Transform parent, string name, Vector3 position, Quaternion rotation, string text,
        Color color, float size)
    {
        var o = new SceneObject(name, parent);
        o.Transform.Position = position;
        o.Transform.Rotation = rotation;
        var t = o.AddComponent<TextMesh>();
        t.Text = text;
        t.Color = color;
        t.CharacterSize = size;
        t.FontSize = 10;
        return o;
    }

    /// <summary>
    /// The grid the cars start from: spawn points in a row across the road round <paramref name="pole"/>, facing +x,
    /// and where the chase camera starts, behind and above the pole looking down the road.
    /// </summary>
    public static (List<Transform> Spawns, Vector3 CameraPosition, Quaternion CameraRotation) StartGrid(Transform root, Vector3 pole, float spacing)
    {
        var spawnRoot = new SceneObject("Spawn Points", root);
        var spawns = SpawnRow(spawnRoot.Transform, pole, Vector3.UnitX, spacing);
        var camPos = spawns[0].Position - Vector3.UnitX * 9f + new Vector3(0, 3.2f, 0);
        return (spawns, camPos, MathUtil.LookRotation(spawns[0].Position + Vector3.UnitX * 6f - camPos));
    }

    /// <summary>
    /// Out-of-bounds triggers round the rectangle ±<paramref name="ex"/> by ±<paramref name="ez"/>: a slab under the
    /// whole area (anything that falls off the ground) and, <paramref name="gap"/> out from each side, a box
    /// <paramref name="depth"/> deep and <paramref name="height"/> high (a car that jumps the wall).
    /// </summary>
    public static (List<SceneObject> Objects, List<Bounds> Boxes) OutOfBounds(Transform parent, float ex, float ez,
        float gap, float depth, float height)
    {
        var boxes = new List<Bounds>
        {
            Bounds.FromMinMax(new Vector3(-ex - 200, -40f, -ez - 200), new Vector3(ex + 200, -6f, ez + 200)),
            Bounds.FromMinMax(new Vector3(-ex - gap - depth, -6f, -ez - gap - depth), new Vector3(ex + gap + depth, height, -ez - gap)),
            Bounds.FromMinMax(new Vector3(-ex - gap - depth, -6f, ez + gap), new Vector3(ex + gap + depth, height, ez + gap + depth)),
            Bounds.FromMinMax(new Vector3(-ex - gap - depth, -6f, -ez - gap), new Vector3(-ex - gap, height, ez + gap)),
            Bounds.FromMinMax(new Vector3(ex + gap, -6f, -ez - gap), new Vector3(ex + gap + depth, height, ez + gap)),
        };
        var objects = new List<SceneObject>();
        var root = new SceneObject("Out Of Bounds", parent).Transform;
        for (int i = 0; i < boxes.Count; i++)
        {
            var o = new SceneObject($"OutOfBounds {i}", root);
            o.Transform.Position = boxes[i].Center;
            WorldPhysics.Trigger(o, boxes[i].Size);
            o.AddComponent<VX_CheckOutOfBounds>();
            objects.Add(o);
        }
        return (objects, boxes);
    }

    /// <summary>The loop of points a racing line follows: the centreline pulled toward the inside of each corner.</summary>
    public static List<Vector3> RacingLine(TrackPath path, float insidePull, float smoothMetres, float y)
    {
        int n = path.Count;
        var raw = new float[n];
        for (int i = 0; i < n; i++)
        {
            float k = path.Curvature(i);
            // Positive curvature bends right, so the inside is to the right (positive offset).
            raw[i] = k == 0 ? 0f : MathF.Sign(k) * insidePull;
        }
        // Box-average twice (close to a Gaussian) so the line eases in and out of the corners.
        float spacing = path.Length / n;
        int half = Math.Max(1, (int)(smoothMetres / spacing * 0.5f));
        var smooth = Smooth(Smooth(raw, half), half);
        var list = new List<Vector3>(n);
        for (int i = 0; i < n; i++) list.Add(path.Offset(i, smooth[i]) + new Vector3(0, y, 0));
        return list;
    }

    private static float[] Smooth(float[] v, int half)
    {
        int n = v.Length;
        var o = new float[n];
        for (int i = 0; i < n; i++)
        {
            float s = 0;
            for (int j = -half; j <= half; j++) s += v[((i + j) % n + n) % n];
            o[i] = s / (2 * half + 1);
        }
        return o;
    }
}
