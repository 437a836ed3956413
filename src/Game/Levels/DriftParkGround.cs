/*
 * Builds the static scenery, colliders, lighting and layout data of the drift park. Build is the
 * entry point: it is handed the loop centreline, normally from CreatePath, and runs the helpers
 * one after another over one shared StaticBatch and one set of materials. Painted and modelled
 * geometry gathers in that batch and is turned into scene content near the end, while colliders,
 * lettering, sun and out-of-bounds volumes are created directly under the root. The start line,
 * start grid and wall come from constants, not from the path passed in, so Corners, StartX, StartZ
 * and the wall sizes have to be changed together.
 */
using System.Numerics;
using Sideways.Engine;
using Sideways.Engine.Rendering;
using Sideways.Game.Content.Tracks;
using Sideways.Game.Core;

namespace Sideways.Game.Levels;

/// <summary>
/// The drift park every level is driven on: a walled asphalt lot at golden hour with a worn drift loop, donut
/// circles in the infield, warehouses and a container yard on two sides, light towers, bleachers by the start, and
/// trees and hills beyond. The levels lay their own courses over it along <see cref="CreatePath"/>.
/// </summary>
internal static class DriftParkGround
{
    /// <summary>
    /// Also the top of the ground collider, so painted layers are placed a few millimetres to
    /// either side of it and stay level with the driving surface.
    /// </summary>
    public const float GroundY = 0.03f;

    /// <summary>Half width of the drivable corridor round the loop that a course keeps clear (metres from the centreline).</summary>
    public const float LaneHalfWidth = 8.5f;

    /// <summary>Where the start line crosses the bottom straight.</summary>
    public const float StartX = -40f;

    /// <summary>The bottom straight's z (the start straight).</summary>
    public const float StartZ = -55f;

    /// <summary>
    /// Half sizes of the asphalt, 10 m larger than the wall rectangle on each side so the paving
    /// runs on under and behind the barrier.
    /// </summary>
    private const float LotHalfX = 150f, LotHalfZ = 95f;
    private const float WallHalfX = 140f, WallHalfZ = 85f, WallRadius = 20f;
    /// <summary>
    /// Thickness of the barrier, measured outward from the wall path. The fence, the wall colliders
    /// and the out-of-bounds edge are all placed from it.
    /// </summary>
    private const float WallDepth = 0.62f;

    /// <summary>The loop's corners (map x, z) and radii, driven anticlockwise seen from above.</summary>
    internal static readonly (Vector2 Corner, float Radius)[] Corners =
    {
        (new Vector2(105, -55), 36f),
        (new Vector2(105, 55), 36f),
        (new Vector2(-105, 55), 27f),
        (new Vector2(-105, -55), 27f),
    };

    /// <summary>Centres of the two painted donut circles in the infield.</summary>
    internal static readonly Vector3[] DonutCentres = { new(-48f, GroundY, 4f), new(48f, GroundY, 4f) };

    public const float DonutRadius = 12f;

    /// <summary>The centreline of the drift loop.</summary>
    public static TrackPath CreatePath() => TrackPath.RoundedPolygon(Corners, 2f);

    /// <summary>
    /// The corners run in the same direction as those of the loop, so a positive offset from this
    /// path points away from the lot. Reversing the order would move the fence and the barrier's
    /// back inside.
    /// </summary>
    private static TrackPath CreateWallPath() => TrackPath.RoundedPolygon(new (Vector2, float)[]
    {
        (new Vector2(WallHalfX, -WallHalfZ), WallRadius),
        (new Vector2(WallHalfX, WallHalfZ), WallRadius),
        (new Vector2(-WallHalfX, WallHalfZ), WallRadius),
        (new Vector2(-WallHalfX, -WallHalfZ), WallRadius),
    }, 2f);

