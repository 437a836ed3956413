using System.Numerics;
using Sideways.Engine;
using Sideways.Engine.Rendering;
using Sideways.Game.Core;

namespace Sideways.Game.Content;

/// <summary>Geometry pieces both tracks are made of: road ribbons, painted lines, trees, posts, boards, spawn points.</summary>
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
    /// height) points, each consecutive pair one face; <paramref name="color"/> gets (sample, face).
    /// </summary>
    public static void Sweep(StaticBatch batch, Material m, TrackPath path, IReadOnlyList<Vector2> profile,
        Func<int, int, Color> color, int from = 0, int to = -1)
    {
        if (to < 0) to = path.Count;
        for (int i = from; i < to; i++)
        {
            var mb = batch.For(m, path.Point(i), profile.Count * 4 + 8);
            for (int f = 0; f < profile.Count - 1; f++)
            {
                var p = profile[f];
                var q = profile[f + 1];
                var a0 = path.Offset(i, p.X) + new Vector3(0, p.Y, 0);
                var b0 = path.Offset(i, q.X) + new Vector3(0, q.Y, 0);
                var a1 = path.Offset(i + 1, p.X) + new Vector3(0, p.Y, 0);
                var b1 = path.Offset(i + 1, q.X) + new Vector3(0, q.Y, 0);
                // The face normal in the profile plane, turned to point away from the wall's inside (lower offsets
                // face the road, so a face climbing outward looks back toward the road).
                var along = Vector3.Normalize(a1 - a0);
                var across = b0 - a0;
                var n = Vector3.Cross(along, across);
                if (n.LengthSquared() < 1e-10f) continue;
                n = Vector3.Normalize(n);
                var mid = (a0 + b0) * 0.5f;
                var inside = path.Offset(i, (profile[0].X + profile[^1].X) * 0.5f) + new Vector3(0, 0.01f, 0);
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
        var o = new SceneObject("Billboard Text", parent);
        o.Transform.Position = centre - fwd * 0.17f;
        o.Transform.Rotation = rot;
        var t = o.AddComponent<TextMesh>();
        t.Text = text;
        t.Color = textColor;
        t.FontSize = 10;
        t.CharacterSize = height * 0.42f;
        return o;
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
