using System.Numerics;

namespace Sideways.Game.Judging;

/// <summary>A point on the track's ground plan: world x and z in metres.</summary>
public sealed class MapPoint
{
    public float x;
    public float z;

    public MapPoint() { }

    public MapPoint(float x, float z)
    {
        this.x = x;
        this.z = z;
    }

    public Vector2 ToVector() => new(x, z);

    public static MapPoint From(Vector2 v) => new(v.X, v.Y);
}

/// <summary>A line across the road between two posts, named as the driver sees them when driving through.</summary>
public sealed class ZoneGate
{
    public MapPoint left = new();
    public MapPoint right = new();
}

/// <summary>A point the car should pass close to: inner ones with its nose at the apex, outer ones with its tail.</summary>
public sealed class ClipPointData
{
    /// <summary>"inner" or "outer".</summary>
    public string kind = "inner";
    public MapPoint at = new();
    /// <summary>Passing within this many metres counts as a hit; right over it is a perfect one.</summary>
    public float radius = 3f;

    public bool IsOuter => string.Equals(kind, "outer", StringComparison.OrdinalIgnoreCase);
}

/// <summary>One judged stretch of road: driven from its entry gate to its exit gate.</summary>
public sealed class DriftZoneData
{
    public string name = "";
    public ZoneGate entry = new();
    public ZoneGate exit = new();
    public List<ClipPointData> clips = new();
    /// <summary>The zone scores of one, two and three stars, rising.</summary>
    public float[] stars = [1000, 2000, 3000];
    /// <summary>A slide angle held at this many degrees (or more) earns the whole angle share of the factor.</summary>
    public float angleTarget = 35f;
    /// <summary>A mean speed of this many km/h (or more) earns the whole speed share of the factor.</summary>
    public float speedTarget = 60f;
}

/// <summary>The drift zones of one track (a data asset: content/resources/DriftZones_&lt;track&gt;.json).</summary>
public sealed class DriftZoneSet
{
    public string track = "";
    /// <summary>Half the width a wheel may be from the centreline and still be on the road (kerbs included), metres.</summary>
    public float roadReach = 9f;
    public List<DriftZoneData> zones = new();

    /// <summary>What makes this set unusable, or null when it can be judged.</summary>
    public string? Problem()
    {
        if (zones == null || zones.Count == 0) return "it has no zones";
        if (!(roadReach > 0 && roadReach < 100)) return $"its road reach {roadReach} is not between 0 and 100 m";
        for (int i = 0; i < zones.Count; i++)
        {
            var z = zones[i];
            string label = $"zone {i + 1} ('{z?.name}')";
            if (z == null || string.IsNullOrWhiteSpace(z.name)) return $"zone {i + 1} has no name";
            if (!Gate(z.entry) || !Gate(z.exit)) return $"{label} has a gate without two distinct posts";
            if (z.clips == null || z.clips.Count == 0) return $"{label} has no clipping points";
            if (z.clips.Count > 8) return $"{label} has more than 8 clipping points";
            foreach (var c in z.clips)
            {
                if (c?.at == null || !Finite(c.at)) return $"{label} has a clipping point without a place";
                if (!(c.radius > 0 && c.radius <= 20)) return $"{label} has a clipping radius {c.radius} not between 0 and 20 m";
                if (!string.Equals(c.kind, "inner", StringComparison.OrdinalIgnoreCase) && !c.IsOuter)
                    return $"{label} has a clipping point of kind '{c.kind}' (inner or outer)";
            }
            if (z.stars == null || z.stars.Length != 3 || !(z.stars[0] > 0 && z.stars[0] < z.stars[1] && z.stars[1] < z.stars[2]))
                return $"{label} needs three rising star scores above 0";
            if (!(z.angleTarget > 0 && z.angleTarget <= 90)) return $"{label} has an angle target not between 0 and 90°";
            if (!(z.speedTarget > 0 && z.speedTarget <= 400)) return $"{label} has a speed target not between 0 and 400 km/h";
        }
        return null;
    }

    private static bool Finite(MapPoint p) => float.IsFinite(p.x) && float.IsFinite(p.z);

    private static bool Gate(ZoneGate? g) =>
        g?.left != null && g.right != null && Finite(g.left) && Finite(g.right) && Vector2.Distance(g.left.ToVector(), g.right.ToVector()) > 0.5f;
}