    /// <summary>Builds the park into the scene being built.</summary>
    public static TrackLayout Build(TrackPath path)
    {
        var root = new SceneObject("DriftPark");
        var mats = new EnvironmentMaterials();
        var batch = new StaticBatch();
        // The fixed seed gives the same park on each run. Sheds, containers, crowd and scenery
        // draw from this one generator in turn, so an extra draw or a changed call order alters
        // everything built after it.
        var rng = new Random(2202);

        BuildGround(batch, mats, path, root.Transform);
        BuildStartLine(batch, mats);
        BuildWall(batch, mats, root.Transform);
        BuildWarehouses(batch, mats, root.Transform, rng);
        BuildContainerYard(batch, mats, rng);
        BuildBleachers(batch, mats, rng);
        BuildLightTowers(batch, mats);
        BuildScenery(batch, mats, rng);
        var (sun, lighting) = BuildLighting(root.Transform);
        var (volumes, boxes) = BuildOutOfBounds(root.Transform);

        // The loop runs toward +x on this straight, so x = -44 puts the grid 4 m behind the start
        // line. Spawns begin half a metre above the ground.
        var (spawns, camPos, camRot) = EnvironmentKit.StartGrid(root.Transform, new Vector3(StartX - 4f, GroundY + 0.5f, StartZ), 3.4f);

        // One box carries the whole park: 1 m thick and centred half a metre down, its top lies
        // exactly at GroundY. It measures 420 by 310 m, 60 m past the asphalt on each side.
        WorldPhysics.StaticBox(root.Transform, "Ground Collider", new Vector3(0, GroundY - 0.5f, 0),
            new Vector3(2 * LotHalfX + 120f, 1f, 2 * LotHalfZ + 120f));

        // Has to follow the last helper that adds to the batch, so that the geometry of all of
        // them is included.
        batch.Build(root.Transform, "DriftPark");

        // DrivableArea has the same Y for its minimum and maximum, so it describes a flat
        // rectangle and not a volume. RacingLine uses the same 3.5 and 40 as the rubber bands in
        // BuildGround; change both or the dark bands no longer lie under the line.
        return new TrackLayout
        {
            Name = "DriftPark",
            Root = root,
            SpawnPoints = spawns,
            OutOfBoundsVolumes = volumes,
            OutOfBoundsBoxes = boxes,
            RacingLine = EnvironmentKit.RacingLine(path, 3.5f, 40f, GroundY),
            DrivableArea = Bounds.FromMinMax(new Vector3(-WallHalfX, GroundY, -WallHalfZ), new Vector3(WallHalfX, GroundY, WallHalfZ)),
            CameraStartPosition = camPos,
            CameraStartRotation = camRot,
            IsNight = false,
            Lighting = lighting,
            Sun = sun,
        };
    }

    private static readonly Color LotAsphalt = new(0.23f, 0.23f, 0.24f);
    private static readonly Color LotPatch = new(0.2f, 0.2f, 0.21f);
    private static readonly Color Rubber = new(0.13f, 0.13f, 0.14f);

