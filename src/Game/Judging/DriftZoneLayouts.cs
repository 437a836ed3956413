using System.Numerics;
using Sideways.Engine;
using Sideways.Engine.Logging;
using Sideways.Game.Content.Tracks;

namespace Sideways.Game.Judging;

/// <summary>
/// The drift zones of the tracks: read from content/resources/DriftZones_&lt;track&gt;.json, with zones laid out
/// from the track's own corners as the built-in fallback when that file is missing or broken.
/// </summary>
public static class DriftZoneLayouts
{
    public static string ResourcePath(string track) => "DriftZones_" + track;

    /// <summary>The zones of <paramref name="track"/>, or null for a track without zones.</summary>
    public static DriftZoneSet? Load(GameContext context, string track)
    {
        var builtIn = BuiltIn(track);
        if (builtIn == null) return null;
        var path = ResourcePath(track);
        context.Resources.DeclareBuiltIn(path);
        var set = context.Resources.Load<DriftZoneSet>(path);
        if (set == null) return builtIn;
        if (set.Problem() is { } problem)
        {
            Log.Error("judging", $"The drift zones of {track} ({path}.json) are not used: {problem}. The built-in zones are used.");
            return builtIn;
        }
        return set;
    }

    /// <summary>The zones laid out in code from the track's corners, or null for a track without zones.</summary>
    public static DriftZoneSet? BuiltIn(string track) => track switch
    {
        "Track1" => Track1(),
        "Track3" => Track3(),
        _ => null,
    };

    /// <summary>The road of <paramref name="track"/> for the off-road check, or null.</summary>
    public static TrackPath? Road(string track) => track switch
    {
        "Track1" => Track1Environment.CreatePath(),
        "Track3" => Track3Environment.CreatePath(),
        _ => null,
    };

    // Track1: the east sweeper (the two wide corners at +x with the short straight between) and the tighter west
    // hairpin, each a half turn.
    private static DriftZoneSet Track1()
    {
        var path = Track1Environment.CreatePath();
        const float half = Track1Environment.RoadWidth * 0.5f;
        return new DriftZoneSet
        {
            track = "Track1",
            roadReach = half + 1.3f + 0.5f,
            zones =
            {
                Zone(path, "EAST SWEEPER", arcs: [0, 1], half, 18f, [1200, 2800, 4800], speed: 65f),
                Zone(path, "WEST HAIRPIN", arcs: [2, 3], half, 18f, [1000, 2500, 4200], speed: 55f),
            },
        };
    }

    // Track3: the four street corners are short; the judged ones are the two at the far ends of the long straight.
    private static DriftZoneSet Track3()
    {
        var path = Track3Environment.CreatePath();
        const float half = Track3Environment.RoadWidth * 0.5f;
        return new DriftZoneSet
        {
            track = "Track3",
            roadReach = half + 1.5f,
            zones =
            {
                Zone(path, "HARBOUR TURN", arcs: [0], half, 14f, [300, 600, 900], speed: 50f),
                Zone(path, "TOWER TURN", arcs: [1], half, 14f, [300, 600, 900], speed: 50f),
                Zone(path, "MARKET TURN", arcs: [2], half, 14f, [300, 600, 900], speed: 50f),
                Zone(path, "DOCK TURN", arcs: [3], half, 14f, [300, 600, 900], speed: 50f),
            },
        };
    }

    /// <summary>
    /// A zone over corner arcs of <paramref name="path"/> (numbered in driving order from the start sample): the
    /// entry gate <paramref name="lead"/> metres before the first arc, the exit gate as far after the last; an inner
    /// clipping point at each arc's apex a metre inside the road's inner edge, an outer one just inside the outer
    /// edge where the last arc straightens.
    /// </summary>
    private static DriftZoneData Zone(TrackPath path, string name, int[] arcs, float half, float lead, float[] stars, float speed)
    {
        var spans = ArcSpans(path);
        var first = spans[arcs[0]];
        var last = spans[arcs[^1]];
        var zone = new DriftZoneData
        {
            name = name,
            entry = GateAt(path, SampleAtDistance(path, path.DistanceAt(first.From) - lead), half + 3f),
            exit = GateAt(path, SampleAtDistance(path, path.DistanceAt(last.To) + lead), half + 3f),
            stars = stars,
            speedTarget = speed,
        };
        foreach (int a in arcs)
        {
            var (from, to) = spans[a];
            int apex = from + (to - from) / 2;
            float side = MathF.Sign(path.Curvature(apex));
            zone.clips.Add(new ClipPointData { kind = "inner", at = Map(path.Offset(apex, side * (half - 1f))), radius = 3f });
        }
        {
            int exitPoint = SampleAtDistance(path, path.DistanceAt(last.To) + 4f);
            float side = MathF.Sign(path.Curvature(last.From));
            zone.clips.Add(new ClipPointData { kind = "outer", at = Map(path.Offset(exitPoint, -side * (half - 1.5f))), radius = 3.5f });
        }
        return zone;
    }

    private static MapPoint Map(Vector3 p) => new(MathF.Round(p.X, 2), MathF.Round(p.Z, 2));

    private static ZoneGate GateAt(TrackPath path, int i, float halfSpan) => new()
    {
        left = Map(path.Offset(i, -halfSpan)),
        right = Map(path.Offset(i, halfSpan)),
    };

    private static int SampleAtDistance(TrackPath path, float d)
    {
        d = ((d % path.Length) + path.Length) % path.Length;
        int best = 0;
        for (int i = 0; i < path.Count; i++)
            if (path.DistanceAt(i) <= d) best = i;
        return best;
    }

    // The sample ranges of the path's arcs (curved runs), in driving order.
    private static List<(int From, int To)> ArcSpans(TrackPath path)
    {
        var spans = new List<(int, int)>();
        int i = 0;
        while (i < path.Count)
        {
            if (path.Curvature(i) == 0f) { i++; continue; }
            int from = i;
            while (i < path.Count && path.Curvature(i) != 0f) i++;
            spans.Add((from, i));
        }
        return spans;
    }
}
