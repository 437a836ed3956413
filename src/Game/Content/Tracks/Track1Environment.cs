using System.Numerics;
using Sideways.Engine;
using Sideways.Engine.Rendering;
using Sideways.Game.Core;

namespace Sideways.Game.Content.Tracks;

/// <summary>
/// Track 1, the daylight drift circuit: a wide asphalt loop with kerbs and gravel traps round an open drift pad,
/// concrete barriers and tyre walls at the edge, a grandstand on the main straight, cones and tyre stacks on the
/// pad, sponsor boards, trees and hills in the distance, a warm sun and a bright sky.
/// </summary>
public static class Track1Environment
{
    /// <summary>Road width in metres.</summary>
    public const float RoadWidth = 16f;

    /// <summary>Height of the road surface (and of the ground collider's top).</summary>
    public const float RoadY = 0.03f;

    private const float KerbWidth = 1.3f;
    private const float RunOff = 5.5f;
    private const float BarrierOffset = RoadWidth * 0.5f + KerbWidth + RunOff;
    private const float BarrierDepth = 0.62f;

    /// <summary>
    /// Extra run-off, metres, on the outside of the first corner: the end of the fastest straight, where a driver who
    /// brakes late ends up. The barrier bows out round the bend and eases back in over 30 m of the main straight
    /// before it and 15 m of the short straight after it.
    /// </summary>
    internal const float FirstCornerRunOff = 22f;
    private const float StartX = -40f;
    private const float GridSpacing = 3.4f;
    private const float PadHalfX = 75f;
    private const float PadHalfZ = 30f;

    /// <summary>Corners of the loop (map x, z) with their radii, driven anticlockwise seen from above.</summary>
    internal static readonly (Vector2 Corner, float Radius)[] Corners =
    {
        (new Vector2(110, -55), 36f),
        (new Vector2(110, 55), 36f),
        (new Vector2(-110, 55), 27f),
        (new Vector2(-110, -55), 27f),
    };

    /// <summary>How far the outside barrier stands beyond <see cref="BarrierOffset"/> at a point of the centreline.</summary>
    internal static float RunOffShift(Vector3 p)
    {
        var (corner, radius) = Corners[0];
        // The first bend's arc runs from (corner.X − r, corner.Y) on the main straight to (corner.X, corner.Y + r).
        float ax = corner.X - radius, az = corner.Y + radius;
        float ramp;
        if (p.X >= ax - 0.01f && p.Z <= az + 0.01f) ramp = 0f;
        else if (MathF.Abs(p.Z - corner.Y) < 1f && p.X < ax) ramp = (ax - p.X) / 30f;
        else if (MathF.Abs(p.X - corner.X) < 1f && p.Z > az) ramp = (p.Z - az) / 15f;
        else return 0f;
        return FirstCornerRunOff * (1f - SmoothStep01(ramp));
    }