    /// <summary>
    /// Stacks thin layers by height: slabs 6 mm below GroundY, rubber 2 mm above it, paint 10 mm
    /// and lettering 20 mm. The gaps keep overlapping flat faces from flickering, so a new layer
    /// needs a height of its own.
    /// </summary>
    private static void BuildGround(StaticBatch batch, EnvironmentMaterials mats, TrackPath path, Transform parent)
    {
        var m = mats.Ground;
        // Dry grass round the lot, plainer toward the horizon.
        EnvironmentKit.Grass(batch, m, near: 280f, far: 1400f, stripe: 12f);

        // The lot, in slabs of slightly different asphalt so it reads as a surface, not a colour.
        for (float x = -LotHalfX; x < LotHalfX; x += 30f)
            for (float z = -LotHalfZ; z < LotHalfZ; z += 19f)
            {
                // Column * 7 + row * 3 is a multiple of 5 when column and row are equal or differ
                // by 5, which gives diagonal patches. Column 1, row 1 gives 10, a patch; column 1,
                // row 0 gives 7, plain asphalt.
                int k = (int)((x + LotHalfX) / 30f) * 7 + (int)((z + LotHalfZ) / 19f) * 3;
                EnvironmentKit.Rect(batch, m, x, z, x + 30f, z + 19f, GroundY - 0.006f, (k % 5) == 0 ? LotPatch : LotAsphalt);
            }

        // Rubber laid down by years of drifting: dark bands on the racing line, wider and darker in the corners.
        var line = EnvironmentKit.RacingLine(path, 3.5f, 40f, 0f);
        for (int i = 0; i < path.Count; i++)
        {
            // Bends to either side count, since the test is for anything but exactly zero. Only
            // perfectly straight samples get the narrower, lighter band.
            bool bend = path.Curvature(i) != 0;
            EnvironmentKit.LineBand(batch, m, path, line, i, 0f, bend ? 3.2f : 1.8f, GroundY + 0.002f, bend ? Rubber : Palette.AsphaltWorn);
        }

        // Dashed edge lines of the loop.
        float paintY = GroundY + 0.01f;
        // Each step covers four path samples and paints the first two, which leaves a gap as long
        // as the dash.
        for (int i = 0; i < path.Count; i += 4)
        {
            foreach (float side in new[] { -LaneHalfWidth, LaneHalfWidth })
                EnvironmentKit.Ribbon(batch, mats.Paint, path, side - 0.15f, side + 0.15f, paintY, _ => Palette.LinePaint, i, i + 2);
        }

        // Donut circles in the infield and the park's name between them.
        foreach (var c in DonutCentres)
        {
            // The stored centres lie at GroundY; only the height is replaced, so the rings sit on
            // the paint layer.
            var centre = c with { Y = paintY };
            EnvironmentKit.Ring(batch, mats.Paint, centre, DonutRadius, 0.45f, Palette.YellowPaint, 64);
            EnvironmentKit.Ring(batch, mats.Paint, centre, DonutRadius * 0.55f, 0.3f, Palette.LinePaint, 48);
            EnvironmentKit.Ring(batch, mats.Paint, centre, 2.4f, 0.25f, Palette.LinePaint, 24);
        }
        // Facing straight down with +Z as up lays the text flat, its top toward the north side. It
        // is parented to the root instead of going through the batch, which is why this method
        // needs the parent.
        EnvironmentKit.Lettering(parent, "Lot Lettering", new Vector3(0, paintY + 0.01f, -18f), MathUtil.LookRotation(-Vector3.UnitY, Vector3.UnitZ),
            "DRIFT PARK", new Color(1f, 0.55f, 0.12f), 6f);

        // Parking bays painted along the north edge, left over from the lot's first life.
        for (float x = -120f; x <= 120f; x += 4f)
            EnvironmentKit.Line(batch, mats.Paint, new Vector3(x, paintY, WallHalfZ - 6.5f), new Vector3(x, paintY, WallHalfZ - 1.5f), 0.18f, Palette.LinePaint * 0.85f + new Color(0, 0, 0, 0.15f));
    }

    private static void BuildStartLine(StaticBatch batch, EnvironmentMaterials mats)
    {
        float y = GroundY + 0.013f;
        const float sq = 0.85f;
        // 17 m of lane over 0.85 m squares gives 20 columns across z. Centring on cols * sq, here
        // from z = -63.5 to -46.5, keeps the line in the middle of the straight even if the cast
        // drops a part square.
        int cols = (int)(2 * LaneHalfWidth / sq);
        float z0 = StartZ - cols * sq * 0.5f;
        for (int row = 0; row < 2; row++)
            for (int c = 0; c < cols; c++)
            {
                float x0 = StartX + row * sq, zc = z0 + c * sq;
                // The parity of row + column alternates the two colours, so neighbouring squares
                // differ in both directions.
                var col = ((row + c) & 1) == 0 ? Palette.LinePaint : Palette.TyreBlack;
                EnvironmentKit.Rect(batch, mats.Paint, x0, zc, x0 + sq, zc + sq, y, col);
            }
    }

