using System.Numerics;
using Sideways.Engine.Rendering;

namespace Sideways.Vehicle.Customization;

/// <summary>Ray casts against a mesh in its own space: where fitted parts and decals meet the body.</summary>
internal static class SurfaceProbe
{
    /// <summary>The nearest hit of the ray on <paramref name="mesh"/>, with the triangle's normal facing the ray.</summary>
    public static bool Cast(Mesh mesh, Vector3 origin, Vector3 direction, out Vector3 point, out Vector3 normal)
    {
        point = default;
        normal = default;
        float best = float.MaxValue;
        var v = mesh.Vertices;
        var idx = mesh.Indices;
        for (int t = 0; t + 2 < idx.Length; t += 3)
        {
            var a = v[idx[t]]; var b = v[idx[t + 1]]; var c = v[idx[t + 2]];
            var e1 = b - a; var e2 = c - a;
            var p = Vector3.Cross(direction, e2);
            float det = Vector3.Dot(e1, p);
            if (MathF.Abs(det) < 1e-9f) continue;
            float inv = 1f / det;
            var s = origin - a;
            float u = Vector3.Dot(s, p) * inv;
            if (u < 0f || u > 1f) continue;
            var q = Vector3.Cross(s, e1);
            float w = Vector3.Dot(direction, q) * inv;
            if (w < 0f || u + w > 1f) continue;
            float dist = Vector3.Dot(e2, q) * inv;
            if (dist <= 0f || dist >= best) continue;
            best = dist;
            point = origin + direction * dist;
            normal = Vector3.Normalize(Vector3.Cross(e1, e2));
            if (Vector3.Dot(normal, direction) > 0f) normal = -normal;
        }
        return best < float.MaxValue;
    }
}
