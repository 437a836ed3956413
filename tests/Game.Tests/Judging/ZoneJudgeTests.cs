using System.Numerics;
using Sideways.Engine;
using Sideways.Engine.Logging;
using Sideways.Game.Content.Tracks;
using Sideways.Game.Judging;
using Sideways.Game.Tests.Core;

namespace Sideways.Game.Tests.Judging;

public sealed class ZoneJudgeTests
{
    public enum Line { Clipped, Wide, CutAcrossGrass, Reversed }

    private static DriftZoneSet Shipped(string track)
    {
        using var host = new HeadlessHost(new GameContext(contentRoot: GameFixture.ContentRoot));
        using var capture = Log.Capture();
        var set = DriftZoneLayouts.Load(host.Context, track)!;
        Assert.Empty(capture.Entries);
        return set;
    }

    // A car driven along the track's centreline moved sideways by offset(s) (s in metres from the zone's start),
    // at a steady speed and slide angle, scoring race points at a steady rate while it slides; its four wheels are
    // checked against the road as the game checks them.
    private static ZoneJudge Drive(string track, int zoneIndex, Line line, float slide = 38f, float kmh = 62f)
    {
        var set = Shipped(track);
        var zone = set.zones[zoneIndex];
        var path = DriftZoneLayouts.Road(track)!;
        var road = new RoadReach(path, set.roadReach);
        var judge = new ZoneJudge(set);

        float entry = AlongPath(path, Mid(zone.entry)), exit = AlongPath(path, Mid(zone.exit));
        if (exit < entry) exit += path.Length;
        float from = entry - 10f, to = exit + 10f;
        // The clipped line: out wide at the entry, each inner clipping point, then the outer one.
        var knots = new List<(float S, float Offset)>();
        foreach (var clip in zone.clips)
        {
            float s = AlongPath(path, clip.at.ToVector());
            if (s < from) s += path.Length;
            knots.Add((s, Lateral(path, clip.at, s)));
        }
        knots.Insert(0, (from, knots[^1].Offset));
        knots.Add((to, knots[^1].Offset));
        float inner = Lateral(path, zone.clips[0].at, knots[1].S);

        float v = kmh / 3.6f, dt = 1f / 30f, points = 0f, drifting = 0f;
        int mp = 1;
        var sample = new JudgeSample { Dt = dt, SlideAngle = slide, SpeedKmh = kmh };
        for (float s = from; s <= to; s += v * dt)
        {
            float travelled = line == Line.Reversed ? from + to - s : s;
            float offset = line switch
            {
                Line.Wide => -MathF.Sign(inner) * 5f,
                Line.CutAcrossGrass => Knotted(knots, travelled) + (MathF.Abs(travelled - knots[1].S) < 12f ? MathF.Sign(inner) * 5f : 0f),
                _ => Knotted(knots, travelled),
            };
            var (p, t, right) = At(path, travelled);
            if (line == Line.Reversed) t = -t;
            var pos = p + right * offset;
            // The nose turns into the corner by the slide angle.
            float side = MathF.Sign(inner) * (line == Line.Reversed ? -1 : 1);
            float a = slide * MathF.PI / 180f;
            var forward = Vector2.Normalize(t * MathF.Cos(a) + right * (side * MathF.Sin(a)));
            var wheelRight = new Vector2(forward.Y, -forward.X);
            int off = 0, slot = 0;
            foreach (float along in new[] { 1.3f, -1.3f })
            foreach (float across in new[] { -0.8f, 0.8f })
                if (!road.IsOnRoad(pos + forward * along + wheelRight * across, slot++)) off++;
            // The race's own schedule: nothing in the drift's first second, then 200 a second times its multiplier.
            drifting += dt;
            if (drifting >= 1f) points += 200f * mp * dt;
            mp = (int)(points / 1000f) switch { 0 => 1, 1 => 2, 3 => 3, 5 => 4, 10 => 5, 20 => 10, _ => mp };
            sample.Position = pos;
            sample.Forward = forward;
            sample.WheelsOffRoad = off;
            sample.DriftPoints = points;
            judge.Step(sample);
        }
        return judge;
    }

