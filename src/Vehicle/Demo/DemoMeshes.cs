/*
 * Builds the traffic cone mesh of the test lot once and hands the same mesh to each caller.
 * BuildCone puts a square foot and three stacked frusta into one MeshBuilder, each starting at the
 * height and radius where the one below ends, so the outline has no steps. Frustum adds the sloped
 * side and a flat top, with colours stored per vertex.
 */
using System.Numerics;
using Sideways.Engine;
using Sideways.Engine.Rendering;

namespace Sideways.Vehicle.Demo;

/// <summary>Small meshes of the driving test lot.</summary>
internal static class DemoMeshes
{
    private static Mesh? _cone;

    /// <summary>A traffic cone 0.7 m tall on a square foot, base at y = 0: orange with a white band (vertex colours).</summary>
    public static Mesh Cone => _cone ??= BuildCone();

    private static Mesh BuildCone()
    {
        var b = new MeshBuilder();
        var orange = new Color(1f, 0.38f, 0.05f);
        var white = new Color(0.95f, 0.95f, 0.95f);
        // The foot spans y = 0 to 0.04, where the first frustum starts; it also covers that
        // frustum's open bottom.
        b.AddBox(new Vector3(0f, 0.02f, 0f), new Vector3(0.38f, 0.04f, 0.38f), orange);
        const int Segments = 16;
        // Three stacked frusta: orange, white band, orange tip.
        Frustum(b, 0.04f, 0.34f, 0.16f, 0.11f, orange, Segments);
        Frustum(b, 0.34f, 0.46f, 0.11f, 0.085f, white, Segments);
        Frustum(b, 0.46f, 0.7f, 0.085f, 0.03f, orange, Segments);
        return b.ToMesh("Cone");
    }

    private static void Frustum(MeshBuilder b, float y0, float y1, float r0, float r1, Color color, int segments)
    {
        // Upward part of the side normal for one unit outward, which makes it perpendicular to the
        // side: the lowest frustum gives (0.16 − 0.11) / (0.34 − 0.04) ≈ 0.167. Equal heights
        // would divide by zero.
        float slope = (r0 - r1) / (y1 - y0);
        for (int i = 0; i < segments; i++)
        {
            float a0 = MathF.PI * 2f * i / segments, a1 = MathF.PI * 2f * (i + 1) / segments;
            var d0 = new Vector3(MathF.Cos(a0), 0f, MathF.Sin(a0));
            var d1 = new Vector3(MathF.Cos(a1), 0f, MathF.Sin(a1));
            var n0 = Vector3.Normalize(d0 + Vector3.UnitY * slope);
            var n1 = Vector3.Normalize(d1 + Vector3.UnitY * slope);
            // Both ends of a segment use the normals of their own angle, so neighbouring segments
            // agree at the seam and shade as a round surface.
            int i0 = b.AddVertex(d0 * r0 + Vector3.UnitY * y0, n0, color);
            int i1 = b.AddVertex(d1 * r0 + Vector3.UnitY * y0, n1, color);
            int i2 = b.AddVertex(d1 * r1 + Vector3.UnitY * y1, n1, color);
            int i3 = b.AddVertex(d0 * r1 + Vector3.UnitY * y1, n0, color);
            b.AddTriangleFacingNormals(i0, i1, i2);
            b.AddTriangleFacingNormals(i0, i2, i3);
        }
        // The top has its own vertices because its normals point straight up, while those of the
        // side lean outward.
        int top = b.AddVertex(Vector3.UnitY * y1, Vector3.UnitY, color);
        for (int i = 0; i < segments; i++)
        {
            float a0 = MathF.PI * 2f * i / segments, a1 = MathF.PI * 2f * (i + 1) / segments;
            int p0 = b.AddVertex(new Vector3(MathF.Cos(a0) * r1, y1, MathF.Sin(a0) * r1), Vector3.UnitY, color);
            int p1 = b.AddVertex(new Vector3(MathF.Cos(a1) * r1, y1, MathF.Sin(a1) * r1), Vector3.UnitY, color);
            b.AddTriangleFacingNormals(top, p0, p1);
        }
    }
}
