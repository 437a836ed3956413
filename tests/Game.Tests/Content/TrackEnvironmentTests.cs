/*
 * Builds whole tracks through TrackFixture and checks the resulting layout against the physics
 * world and the scene's registries. The layout tests run on both Track1 and Track3 and cover spawn
 * points, out-of-bounds volumes, the racing line, props and the amount of static scenery. Two
 * further tests play out behaviour over many steps: a car braking late into Track1's first corner,
 * and the flashing police car on Track3. The helpers at the end do plain geometry without the
 * physics engine, finding the nearest line point and testing a ray against a box.
 */
using System.Numerics;
using Sideways.Engine;
using Sideways.Engine.Physics;
using Sideways.Engine.Rendering;
using Sideways.Vehicle;

namespace Sideways.Game.Tests.Content;

public sealed class TrackEnvironmentTests
{
    [Theory]
    [InlineData("Track1")]
    [InlineData("Track3")]
    public void Builds_four_spawn_points_standing_on_the_road(string track)
    {
        using var f = new TrackFixture(track);
        f.Host.Step(2);

        Assert.Equal(4, f.Layout.SpawnPoints.Count);
        foreach (var spawn in f.Layout.SpawnPoints)
        {
            // The ray starts at the spawn point and reaches one metre down, so a spawn higher than
            // that above the road, or one with nothing beneath it, fails.
            Assert.True(Physics.Raycast(f.Context, spawn.Position, -Vector3.UnitY, out var hit, 1f), $"{spawn.SceneObject.Name} floats");
            Assert.False(hit.Collider.IsTrigger);
            // Facing down the straight: the same way as the first spawn, and the racing line runs that way too.
            Assert.True(Vector3.Dot(spawn.Forward, f.Layout.SpawnPoints[0].Forward) > 0.999f);
            // The line's local direction is the step from the nearest point to the next one, with
            // the modulo wrapping the last point round to the first. A line running the opposite
            // way would give a negative dot product.
            int nearest = NearestIndex(f.Layout.RacingLine, spawn.Position);
            var along = f.Layout.RacingLine[(nearest + 1) % f.Layout.RacingLine.Count] - f.Layout.RacingLine[nearest];
            Assert.True(Vector3.Dot(Vector3.Normalize(along), spawn.Forward) > 0.9f);
        }
        // Cars placed side by side must not overlap.
        for (int i = 0; i < 4; i++)
            for (int j = i + 1; j < 4; j++)
                Assert.True(Vector3.Distance(f.Layout.SpawnPoints[i].Position, f.Layout.SpawnPoints[j].Position) > 2.5f);
    }

    [Theory]
    [InlineData("Track1")]
    [InlineData("Track3")]
    public void Out_of_bounds_volumes_surround_the_play_area_but_not_the_road(string track)
    {
        using var f = new TrackFixture(track);
        var boxes = f.Layout.OutOfBoundsBoxes;
        Assert.Equal(boxes.Count, f.Layout.OutOfBoundsVolumes.Count);
        foreach (var o in f.Layout.OutOfBoundsVolumes)
            Assert.True(o.GetComponent<BoxCollider>()?.IsTrigger, $"{o.Name} is not a trigger");

        // Spawn points are probed where they are, while racing line points are raised by one
        // metre.
        var probes = f.Layout.SpawnPoints.Select(s => s.Position).Concat(f.Layout.RacingLine.Select(p => p + Vector3.UnitY)).ToList();
        foreach (var p in probes)
        {
            // No probe may lie inside a volume, yet a ray from it straight down and along each
            // horizontal axis must meet one within 600 metres. A gap in the surrounding boxes
            // shows up as a direction without a hit.
            Assert.DoesNotContain(boxes, b => b.Contains(p));
            // Below, and beyond the edge in every direction, a car runs into a volume.
            foreach (var dir in new[] { -Vector3.UnitY, Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ })
                Assert.Contains(boxes, b => RayHitsBox(p, dir, b, 600f));
        }
    }

    [Theory]
    [InlineData("Track1")]
    [InlineData("Track3")]
    public void Racing_line_is_a_closed_loop_over_solid_ground(string track)
    {
        using var f = new TrackFixture(track);
        f.Host.Step(2);
        var line = f.Layout.RacingLine;
        Assert.True(line.Count > 50);
        for (int i = 0; i < line.Count; i++)
        {
            // The modulo also measures the gap from the last point back to the first, which is
            // what makes the line a closed loop. The lower limit rules out duplicate points, so
            // the sweep below never casts along a zero vector.
            float gap = Vector3.Distance(line[i], line[(i + 1) % line.Count]);
            Assert.InRange(gap, 0.2f, 5f);
            // Starting two metres up with a reach of three, the ray finds ground down to one metre
            // below the line point. The next check then holds that ground to within 0.1 of height
            // zero.
            Assert.True(Physics.Raycast(f.Context, line[i] + Vector3.UnitY * 2f, -Vector3.UnitY, out var hit, 3f));
            Assert.InRange(hit.Point.Y, -0.1f, 0.1f);
        }
        // Nothing solid stands on the line: a low sweep along it at bumper height hits no wall.
        for (int i = 0; i < line.Count; i++)
        {
            var a = line[i] + new Vector3(0, 0.5f, 0);
            var b = line[(i + 1) % line.Count] + new Vector3(0, 0.5f, 0);
            // Each ray is only as long as its segment, so a wall beyond the next point is left to
            // the segments that follow.
            Assert.False(Physics.Raycast(f.Context, a, b - a, out var wall, Vector3.Distance(a, b)), $"wall at {wall.Point} ({wall.Collider?.SceneObject.Name})");
        }
    }

