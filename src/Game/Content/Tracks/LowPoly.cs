using System.Numerics;
using Sideways.Engine;
using Sideways.Engine.Rendering;

namespace Sideways.Game.Content.Tracks;

/// <summary>
/// Coarse unit primitives for scenery seen from afar (trees, tyres, posts, hills): the engine's smooth primitives
/// carry hundreds of vertices each, far more than a tree on the horizon needs. Sizes match the engine's: unit
/// height along Y, unit diameter, centred.
/// </summary>
internal static class LowPoly
{
    private static readonly Lazy<Mesh> Cyl8 = new(() => MakeCylinder(8, 0.5f, 0.5f, "Cylinder8"));
    private static readonly Lazy<Mesh> Cyl12 = new(() => MakeCylinder(12, 0.5f, 0.5f, "Cylinder12"));
    private static readonly Lazy<Mesh> Cyl48 = new(() => MakeCylinder(48, 0.5f, 0.5f, "Cylinder48"));
    private static readonly Lazy<Mesh> Cone8 = new(() => MakeCylinder(8, 0.5f, 0.0f, "Cone8"));
    private static readonly Lazy<Mesh> Frustum8 = new(() => MakeCylinder(8, 0.5f, 0.3f, "Frustum8"));
    private static readonly Lazy<Mesh> Sphere8 = new(() => MakeSphere(8, 5, "Sphere8"));
    private static readonly Lazy<Mesh> Sphere12 = new(() => MakeSphere(12, 8, "Sphere12"));
    private static readonly Lazy<Mesh> Wedge = new(() => MakeWedge());

    /// <summary>Eight-sided cylinder.</summary>
    public static Mesh Cylinder => Cyl8.Value;

    /// <summary>Twelve-sided cylinder (tyres close to the camera).</summary>
    public static Mesh CylinderSmooth => Cyl12.Value;

    /// <summary>Forty-eight-sided cylinder (round things the camera looks at closely).</summary>
    public static Mesh CylinderFine => Cyl48.Value;

    /// <summary>Eight-sided cone, point up.</summary>
    public static Mesh Cone => Cone8.Value;

    /// <summary>Eight-sided truncated cone, top 60 % of the bottom.</summary>
    public static Mesh Frustum => Frustum8.Value;

    public static Mesh Sphere => Sphere8.Value;

    public static Mesh SphereSmooth => Sphere12.Value;

    /// <summary>A unit box whose top slopes from full height at -Z to nothing at +Z (roofs, ramps, stands).</summary>
    public static Mesh Ramp => Wedge.Value;

    private static Mesh MakeCylinder(int sides, float bottomRadius, float topRadius, string name)
    {
        var b = new MeshBuilder();
        var white = Color.White;
        float slope = bottomRadius - topRadius;
        for (int s = 0; s < sides; s++)
        {
            float a0 = 2 * MathF.PI * s / sides, a1 = 2 * MathF.PI * (s + 1) / sides;
            var d0 = new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0));
            var d1 = new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1));
            var mid = Vector3.Normalize(d0 + d1);
            var n = Vector3.Normalize(mid + new Vector3(0, slope, 0));
            int i0 = b.AddVertex(d0 * bottomRadius + new Vector3(0, -0.5f, 0), n, white);
            int i1 = b.AddVertex(d1 * bottomRadius + new Vector3(0, -0.5f, 0), n, white);
            int i2 = b.AddVertex(d1 * topRadius + new Vector3(0, 0.5f, 0), n, white);
            int i3 = b.AddVertex(d0 * topRadius + new Vector3(0, 0.5f, 0), n, white);
            b.AddTriangleFacingNormals(i0, i1, i2);
            b.AddTriangleFacingNormals(i0, i2, i3);
        }
        Cap(b, sides, bottomRadius, -0.5f, -Vector3.UnitY);
        if (topRadius > 0) Cap(b, sides, topRadius, 0.5f, Vector3.UnitY);
        return b.ToMesh(name);
    }

    private static void Cap(MeshBuilder b, int sides, float radius, float y, Vector3 normal)
    {
        int c = b.AddVertex(new Vector3(0, y, 0), normal, Color.White);
        int first = b.VertexCount;
        for (int s = 0; s < sides; s++)
        {
            float a = 2 * MathF.PI * s / sides;
            b.AddVertex(new Vector3(MathF.Cos(a) * radius, y, MathF.Sin(a) * radius), normal, Color.White);
        }
        for (int s = 0; s < sides; s++) b.AddTriangleFacingNormals(c, first + s, first + (s + 1) % sides);
    }

    private static Mesh MakeSphere(int segments, int rings, string name)
    {
        var b = new MeshBuilder();
        int stride = segments + 1;
        for (int r = 0; r <= rings; r++)
        {
            float theta = MathF.PI * r / rings;
            for (int s = 0; s <= segments; s++)
            {
                float phi = 2 * MathF.PI * s / segments;
                var n = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                b.AddVertex(n * 0.5f, n, Color.White);
            }
        }
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                int a = r * stride + s, c = a + 1, d = a + stride, e = d + 1;
                b.AddTriangleFacingNormals(a, c, e);
                b.AddTriangleFacingNormals(a, e, d);
            }
        return b.ToMesh(name);
    }

    private static Mesh MakeWedge()
    {
        var b = new MeshBuilder();
        var w = Color.White;
        // Corners: bottom at y -0.5; the back edge (z -0.5) is full height, the front edge (z +0.5) has none.
        var bl = new Vector3(-0.5f, -0.5f, -0.5f);
        var br = new Vector3(0.5f, -0.5f, -0.5f);
        var fl = new Vector3(-0.5f, -0.5f, 0.5f);
        var fr = new Vector3(0.5f, -0.5f, 0.5f);
        var tl = new Vector3(-0.5f, 0.5f, -0.5f);
        var tr = new Vector3(0.5f, 0.5f, -0.5f);
        Quad(b, tl, tr, fr, fl, w);
        Quad(b, bl, br, tr, tl, w);
        Quad(b, bl, fl, fr, br, w);
        Tri(b, bl, tl, fl, w);
        Tri(b, br, fr, tr, w);
        return b.ToMesh("Ramp");
    }

    private static readonly Vector3 WedgeInside = new(0, -0.25f, -0.25f);

    // Quad and triangle whose front faces away from the inside of the wedge, whatever order the corners come in.
    private static void Quad(MeshBuilder b, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Color c)
    {
        var n = Vector3.Normalize(Vector3.Cross(p1 - p0, p2 - p0));
        var centre = (p0 + p1 + p2 + p3) * 0.25f;
        if (Vector3.Dot(n, centre - WedgeInside) < 0) n = -n;
        int i0 = b.AddVertex(p0, n, c), i1 = b.AddVertex(p1, n, c), i2 = b.AddVertex(p2, n, c), i3 = b.AddVertex(p3, n, c);
        b.AddTriangleFacingNormals(i0, i1, i2);
        b.AddTriangleFacingNormals(i0, i2, i3);
    }

    private static void Tri(MeshBuilder b, Vector3 p0, Vector3 p1, Vector3 p2, Color c)
    {
        var n = Vector3.Normalize(Vector3.Cross(p1 - p0, p2 - p0));
        if (Vector3.Dot(n, (p0 + p1 + p2) / 3f - WedgeInside) < 0) n = -n;
        int i0 = b.AddVertex(p0, n, c), i1 = b.AddVertex(p1, n, c), i2 = b.AddVertex(p2, n, c);
        b.AddTriangleFacingNormals(i0, i1, i2);
    }
}