    [Theory]
    [InlineData("Track1", 0)]
    [InlineData("Track1", 1)]
    [InlineData("Track3", 0)]
    [InlineData("Track3", 2)]
    public void A_clipped_line_outscores_a_wide_one_and_leaving_the_road_ends_the_zone(string track, int zone)
    {
        var clipped = Drive(track, zone, Line.Clipped).Best(zone);
        var wide = Drive(track, zone, Line.Wide).Best(zone);
        var grass = Drive(track, zone, Line.CutAcrossGrass).Best(zone);
        var reversed = Drive(track, zone, Line.Reversed);

        Console.WriteLine($"{track}/{zone}: clipped {clipped.Score} ({clipped.Factor:0.00}) wide {wide.Score} ({wide.Factor:0.00}) grass {grass.Score}");
        Assert.Equal(ZoneOutcome.Finished, clipped.Outcome);
        Assert.All(clipped.ClipHit, Assert.True);
        Assert.Equal(3, clipped.Stars);
        Assert.InRange(clipped.Factor, 1.7f, 2f);

        Assert.Equal(ZoneOutcome.Finished, wide.Outcome);
        Assert.False(wide.ClipHit[0], "a line 5 m out from the centre hit the inner clipping point");
        Assert.InRange(wide.Stars, 1, 2);
        Assert.True(wide.Score < clipped.Score * 0.8f, $"wide {wide.Score} against clipped {clipped.Score}");

        // Across the infield: the score stops where two wheels leave the road, and earns no stars.
        Assert.Equal(ZoneOutcome.OffRoad, grass.Outcome);
        Assert.Equal(0, grass.Stars);
        Assert.True(grass.Points < clipped.Points * 0.7f, $"off-road pass kept {grass.Points} of {clipped.Points} points");

        // Driven the wrong way the gates do not open.
        Assert.Equal(0, reversed.PassesEnded);
    }

    [Theory]
    [InlineData(38f, 70f)]    // angle and speed over their targets: capped
    [InlineData(17.5f, 70f)]  // half the angle target
    [InlineData(38f, 30f)]    // under the speed target
    [InlineData(0f, 0f)]      // parked in the zone
    public void The_factor_weighs_angle_speed_and_clips(float angle, float speed)
    {
        var zone = Shipped("Track1").zones[0];
        // Every clipping point passed at half its radius scores ¾ each.
        var closest = zone.clips.Select(c => c.radius * 0.5f).ToArray();
        float factor = ZoneJudge.FactorOf(zone, angle, speed, closest);
        float expected = 2f * (0.3f * MathF.Min(angle / zone.angleTarget, 1f) + 0.5f * 0.75f + 0.2f * MathF.Min(speed / zone.speedTarget, 1f));
        Assert.Equal(expected, factor, 3);
        // Missing every clipping point leaves angle and speed only.
        var missed = zone.clips.Select(c => c.radius + 0.01f).ToArray();
        Assert.Equal(expected - 2f * 0.5f * 0.75f, ZoneJudge.FactorOf(zone, angle, speed, missed), 3);
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(999f, 0)]
    [InlineData(1000f, 1)]
    [InlineData(2999f, 2)]
    [InlineData(3000f, 3)]
    [InlineData(1e9f, 3)]
    public void Stars_come_from_the_zone_thresholds(float score, int stars) =>
        Assert.Equal(stars, ZoneJudge.StarsFor([1000f, 2000f, 3000f], score));

    private static Vector2 Mid(ZoneGate g) => (g.left.ToVector() + g.right.ToVector()) * 0.5f;

    private static float AlongPath(TrackPath path, Vector2 p) => path.DistanceAt(path.Nearest(new Vector3(p.X, 0, p.Y)));

    private static float Lateral(TrackPath path, MapPoint p, float s)
    {
        var (c, _, right) = At(path, s);
        return Vector2.Dot(p.ToVector() - c, right);
    }

    private static float Knotted(List<(float S, float Offset)> knots, float s)
    {
        for (int i = 1; i < knots.Count; i++)
        {
            if (s > knots[i].S) continue;
            float k = Math.Clamp((s - knots[i - 1].S) / MathF.Max(1e-3f, knots[i].S - knots[i - 1].S), 0f, 1f);
            k = k * k * (3 - 2 * k);
            return knots[i - 1].Offset + (knots[i].Offset - knots[i - 1].Offset) * k;
        }
        return knots[^1].Offset;
    }

    // The centreline point, direction and right-hand vector at distance s along the loop (ground plan).
    private static (Vector2 P, Vector2 T, Vector2 Right) At(TrackPath path, float s)
    {
        s = ((s % path.Length) + path.Length) % path.Length;
        int i = 0;
        while (i + 1 < path.Count && path.DistanceAt(i + 1) <= s) i++;
        var a = path.Point(i);
        var b = path.Point(i + 1);
        float seg = Vector3.Distance(a, b);
        float k = seg > 0 ? (s - path.DistanceAt(i)) / seg : 0f;
        var p = Vector3.Lerp(a, b, k);
        var t = Vector3.Normalize(Vector3.Lerp(path.Tangent(i), path.Tangent(i + 1), k));
        return (new Vector2(p.X, p.Z), new Vector2(t.X, t.Z), new Vector2(t.Z, -t.X));
    }
}