    [Theory]
    [InlineData("Track1")]
    [InlineData("Track3")]
    public void Props_settle_and_sleep_where_they_were_put(string track)
    {
        using var f = new TrackFixture(track);
        Assert.NotEmpty(f.Layout.Props);
        // Taken before the first step, so the distance below includes any drop or slide while the
        // props settle.
        var start = f.Layout.Props.Select(p => p.Transform.Position).ToList();
        f.Host.StepSeconds(3f);
        for (int i = 0; i < f.Layout.Props.Count; i++)
        {
            var prop = f.Layout.Props[i];
            var rb = prop.GetComponent<Rigidbody>();
            Assert.NotNull(rb);
            Assert.InRange(rb.Mass, 1f, 60f);
            // Being asleep is checked as well as not having moved, since a prop that jitters in
            // place would pass the distance check alone.
            Assert.True(rb.IsSleeping, $"{prop.Name} at {prop.Transform.Position} is awake");
            Assert.True(Vector3.Distance(start[i], prop.Transform.Position) < 0.1f, $"{prop.Name} moved");
        }
    }

    [Theory]
    [InlineData("Track1", false)]
    [InlineData("Track3", true)]
    public void Static_scenery_is_merged_into_few_draw_calls(string track, bool night)
    {
        using var f = new TrackFixture(track);
        f.Host.Step(1);
        var renderers = f.Context.Registry<MeshRenderer>();
        // Anything under a Rigidbody is left out because it can move, and so are objects whose
        // names start with "Panel". The lower limit of 1 stops a track without scenery from
        // passing.
        int staticCount = renderers.Count(r => r.SceneObject.GetComponentInParent<Rigidbody>() == null && !r.SceneObject.Name.StartsWith("Panel"));
        Assert.InRange(staticCount, 1, 60);
        // Triggers are excluded, which keeps the out-of-bounds volumes out of this count.
        int colliders = f.Layout.Root.GetComponentsInChildren<BoxCollider>().Count(c => !c.IsTrigger && c.AttachedRigidbody == null);
        Assert.InRange(colliders, 1, 60);
        Assert.Equal(night, f.Layout.IsNight);
        Assert.NotNull(f.Layout.Lighting);
        Assert.NotNull(f.Layout.Sun);
        int pointLights = f.Context.Registry<Light>().Count(l => l.Type != LightType.Directional);
        Assert.InRange(pointLights, 0, 8);
    }

    [Theory]
    // catalog index of the car (the four templates), x at which the driver brakes and turns in: past the bend's start
    [InlineData(0, 80f)]
    [InlineData(1, 80f)]
    [InlineData(2, 80f)]
    [InlineData(3, 80f)]
    [InlineData(3, 70f)]
    public void A_car_that_brakes_too_late_for_track1s_first_corner_slides_into_run_off_not_into_the_wall(int carIndex, float brakeAtX)
    {
        using var f = new TrackFixture("Track1", raceCar: carIndex);
        var car = f.Car!;
        var keys = f.Context.Input.State.Keys;
        keys[(int)Key.W] = true;
        float last = car.Speed, top = 0f, hardest = 0f;
        for (int i = 0; i < 800; i++)
        {
            // There is no else branch, so the keys keep their last state if the car drops back
            // below this x. The throttle is never pressed again once braking has begun.
            if (car.Transform.Position.X > brakeAtX)
            {
                keys[(int)Key.W] = false;
                keys[(int)Key.A] = true;
                // Evaluated afresh each step: the brake is held only while the car is above 30
                // km/h and is let go below that.
                keys[(int)Key.S] = car.Speed > 30f;
            }
            f.Host.Step();
            top = MathF.Max(top, car.Speed);
            // Brakes take under 1 km/h a step; a wall takes it all at once.
            hardest = MathF.Max(hardest, last - car.Speed);
            last = car.Speed;
        }
        // Without this, a car that never got up to speed would pass the barrier check for the
        // wrong reason.
        Assert.True(top > 90f, $"only {top:F0} km/h down the straight");
        Assert.True(hardest < 5f, $"lost {hardest:F0} km/h in one step: it hit the barrier");
    }