    private static void BuildWall(StaticBatch batch, EnvironmentMaterials mats, Transform parent)
    {
        var wall = CreateWallPath();
        // The colour depends on the face of the profile. Face 1 is striped by path sample: 0 to 3
        // yellow, 4 to 7 black, and so on.
        EnvironmentKit.Sweep(batch, mats.Structure, wall, EnvironmentKit.JerseyProfile(0f, WallDepth), (i, face) => face switch
        {
            0 => Palette.ConcreteDark,
            1 => ((i >> 2) & 1) == 0 ? Palette.YellowPaint : Palette.TyreBlack,
            _ => Palette.Concrete,
        });
        // A chain-link fence on posts behind the barrier.
        for (int i = 0; i < wall.Count; i += 3)
        {
            // Posts stand 0.4 m behind the barrier's back, 1.02 m out from the wall line; the mesh
            // below runs 2 cm further out.
            var p = wall.Offset(i, WallDepth + 0.4f);
            batch.Add(mats.Metal, LowPoly.Cylinder, p + new Vector3(0, 1.6f, 0), new Vector3(0.09f, 3.2f, 0.09f), Palette.Steel);
        }
        var mesh = new Color(0.55f, 0.58f, 0.6f, 1f);
        EnvironmentKit.Sweep(batch, mats.Metal, wall, new[] { new Vector2(WallDepth + 0.42f, 1f), new Vector2(WallDepth + 0.42f, 3.1f) }, (_, _) => mesh);

        var colliders = new SceneObject("Wall Colliders", parent);
        // The swept meshes are only drawn, so collision is built separately along the same path. A
        // back at 1.22 m reaches past the fence, so barrier and fence share these colliders.
        EnvironmentKit.WallColliders(colliders.Transform, "Wall", wall, 0f, 12f, bendFront: -0.6f, back: WallDepth + 0.6f, height: 1.4f, lengthPad: 0.4f);

        // Tyre stacks packed into the wall's corners.
        for (int c = 0; c < 4; c++)
        {
            // Gives the corners in the order of the wall path: (+x, -z), (+x, +z), (-x, +z), (-x,
            // -z). These are the square corner points, not points on the rounded wall.
            var corner = new Vector3(c < 2 ? WallHalfX : -WallHalfX, 0, c is 0 or 3 ? -WallHalfZ : WallHalfZ);
            var inward = Vector3.Normalize(-corner);
            for (int k = 0; k < 9; k++)
            {
                // The row's middle lies 20 * 0.28 + 1.2 = 6.8 m from the corner point toward the
                // lot's centre. k - 4 then spreads nine stacks from -2.8 to +2.8 m across that
                // direction.
                var p = corner + inward * (WallRadius * 0.28f + 1.2f) + Vector3.Cross(Vector3.UnitY, inward) * ((k - 4) * 0.7f);
                for (int h = 0; h < 3; h++)
                    batch.Add(mats.Structure, LowPoly.Cylinder, p + new Vector3(0, 0.13f + h * 0.25f, 0), new Vector3(0.62f, 0.24f, 0.62f),
                        h == 1 && (k & 1) == 0 ? Palette.KerbRed : Palette.TyreBlack);
            }
        }
    }