    private static float SmoothStep01(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    /// <summary>The centreline of the loop.</summary>
    public static TrackPath CreatePath() => TrackPath.RoundedPolygon(Corners, 2f);

    /// <summary>Builds the track into the scene being built and returns its layout.</summary>
    public static TrackLayout Build(Scene scene)
    {
        var root = new SceneObject("Track1");
        var mats = new EnvironmentMaterials();
        var batch = new StaticBatch(cellSize: 150f);
        // The horizon is always in view: one mesh per material, never cut into patches.
        var far = new StaticBatch(cellSize: 0f);
        var path = CreatePath();
        var rng = new Random(1701);

        BuildGround(batch, mats, path);
        BuildPad(batch, mats, root.Transform);
        BuildStartLine(batch, mats, root.Transform, path);
        BuildBarriers(batch, mats, path, root.Transform);
        BuildGrandstand(batch, mats, root.Transform, rng);
        BuildScenery(batch, far, mats, rng);
        BuildBillboards(batch, mats, root.Transform);
        var signs = BuildSigns(batch, mats, root.Transform);
        var props = BuildProps(root.Transform, path);
        var (sun, lighting) = BuildLighting(root.Transform);
        var noDrift = BuildNoDriftZones(batch, mats, root.Transform);
        var (volumes, boxes) = BuildOutOfBounds(root.Transform);

        var (spawns, camPos, camRot) = EnvironmentKit.StartGrid(root.Transform, new Vector3(StartX - 4f, RoadY + 0.5f, -55f), GridSpacing);

        WorldPhysics.StaticBox(root.Transform, "Ground Collider", new Vector3(0, RoadY - 0.5f, 0),
            new Vector3(2 * (110 + BarrierOffset + 40), 1f, 2 * (55 + BarrierOffset + 40)));

        batch.Build(root.Transform, "Track1");
        far.Build(root.Transform, "Track1 Horizon", castShadows: false);

        return new TrackLayout
        {
            Name = "Track1",
            Root = root,
            SpawnPoints = spawns,
            OutOfBoundsVolumes = volumes,
            OutOfBoundsBoxes = boxes,
            Props = props,
            Signs = signs,
            NoDriftZones = noDrift,
            RacingLine = EnvironmentKit.RacingLine(path, 3.5f, 40f, RoadY),
            DrivableArea = Bounds.FromMinMax(new Vector3(-110 - BarrierOffset, RoadY, -55 - BarrierOffset - FirstCornerRunOff),
                new Vector3(110 + BarrierOffset + FirstCornerRunOff, RoadY, 55 + BarrierOffset)),
            CameraStartPosition = camPos,
            CameraStartRotation = camRot,
            IsNight = false,
            Lighting = lighting,
            Sun = sun,
        };
    }

    private static void BuildGround(StaticBatch batch, EnvironmentMaterials mats, TrackPath path)
    {
        var m = mats.Ground;
        // Mown stripes across the whole park, plain grass beyond.
        EnvironmentKit.Grass(batch, m, near: 260f, far: 1400f, stripe: 10f);

        float half = RoadWidth * 0.5f;
        EnvironmentKit.Ribbon(batch, m, path, -half, half, RoadY, _ => Palette.Asphalt);
        // Rubbered-in bands where cars usually run make the road read as a road.
        var line = EnvironmentKit.RacingLine(path, 3.5f, 40f, 0f);
        for (int i = 0; i < path.Count; i++)
            foreach (float band in new[] { -0.9f, 0.9f })
                EnvironmentKit.LineBand(batch, m, path, line, i, band, 0.55f, RoadY + 0.004f, Palette.AsphaltWorn);

        // Edge lines along the whole loop; kerbs and gravel where the road bends.
        var paintY = RoadY + 0.012f;
        EnvironmentKit.Ribbon(batch, mats.Paint, path, -half + 0.35f, -half + 0.65f, paintY, _ => Palette.LinePaint);
        EnvironmentKit.Ribbon(batch, mats.Paint, path, half - 0.65f, half - 0.35f, paintY, _ => Palette.LinePaint);
        for (int i = 0; i < path.Count; i++)
        {
            if (!NearCorner(path, i, 6)) continue;
            Color kerb = (i & 1) == 0 ? Palette.KerbRed : Palette.KerbWhite;
            EnvironmentKit.Ribbon(batch, mats.Paint, path, half, half + KerbWidth, RoadY + 0.01f, _ => kerb, i, i + 1);
            EnvironmentKit.Ribbon(batch, mats.Paint, path, -half - KerbWidth, -half, RoadY + 0.01f, _ => kerb, i, i + 1);
            if (path.Curvature(i) != 0)
            {
                // Gravel on the outside of the bend (left turns throw cars to the right).
                float outside = path.Curvature(i) < 0 ? 1f : -1f;
                float a = outside * (half + KerbWidth), b = outside * (BarrierOffset - 0.6f + RunOffShift(path.Point(i)));
                EnvironmentKit.Ribbon(batch, m, path, MathF.Min(a, b), MathF.Max(a, b), RoadY - 0.01f, _ => Palette.Gravel, i, i + 1);
            }
        }
    }

    private static bool NearCorner(TrackPath path, int i, int reach)
    {
        for (int k = -reach; k <= reach; k++)
            if (path.Curvature(i + k) != 0) return true;
        return false;
    }

    private static void BuildPad(StaticBatch batch, EnvironmentMaterials mats, Transform parent)
    {
        float y = RoadY - 0.005f;
        EnvironmentKit.Rect(batch, mats.Ground, -PadHalfX, -PadHalfZ, PadHalfX, PadHalfZ, y, Palette.PadConcrete);
        var paint = mats.Paint;
        float py = RoadY + 0.008f;
        var w = Palette.LinePaint;
        var yel = Palette.YellowPaint;
        // Border, centre line, two donut circles and a figure-of-eight box.
        EnvironmentKit.Line(batch, paint, new(-PadHalfX + 1, py, -PadHalfZ + 1), new(PadHalfX - 1, py, -PadHalfZ + 1), 0.35f, w);
        EnvironmentKit.Line(batch, paint, new(-PadHalfX + 1, py, PadHalfZ - 1), new(PadHalfX - 1, py, PadHalfZ - 1), 0.35f, w);
        EnvironmentKit.Line(batch, paint, new(-PadHalfX + 1, py, -PadHalfZ + 1), new(-PadHalfX + 1, py, PadHalfZ - 1), 0.35f, w);
        EnvironmentKit.Line(batch, paint, new(PadHalfX - 1, py, -PadHalfZ + 1), new(PadHalfX - 1, py, PadHalfZ - 1), 0.35f, w);
        for (float x = -PadHalfX + 6; x < PadHalfX - 4; x += 6)
            EnvironmentKit.Line(batch, paint, new(x, py, -0.2f), new(x + 3, py, -0.2f), 0.3f, w);
        foreach (float cx in new[] { -42f, 42f })
        {
            var c = new Vector3(cx, py, 0);
            EnvironmentKit.Ring(batch, paint, c, 15f, 0.4f, yel, 64);
            EnvironmentKit.Ring(batch, paint, c, 9f, 0.3f, w, 48);
            EnvironmentKit.Ring(batch, paint, c, 2.2f, 0.25f, w, 24);
        }
        // Name painted in the middle of the pad, readable from the main straight.
        EnvironmentKit.Lettering(parent, "Pad Lettering", new Vector3(0, py + 0.01f, -13f), MathUtil.LookRotation(-Vector3.UnitY, Vector3.UnitZ),
            "SIDEWAYS", new Color(0.95f, 0.3f, 0.1f), 7.5f);
    }

    private static void BuildStartLine(StaticBatch batch, EnvironmentMaterials mats, Transform parent, TrackPath path)
    {
        float half = RoadWidth * 0.5f;
        float y = RoadY + 0.013f;
        // Chequered band across the road.
        const float sq = 0.8f;
        int cols = (int)(RoadWidth / sq);
        for (int row = 0; row < 2; row++)
            for (int c = 0; c < cols; c++)
            {
                float z0 = -55f - half + c * sq, x0 = StartX + row * sq;
                var col = ((row + c) & 1) == 0 ? Palette.LinePaint : Palette.TyreBlack;
                EnvironmentKit.Rect(batch, mats.Paint, x0, z0, x0 + sq, z0 + sq, y, col);
            }
        // Grid boxes behind the line.
        for (int i = 0; i < 4; i++)
        {
            float z = -55f + (i - 1.5f) * GridSpacing;
            float x = StartX - 4f - (i % 2) * 1.5f + 2.5f;
            EnvironmentKit.Line(batch, mats.Paint, new(x, y, z - 1.3f), new(x, y, z + 1.3f), 0.25f, Palette.LinePaint);
            EnvironmentKit.Line(batch, mats.Paint, new(x - 2.5f, y, z - 1.3f), new(x, y, z - 1.3f), 0.2f, Palette.LinePaint);
        }

        // Gantry over the line with start lights and the circuit's name.
        float zIn = -55f + half + 2.6f, zOut = -55f - half - 2.6f, top = 7f;
        foreach (float z in new[] { zIn, zOut })
        {
            batch.Box(mats.Metal, new Vector3(StartX + 0.4f, top * 0.5f, z), new Vector3(0.6f, top, 0.6f), Palette.Steel);
            WorldPhysics.StaticBox(parent, "Gantry Post", new Vector3(StartX + 0.4f, top * 0.5f, z), new Vector3(0.6f, top, 0.6f));
        }
        batch.Box(mats.Structure, new Vector3(StartX + 0.4f, top - 0.2f, -55f), new Vector3(0.9f, 1.4f, zIn - zOut + 0.6f), new Color(0.1f, 0.1f, 0.12f));
        // The lights hang a little off the middle of the gantry towards the pole's lane, close together: seen from the
        // pole at the start, all five stay between the HUD's clock and its pause button, on a 4:3 screen too.
        var pole = Vector3.Transform(Vector3.UnitX, MathUtil.LookRotation(Vector3.UnitX)) * (-1.5f * GridSpacing);
        float lightsZ = -55f + pole.Z * 0.26f;
        var lamp = EnvironmentMaterials.Emissive("Start Lights", new Color(0.2f, 1.6f, 0.35f));
        for (int k = 0; k < 5; k++)
            batch.Add(lamp, LowPoly.Sphere, new Vector3(StartX - 0.1f, top - 1.25f, lightsZ + (k - 2) * 0.75f), new Vector3(0.55f), Color.White);
        batch.Box(mats.Structure, new Vector3(StartX - 0.05f, top - 1.25f, lightsZ), new Vector3(0.2f, 0.9f, 4.6f), Palette.TyreBlack);
        foreach (int dir in new[] { 1, -1 })
            EnvironmentKit.Lettering(parent, "Gantry Text", new Vector3(StartX + 0.4f - dir * 0.48f, top - 0.2f, -55f), MathUtil.LookRotation(new Vector3(dir, 0, 0)),
                "SIDEWAYS  RACEWAY", new Color(1f, 0.82f, 0.2f), 1f);
    }

    private static void BuildBarriers(StaticBatch batch, EnvironmentMaterials mats, TrackPath path, Transform parent)
    {
        float o = BarrierOffset;
        float Shift(int i) => RunOffShift(path.Point(i));
        EnvironmentKit.Sweep(batch, mats.Structure, path, EnvironmentKit.JerseyProfile(o, BarrierDepth), (i, face) => face switch
        {
            0 => Palette.ConcreteDark,
            1 => ((i >> 1) & 1) == 0 ? Palette.KerbRed : Palette.KerbWhite,
            _ => Palette.Concrete,
        }, shift: Shift);

        // Tyre walls in front of the concrete on the outside of every bend.
        for (int i = 0; i < path.Count; i++)
        {
            if (path.Curvature(i) == 0) continue;
            var a = path.Offset(i, o - 0.35f + Shift(i));
            var b = path.Offset(i + 1, o - 0.35f + Shift(i + 1));
            float len = Vector3.Distance(a, b);
            int stacks = Math.Max(1, (int)(len / 0.62f));
            for (int s = 0; s < stacks; s++)
            {
                var p = Vector3.Lerp(a, b, (s + 0.5f) / stacks);
                // One column of three tyres; every other one has its middle tyre painted white.
                batch.Add(mats.Structure, LowPoly.Cylinder, p + new Vector3(0, 0.38f, 0), new Vector3(0.62f, 0.75f, 0.62f), Palette.TyreBlack);
                if (((i + s) & 1) == 0)
                    batch.Add(mats.Structure, LowPoly.Cylinder, p + new Vector3(0, 0.38f, 0), new Vector3(0.635f, 0.22f, 0.635f), Palette.KerbWhite);
            }
        }

        // Colliders: one box per straight, a few chords per bend (the face is what cars hit; the tyre wall is covered too).
        var barrier = new SceneObject("Barrier Colliders", parent);
        EnvironmentKit.WallColliders(barrier.Transform, "Barrier", path, o, 14f, bendFront: -0.7f, back: BarrierDepth + 0.2f, height: 1.2f, lengthPad: 0.5f, shift: Shift);
    }

    private static void BuildGrandstand(StaticBatch batch, EnvironmentMaterials mats, Transform parent, Random rng)
    {
        const float x0 = -100f, x1 = 40f, zFront = -76f;
        const int rows = 10;
        const float rowDepth = 1.2f, rowRise = 0.55f, baseH = 1.6f;
        float len = x1 - x0, cx = (x0 + x1) * 0.5f;
        for (int r = 0; r < rows; r++)
        {
            float h = baseH + r * rowRise;
            float z = zFront - r * rowDepth - rowDepth * 0.5f;
            batch.Box(mats.Structure, new Vector3(cx, h * 0.5f, z), new Vector3(len, h, rowDepth), r % 2 == 0 ? Palette.Concrete : Palette.ConcreteDark);
            // Seats in blocks of team colours, and a crowd that thins out toward the back.
            for (int block = 0; block * 14f < len; block++)
            {
                float bx0 = x0 + block * 14f + 0.6f, bx1 = MathF.Min(x0 + (block + 1) * 14f - 0.6f, x1 - 0.6f);
                var seat = (block & 1) == 0 ? new Color(0.1f, 0.3f, 0.75f) : new Color(0.85f, 0.12f, 0.1f);
                batch.Box(mats.Structure, new Vector3((bx0 + bx1) * 0.5f, h + 0.12f, z + 0.1f), new Vector3(bx1 - bx0, 0.24f, 0.45f), seat);
            }
            for (float x = x0 + 1f; x < x1 - 1f; x += 0.75f)
            {
                if (rng.NextDouble() >= 0.55 - r * 0.03) continue;
                var shirt = Palette.Shirts[rng.Next(Palette.Shirts.Length)];
                float jitter = (float)rng.NextDouble() * 0.1f;
                batch.Box(mats.Foliage, new Vector3(x, h + 0.55f + jitter, z + 0.05f), new Vector3(0.46f, 0.6f, 0.3f), shirt);
                batch.Box(mats.Foliage, new Vector3(x, h + 1.0f + jitter, z + 0.05f), new Vector3(0.24f, 0.26f, 0.24f), Palette.Skin);
            }
        }
        float backZ = zFront - rows * rowDepth;
        float topH = baseH + rows * rowRise + 4.5f;
        batch.Box(mats.Structure, new Vector3(cx, topH * 0.5f, backZ - 0.3f), new Vector3(len, topH, 0.6f), Palette.ConcreteDark);
        // Roof on slim columns, its fascia carrying the circuit's name.
        for (float x = x0; x <= x1 + 0.1f; x += 14f)
            batch.Add(mats.Metal, LowPoly.Cylinder, new Vector3(x, topH * 0.5f, zFront - 0.6f), new Vector3(0.35f, topH, 0.35f), Palette.Steel);
        batch.Box(mats.Metal, new Vector3(cx, topH + 0.2f, zFront - rows * rowDepth * 0.5f), new Vector3(len + 2f, 0.4f, rows * rowDepth + 2f),
            MathUtil.Euler(-4f, 0, 0), new Color(0.85f, 0.86f, 0.88f));
        batch.Box(mats.Structure, new Vector3(cx, topH + 0.3f, zFront + 0.5f), new Vector3(len + 2f, 1.6f, 0.3f), new Color(0.08f, 0.12f, 0.3f));
        EnvironmentKit.Lettering(parent, "Grandstand Title", new Vector3(cx, topH + 0.3f, zFront + 0.7f), MathUtil.LookRotation(-Vector3.UnitZ),
            "SIDEWAYS RACEWAY", Color.White, 1.25f);

        // Race control tower beside the stand.
        batch.Box(mats.Structure, new Vector3(62f, 7f, -84f), new Vector3(7f, 14f, 7f), new Color(0.85f, 0.85f, 0.82f));
        batch.Box(mats.Glass, new Vector3(62f, 16f, -84f), new Vector3(8.4f, 4f, 8.4f), new Color(0.25f, 0.38f, 0.5f));
        batch.Box(mats.Structure, new Vector3(62f, 18.3f, -84f), new Vector3(9.4f, 0.6f, 9.4f), Palette.KerbRed);
        batch.Box(mats.Metal, new Vector3(64f, 21f, -85f), new Vector3(0.15f, 5f, 0.15f), Palette.Steel);
        // Pit garages behind the paddock.
        for (int g = 0; g < 8; g++)
        {
            float gx = -60f + g * 9.5f;
            batch.Box(mats.Structure, new Vector3(gx, 2.6f, -103f), new Vector3(9f, 5.2f, 10f), new Color(0.9f, 0.9f, 0.88f));
            batch.Box(mats.Metal, new Vector3(gx, 2.0f, -97.95f), new Vector3(7f, 4f, 0.1f), Palette.DarkSteel);
            batch.Box(mats.Structure, new Vector3(gx, 4.7f, -97.9f), new Vector3(9f, 1f, 0.2f), Palette.Brands[g % Palette.Brands.Length]);
        }
    }

    private static void BuildScenery(StaticBatch batch, StaticBatch far, EnvironmentMaterials mats, Random rng)
    {
        // Trees: scattered round the circuit, kept off the barriers, the stand and the garages.
        EnvironmentKit.ScatterTrees(batch, mats, rng, 230, 300f, 230f, (x, z) =>
            (MathF.Abs(x) < 110 + BarrierOffset + FirstCornerRunOff + 14 && MathF.Abs(z) < 55 + BarrierOffset + FirstCornerRunOff + 14) ||
            (x > -110 && x < 80 && z < -60 && z > -118));
        // A few trees in the infield corners between the road and the pad, near the corners' centres: their crowns
        // stay well clear of the inside line, so the chase camera of a car drifting there never passes through one.
        foreach (var p in new[] { new Vector2(83, 28), new Vector2(83, -28), new Vector2(-89, 34), new Vector2(-89, -34) })
            EnvironmentKit.Tree(batch, mats, new Vector3(p.X, 0, p.Y), 7f, rng);

        // Rolling hills and a hazy town on the horizon.
        SkyKit.Hills(far, mats.Far, rng, 520f, new Color(0.3f, 0.46f, 0.28f), heightSpread: 80f);
        for (int b = 0; b < 40; b++)
        {
            float x = -260f + b * 13f + (float)rng.NextDouble() * 6f;
            float hgt = 12f + (float)rng.NextDouble() * (b % 7 == 3 ? 70f : 30f);
            float z = 420f + (float)rng.NextDouble() * 60f;
            var c = new Color(0.62f, 0.66f, 0.72f) * (0.8f + 0.3f * (float)rng.NextDouble());
            c.a = 1;
            far.Box(mats.Far, new Vector3(x, hgt * 0.5f, z), new Vector3(10f, hgt, 12f), c);
        }
        SkyKit.Clouds(far, rng, Color.White, new Color(0.35f, 0.36f, 0.4f), count: 16, distance: 250f,
            height: 110f, heightSpread: 80f, size: 25f, stretch: 1.6f, flatten: 0.45f);
    }

    private static void BuildBillboards(StaticBatch batch, EnvironmentMaterials mats, Transform parent)
    {
        string[] brands = { "TURBO FUEL", "GRIPZ TYRES", "APEX OIL", "NITRO COLA", "SKIDLINE", "REDLINE FM" };
        float z = 55f + BarrierOffset + 4f;
        for (int k = 0; k < 6; k++)
        {
            float x = -80f + k * 32f;
            var board = Palette.Brands[k % Palette.Brands.Length];
            var ink = k % Palette.Brands.Length == 2 ? Palette.TyreBlack : Color.White;
            EnvironmentKit.Billboard(batch, mats, parent, new Vector3(x, 0, z), Vector3.UnitZ, 16f, 4.5f, 2.2f, board, brands[k], ink);
        }
        float x2 = 110f + BarrierOffset + 4f;
        // Clear of the first corner's run-off, where the barrier bows out.
        EnvironmentKit.Billboard(batch, mats, parent, new Vector3(x2, 0, 9f), Vector3.UnitX, 18f, 5f, 2.5f, Palette.Brands[1], "DRIFT  HARDER", Color.White);
        EnvironmentKit.Billboard(batch, mats, parent, new Vector3(-x2, 0, 0), -Vector3.UnitX, 18f, 5f, 2.5f, Palette.Brands[0], "KEEP IT SIDEWAYS", Color.White);
    }

    private static List<SceneObject> BuildSigns(StaticBatch batch, EnvironmentMaterials mats, Transform parent)
    {
        var signs = new List<SceneObject>();
        var spots = new (Vector2 Pos, string Text, Color Panel)[]
        {
            (new Vector2(84, -30), "DRIFT ZONE", new Color(0.9f, 0.2f, 0.08f)),
            (new Vector2(84, 30), "x2 COMBO", new Color(0.1f, 0.25f, 0.75f)),
            (new Vector2(-86, 30), "SIDEWAYS", new Color(0.08f, 0.08f, 0.1f)),
            (new Vector2(-86, -30), "APEX OIL", new Color(0.95f, 0.72f, 0.05f)),
            (new Vector2(0, 38), "TURBO FUEL", new Color(0.85f, 0.1f, 0.1f)),
        };
        foreach (var (pos, text, panel) in spots)
        {
            var ink = panel.r > 0.9f && panel.g > 0.6f ? Palette.TyreBlack : Color.White;
            signs.Add(EnvironmentKit.CameraSign(batch, mats, parent, new Vector3(pos.X, 0, pos.Y), 4.5f, text, panel, ink));
        }
        return signs;
    }

    private static List<SceneObject> BuildProps(Transform parent, TrackPath path)
    {
        var props = new List<SceneObject>();
        var root = new SceneObject("Props", parent).Transform;
        // Cones: a slalom along the pad's centre line and a marker ring at the hub of each donut circle.
        for (int k = 0; k < 9; k++)
            props.Add(PropFactory.Cone(root, new Vector3(-24f + k * 6f, RoadY, 8f)));
        foreach (float cx in new[] { -42f, 42f })
            for (int k = 0; k < 6; k++)
            {
                float a = k / 6f * MathF.Tau;
                props.Add(PropFactory.Cone(root, new Vector3(cx + MathF.Cos(a) * 2.2f, RoadY, MathF.Sin(a) * 2.2f)));
            }
        // Cones marking the apex of every bend, on the grass just inside the kerb.
        for (int c = 0; c < Corners.Length; c++)
        {
            int apex = ApexSample(path, c);
            props.Add(PropFactory.Cone(root, path.Offset(apex, -(RoadWidth * 0.5f + KerbWidth + 2.5f)) + new Vector3(0, RoadY, 0)));
        }
        // Tyre stacks at the pad's corners and along its long sides.
        foreach (float x in new[] { -PadHalfX + 3, -PadHalfX + 5, PadHalfX - 3, PadHalfX - 5 })
            foreach (float z in new[] { -PadHalfZ + 3, PadHalfZ - 3 })
                props.Add(PropFactory.TyreStack(root, new Vector3(x, RoadY, z), 4));
        for (float x = -20f; x <= 20f; x += 10f)
            props.Add(PropFactory.TyreStack(root, new Vector3(x, RoadY, -PadHalfZ + 2.5f), 3));
        return props;
    }

    // The middle sample of the c-th run of curved samples.
    private static int ApexSample(TrackPath path, int c)
    {
        int run = -1, start = 0;
        bool inRun = false;
        for (int i = 0; i <= path.Count; i++)
        {
            bool curved = i < path.Count && path.Curvature(i) != 0;
            if (curved && !inRun)
            {
                inRun = true;
                start = i;
                run++;
            }
            else if (!curved && inRun)
            {
                inRun = false;
                if (run == c) return (start + i - 1) / 2;
            }
        }
        return 0;
    }

    private static (Light, SceneLighting) BuildLighting(Transform parent)
    {
        var sun = SkyKit.Sun(parent, "Sun", new Vector3(0.4f, -0.72f, -0.55f), new Color(1f, 0.93f, 0.8f), 1.25f);
        var l = SkyKit.Lighting(parent, sun, sky: new Color(0.22f, 0.45f, 0.85f), horizon: new Color(0.74f, 0.84f, 0.95f),
            ground: new Color(0.3f, 0.34f, 0.24f), ambientIntensity: 0.6f, ambient: new Color(0.04f, 0.04f, 0.045f),
            fog: new Color(0.74f, 0.82f, 0.92f), fogDensity: 0.0012f, sunDisc: true);
        return (sun, l);
    }

    private static List<SceneObject> BuildNoDriftZones(StaticBatch batch, EnvironmentMaterials mats, Transform parent)
    {
        // The paddock strip between the main straight and the pad, marked with yellow hatching.
        float x0 = -30f, x1 = 10f, z0 = -44f, z1 = -36f;
        EnvironmentKit.Rect(batch, mats.Ground, x0, z0, x1, z1, RoadY - 0.004f, Palette.PadConcrete);
        for (float x = x0 + 1; x < x1; x += 2.5f)
            EnvironmentKit.Line(batch, mats.Paint, new(x, RoadY + 0.006f, z0 + 0.5f), new(x + 3f, RoadY + 0.006f, z1 - 0.5f), 0.3f, Palette.YellowPaint);
        var zone = new SceneObject("NoDriftZone Paddock", parent);
        zone.Transform.Position = new Vector3((x0 + x1) * 0.5f, 1.5f, (z0 + z1) * 0.5f);
        WorldPhysics.Trigger(zone, new Vector3(x1 - x0, 3f, z1 - z0));
        zone.AddComponent<VX_NoDriftZone>().speedLimit = 40f;
        return new List<SceneObject> { zone };
    }

    // Below the whole area, and just behind the barriers on all four sides.
    private static (List<SceneObject>, List<Bounds>) BuildOutOfBounds(Transform parent) =>
        EnvironmentKit.OutOfBounds(parent, 110f + BarrierOffset + FirstCornerRunOff + BarrierDepth,
            55f + BarrierOffset + FirstCornerRunOff + BarrierDepth, gap: 3f, depth: 60f, height: 60f);
}
