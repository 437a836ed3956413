/*
 * Builds the geometry of the five built-in shapes, all centred on the origin. Each public method
 * fills its own MeshBuilder and returns ToMesh, and Mesh calls it through a Lazy on first use. Box
 * and Plane go through AddQuad, which takes normal and winding from the corner order. Sphere and
 * Capsule only list rows for LatLong, which places the vertices and joins them; Cylinder does both
 * itself. The curved shapes let AddTriangleFacingNormals settle the winding, so their vertex
 * normals must point outwards.
 */
using System.Numerics;

namespace Sideways.Engine.Rendering;

/// <summary>Generates the shared unit primitives of <see cref="Mesh"/>.</summary>
internal static class PrimitiveMeshes
{
    public static Mesh Box(string name)
    {
        var b = new MeshBuilder();
        Face(b, Vector3.UnitX, Vector3.UnitY);
        Face(b, -Vector3.UnitX, Vector3.UnitY);
        Face(b, Vector3.UnitY, Vector3.UnitZ);
        Face(b, -Vector3.UnitY, Vector3.UnitZ);
        Face(b, Vector3.UnitZ, Vector3.UnitY);
        Face(b, -Vector3.UnitZ, Vector3.UnitY);
        return b.ToMesh(name);
    }

    public static Mesh Plane(string name)
    {
        var b = new MeshBuilder();
        var up = Vector3.UnitZ;
        // Taken before up is halved; afterwards the cross product would be half as long and the
        // plane only 0.5 wide.
        var right = Vector3.Cross(up, -Vector3.UnitY) * 0.5f;
        up *= 0.5f;
        b.AddQuad(-right + up, right + up, right - up, -right - up, Color.White);
        return b.ToMesh(name);
    }

    // One face of the unit cube: the viewer in front looks along -normal, with "up" on screen and right = up × view.
    private static void Face(MeshBuilder b, Vector3 normal, Vector3 up)
    {
        // For normal +X and up +Y this gives right = +Z, and the cross product in AddQuad then
        // points back along +X, out of the cube.
        var right = Vector3.Cross(up, -normal) * 0.5f;
        var c = normal * 0.5f;
        up *= 0.5f;
        b.AddQuad(c - right + up, c + right + up, c + right - up, c - right - up, Color.White);
    }

    public static Mesh Sphere(string name, int segments, int rings)
    {
        var b = new MeshBuilder();
        var rows = new List<(float theta, float yOffset)>();
        for (int i = 0; i <= rings; i++) rows.Add((MathF.PI * i / rings, 0f));
        LatLong(b, rows, segments, 0.5f);
        return b.ToMesh(name);
    }

    public static Mesh Capsule(string name, int segments, int hemisphereRings)
    {
        var b = new MeshBuilder();
        var rows = new List<(float theta, float yOffset)>();
        for (int i = 0; i <= hemisphereRings; i++) rows.Add((MathF.PI * 0.5f * i / hemisphereRings, 0.5f));
        // The equator is listed twice, at +0.5 and again at -0.5, and the band between those two
        // rows is the straight middle. The cast keeps i / hemisphereRings from being an integer
        // division.
        for (int i = 0; i <= hemisphereRings; i++) rows.Add((MathF.PI * 0.5f * (1f + (float)i / hemisphereRings), -0.5f));
        LatLong(b, rows, segments, 0.5f);
        return b.ToMesh(name);
    }

    // Rings of vertices from the top pole down; each row is a polar angle and a vertical shift (capsule halves).
    private static void LatLong(MeshBuilder b, List<(float theta, float yOffset)> rows, int segments, float radius)
    {
        // Rows must run top to bottom: for the capsule 0.5 + 0.5 + 2 × 0.5 = 2, for the sphere 1.
        float totalHeight = rows[0].yOffset - rows[^1].yOffset + 2 * radius;
        // One extra column repeats the first position, so u can reach 1 at the seam instead of
        // running back to 0.
        int stride = segments + 1;
        for (int r = 0; r < rows.Count; r++)
        {
            var (theta, dy) = rows[r];
            for (int s = 0; s <= segments; s++)
            {
                float phi = 2 * MathF.PI * s / segments;
                var n = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                var p = n * radius + new Vector3(0, dy, 0);
                float v = (p.Y + totalHeight * 0.5f) / totalHeight;
                b.AddVertex(p, n, Color.White, new Vector2((float)s / segments, v));
            }
        }
        for (int r = 0; r < rows.Count - 1; r++)
            for (int s = 0; s < segments; s++)
            {
                // Corners a and c lie on the upper row, d and e right below. With 32 segments, r =
                // 1 and s = 0 give 33, 34, 66 and 67. At a pole one of the two triangles collapses
                // and is dropped.
                int a = r * stride + s, c = a + 1, d = a + stride, e = d + 1;
                b.AddTriangleFacingNormals(a, c, e);
                b.AddTriangleFacingNormals(a, e, d);
            }
    }

    public static Mesh Cylinder(string name, int segments)
    {
        var b = new MeshBuilder();
        int stride = segments + 1;
        for (int ring = 0; ring < 2; ring++)
        {
            float y = ring == 0 ? 0.5f : -0.5f;
            for (int s = 0; s <= segments; s++)
            {
                float phi = 2 * MathF.PI * s / segments;
                var n = new Vector3(MathF.Cos(phi), 0, MathF.Sin(phi));
                b.AddVertex(n * 0.5f + new Vector3(0, y, 0), n, Color.White, new Vector2((float)s / segments, 1 - ring));
            }
        }
        for (int s = 0; s < segments; s++)
        {
            // These indices count from 0, so the side must be added before the caps.
            int a = s, c = s + 1, d = s + stride, e = d + 1;
            b.AddTriangleFacingNormals(a, c, e);
            b.AddTriangleFacingNormals(a, e, d);
        }
        for (int cap = 0; cap < 2; cap++)
        {
            float y = cap == 0 ? 0.5f : -0.5f;
            var n = new Vector3(0, cap == 0 ? 1 : -1, 0);
            // Caps get their own vertices with vertical normals, which keeps the rim a hard edge
            // in the lighting.
            int center = b.AddVertex(new Vector3(0, y, 0), n, Color.White, new Vector2(0.5f, 0.5f));
            int first = b.VertexCount;
            for (int s = 0; s <= segments; s++)
            {
                float phi = 2 * MathF.PI * s / segments;
                float cx = MathF.Cos(phi), cz = MathF.Sin(phi);
                b.AddVertex(new Vector3(cx * 0.5f, y, cz * 0.5f), n, Color.White, new Vector2(0.5f + cx * 0.5f, 0.5f + cz * 0.5f));
            }
            // The same corner order serves both caps; the top one gets flipped to match its
            // normal.
            for (int s = 0; s < segments; s++) b.AddTriangleFacingNormals(center, first + s, first + s + 1);
        }
        return b.ToMesh(name);
    }
}