    private static void BuildWarehouses(StaticBatch batch, EnvironmentMaterials mats, Transform parent, Random rng)
    {
        // A row of sheds along the north side, each with a roller door facing the lot.
        float z = WallHalfZ + 16f;
        var walls = new[] { new Color(0.72f, 0.7f, 0.66f), new Color(0.58f, 0.62f, 0.66f), new Color(0.75f, 0.64f, 0.5f) };
        for (int k = 0; k < 6; k++)
        {
            float x = -125f + k * 50f;
            // Sheds stand 50 m apart and are less than 46 m wide, so at least 4 m stays open
            // between their walls. Raising the width range can make them overlap.
            float w = 40f + (float)rng.NextDouble() * 6f, h = 11f + (float)rng.NextDouble() * 5f, d = 22f;
            var wc = walls[k % walls.Length];
            batch.Box(mats.Structure, new Vector3(x, h * 0.5f, z + d * 0.5f), new Vector3(w, h, d), wc);
            // Scaling a colour scales its alpha too, so the added 0.25 brings 0.75 back to 1. The
            // same pairing is used for other shaded colours here: factor and added alpha must sum
            // to 1.
            batch.Box(mats.Structure, new Vector3(x, h + 0.4f, z + d * 0.5f), new Vector3(w + 0.6f, 0.8f, d + 0.6f), wc * 0.75f + new Color(0, 0, 0, 0.25f));
            for (int door = 0; door < 2; door++)
            {
                // Doors sit 22% of the width either side of the middle. On a 40 m shed that is 8.8
                // m, so a 7 m door spans 5.3 to 12.3 m, well inside the 20 m half width.
                float dx = x + (door == 0 ? -w * 0.22f : w * 0.22f);
                batch.Box(mats.Metal, new Vector3(dx, 3f, z - 0.05f), new Vector3(7f, 6f, 0.12f), Palette.DarkSteel);
                for (float sy = 0.4f; sy < 6f; sy += 0.5f)
                    batch.Box(mats.Metal, new Vector3(dx, sy, z - 0.13f), new Vector3(7f, 0.06f, 0.05f), Palette.Steel * 0.8f + new Color(0, 0, 0, 0.2f));
            }
            // The lowest shed is 11 m high, which puts the bottom edge of this board at 8.5 m,
            // clear of the 6 m doors.
            batch.Box(mats.Structure, new Vector3(x, h - 1.6f, z - 0.1f), new Vector3(w * 0.5f, 1.8f, 0.2f), Palette.Brands[k % Palette.Brands.Length]);
        }
        // The park's sign on the middle shed.
        EnvironmentKit.Lettering(parent, "Park Sign", new Vector3(0f, 19.5f, z + 2f), MathUtil.LookRotation(Vector3.UnitZ),
            "SIDEWAYS DRIFT PARK", new Color(1f, 0.6f, 0.15f), 2.4f);
        // The board's front face is 0.2 m behind the letters, so it backs them without cutting
        // through them.
        batch.Box(mats.Structure, new Vector3(0f, 19.5f, z + 2.4f), new Vector3(50f, 4.4f, 0.4f), new Color(0.07f, 0.08f, 0.1f));
        foreach (float x in new[] { -18f, 18f })
            batch.Box(mats.Metal, new Vector3(x, 17f, z + 2.8f), new Vector3(0.3f, 6f, 0.3f), Palette.DarkSteel);
    }

    private static void BuildContainerYard(StaticBatch batch, EnvironmentMaterials mats, Random rng)
    {
        // Shipping containers stacked two and three high behind the east wall.
        var colours = new[]
        {
            new Color(0.7f, 0.15f, 0.1f), new Color(0.1f, 0.3f, 0.6f), new Color(0.15f, 0.45f, 0.25f),
            new Color(0.85f, 0.55f, 0.1f), new Color(0.55f, 0.55f, 0.58f), new Color(0.45f, 0.12f, 0.35f),
        };
        for (int row = 0; row < 3; row++)
            for (int k = 0; k < 10; k++)
            {
                float x = WallHalfX + 14f + row * 3.2f;
                float z = -70f + k * 14f;
                // Next(3) returns 0, 1 or 2, so a stack is one to three containers high.
                int levels = 1 + rng.Next(3);
                for (int h = 0; h < levels; h++)
                {
                    var c = colours[rng.Next(colours.Length)] * (0.85f + 0.25f * (float)rng.NextDouble());
                    // The random brightness of 0.85 to 1.1 also scaled the alpha, so it is set
                    // back to opaque.
                    c.a = 1f;
                    // Levels rise by 2.62 m for boxes 2.6 m high, leaving 2 cm so that stacked
                    // faces never coincide. The lowest box rests on y = 0.
                    batch.Box(mats.Structure, new Vector3(x, 1.3f + h * 2.62f, z), new Vector3(2.44f, 2.6f, 12.2f), c);
                    // Ribs go only on the side facing the lot, standing 3 cm proud of the
                    // container.
                    for (float rz = -5.5f; rz <= 5.5f; rz += 0.5f)
                        batch.Box(mats.Structure, new Vector3(x - 1.23f, 1.3f + h * 2.62f, z + rz), new Vector3(0.04f, 2.4f, 0.12f), c * 0.8f + new Color(0, 0, 0, 0.2f));
                }
            }
    }

