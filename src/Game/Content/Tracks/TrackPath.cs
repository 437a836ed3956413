using System.Numerics;

namespace Sideways.Game.Content.Tracks;

/// <summary>
/// A closed centreline on flat ground, sampled densely: straights joined by circular arcs (a polygon with rounded
/// corners). The road ribbon, kerbs, barriers and the scripted driver's racing line are all cut from it, so they can
/// never disagree.
/// </summary>
public sealed class TrackPath
{
    private readonly Vector3[] _points;
    private readonly Vector3[] _tangents;
    private readonly float[] _curvature;
    private readonly float[] _distance;

    private TrackPath(List<Vector3> points, List<Vector3> tangents, List<float> curvature)
    {
        _points = points.ToArray();
        _tangents = tangents.ToArray();
        _curvature = curvature.ToArray();
        _distance = new float[_points.Length];
        float d = 0;
        for (int i = 0; i < _points.Length; i++)
        {
            _distance[i] = d;
            d += Vector3.Distance(_points[i], _points[(i + 1) % _points.Length]);
        }
        Length = d;
    }

    /// <summary>Number of samples (the last joins back to the first).</summary>
    public int Count => _points.Length;

    /// <summary>Length of the whole loop in metres.</summary>
    public float Length { get; }

    public Vector3 Point(int i) => _points[Wrap(i)];

    /// <summary>Unit direction of travel at sample <paramref name="i"/>.</summary>
    public Vector3 Tangent(int i) => _tangents[Wrap(i)];

    /// <summary>Unit vector to the driver's right at sample <paramref name="i"/> (left-handed: up × forward).</summary>
    public Vector3 Right(int i)
    {
        var t = _tangents[Wrap(i)];
        return new Vector3(t.Z, 0, -t.X);
    }

    /// <summary>Signed curvature (1 / radius): positive where the road bends right, negative left, 0 on straights.</summary>
    public float Curvature(int i) => _curvature[Wrap(i)];

    /// <summary>Distance along the loop from sample 0 to sample <paramref name="i"/>.</summary>
    public float DistanceAt(int i) => _distance[Wrap(i)];

    /// <summary>The centreline moved sideways by <paramref name="offset"/> metres (positive to the right).</summary>
    public Vector3 Offset(int i, float offset) => Point(i) + Right(i) * offset;

    /// <summary>The samples as a list of points, each moved sideways by <paramref name="offset"/>.</summary>
    public List<Vector3> ToPoints(float offset = 0f, float y = 0f)
    {
        var list = new List<Vector3>(_points.Length);
        for (int i = 0; i < _points.Length; i++) list.Add(Offset(i, offset) + new Vector3(0, y, 0));
        return list;
    }

    /// <summary>The sample nearest to <paramref name="position"/> (ignoring height).</summary>
    public int Nearest(Vector3 position)
    {
        int best = 0;
        float bestD = float.MaxValue;
        for (int i = 0; i < _points.Length; i++)
        {
            float dx = _points[i].X - position.X, dz = _points[i].Z - position.Z;
            float d = dx * dx + dz * dz;
            if (d < bestD)
            {
                bestD = d;
                best = i;
            }
        }
        return best;
    }

    private int Wrap(int i)
    {
        int n = _points.Length;
        i %= n;
        return i < 0 ? i + n : i;
    }

    /// <summary>
    /// A loop through the corners of a polygon (map coordinates x, z; at least three), each rounded with its own
    /// radius. Straights are sampled every <paramref name="spacing"/> metres, arcs so that their chords are no longer.
    /// </summary>
    /// <exception cref="ArgumentException">Fewer than three corners, or radii too large for the sides between them.</exception>
    public static TrackPath RoundedPolygon(IReadOnlyList<(Vector2 Corner, float Radius)> corners, float spacing = 2f)
    {
        int n = corners.Count;
        if (n < 3) throw new ArgumentException("A loop needs at least three corners.", nameof(corners));
        var arcStart = new Vector2[n];
        var arcEnd = new Vector2[n];
        var centre = new Vector2[n];
        var turn = new float[n];
        for (int i = 0; i < n; i++)
        {
            var prev = corners[(i + n - 1) % n].Corner;
            var (p, r) = corners[i];
            var next = corners[(i + 1) % n].Corner;
            var dIn = Vector2.Normalize(p - prev);
            var dOut = Vector2.Normalize(next - p);
            float cross = dIn.X * dOut.Y - dIn.Y * dOut.X;
            float angle = MathF.Atan2(cross, Vector2.Dot(dIn, dOut));
            float t = r * MathF.Tan(MathF.Abs(angle) * 0.5f);
            arcStart[i] = p - dIn * t;
            arcEnd[i] = p + dOut * t;
            // Map view (x right, z up): a positive cross product turns counter-clockwise, which is to the left.
            var left = new Vector2(-dIn.Y, dIn.X);
            centre[i] = arcStart[i] + left * (MathF.Sign(cross) * r);
            turn[i] = angle;
        }
        for (int i = 0; i < n; i++)
        {
            var side = arcStart[(i + 1) % n] - arcEnd[i];
            var dir = corners[(i + 1) % n].Corner - corners[i].Corner;
            if (Vector2.Dot(side, dir) < -1e-3f)
                throw new ArgumentException($"Corner radii {i} and {(i + 1) % n} overlap on the side between them.", nameof(corners));
        }

        var points = new List<Vector3>();
        var tangents = new List<Vector3>();
        var curvature = new List<float>();
        for (int i = 0; i < n; i++)
        {
            float r = corners[i].Radius;
            // The arc of corner i, from its start tangent point toward (not including) its end.
            var c = centre[i];
            var s = arcStart[i] - c;
            float a0 = MathF.Atan2(s.Y, s.X);
            float sweep = turn[i];
            int steps = Math.Max(1, (int)MathF.Ceiling(MathF.Abs(sweep) * r / spacing));
            // Left turns in the map are negative curvature in driving terms (the road bends to the left).
            float k = r > 0 ? -MathF.Sign(sweep) / r : 0f;
            for (int j = 0; j < steps; j++)
            {
                float a = a0 + sweep * j / steps;
                var q = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
                var tan = new Vector2(-MathF.Sin(a), MathF.Cos(a)) * MathF.Sign(sweep);
                points.Add(new Vector3(q.X, 0, q.Y));
                tangents.Add(Vector3.Normalize(new Vector3(tan.X, 0, tan.Y)));
                curvature.Add(k);
            }
            // The straight from the end of this arc to the start of the next.
            var from = arcEnd[i];
            var to = arcStart[(i + 1) % n];
            var len = Vector2.Distance(from, to);
            var d = len > 1e-4f ? (to - from) / len : Vector2.Normalize(corners[(i + 1) % n].Corner - corners[i].Corner);
            int straightSteps = Math.Max(1, (int)MathF.Ceiling(len / spacing));
            for (int j = 0; j < straightSteps; j++)
            {
                var q = from + (to - from) * ((float)j / straightSteps);
                points.Add(new Vector3(q.X, 0, q.Y));
                tangents.Add(new Vector3(d.X, 0, d.Y));
                curvature.Add(0f);
            }
        }
        return new TrackPath(points, tangents, curvature);
    }
}
