using System.Numerics;
using Sideways.Engine;
using Sideways.Engine.Rendering;

namespace Sideways.Vehicle.Templates;

/// <summary>Geometry for cars built from code: side profiles extruded across the car, flat shaded.</summary>
internal static class CarMeshes
{
    /// <summary>
    /// Extrudes a side profile (points as (z, y), any winding, may be concave) across the car. The half width may
    /// narrow from <paramref name="halfWidthLow"/> at <paramref name="yLow"/> to <paramref name="halfWidthHigh"/> at
    /// <paramref name="yHigh"/> (a greenhouse leans inward).
    /// </summary>
    public static void Extrude(MeshBuilder b, IReadOnlyList<Vector2> profile, float halfWidthLow, float halfWidthHigh,
        float yLow, float yHigh, Color color, float xOffset = 0f)
    {
        int n = profile.Count;
        float area = SignedArea(profile);
        float Hw(float y) => halfWidthLow + (halfWidthHigh - halfWidthLow) * Math.Clamp((y - yLow) / MathF.Max(yHigh - yLow, 1e-4f), 0f, 1f);
        Vector3 P(Vector2 p, float side) => new(xOffset + side * Hw(p.Y), p.Y, p.X);

        // Side panels: one quad per profile edge.
        for (int i = 0; i < n; i++)
        {
            var a = profile[i];
            var c = profile[(i + 1) % n];
            var e = c - a;
            if (e.LengthSquared() < 1e-10f) continue;
            // Outward in the profile plane: right of the edge for counter-clockwise profiles.
            var out2 = area > 0 ? new Vector2(e.Y, -e.X) : new Vector2(-e.Y, e.X);
            var outward = Vector3.Normalize(new Vector3(0f, out2.Y, out2.X));
            var p0 = P(a, -1f); var p1 = P(a, 1f); var p2 = P(c, 1f); var p3 = P(c, -1f);
            var normal = Vector3.Cross(p1 - p0, p3 - p0);
            if (normal.LengthSquared() < 1e-12f) continue;
            normal = Vector3.Normalize(normal);
            if (Vector3.Dot(normal, outward) < 0f) normal = -normal;
            Quad(b, p0, p1, p2, p3, normal, color);
        }

        // Caps on both sides.
        var tris = Triangulate(profile);
        for (int side = -1; side <= 1; side += 2)
        {
            for (int t = 0; t < tris.Count; t += 3)
            {
                var v0 = P(profile[tris[t]], side);
                var v1 = P(profile[tris[t + 1]], side);
                var v2 = P(profile[tris[t + 2]], side);
                var normal = Vector3.Cross(v1 - v0, v2 - v0);
                if (normal.LengthSquared() < 1e-14f) continue;
                normal = Vector3.Normalize(normal);
                if (normal.X * side < 0f) normal = -normal;
                int i0 = b.AddVertex(v0, normal, color);
                int i1 = b.AddVertex(v1, normal, color);
                int i2 = b.AddVertex(v2, normal, color);
                b.AddTriangleFacingNormals(i0, i1, i2);
            }
        }
    }

    /// <summary>A flat quad of four corners in order round its edge, facing <paramref name="normal"/>.</summary>
    public static void Quad(MeshBuilder b, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 normal, Color color)
    {
        int i0 = b.AddVertex(p0, normal, color, new Vector2(0, 0));
        int i1 = b.AddVertex(p1, normal, color, new Vector2(1, 0));
        int i2 = b.AddVertex(p2, normal, color, new Vector2(1, 1));
        int i3 = b.AddVertex(p3, normal, color, new Vector2(0, 1));
        b.AddTriangleFacingNormals(i0, i1, i2);
        b.AddTriangleFacingNormals(i0, i2, i3);
    }

    /// <summary>Points of a circular arc in the (z, y) plane, from <paramref name="fromDeg"/> to <paramref name="toDeg"/> (0° = +z, 90° = +y).</summary>
    public static IEnumerable<Vector2> Arc(Vector2 centre, float radius, float fromDeg, float toDeg, int segments)
    {
        for (int i = 0; i <= segments; i++)
        {
            float a = (fromDeg + (toDeg - fromDeg) * i / segments) * MathUtil.Deg2Rad;
            yield return centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
        }
    }

    public static float SignedArea(IReadOnlyList<Vector2> p)
    {
        float a = 0f;
        for (int i = 0; i < p.Count; i++)
        {
            var u = p[i];
            var v = p[(i + 1) % p.Count];
            a += u.X * v.Y - v.X * u.Y;
        }
        return a * 0.5f;
    }

    /// <summary>Ear-clipping triangulation of a simple polygon; indices into <paramref name="poly"/>, three per triangle.</summary>
    public static List<int> Triangulate(IReadOnlyList<Vector2> poly)
    {
        var result = new List<int>();
        var idx = new List<int>();
        bool ccw = SignedArea(poly) > 0f;
        for (int i = 0; i < poly.Count; i++) idx.Add(ccw ? i : poly.Count - 1 - i);
        int guard = 0;
        while (idx.Count > 3 && guard++ < 10000)
        {
            bool clipped = false;
            for (int i = 0; i < idx.Count; i++)
            {
                int ia = idx[(i + idx.Count - 1) % idx.Count], ib = idx[i], ic = idx[(i + 1) % idx.Count];
                var a = poly[ia]; var b = poly[ib]; var c = poly[ic];
                if (Cross(b - a, c - b) <= 1e-9f) continue; // reflex or flat corner
                bool inside = false;
                foreach (int j in idx)
                {
                    if (j == ia || j == ib || j == ic) continue;
                    if (InTriangle(poly[j], a, b, c)) { inside = true; break; }
                }
                if (inside) continue;
                result.Add(ia); result.Add(ib); result.Add(ic);
                idx.RemoveAt(i);
                clipped = true;
                break;
            }
            if (!clipped) break; // degenerate input: stop rather than loop
        }
        if (idx.Count == 3) { result.Add(idx[0]); result.Add(idx[1]); result.Add(idx[2]); }
        return result;
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        float d1 = Cross(b - a, p - a), d2 = Cross(c - b, p - b), d3 = Cross(a - c, p - c);
        return d1 >= 0f && d2 >= 0f && d3 >= 0f;
    }

    /// <summary>Five spokes and a hub on the outer face of a wheel of <paramref name="radius"/> (wheel axis = x, outward = <paramref name="outward"/>).</summary>
    public static Mesh WheelSpokes(float radius, float width, float outward, Color spoke, Color hub)
    {
        var b = new MeshBuilder();
        float x = outward * (width * 0.5f + 0.004f);
        for (int i = 0; i < 5; i++)
        {
            float a = i * MathF.PI * 2f / 5f;
            var dir = new Vector3(0f, MathF.Cos(a), MathF.Sin(a));
            var centre = new Vector3(x - outward * 0.01f, 0f, 0f) + dir * radius * 0.45f;
            var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -a);
            b.AddBox(centre, new Vector3(0.035f, radius * 0.82f, radius * 0.3f), rot, spoke);
        }
        b.AddMesh(Mesh.Cylinder, Matrix4x4.CreateScale(radius * 0.42f, 0.05f, radius * 0.42f)
            * Matrix4x4.CreateRotationZ(MathF.PI / 2f) * Matrix4x4.CreateTranslation(x, 0f, 0f), hub);
        return b.ToMesh("Wheel Spokes");
    }
}