    private static void BuildBleachers(StaticBatch batch, EnvironmentMaterials mats, Random rng)
    {
        // Steel bleachers behind the south wall by the start, with a crowd that came to watch.
        const float x0 = -90f, x1 = 10f, zFront = -WallHalfZ - 6f;
        // Each row is 0.55 m higher and 1.1 m further from the lot than the one before, from 0.6 m
        // at the front to 3.9 m at the back.
        for (int r = 0; r < 7; r++)
        {
            float h = 0.6f + r * 0.55f;
            float z = zFront - r * 1.1f;
            batch.Box(mats.Metal, new Vector3((x0 + x1) * 0.5f, h, z), new Vector3(x1 - x0, 0.12f, 1f), Palette.Steel);
            for (float x = x0 + 1f; x < x1 - 1f; x += 0.8f)
            {
                // The chance that a seat is taken falls from 55% in the front row to 31% in the
                // last. An empty seat uses one random draw and a taken one two, so changing these
                // odds also changes the trees and hills that follow.
                if (rng.NextDouble() > 0.55 - r * 0.04) continue;
                var shirt = Palette.Shirts[rng.Next(Palette.Shirts.Length)];
                batch.Box(mats.Foliage, new Vector3(x, h + 0.45f, z), new Vector3(0.44f, 0.6f, 0.3f), shirt);
                batch.Box(mats.Foliage, new Vector3(x, h + 0.9f, z), new Vector3(0.24f, 0.26f, 0.24f), Palette.Skin);
            }
        }
        for (float x = x0; x <= x1; x += 10f)
            batch.Box(mats.Metal, new Vector3(x, 2f, zFront - 3.3f), new Vector3(0.2f, 4f, 0.2f), Palette.DarkSteel);
        // Race control: a cabin on stilts beside the stand.
        batch.Box(mats.Structure, new Vector3(24f, 2.5f, zFront - 3f), new Vector3(6f, 5f, 5f), new Color(0.85f, 0.85f, 0.82f));
        // The parts stack without gaps: base from 0 to 5 m, glass from 5 to 7.4 m, roof from 7.4
        // to 7.8 m. Change one height and the others must move with it.
        batch.Box(mats.Glass, new Vector3(24f, 6.2f, zFront - 3f), new Vector3(6.6f, 2.4f, 5.6f), new Color(0.25f, 0.38f, 0.5f));
        batch.Box(mats.Structure, new Vector3(24f, 7.6f, zFront - 3f), new Vector3(7.2f, 0.4f, 6.2f), Palette.KerbRed);
    }