    [Fact]
    public void Track3_police_car_is_parked_with_its_light_bar_flashing()
    {
        using var f = new TrackFixture("Track3");
        var police = f.Layout.PoliceCar;
        Assert.NotNull(police);
        Assert.NotEqual("Player", police.Tag);
        var car = police.GetComponent<KMTV_CarController>();
        Assert.NotNull(car);
        Assert.False(car.CanControl);
        var red = Assert.Single(f.Layout.SirenRedLights);
        var blue = Assert.Single(f.Layout.SirenBlueLights);
        var redLamp = Assert.Single(f.Layout.SirenRedLamps).GetComponent<MeshRenderer>()!;
        var start = police.Transform.Position;

        // Even seconds strobe red, odd seconds blue; the lamp boxes glow with their lights.
        float redInEven = 0, blueInEven = 0, redInOdd = 0, blueInOdd = 0, glowAtPeak = 0, glowAtRest = float.MaxValue;
        for (int i = 0; i < 240; i++)
        {
            f.Host.Step();
            float time = f.Context.Clock.Time;
            // The parity of the whole second picks the colour. At 2.5 s the second is 2, so the
            // sample counts as even, while 2.3 s is skipped below because it is too close to the
            // turnover.
            bool even = ((int)time & 1) == 0;
            // The other colour takes a few frames to fade after the second turns over.
            if (time - MathF.Floor(time) < 0.4f) continue;
            if (even) { redInEven = MathF.Max(redInEven, red.Intensity); blueInEven = MathF.Max(blueInEven, blue.Intensity); }
            else { redInOdd = MathF.Max(redInOdd, red.Intensity); blueInOdd = MathF.Max(blueInOdd, blue.Intensity); }
            // Lamp glow is sampled only when the red light is clearly on or nearly off, and values
            // between count for neither. If the light never dims, the resting glow stays at
            // float.MaxValue and the final comparison fails.
            if (red.Intensity > 0.8f) glowAtPeak = MathF.Max(glowAtPeak, redLamp.Material.Emission.r);
            if (red.Intensity < 0.05f) glowAtRest = MathF.Min(glowAtRest, redLamp.Material.Emission.r);
        }
        Assert.True(redInEven > 0.8f && blueInOdd > 0.8f, $"red {redInEven}, blue {blueInOdd}");
        Assert.True(blueInEven < 0.5f && redInOdd < 0.5f, $"blue in even {blueInEven}, red in odd {redInOdd}");
        Assert.True(glowAtPeak > 3 * glowAtRest, $"glow {glowAtRest} .. {glowAtPeak}");
        // Parked: it has settled on its wheels where it was put.
        Assert.True(Vector3.Distance(start, police.Transform.Position) < 0.5f);
        Assert.True(Physics.Raycast(f.Context, police.Transform.Position, -Vector3.UnitY, out _, 1.5f));
    }

    /// <summary>
    /// Compares squared distances on the ground plane, so the height of a spawn point has no
    /// influence. On a tie the earlier index wins.
    /// </summary>
    private static int NearestIndex(IReadOnlyList<Vector3> line, Vector3 p)
    {
        int best = 0;
        for (int i = 1; i < line.Count; i++)
            if (Vector3.DistanceSquared(Flat(line[i]), Flat(p)) < Vector3.DistanceSquared(Flat(line[best]), Flat(p))) best = i;
        return best;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    /// <summary>
    /// Narrows the stretch of the ray that lies between the box's faces, one axis at a time, and
    /// misses once nothing is left. From height 0 pointing down, a box spanning -10 to -5 gives 5
    /// to 10 on that axis. As the range starts at 0, boxes behind the origin do not count, but an
    /// origin inside the box does. The limit is in metres only for directions of unit length, as
    /// the caller passes.
    /// </summary>
    private static bool RayHitsBox(Vector3 origin, Vector3 dir, Bounds box, float maxDistance)
    {
        float tMin = 0f, tMax = maxDistance;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = axis == 0 ? origin.X : axis == 1 ? origin.Y : origin.Z;
            float d = axis == 0 ? dir.X : axis == 1 ? dir.Y : dir.Z;
            float lo = axis == 0 ? box.Min.X : axis == 1 ? box.Min.Y : box.Min.Z;
            float hi = axis == 0 ? box.Max.X : axis == 1 ? box.Max.Y : box.Max.Z;
            // A ray parallel to this pair of faces never crosses them, so it can only hit if its
            // origin already lies between them. Handling it here also avoids dividing by zero.
            if (MathF.Abs(d) < 1e-9f)
            {
                if (o < lo || o > hi) return false;
                continue;
            }
            float t0 = (lo - o) / d, t1 = (hi - o) / d;
            // A negative direction reaches the upper face first, so the two crossings are swapped
            // to keep entry before exit.
            if (t0 > t1) (t0, t1) = (t1, t0);
            tMin = MathF.Max(tMin, t0);
            tMax = MathF.Min(tMax, t1);
            if (tMin > tMax) return false;
        }
        return true;
    }
}
