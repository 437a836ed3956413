/*
 * Lays out a closed circuit in code and hands back a TrackLayout of spawns, props, signs, zones,
 * lighting and camera pose. Build makes one centreline path and passes it to the helpers that
 * follow the road; the rest work from fixed map coordinates. Visible scenery is mostly queued in
 * two StaticBatch objects and becomes renderers only when those are built near the end, while
 * colliders, triggers, lettering, props and lights become scene objects at once. Sideways
 * distances are signed offsets from the centreline, positive towards the outside of the loop. One
 * seeded random generator is shared by the grandstand and then the scenery, so their order affects
 * the result.
 */
using System.Numerics;
using Sideways.Engine;
using Sideways.Engine.Rendering;
using Sideways.Game.Core;

namespace Sideways.Game.Content;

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
    /// <summary>
    /// Distance from the centreline to the track-side foot of the barrier: 8 + 1.3 + 5.5 = 14.8.
    /// The ground collider, drivable area, out-of-bounds boxes, tree exclusion and billboards
    /// derive from it and move with it. The grandstand, tower and garages use fixed coordinates and
    /// do not.
    /// </summary>
    private const float BarrierOffset = RoadWidth * 0.5f + KerbWidth + RunOff;
    private const float BarrierDepth = 0.62f;
    /// <summary>
    /// The start line's x on the main straight, which runs towards +X at z = -55. That -55, like
    /// the 110 and 55 used for extents further down, repeats the values in Corners, so moving a
    /// corner means changing those literals too.
    /// </summary>
    private const float StartX = -40f;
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
        // The fixed seed repeats the same crowd, trees, hills and clouds on each build. Helpers
        // consume the sequence in call order, so an extra draw in the grandstand shifts all the
        // random scenery placed after it.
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

        var spawnRoot = new SceneObject("Spawn Points", root.Transform);
        // The row begins 4 m behind the start line and half a metre above the road. The 3.4
        // spacing matches the pitch of the grid boxes painted in BuildStartLine, so change the two
        // together.
        var spawns = EnvironmentKit.SpawnRow(spawnRoot.Transform, new Vector3(StartX - 4f, RoadY + 0.5f, -55f), Vector3.UnitX, 3.4f);

        // The box is 1 m thick and centred half a metre below RoadY, which puts its top exactly at
        // RoadY. It reaches 40 m past the barrier face, to x = ±164.8 and z = ±109.8, so a car
        // that clears the wall still has ground under it when it meets the out-of-bounds triggers.
        WorldPhysics.StaticBox(root.Transform, "Ground Collider", new Vector3(0, RoadY - 0.5f, 0),
            new Vector3(2 * (110 + BarrierOffset + 40), 1f, 2 * (55 + BarrierOffset + 40)));

        // Must come after the helpers above: they only queue geometry, and anything queued after
        // this call would get no renderer. The horizon batch is built apart so that its distant
        // shapes cast no shadows.
        batch.Build(root.Transform, "Track1");
        far.Build(root.Transform, "Track1 Horizon", castShadows: false);

        // The camera sits 9 m behind and 3.2 m above the first spawn and aims at a point 6 m ahead
        // of it, a view direction of (15, -3.2, 0). This needs at least one spawn point.
        var camPos = spawns[0].Position - Vector3.UnitX * 9f + new Vector3(0, 3.2f, 0);
        // DrivableArea stops at the barrier face, ±124.8 by ±69.8, and both its corners lie at
        // RoadY, so it is a footprint with no height rather than a volume.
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
            DrivableArea = Bounds.FromMinMax(new Vector3(-110 - BarrierOffset, RoadY, -55 - BarrierOffset), new Vector3(110 + BarrierOffset, RoadY, 55 + BarrierOffset)),
            CameraStartPosition = camPos,
            CameraStartRotation = MathUtil.LookRotation(spawns[0].Position + Vector3.UnitX * 6f - camPos),
            IsNight = false,
            Lighting = lighting,
            Sun = sun,
        };
    }

    private static void BuildGround(StaticBatch batch, EnvironmentMaterials mats, TrackPath path)
    {
        var m = mats.Ground;
        // Mown stripes across the whole park, plain grass beyond.
        const float near = 260f, far = 1400f;
        // Stripes are 10 m wide from -260 to 260, which makes 52, and the parity of the stripe
        // number picks the shade: z = -260 gives 0 and GrassA, z = -250 gives 1 and GrassB.
        for (float z = -near; z < near; z += 10f)
            EnvironmentKit.Rect(batch, m, -near, z, near, z + 10f, 0f, ((int)((z + near) / 10f) & 1) == 0 ? Palette.GrassA : Palette.GrassB);
        // Four rectangles frame the striped square. The first two span the full width and the
        // other two only fill the sides between them, so no two overlap at the same height.
        EnvironmentKit.Rect(batch, m, -far, -far, far, -near, 0f, Palette.GrassFar);
        EnvironmentKit.Rect(batch, m, -far, near, far, far, 0f, Palette.GrassFar);
        EnvironmentKit.Rect(batch, m, -far, -near, -near, near, 0f, Palette.GrassFar);
        EnvironmentKit.Rect(batch, m, near, -near, far, near, 0f, Palette.GrassFar);

        float half = RoadWidth * 0.5f;
        EnvironmentKit.Ribbon(batch, m, path, -half, half, RoadY, _ => Palette.Asphalt);
        // Rubbered-in bands where cars usually run make the road read as a road.
        var line = EnvironmentKit.RacingLine(path, 3.5f, 40f, 0f);
        for (int i = 0; i < path.Count; i++)
        {
            // The next index is wrapped by hand for the racing line. The path is instead asked for
            // i + 1 directly, and elsewhere for negative indices, so this code relies on TrackPath
            // accepting indices beyond either end of the loop.
            int j = (i + 1) % path.Count;
            // Projecting the gap between racing line and centreline onto the right vector gives a
            // signed sideways offset, the form that path.Offset takes. Both ends of the segment
            // are measured so that consecutive quads join.
            float o0 = Vector3.Dot(line[i] - path.Point(i), path.Right(i));
            float o1 = Vector3.Dot(line[j] - path.Point(j), path.Right(j));
            var c = Palette.AsphaltWorn;
            var y = new Vector3(0, RoadY + 0.004f, 0);
            // Two tyre bands, each 1.1 m wide and centred 0.9 m to either side of the racing line,
            // so they cover 0.35 to 1.45 m from it and leave a lighter strip between.
            foreach (float band in new[] { -0.9f, 0.9f })
                batch.FlatQuad(m, path.Offset(i, o0 + band - 0.55f) + y, path.Offset(i, o0 + band + 0.55f) + y,
                    path.Offset(i + 1, o1 + band + 0.55f) + y, path.Offset(i + 1, o1 + band - 0.55f) + y, c, Vector3.UnitY);
        }

        // Edge lines along the whole loop; kerbs and gravel where the road bends.
        var paintY = RoadY + 0.012f;
        EnvironmentKit.Ribbon(batch, mats.Paint, path, -half + 0.35f, -half + 0.65f, paintY, _ => Palette.LinePaint);
        EnvironmentKit.Ribbon(batch, mats.Paint, path, half - 0.65f, half - 0.35f, paintY, _ => Palette.LinePaint);
        for (int i = 0; i < path.Count; i++)
        {
            // Kerbs begin six samples before a bend and end six after it. Gravel has the stricter
            // curvature test below and covers only the bend itself.
            if (!NearCorner(path, i, 6)) continue;
            Color kerb = (i & 1) == 0 ? Palette.KerbRed : Palette.KerbWhite;
            // Drawn one segment at a time, from i to i + 1, because the colour alternates with the
            // parity of the sample.
            EnvironmentKit.Ribbon(batch, mats.Paint, path, half, half + KerbWidth, RoadY + 0.01f, _ => kerb, i, i + 1);
            EnvironmentKit.Ribbon(batch, mats.Paint, path, -half - KerbWidth, -half, RoadY + 0.01f, _ => kerb, i, i + 1);
            if (path.Curvature(i) != 0)
            {
                // Gravel on the outside of the bend (left turns throw cars to the right).
                float outside = path.Curvature(i) < 0 ? 1f : -1f;
                // Gravel runs from the kerb's outer edge at 9.3 to 14.2, just under the front of
                // the tyre wall, which reaches in to about 14.14. When the outside is on the left
                // both values turn negative and swap order, so Min and Max restore low before
                // high.
                float a = outside * (half + KerbWidth), b = outside * (BarrierOffset - 0.6f);
                EnvironmentKit.Ribbon(batch, m, path, MathF.Min(a, b), MathF.Max(a, b), RoadY - 0.01f, _ => Palette.Gravel, i, i + 1);
            }
        }
    }

    private static bool NearCorner(TrackPath path, int i, int reach)
    {
        // Looks both ways and includes the sample itself, so a reach of 6 tests 13 samples. Near
        // the start of the path i + k is negative.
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
        // Dashes are 3 m long on a 6 m pitch, from x = -69 to a last one ending at 72, inside the
        // border line at 74.
        for (float x = -PadHalfX + 6; x < PadHalfX - 4; x += 6)
            EnvironmentKit.Line(batch, paint, new(x, py, -0.2f), new(x + 3, py, -0.2f), 0.3f, w);
        // The centres at ±42 and the inner radius of 2.2 are repeated in BuildProps, which stands
        // six cones on the smallest ring. Change both places together.
        foreach (float cx in new[] { -42f, 42f })
        {
            var c = new Vector3(cx, py, 0);
            EnvironmentKit.Ring(batch, paint, c, 15f, 0.4f, yel, 64);
            EnvironmentKit.Ring(batch, paint, c, 9f, 0.3f, w, 48);
            EnvironmentKit.Ring(batch, paint, c, 2.2f, 0.25f, w, 24);
        }
        // Name painted in the middle of the pad, readable from the main straight.
        var name = new SceneObject("Pad Lettering", parent);
        name.Transform.Position = new Vector3(0, py + 0.01f, -13f);
        // The text's forward axis points away from its reader, as with the other lettering here.
        // Facing it straight down lays it flat for a viewer above, and the +Z up direction puts
        // the tops of the letters furthest from the main straight.
        name.Transform.Rotation = MathUtil.LookRotation(-Vector3.UnitY, Vector3.UnitZ);
        var t = name.AddComponent<TextMesh>();
        t.Text = "SIDEWAYS";
        t.Color = new Color(0.95f, 0.3f, 0.1f);
        t.CharacterSize = 7.5f;
        t.FontSize = 10;
    }

    private static void BuildStartLine(StaticBatch batch, EnvironmentMaterials mats, Transform parent, TrackPath path)
    {
        float half = RoadWidth * 0.5f;
        float y = RoadY + 0.013f;
        // Chequered band across the road.
        const float sq = 0.8f;
        // Squares are laid from the outer road edge inwards and the count is cut to a whole
        // number, so a road width that is not a multiple of the square size would leave a bare
        // strip at the inner edge.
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
            float z = -55f + (i - 1.5f) * 3.4f;
            // Odd-numbered boxes sit 1.5 m further back: boxes 0 and 2 have their front line at x
            // = -41.5, boxes 1 and 3 at -43. The side line runs 2.5 m back from there.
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
        var lamp = EnvironmentMaterials.Emissive("Start Lights", new Color(0.2f, 1.6f, 0.35f));
        for (int k = 0; k < 5; k++)
            batch.Add(lamp, LowPoly.Sphere, new Vector3(StartX - 0.1f, top - 1.25f, -55f + (k - 2) * 1.1f), new Vector3(0.55f), Color.White);
        batch.Box(mats.Structure, new Vector3(StartX - 0.05f, top - 1.25f, -55f), new Vector3(0.2f, 0.9f, 6.2f), Palette.TyreBlack);
        foreach (int dir in new[] { 1, -1 })
        {
            var o = new SceneObject("Gantry Text", parent);
            // The beam's faces are 0.45 from its middle, so 0.48 floats the text 3 cm clear of
            // them. With dir = 1 it hangs on the side facing oncoming cars and looks along +X,
            // away from those drivers; -1 gives the mirrored copy.
            o.Transform.Position = new Vector3(StartX + 0.4f - dir * 0.48f, top - 0.2f, -55f);
            o.Transform.Rotation = MathUtil.LookRotation(new Vector3(dir, 0, 0));
            var t = o.AddComponent<TextMesh>();
            t.Text = "SIDEWAYS  RACEWAY";
            t.Color = new Color(1f, 0.82f, 0.2f);
            t.CharacterSize = 1f;
            t.FontSize = 10;
        }
    }

    private static void BuildBarriers(StaticBatch batch, EnvironmentMaterials mats, TrackPath path, Transform parent)
    {
        float o = BarrierOffset;
        // A Jersey barrier profile: sloped foot, steep face, flat top, plain back.
        var profile = new[]
        {
            new Vector2(o, 0f), new Vector2(o + 0.14f, 0.3f), new Vector2(o + 0.22f, 0.95f),
            new Vector2(o + 0.42f, 0.95f), new Vector2(o + BarrierDepth, 0f),
        };
        // Five profile points make four faces, numbered in the order of the points: 0 is the foot,
        // 1 the steep face, 2 the top and 3 the back. Shifting i right by one changes the steep
        // face's colour every two samples: 0 and 1 red, 2 and 3 white.
        EnvironmentKit.Sweep(batch, mats.Structure, path, profile, (i, face) => face switch
        {
            0 => Palette.ConcreteDark,
            1 => ((i >> 1) & 1) == 0 ? Palette.KerbRed : Palette.KerbWhite,
            _ => Palette.Concrete,
        });

        // Tyre walls in front of the concrete on the outside of every bend.
        for (int i = 0; i < path.Count; i++)
        {
            if (path.Curvature(i) == 0) continue;
            var a = path.Offset(i, o - 0.35f);
            var b = path.Offset(i + 1, o - 0.35f);
            float len = Vector3.Distance(a, b);
            // As many 0.62 m tyres as fit along the segment, and at least one, are spread evenly
            // from its ends. A 2.6 m segment gives (int)4.19 = 4 stacks, at 1/8, 3/8, 5/8 and 7/8
            // of its length.
            int stacks = Math.Max(1, (int)(len / 0.62f));
            for (int s = 0; s < stacks; s++)
            {
                var p = Vector3.Lerp(a, b, (s + 0.5f) / stacks);
                // One column of three tyres; every other one has its middle tyre painted white.
                batch.Add(mats.Structure, LowPoly.Cylinder, p + new Vector3(0, 0.38f, 0), new Vector3(0.62f, 0.75f, 0.62f), Palette.TyreBlack);
                // The white band is slightly wider than the black column, 0.635 against 0.62, so
                // that it shows outside it rather than being buried.
                if (((i + s) & 1) == 0)
                    batch.Add(mats.Structure, LowPoly.Cylinder, p + new Vector3(0, 0.38f, 0), new Vector3(0.635f, 0.22f, 0.635f), Palette.KerbWhite);
            }
        }

        // Colliders: one box per straight, a few chords per bend (the face is what cars hit; the tyre wall is covered too).
        var barrier = new SceneObject("Barrier Colliders", parent);
        foreach (var (a, b) in ColliderPieces(path, 14f))
        {
            var pa = path.Offset(a, o);
            var pb = path.Offset(b, o);
            var d = pb - pa;
            float len = d.Length();
            // ColliderPieces can return a piece whose two ends are the same sample when a bend has
            // fewer samples than chords. Skipping it avoids dividing by a zero length.
            if (len < 0.01f) continue;
            var rot = MathUtil.LookRotation(d / len);
            // Testing the first sample is enough, because a piece never mixes straight and curved
            // samples.
            bool bend = path.Curvature(a) != 0;
            // On bends the box starts 0.7 m in front of the barrier line, since the tyres reach
            // 0.35 + 0.31 = 0.66 m out. The bend box is therefore 1.52 m deep and the straight one
            // 0.82 m.
            float front = bend ? -0.7f : 0f, back = BarrierDepth + 0.2f;
            // Positive offsets are to the driver's right, which is the outside of this anticlockwise loop.
            var right = Vector3.Transform(Vector3.UnitX, rot);
            var centre = (pa + pb) * 0.5f + right * ((front + back) * 0.5f) + new Vector3(0, 0.6f, 0);
            // The extra half metre of length makes neighbouring boxes overlap by 0.25 m at each
            // end, closing the wedge-shaped gaps where chords meet at an angle.
            WorldPhysics.StaticBox(barrier.Transform, "Barrier", centre, new Vector3(back - front, 1.2f, len + 0.5f), rot);
        }
    }

    /// <summary>Sample ranges for straight colliders: each straight whole, each bend cut every <paramref name="degrees"/>.</summary>
    internal static List<(int From, int To)> ColliderPieces(TrackPath path, float degrees)
    {
        // Each pair shares its end sample with the start of the next, so the pieces cover the loop
        // without gaps. Indices keep counting past path.Count after the seam, and callers must
        // pass them to path methods that accept that.
        var pieces = new List<(int, int)>();
        int n = path.Count;
        // Start at a change of curvature so no run is split across the seam.
        int first = 0;
        // If curvature never changes, first stays 0 and the whole loop is treated as a single run.
        for (int i = 0; i < n; i++)
            if (path.Curvature(i) != path.Curvature(i - 1))
            {
                first = i;
                break;
            }
        int runStart = first;
        for (int k = 1; k <= n; k++)
        {
            int i = first + k;
            // Curvatures are compared for exact equality, so a bend counts as one run only while
            // its samples carry the identical value. The k < n test forces the last run to be
            // closed when the walk gets back to its start.
            if (k < n && path.Curvature(i) == path.Curvature(runStart)) continue;
            float k0 = path.Curvature(runStart);
            if (k0 == 0) pieces.Add((runStart, i));
            else
            {
                var t0 = path.Tangent(runStart);
                var t1 = path.Tangent(i);
                // The angle between the tangents at both ends of the run, from their cross and dot
                // products. It cannot exceed 180 degrees, so a longer bend would be measured
                // short. A quarter turn cut every 14 degrees gives ceil(6.43) = 7 chords.
                float angle = MathF.Abs(MathF.Atan2(t0.X * t1.Z - t0.Z * t1.X, Vector3.Dot(t0, t1)));
                int count = Math.Max(1, (int)MathF.Ceiling(angle * MathUtil.Rad2Deg / degrees));
                int len = i - runStart;
                // Multiplying before the integer division spreads the remainder and makes the last
                // piece end exactly at i: a run of 10 samples in 3 chords is cut at 0, 3, 6 and
                // 10.
                for (int c = 0; c < count; c++) pieces.Add((runStart + len * c / count, runStart + len * (c + 1) / count));
            }
            runStart = i;
        }
        return pieces;
    }

    /// <summary>
    /// Purely visual: nothing here gets a collider. The barrier stands in front, and the
    /// out-of-bounds trigger begins at z = -73.42, before the first row at -76.
    /// </summary>
    private static void BuildGrandstand(StaticBatch batch, EnvironmentMaterials mats, Transform parent, Random rng)
    {
        const float x0 = -100f, x1 = 40f, zFront = -76f;
        const int rows = 10;
        const float rowDepth = 1.2f, rowRise = 0.55f, baseH = 1.6f;
        float len = x1 - x0, cx = (x0 + x1) * 0.5f;
        for (int r = 0; r < rows; r++)
        {
            // Each row is a solid box from the ground up to its own step height, from 1.6 in front
            // to 6.55 at the back, so no gaps show beneath the steps.
            float h = baseH + r * rowRise;
            float z = zFront - r * rowDepth - rowDepth * 0.5f;
            batch.Box(mats.Structure, new Vector3(cx, h * 0.5f, z), new Vector3(len, h, rowDepth), r % 2 == 0 ? Palette.Concrete : Palette.ConcreteDark);
            // Seats in blocks of team colours, and a crowd that thins out toward the back.
            for (int block = 0; block * 14f < len; block++)
            {
                // Blocks repeat every 14 m and are trimmed by 0.6 m at each end, which leaves 1.2
                // m aisles. The roof columns use the same pitch and so stand in the aisles. The
                // Min only matters if the stand's length stops being a multiple of 14.
                float bx0 = x0 + block * 14f + 0.6f, bx1 = MathF.Min(x0 + (block + 1) * 14f - 0.6f, x1 - 0.6f);
                var seat = (block & 1) == 0 ? new Color(0.1f, 0.3f, 0.75f) : new Color(0.85f, 0.12f, 0.1f);
                batch.Box(mats.Structure, new Vector3((bx0 + bx1) * 0.5f, h + 0.12f, z + 0.1f), new Vector3(bx1 - bx0, 0.24f, 0.45f), seat);
            }
            for (float x = x0 + 1f; x < x1 - 1f; x += 0.75f)
            {
                // The chance that a place is taken falls from 0.55 in the front row to 0.28 in the
                // tenth. An empty place uses one random draw and a taken one three, so changing
                // these odds also rearranges the scenery built later.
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
        var title = new SceneObject("Grandstand Title", parent);
        // The fascia's front face is at zFront + 0.65, so the title floats 5 cm ahead of it,
        // facing the track.
        title.Transform.Position = new Vector3(cx, topH + 0.3f, zFront + 0.7f);
        title.Transform.Rotation = MathUtil.LookRotation(-Vector3.UnitZ);
        var t = title.AddComponent<TextMesh>();
        t.Text = "SIDEWAYS RACEWAY";
        t.Color = Color.White;
        t.CharacterSize = 1.25f;
        t.FontSize = 10;

        // Race control tower beside the stand.
        batch.Box(mats.Structure, new Vector3(62f, 7f, -84f), new Vector3(7f, 14f, 7f), new Color(0.85f, 0.85f, 0.82f));
        batch.Box(mats.Glass, new Vector3(62f, 16f, -84f), new Vector3(8.4f, 4f, 8.4f), new Color(0.25f, 0.38f, 0.5f));
        batch.Box(mats.Structure, new Vector3(62f, 18.3f, -84f), new Vector3(9.4f, 0.6f, 9.4f), Palette.KerbRed);
        batch.Box(mats.Metal, new Vector3(64f, 21f, -85f), new Vector3(0.15f, 5f, 0.15f), Palette.Steel);
        // Pit garages behind the paddock.
        for (int g = 0; g < 8; g++)
        {
            // Garages are 9 m wide on a 9.5 m pitch. Door and sign are thin boxes whose backs
            // touch the garage front at z = -98, and the sign colours wrap round when the brand
            // palette runs out.
            float gx = -60f + g * 9.5f;
            batch.Box(mats.Structure, new Vector3(gx, 2.6f, -103f), new Vector3(9f, 5.2f, 10f), new Color(0.9f, 0.9f, 0.88f));
            batch.Box(mats.Metal, new Vector3(gx, 2.0f, -97.95f), new Vector3(7f, 4f, 0.1f), Palette.DarkSteel);
            batch.Box(mats.Structure, new Vector3(gx, 4.7f, -97.9f), new Vector3(9f, 1f, 0.2f), Palette.Brands[g % Palette.Brands.Length]);
        }
    }

    private static void BuildScenery(StaticBatch batch, StaticBatch far, EnvironmentMaterials mats, Random rng)
    {
        // Trees: scattered round the circuit, kept off the barriers, the stand and the garages.
        int planted = 0;
        // Random picks that land in a forbidden area are thrown away, and the attempt limit ends
        // the loop even if those areas grow to leave little room. At present about four picks in
        // five succeed, so 230 trees need roughly 285 attempts.
        for (int attempt = 0; attempt < 3000 && planted < 230; attempt++)
        {
            float x = (float)(rng.NextDouble() * 2 - 1) * 300f;
            float z = (float)(rng.NextDouble() * 2 - 1) * 230f;
            // Rejects the rectangle around the circuit, 138.8 by 83.8 either side of the centre.
            // The next test adds the strip behind it that holds the stand, tower and garages.
            if (MathF.Abs(x) < 110 + BarrierOffset + 14 && MathF.Abs(z) < 55 + BarrierOffset + 14) continue;
            if (x > -110 && x < 80 && z < -60 && z > -118) continue;
            EnvironmentKit.Tree(batch, mats, new Vector3(x, 0, z), 7f + (float)rng.NextDouble() * 7f, rng);
            planted++;
        }
        // A few trees in the infield corners between the road and the pad.
        foreach (var p in new[] { new Vector2(92, 36), new Vector2(92, -36), new Vector2(-92, 38), new Vector2(-92, -38) })
            EnvironmentKit.Tree(batch, mats, new Vector3(p.X, 0, p.Y), 9f, rng);

        // Rolling hills and a hazy town on the horizon.
        for (int h = 0; h < 14; h++)
        {
            // Hills are spaced evenly round the full circle, about 26 degrees apart, with up to 17
            // degrees of jitter. Their centres lie 20 m below ground so that only the rounded tops
            // show.
            float a = h / 14f * MathF.Tau + (float)rng.NextDouble() * 0.3f;
            float d = 520f + (float)rng.NextDouble() * 150f;
            var c = new Color(0.3f, 0.46f, 0.28f) * (0.85f + 0.25f * (float)rng.NextDouble());
            // Set after the brightness factor, so the hill ends up with full alpha whatever the
            // multiplication did to it.
            c.a = 1;
            far.Add(mats.Far, LowPoly.SphereSmooth, new Vector3(MathF.Cos(a) * d, -20f, MathF.Sin(a) * d),
                new Vector3(300f + (float)rng.NextDouble() * 150, 80f + (float)rng.NextDouble() * 80f, 250f), c);
        }
        for (int b = 0; b < 40; b++)
        {
            float x = -260f + b * 13f + (float)rng.NextDouble() * 6f;
            // Every seventh building, starting with the fourth, may reach 82 m and the others only
            // 42 m, which gives the skyline a few towers.
            float hgt = 12f + (float)rng.NextDouble() * (b % 7 == 3 ? 70f : 30f);
            float z = 420f + (float)rng.NextDouble() * 60f;
            var c = new Color(0.62f, 0.66f, 0.72f) * (0.8f + 0.3f * (float)rng.NextDouble());
            c.a = 1;
            far.Box(mats.Far, new Vector3(x, hgt * 0.5f, z), new Vector3(10f, hgt, 12f), c);
        }
        // Clouds.
        var cloud = new Material { Name = "Cloud", Color = Color.White, Emission = new Color(0.35f, 0.36f, 0.4f), Smoothness = 0f };
        for (int k = 0; k < 16; k++)
        {
            float a = (float)(rng.NextDouble() * MathF.Tau);
            float d = 250f + (float)rng.NextDouble() * 450f;
            var centre = new Vector3(MathF.Cos(a) * d, 110f + (float)rng.NextDouble() * 80f, MathF.Sin(a) * d);
            for (int p = 0; p < 5; p++)
            {
                var off = new Vector3((float)(rng.NextDouble() * 2 - 1) * 40f, (float)rng.NextDouble() * 6f, (float)(rng.NextDouble() * 2 - 1) * 18f);
                float s = 25f + (float)rng.NextDouble() * 25f;
                far.Add(cloud, LowPoly.Sphere, centre + off, new Vector3(s * 1.6f, s * 0.45f, s), Color.White);
            }
        }
    }

    private static void BuildBillboards(StaticBatch batch, EnvironmentMaterials mats, Transform parent)
    {
        string[] brands = { "TURBO FUEL", "GRIPZ TYRES", "APEX OIL", "NITRO COLA", "SKIDLINE", "REDLINE FM" };
        // Boards stand 4 m beyond the barrier face, so they clear its 0.62 m depth and remain
        // visible over the top.
        float z = 55f + BarrierOffset + 4f;
        for (int k = 0; k < 6; k++)
        {
            float x = -80f + k * 32f;
            var board = Palette.Brands[k % Palette.Brands.Length];
            // The third brand colour takes dark lettering and the others white. Reordering the
            // palette would call for a different index here.
            var ink = k % Palette.Brands.Length == 2 ? Palette.TyreBlack : Color.White;
            EnvironmentKit.Billboard(batch, mats, parent, new Vector3(x, 0, z), Vector3.UnitZ, 16f, 4.5f, 2.2f, board, brands[k], ink);
        }
        float x2 = 110f + BarrierOffset + 4f;
        EnvironmentKit.Billboard(batch, mats, parent, new Vector3(x2, 0, 0), Vector3.UnitX, 18f, 5f, 2.5f, Palette.Brands[1], "DRIFT  HARDER", Color.White);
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
            // Only a panel with both strong red and strong green gets dark ink. Of these five that
            // is the yellow one, (0.95, 0.72, 0.05).
            var ink = panel.r > 0.9f && panel.g > 0.6f ? Palette.TyreBlack : Color.White;
            signs.Add(EnvironmentKit.CameraSign(batch, mats, parent, new Vector3(pos.X, 0, pos.Y), 4.5f, text, panel, ink));
        }
        return signs;
    }

    private static List<SceneObject> BuildProps(Transform parent, TrackPath path)
    {
        // Props are made one by one through PropFactory instead of going into the static batch, so
        // each stays a separate object that the layout can list.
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
            // A negative offset is the inside of the bend: 8 + 1.3 + 2.5 = 11.8 m from the
            // centreline. The cone is raised to RoadY although it stands on grass, because the
            // ground collider's top is at that height everywhere.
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
        // Runs are counted from sample 0, so a bend lying across the seam would count as two. The
        // loop goes one step past the end and treats it as straight, which closes a run that
        // reaches the last sample. A run covering 20 to 27 yields (20 + 27) / 2 = 23; asking for a
        // run that does not exist yields 0.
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
        var sunObject = new SceneObject("Sun", parent);
        // The light travels down and towards +X and -Z, so shadows fall from the pad side towards
        // the main straight.
        sunObject.Transform.Rotation = MathUtil.LookRotation(new Vector3(0.4f, -0.72f, -0.55f));
        var sun = sunObject.AddComponent<Light>();
        sun.Type = LightType.Directional;
        sun.Color = new Color(1f, 0.93f, 0.8f);
        sun.Intensity = 1.25f;
        sun.Shadows = true;

        var lightingObject = new SceneObject("Scene Lighting", parent);
        var l = lightingObject.AddComponent<SceneLighting>();
        l.SkyColor = new Color(0.22f, 0.45f, 0.85f);
        l.HorizonColor = new Color(0.74f, 0.84f, 0.95f);
        l.GroundColor = new Color(0.3f, 0.34f, 0.24f);
        l.AmbientIntensity = 0.6f;
        l.AmbientColor = new Color(0.04f, 0.04f, 0.045f);
        // Kept close to HorizonColor so that the distant hills and town fade into the sky instead
        // of standing out against it.
        l.FogColor = new Color(0.74f, 0.82f, 0.92f);
        l.FogDensity = 0.0012f;
        l.Sun = sun;
        l.ShowSunDisc = true;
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
        // Centred at 1.5 with a height of 3, the trigger reaches from the ground to 3 m over
        // exactly the rectangle painted above, since both use the same four edges.
        zone.Transform.Position = new Vector3((x0 + x1) * 0.5f, 1.5f, (z0 + z1) * 0.5f);
        WorldPhysics.Trigger(zone, new Vector3(x1 - x0, 3f, z1 - z0));
        zone.AddComponent<VX_NoDriftZone>().speedLimit = 40f;
        return new List<SceneObject> { zone };
    }

    private static (List<SceneObject>, List<Bounds>) BuildOutOfBounds(Transform parent)
    {
        // Outer edges of the barrier, 125.42 and 70.42. The side boxes start 3 m beyond them, so a
        // car touching or leaning over the wall is not yet out of bounds.
        float ex = 110f + BarrierOffset + BarrierDepth, ez = 55f + BarrierOffset + BarrierDepth;
        const float gap = 3f, depth = 60f, h = 60f;
        // The front and back boxes span the corners and the left and right ones fit between them,
        // so the ring is closed without overlap. The floor box ends at -6, where the ring begins,
        // and spreads 200 m past the barriers to catch falls beyond it.
        var boxes = new List<Bounds>
        {
            // Below the whole area: anything that falls off the ground.
            Bounds.FromMinMax(new Vector3(-ex - 200, -40f, -ez - 200), new Vector3(ex + 200, -6f, ez + 200)),
            // Just behind the barriers on all four sides: a car that jumps the wall.
            Bounds.FromMinMax(new Vector3(-ex - gap - depth, -6f, -ez - gap - depth), new Vector3(ex + gap + depth, h, -ez - gap)),
            Bounds.FromMinMax(new Vector3(-ex - gap - depth, -6f, ez + gap), new Vector3(ex + gap + depth, h, ez + gap + depth)),
            Bounds.FromMinMax(new Vector3(-ex - gap - depth, -6f, -ez - gap), new Vector3(-ex - gap, h, ez + gap)),
            Bounds.FromMinMax(new Vector3(ex + gap, -6f, -ez - gap), new Vector3(ex + gap + depth, h, ez + gap)),
        };
        var objects = new List<SceneObject>();
        var root = new SceneObject("Out Of Bounds", parent).Transform;
        for (int i = 0; i < boxes.Count; i++)
        {
            var o = new SceneObject($"OutOfBounds {i}", root);
            o.Transform.Position = boxes[i].Center;
            WorldPhysics.Trigger(o, boxes[i].Size);
            o.AddComponent<VX_CheckOutOfBounds>();
            objects.Add(o);
        }
        // Both lists have the same order: object i carries the trigger for box i.
        return (objects, boxes);
    }
}