    private static void BuildLightTowers(StaticBatch batch, EnvironmentMaterials mats)
    {
        var lamp = EnvironmentMaterials.Emissive("Tower Lamps", new Color(1f, 0.95f, 0.8f));
        // Four towers stand 9 m in from the wall lines at the corners, and two stand 4 m in at the
        // middle of the long sides.
        foreach (var (x, z) in new[] { (-WallHalfX + 9f, -WallHalfZ + 9f), (WallHalfX - 9f, -WallHalfZ + 9f), (WallHalfX - 9f, WallHalfZ - 9f), (-WallHalfX + 9f, WallHalfZ - 9f), (0f, WallHalfZ - 4f), (0f, -WallHalfZ + 4f) })
        {
            var foot = new Vector3(x, 0, z);
            batch.Add(mats.Metal, LowPoly.Cylinder, foot + new Vector3(0, 11f, 0), new Vector3(0.55f, 22f, 0.55f), Palette.Steel);
            batch.Box(mats.Structure, foot + new Vector3(0, 0.4f, 0), new Vector3(1.6f, 0.8f, 1.6f), Palette.Concrete);
            // Aims the lamp head at the lot's centre. The small nudge turns it by less than a
            // tenth of a degree, so the two towers at x = 0 do not face exactly along the z axis.
            var toward = Vector3.Normalize(new Vector3(-x, 0, -z) + new Vector3(0.001f, 0, 0));
            var rot = MathUtil.LookRotation(toward);
            batch.Box(mats.Metal, foot + new Vector3(0, 22.4f, 0), new Vector3(4.2f, 2.4f, 0.4f), rot, Palette.DarkSteel);
            for (int k = 0; k < 6; k++)
            {
                var right = Vector3.Transform(Vector3.UnitX, rot);
                // k / 3 picks the row and k % 3 the column: k = 4 is the middle lamp of the upper
                // row, 22.9 m up. The 0.25 m forward step brings the lamps out of the housing,
                // whose front face is at 0.2 m.
                var p = foot + new Vector3(0, 21.9f + (k / 3) * 1f, 0) + right * ((k % 3 - 1) * 1.3f) + toward * 0.25f;
                batch.Box(lamp, p, new Vector3(1f, 0.7f, 0.12f), rot, Color.White);
            }
        }
    }

    /// <summary>
    /// The last user of the shared generator, so changes in here leave sheds, containers and crowd
    /// as they are.
    /// </summary>
    private static void BuildScenery(StaticBatch batch, EnvironmentMaterials mats, Random rng)
    {
        // The test marks the area to keep free of trees, 172 m by 130 m either side of the centre.
        // It covers the sheds, whose back walls are at z = 123, and the containers, which reach
        // about x = 162; widen it if either moves outward.
        EnvironmentKit.ScatterTrees(batch, mats, rng, 200, 320f, 250f, (x, z) => MathF.Abs(x) < WallHalfX + 32f && MathF.Abs(z) < WallHalfZ + 45f);
        // Poplars along the west side, where nothing else stands.
        for (float z = -80f; z <= 80f; z += 11f)
            EnvironmentKit.Tree(batch, mats, new Vector3(-WallHalfX - 14f - (float)rng.NextDouble() * 6f, 0, z), 10f + (float)rng.NextDouble() * 4f, rng);

        SkyKit.Hills(batch, mats.Far, rng, 540f, new Color(0.36f, 0.44f, 0.27f), heightSpread: 90f);
        SkyKit.Clouds(batch, rng, new Color(1f, 0.92f, 0.85f), new Color(0.42f, 0.32f, 0.26f), count: 14, distance: 260f,
            height: 100f, heightSpread: 70f, size: 22f, stretch: 1.7f, flatten: 0.4f);
    }

    private static (Light, SceneLighting) BuildLighting(Transform parent)
    {
        // Late afternoon: a low warm sun from the west, behind the cars on the start straight.
        var sun = SkyKit.Sun(parent, "Sun", new Vector3(0.72f, -0.5f, 0.42f), new Color(1f, 0.84f, 0.64f), 1.3f);
        // The fog is close to the horizon colour, so distant grass and hills fade into the sky
        // instead of ending at a visible edge.
        var l = SkyKit.Lighting(parent, sun, sky: new Color(0.26f, 0.42f, 0.78f), horizon: new Color(0.98f, 0.8f, 0.6f),
            ground: new Color(0.34f, 0.32f, 0.24f), ambientIntensity: 0.6f, ambient: new Color(0.05f, 0.045f, 0.04f),
            fog: new Color(0.92f, 0.8f, 0.68f), fogDensity: 0.0014f, sunDisc: true);
        return (sun, l);
    }

    /// <summary>
    /// Measured from the barrier's back, 140.62 by 85.62 m from the centre, so the volumes follow
    /// when the wall is resized.
    /// </summary>
    private static (List<SceneObject>, List<Bounds>) BuildOutOfBounds(Transform parent) =>
        EnvironmentKit.OutOfBounds(parent, WallHalfX + WallDepth, WallHalfZ + WallDepth, gap: 3f, depth: 60f, height: 60f);
}
