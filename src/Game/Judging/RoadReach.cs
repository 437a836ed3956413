using System.Numerics;
using Sideways.Game.Content.Tracks;

namespace Sideways.Game.Judging;

/// <summary>
/// Whether a point is on the road: within the reach of the track's centreline. Each wheel keeps its own nearest
/// sample and walks from it, so a check costs a few steps instead of a search of the whole loop.
/// </summary>
public sealed class RoadReach
{
    private readonly TrackPath _path;
    private readonly float _reach;
    private readonly int[] _hint;
    private readonly bool[] _hinted;

    public RoadReach(TrackPath path, float reach, int wheels = 4)
    {
        _path = path;
        _reach = reach;
        _hint = new int[wheels];
        _hinted = new bool[wheels];
    }

    /// <summary>Distance of <paramref name="p"/> (world x, z) from the centreline, metres, using wheel slot <paramref name="slot"/>'s hint.</summary>
    public float DistanceFromCentre(Vector2 p, int slot)
    {
        int i;
        if (!_hinted[slot])
        {
            i = _path.Nearest(new Vector3(p.X, 0, p.Y));
            _hinted[slot] = true;
        }
        else
        {
            i = _hint[slot];
            float d = Dist2(i, p);
            for (int guard = 0; guard < _path.Count; guard++)
            {
                float ahead = Dist2(i + 1, p), behind = Dist2(i - 1, p);
                if (ahead < d) { i = (i + 1) % _path.Count; d = ahead; }
                else if (behind < d) { i = (i - 1 + _path.Count) % _path.Count; d = behind; }
                else break;
            }
            // Far from the hint (a reset across the map): look again from scratch.
            if (d > 400f) i = _path.Nearest(new Vector3(p.X, 0, p.Y));
        }
        _hint[slot] = i;
        var c = _path.Point(i);
        var r = _path.Right(i);
        // Sideways distance from the sample's line, so the spacing of samples does not count as off line.
        return MathF.Abs((p.X - c.X) * r.X + (p.Y - c.Z) * r.Z);
    }

    public bool IsOnRoad(Vector2 p, int slot) => DistanceFromCentre(p, slot) <= _reach;

    private float Dist2(int i, Vector2 p)
    {
        var c = _path.Point(i);
        float dx = c.X - p.X, dz = c.Z - p.Y;
        return dx * dx + dz * dz;
    }
}
