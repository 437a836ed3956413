using System.Numerics;
using Sideways.Engine;
using Sideways.Engine.Physics;

/// <summary>The shared benchmark ground: a 400 m square of gentle hills, 100×100 cells of two triangles (20k).</summary>
internal static class BenchTrack
{
    public static float Height(float x, float z) => 0.6f * MathF.Sin(x * 0.05f) * MathF.Cos(z * 0.04f);

    public static void Build()
    {
        const int n = 100;
        const float cell = 4f;
        var vertices = new Vector3[(n + 1) * (n + 1)];
        for (int z = 0; z <= n; z++)
            for (int x = 0; x <= n; x++)
            {
                float wx = -200f + x * cell, wz = -200f + z * cell;
                vertices[z * (n + 1) + x] = new Vector3(wx, Height(wx, wz), wz);
            }
        var indices = new int[n * n * 6];
        int k = 0;
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
            {
                int a = z * (n + 1) + x, b = a + 1, c = a + n + 1, d = c + 1;
                // Clockwise seen from above: Cross(b - a, c - a) points up.
                indices[k++] = a; indices[k++] = c; indices[k++] = b;
                indices[k++] = b; indices[k++] = c; indices[k++] = d;
            }
        new SceneObject("Track").AddComponent<MeshCollider>().SetMesh(vertices, indices);
    }
}
