/*
 * Builds the night street track into the current scene and hands back a TrackLayout for the race
 * to use. Build makes one TrackPath from Corners and passes it to the street, lamp and racing line
 * code, so road, lamps and driving line agree. The helper methods write drawn geometry into shared
 * StaticBatch objects, and colliders, lights, signs and props go in as scene objects under one
 * root. The batches become meshes after the helpers have filled them. One seeded Random runs
 * through the building code, so the order of calls decides how the estate looks.
 */
using System.Numerics;
using Sideways.Engine;
using Sideways.Engine.Rendering;
using Sideways.Game.Core;

namespace Sideways.Game.Content.Tracks;

/// <summary>
/// Track 3, free ride at night: a street loop round two blocks of an industrial estate, split by a cross street;
/// warehouses, offices and a container yard with lit windows and neon, street lamps (a few real lights near the
/// start, the rest glowing heads and pools of light on the road), a police car parked in a bay with its light bar
/// flashing, a dark sky with stars.
/// </summary>
public static class Track3Environment
{
    /// <summary>
    /// Full width of the carriageway, 7 m each side of the centre line. The kerb, pavement, lamp,
    /// bay and collider positions derive from it.
    /// </summary>
    public const float RoadWidth = 14f;
    /// <summary>
    /// Height of the asphalt and also of the flat top of the ground collider. Other road layers are
    /// drawn at small offsets above it.
    /// </summary>
    public const float RoadY = 0.03f;

    private const float Walk = 3.5f;
    /// <summary>
    /// Distance from the centre line to the outer edge of the pavement: 7 + 3.5 = 10.5 m.
    /// </summary>
    private const float Edge = RoadWidth * 0.5f + Walk;
    /// <summary>
    /// Half extents of the loop's centre line, not of the estate: the long streets run at z = -80
    /// and 80, the short ones at x = -120 and 120.
    /// </summary>
    private const float HalfX = 120f, HalfZ = 80f, CornerRadius = 18f;
    private const float StartX = -40f;
    /// <summary>
    /// Stretch in x of the police bay, on the outer side of the street at z = -80. The pavement
    /// cut, the lamp gap, the no-drift trigger and the parked car's position read these two, so the
    /// bay moves as a whole.
    /// </summary>
    private const float BayX0 = 4f, BayX1 = 40f;

    /// <summary>Corners of the street loop (map x, z), driven anticlockwise seen from above.</summary>
    internal static readonly (Vector2 Corner, float Radius)[] Corners =
    {
        (new Vector2(HalfX, -HalfZ), CornerRadius),
        (new Vector2(HalfX, HalfZ), CornerRadius),
        (new Vector2(-HalfX, HalfZ), CornerRadius),
        (new Vector2(-HalfX, -HalfZ), CornerRadius),
    };

    public static TrackPath CreatePath() => TrackPath.RoundedPolygon(Corners, 2f);

    /// <summary>Builds the estate into the scene being built and returns its layout.</summary>
    public static TrackLayout Build(Scene scene)
    {
        var root = new SceneObject("Track3");
        var mats = new EnvironmentMaterials();
        var night = new NightMaterials();
        // Three batches, because they are built with different settings: batch holds the estate,
        // while glow (light pools) and far (skyline) are built below without casting shadows.
        var batch = new StaticBatch(cellSize: 200f);
        var glow = new StaticBatch(cellSize: 200f);
        var far = new StaticBatch(cellSize: 0f);
        var path = CreatePath();
        // The fixed seed gives the same estate on every run. BuildInnerBlocks and then
        // BuildOuterRing draw from this one sequence, so an extra draw, or a building added early,
        // changes every random choice after it.
        var rng = new Random(3003);

        BuildStreets(batch, mats, path);
        var colliders = new SceneObject("Building Colliders", root.Transform).Transform;
        BuildInnerBlocks(batch, mats, night, colliders, rng);
        BuildOuterRing(batch, far, mats, night, colliders, rng);
        var lights = BuildLamps(batch, glow, mats, night, root.Transform, path);
        var signs = BuildSigns(batch, mats, root.Transform);
        var props = BuildProps(root.Transform);
        var (moon, lighting) = BuildLighting(root.Transform);
        // The volumes start 142.5 m out in x and 102.5 m in z, 1 m behind the back of the outer
        // walls (141.5 and 101.5).
        var (volumes, boxes) = BuildOutOfBounds(root.Transform);

        var noDrift = new SceneObject("NoDriftZone Police Bay", root.Transform);
        // Centres the trigger on the bay at x = 22, z = -88.6, the same spot the police car gets
        // below. Its 3.4 m depth spans z = -90.3 to -86.9, so it stops at the edge of the
        // carriageway at z = -87 give or take 0.1 m.
        noDrift.Transform.Position = new Vector3((BayX0 + BayX1) * 0.5f, 1.5f, -HalfZ - RoadWidth * 0.5f - 1.6f);
        WorldPhysics.Trigger(noDrift, new Vector3(BayX1 - BayX0, 3f, 3.4f));
        noDrift.AddComponent<VX_NoDriftZone>().speedLimit = 30f;

        // The grid is set on the z = -80 street, which the corner order makes cars drive toward
        // +x, and 0.5 m above the road.
        var (spawns, camPos, camRot) = EnvironmentKit.StartGrid(root.Transform, new Vector3(StartX, RoadY + 0.5f, -HalfZ), 3.2f);

        // The box is 1 m thick and centred half a metre under RoadY, so its top lies exactly at
        // road height. Kerbs and pavements, up to 12 mm higher, are drawn but have no collider of
        // their own. It reaches x = 160 and z = 120, well past the outer walls, so there is no gap
        // at their feet.
        WorldPhysics.StaticBox(root.Transform, "Ground Collider", new Vector3(0, RoadY - 0.5f, 0), new Vector3(2 * HalfX + 80, 1f, 2 * HalfZ + 80));

        // Must come after every helper that adds to the batches, because this is where the
        // collected geometry is turned into scene objects.
        batch.Build(root.Transform, "Track3");
        glow.Build(root.Transform, "Track3 Glow", castShadows: false);
        far.Build(root.Transform, "Track3 Horizon", castShadows: false);

        var police = PoliceCarSlot.Place(new Vector3((BayX0 + BayX1) * 0.5f, RoadY, -HalfZ - RoadWidth * 0.5f - 1.6f), -Vector3.UnitX);

        return new TrackLayout
        {
            Name = "Track3",
            Root = root,
            SpawnPoints = spawns,
            OutOfBoundsVolumes = volumes,
            OutOfBoundsBoxes = boxes,
            Props = props,
            Signs = signs,
            NoDriftZones = new[] { noDrift },
            RacingLine = EnvironmentKit.RacingLine(path, 2.5f, 24f, RoadY),
            DrivableArea = Bounds.FromMinMax(new Vector3(-HalfX - Edge, RoadY, -HalfZ - Edge), new Vector3(HalfX + Edge, RoadY, HalfZ + Edge)),
            CameraStartPosition = camPos,
            CameraStartRotation = camRot,
            IsNight = true,
            Lighting = lighting,
            Sun = moon,
            PoliceCar = police.Car,
            SirenRedLamps = police.RedLamps,
            SirenBlueLamps = police.BlueLamps,
            SirenRedLights = police.RedLights,
            SirenBlueLights = police.BlueLights,
        };
    }

    /// <summary>
    /// Draws the ground as thin layers whose heights keep them from flickering through each other:
    /// land at 0, estate lot at 0.005, asphalt at RoadY, then above RoadY the bay 0.002, worn
    /// patches 0.005, manhole covers 0.006, pavement 0.01, kerbs 0.012 and paint 0.014. A new layer
    /// needs a height of its own wherever it overlaps another. Offsets across the path are positive
    /// toward the outside of the loop.
    /// </summary>
    private static void BuildStreets(StaticBatch batch, EnvironmentMaterials mats, TrackPath path)
    {
        var g = mats.Ground;
        var lot = new Color(0.2f, 0.2f, 0.19f);
        EnvironmentKit.Rect(batch, g, -900, -900, 900, 900, 0f, new Color(0.12f, 0.13f, 0.1f));
        EnvironmentKit.Rect(batch, g, -HalfX - Edge - 25, -HalfZ - Edge - 25, HalfX + Edge + 25, HalfZ + Edge + 25, 0.005f, lot);

        float half = RoadWidth * 0.5f;
        var walk = new Color(0.36f, 0.36f, 0.35f);
        var kerb = new Color(0.55f, 0.55f, 0.52f);
        EnvironmentKit.Ribbon(batch, g, path, -half, half, RoadY, _ => Palette.Asphalt);
        EnvironmentKit.Ribbon(batch, g, path, half, half + 0.3f, RoadY + 0.012f, _ => kerb);
        EnvironmentKit.Ribbon(batch, g, path, -half - 0.3f, -half, RoadY + 0.012f, _ => kerb);
        // The colour callback gets the segment index, so even and odd segments differ slightly in
        // shade and the pavement reads as slabs.
        EnvironmentKit.Ribbon(batch, g, path, -Edge, -half - 0.3f, RoadY + 0.01f, i => (i & 1) == 0 ? walk : walk * 0.93f);
        // The outer pavement, cut back where the police bay is.
        for (int i = 0; i < path.Count; i++)
        {
            var p = path.Point(i);
            // True for path points on the z = -80 street between the bay's ends. The 0.1 tolerance
            // absorbs rounding and rejects the bends. Only the segment's first point is tested, so
            // the last bay segment can run a little past BayX1.
            bool bay = MathF.Abs(p.Z + HalfZ) < 0.1f && p.X > BayX0 && p.X < BayX1;
            // In the bay the pavement starts at 7 + 3.4 = 10.4 m instead of 7.3 m, which leaves a
            // strip 0.1 m wide up to Edge. The asphalt added next fills 7.3 to 10.4.
            float inner = bay ? half + 3.4f : half + 0.3f;
            if (bay) EnvironmentKit.Ribbon(batch, g, path, half + 0.3f, inner, RoadY + 0.002f, _ => Palette.Asphalt * 1.1f, i, i + 1);
            EnvironmentKit.Ribbon(batch, g, path, inner, Edge, RoadY + 0.01f, j => (j & 1) == 0 ? walk : walk * 0.93f, i, i + 1);
        }
        // Dashed centre line, solid edge lines.
        for (int i = 0; i < path.Count; i += 3)
            EnvironmentKit.Ribbon(batch, mats.Paint, path, -0.12f, 0.12f, RoadY + 0.014f, _ => Palette.LinePaint, i, i + 1);
        EnvironmentKit.Ribbon(batch, mats.Paint, path, -half + 0.5f, -half + 0.7f, RoadY + 0.014f, _ => Palette.YellowPaint);
        EnvironmentKit.Ribbon(batch, mats.Paint, path, half - 0.7f, half - 0.5f, RoadY + 0.014f, _ => Palette.YellowPaint);

        // Cross street with its pavements and a zebra crossing at each end.
        EnvironmentKit.Rect(batch, g, -half, -HalfZ + half, half, HalfZ - half, RoadY, Palette.Asphalt);
        EnvironmentKit.Rect(batch, g, -Edge, -HalfZ + Edge, -half, HalfZ - Edge, RoadY + 0.01f, walk);
        EnvironmentKit.Rect(batch, g, half, -HalfZ + Edge, Edge, HalfZ - Edge, RoadY + 0.01f, walk);
        // Dashes 3 m long with 3 m gaps. They start at z = -67 and the last covers 65 to 68, which
        // keeps them clear of the crossings that begin at 69 m on either side.
        for (float z = -HalfZ + half + 6; z < HalfZ - half - 6; z += 6)
            EnvironmentKit.Rect(batch, mats.Paint, -0.12f, z, 0.12f, z + 3, RoadY + 0.014f, Palette.LinePaint);
        // Crossing centres at z = -70.5 and 70.5, each 3 m deep. The inner loop lays eleven
        // stripes 0.6 m wide, from x = -6.4 to 6.2.
        foreach (float zc in new[] { -HalfZ + half + 2.5f, HalfZ - half - 2.5f })
            for (float x = -half + 0.6f; x < half - 0.5f; x += 1.2f)
                EnvironmentKit.Rect(batch, mats.Paint, x, zc - 1.5f, x + 0.6f, zc + 1.5f, RoadY + 0.014f, Palette.LinePaint);
        // Manhole covers and patched asphalt.
        for (int k = 0; k < 14; k++)
        {
            // Spreads fourteen covers evenly round the loop by index, starting at point 3. The
            // patch below looks 9 points further on, so both indices stay under path.Count as long
            // as the path has at least 169 points.
            int i = k * path.Count / 14 + 3;
            // k % 3 - 1 cycles through -1, 0 and 1, putting covers 3.5 m inside the centre line,
            // on it, and 3.5 m outside it.
            var c = path.Offset(i, (k % 3 - 1) * 3.5f) + new Vector3(0, RoadY + 0.006f, 0);
            batch.Add(g, LowPoly.CylinderSmooth, c, new Vector3(0.9f, 0.004f, 0.9f), new Color(0.1f, 0.1f, 0.1f));
            if (k % 2 == 0)
            {
                var q = path.Offset(i + 9, 2f) + new Vector3(0, RoadY + 0.005f, 0);
                batch.Box(g, q, new Vector3(3.5f, 0.002f, 2.2f), MathUtil.Euler(0, k * 17, 0), Palette.AsphaltWorn);
            }
        }
    }

    /// <summary>
    /// Footprints are x0, z0, x1, z1 in metres. Buildings must stay inside the pavements, whose
    /// edges lie at 109.5 in x, 69.5 in z and 10.5 beside the cross street; the ones here keep 3.5
    /// m away. Corners are tighter: the pavement edge there is an arc of radius 18 - 10.5 = 7.5
    /// round (102, 62), and a building corner at (106, 66) is 5.66 from that point, so 1.84 m
    /// remain.
    /// </summary>
    private static void BuildInnerBlocks(StaticBatch batch, EnvironmentMaterials mats, NightMaterials night, Transform colliders, Random rng)
    {
        // West block: two warehouses, an office tower, apartments and a depot.
        Building(batch, mats, night, colliders, rng, -106, -66, -62, -22, 12f, BuildingStyle.Warehouse, new Color(0.46f, 0.48f, 0.5f));
        Building(batch, mats, night, colliders, rng, -106, -16, -62, 28, 9f, BuildingStyle.Warehouse, new Color(0.5f, 0.38f, 0.3f));
        Building(batch, mats, night, colliders, rng, -104, 36, -82, 66, 42f, BuildingStyle.Office, new Color(0.3f, 0.32f, 0.36f));
        Building(batch, mats, night, colliders, rng, -76, 38, -60, 66, 18f, BuildingStyle.Apartments, new Color(0.55f, 0.45f, 0.38f));
        Building(batch, mats, night, colliders, rng, -54, -66, -14, -38, 16f, BuildingStyle.Apartments, new Color(0.6f, 0.56f, 0.5f));
        Building(batch, mats, night, colliders, rng, -54, -28, -14, 22, 7f, BuildingStyle.Warehouse, new Color(0.28f, 0.36f, 0.46f));
        Building(batch, mats, night, colliders, rng, -54, 30, -14, 66, 24f, BuildingStyle.Office, new Color(0.38f, 0.4f, 0.44f));

        // East block: a container yard behind a fence, a factory with a chimney, a tall office.
        Building(batch, mats, night, colliders, rng, 14, -66, 54, -30, 10f, BuildingStyle.Warehouse, new Color(0.62f, 0.6f, 0.55f));
        Building(batch, mats, night, colliders, rng, 14, 28, 48, 66, 30f, BuildingStyle.Office, new Color(0.33f, 0.35f, 0.4f));
        Building(batch, mats, night, colliders, rng, 60, 28, 106, 66, 14f, BuildingStyle.Factory, new Color(0.45f, 0.42f, 0.4f));
        Building(batch, mats, night, colliders, rng, 64, -66, 106, -30, 20f, BuildingStyle.Apartments, new Color(0.52f, 0.5f, 0.52f));
        ContainerYard(batch, mats, colliders, rng, 14, -22, 106, 20);
    }

    private static void BuildOuterRing(StaticBatch batch, StaticBatch far, EnvironmentMaterials mats, NightMaterials night, Transform colliders, Random rng)
    {
        // 11.5 m from the centre line, 1 m behind the pavement. Both the building fronts and the
        // inner faces of the walls lie on this line, so cars stop where the facades appear to be.
        float o = Edge + 1f;
        // A row of buildings along each outer side; gaps between them are closed by the collider behind.
        OuterRow(batch, mats, night, rng, -HalfX - 20, HalfX + 20, -HalfZ - o, -1, true);
        OuterRow(batch, mats, night, rng, -HalfX - 20, HalfX + 20, HalfZ + o, 1, true);
        // The side rows stop at z = -72 and 72, while the long rows begin beyond 91.5, so the two
        // never overlap at the corners.
        OuterRow(batch, mats, night, rng, -HalfZ + 8, HalfZ - 8, HalfX + o, 1, false);
        OuterRow(batch, mats, night, rng, -HalfZ + 8, HalfZ - 8, -HalfX - o, -1, false);
        float t = 10f;
        // Each wall's centre is half its thickness behind the line, which puts its inner face on
        // it: -80 - 11.5 - 5 = -96.5, with the face at -91.5. The S and N walls are lengthened by
        // t at both ends and cover the corners, so the E and W walls need only fill the space
        // between them.
        WorldPhysics.StaticBox(colliders, "Outer Wall S", new Vector3(0, 6, -HalfZ - o - t * 0.5f), new Vector3(2 * (HalfX + o + t), 12, t));
        WorldPhysics.StaticBox(colliders, "Outer Wall N", new Vector3(0, 6, HalfZ + o + t * 0.5f), new Vector3(2 * (HalfX + o + t), 12, t));
        WorldPhysics.StaticBox(colliders, "Outer Wall E", new Vector3(HalfX + o + t * 0.5f, 6, 0), new Vector3(t, 12, 2 * (HalfZ + o)));
        WorldPhysics.StaticBox(colliders, "Outer Wall W", new Vector3(-HalfX - o - t * 0.5f, 6, 0), new Vector3(t, 12, 2 * (HalfZ + o)));
        // Distant skyline beyond the estate: dark towers with scattered lit windows.
        for (int k = 0; k < 60; k++)
        {
            float a = k / 60f * MathF.Tau;
            float d = 300f + (float)rng.NextDouble() * 200f;
            float h = 20f + (float)rng.NextDouble() * 70f;
            // The towers stand on an ellipse, one every 6 degrees: 300 to 500 m out in z and
            // stretched by 1.3 in x, to follow the longer side of the estate. They stay within the
            // 900 m ground plane.
            var p = new Vector3(MathF.Cos(a) * d * 1.3f, h * 0.5f, MathF.Sin(a) * d);
            var w = 16f + (float)rng.NextDouble() * 20f;
            far.Box(mats.Far, p, new Vector3(w, h, w), new Color(0.08f, 0.085f, 0.1f));
            var facing = Vector3.Normalize(-new Vector3(p.X, 0, p.Z));
            var rot = MathUtil.LookRotation(-facing);
            for (int j = 0; j < 10; j++)
            {
                var off = new Vector3(((float)rng.NextDouble() - 0.5f) * w * 0.8f, ((float)rng.NextDouble() - 0.5f) * h * 0.85f, 0);
                var m = rng.NextDouble() < 0.6 ? night.WindowWarm : night.WindowCool;
                far.Panel(m, p + Vector3.Transform(off, rot) + facing * (w * 0.5f + 0.05f), facing, 1.6f, 1.2f, Color.White);
            }
            // Picks k = 4, 13, 22 and so on to 58, giving seven of the sixty towers a red light on
            // the roof.
            if (k % 9 == 4)
                far.Add(night.AviationRed, LowPoly.Sphere, p + new Vector3(0, h * 0.5f + 0.8f, 0), new Vector3(1.2f), Color.White);
        }
    }

    /// <summary>
    /// Fills one side with buildings from one end to the other. line is the front they share,
    /// outward (-1 or 1) is the direction in which they extend away from the road, and alongX says
    /// whether u runs in x or z. They get no colliders, since the outer walls stand on the same
    /// line.
    /// </summary>
    private static void OuterRow(StaticBatch batch, EnvironmentMaterials mats, NightMaterials night, Random rng,
        float from, float to, float line, int outward, bool alongX)
    {
        float u = from;
        // Stops when 6 m or less are left, so no sliver is built at the end. With 12 m left the
        // width is clamped to 12 and, after the 1.5 m gap, the building is 10.5 m wide.
        while (u < to - 6)
        {
            float width = MathF.Min(14f + (float)rng.NextDouble() * 22f, to - u);
            float depth = 14f + (float)rng.NextDouble() * 10f;
            float h = 8f + (float)rng.NextDouble() * 26f;
            // The 4 is the number of BuildingStyle values; a new style is not picked here until it
            // is raised.
            var style = (BuildingStyle)rng.Next(4);
            var tint = new Color(0.35f + 0.25f * (float)rng.NextDouble(), 0.35f + 0.2f * (float)rng.NextDouble(), 0.35f + 0.2f * (float)rng.NextDouble());
            float a0 = line, a1 = line + outward * depth;
            // With outward = -1 the far side has the smaller coordinate. Min and Max put the two
            // in order, because Building needs x0 < x1 and z0 < z1 for a positive size.
            if (alongX) Building(batch, mats, night, null, rng, u, MathF.Min(a0, a1), u + width - 1.5f, MathF.Max(a0, a1), h, style, tint);
            else Building(batch, mats, night, null, rng, MathF.Min(a0, a1), u, MathF.Max(a0, a1), u + width - 1.5f, h, style, tint);
            u += width;
        }
    }

    /// <summary>
    /// The numeric values matter, because OuterRow casts a random 0 to 3 to this type. Building
    /// uses the style to choose doors or storeys, window size, chimney and neon.
    /// </summary>
    private enum BuildingStyle { Warehouse, Office, Apartments, Factory }

    /// <summary>An axis-aligned building with windows on every side, optional collider.</summary>
    private static void Building(StaticBatch batch, EnvironmentMaterials mats, NightMaterials night, Transform? colliders, Random rng,
        float x0, float z0, float x1, float z1, float height, BuildingStyle style, Color tint)
    {
        var centre = new Vector3((x0 + x1) * 0.5f, height * 0.5f, (z0 + z1) * 0.5f);
        var size = new Vector3(x1 - x0, height, z1 - z0);
        batch.Box(mats.Structure, centre, size, tint);
        // The outer row passes null here, as the walls behind its front line already stop cars.
        if (colliders != null) WorldPhysics.StaticBox(colliders, "Building", centre, size);
        // Roof details: parapet, plant boxes, a water tank now and then.
        batch.Box(mats.Structure, centre + new Vector3(0, height * 0.5f + 0.4f, 0), new Vector3(size.X + 0.4f, 0.8f, size.Z + 0.4f), tint * 0.8f + new Color(0, 0, 0, 0.2f));
        // The limit is drawn again at each test, not once. Two boxes are certain, a third passes
        // two times in three and a fourth one time in three after that, so a roof gets two to
        // four. Moving the draw out of the loop would change the odds and the rest of the random
        // sequence.
        for (int k = 0; k < 2 + rng.Next(3); k++)
        {
            var p = centre + new Vector3(((float)rng.NextDouble() - 0.5f) * size.X * 0.6f, height * 0.5f + 1.2f, ((float)rng.NextDouble() - 0.5f) * size.Z * 0.6f);
            batch.Box(mats.Metal, p, new Vector3(2.5f, 1.6f, 2f), Palette.DarkSteel);
        }
        if (style == BuildingStyle.Factory)
        {
            // The chimney is 28 m tall and placed by its centre, so height + 14 sets its foot on
            // the roof. The red light sits 0.4 m above its top.
            var chimney = new Vector3(x1 - 6, height + 14, z0 + 6);
            batch.Add(mats.Structure, LowPoly.Frustum, chimney, new Vector3(4.5f, 28, 4.5f), new Color(0.5f, 0.3f, 0.25f));
            batch.Add(night.AviationRed, LowPoly.Sphere, chimney + new Vector3(0, 14.4f, 0), new Vector3(0.9f), Color.White);
        }

        // Windows on the four faces, in storeys.
        float storey = style switch { BuildingStyle.Warehouse => height, BuildingStyle.Factory => 5f, _ => 3.4f };
        float pitch = style == BuildingStyle.Office ? 2.4f : 3.6f;
        // Each entry holds the outward normal, the direction along the face, the length of the
        // face and the building's size across it. The x and z faces swap the last two.
        var faces = new[]
        {
            (new Vector3(0, 0, -1), new Vector3(1, 0, 0), size.X, size.Z),
            (new Vector3(0, 0, 1), new Vector3(-1, 0, 0), size.X, size.Z),
            (new Vector3(1, 0, 0), new Vector3(0, 0, 1), size.Z, size.X),
            (new Vector3(-1, 0, 0), new Vector3(0, 0, -1), size.Z, size.X),
        };
        foreach (var (normal, along, width, depth) in faces)
        {
            // At ground level, half the building's depth out plus 0.06 m, so that windows and
            // doors lie just in front of the wall and don't flicker against it.
            var faceCentre = new Vector3(centre.X, 0, centre.Z) + normal * (depth * 0.5f + 0.06f);
            var rot = MathUtil.LookRotation(-normal);
            if (style == BuildingStyle.Warehouse)
            {
                // Roller doors with a lamp over each, and a strip of high windows.
                int doors = Math.Max(1, (int)(width / 12f));
                for (int d = 0; d < doors; d++)
                {
                    // Centres each door in an equal share of the face. A 44 m face gets 44 / 12 =
                    // 3 doors, at -14.67, 0 and 14.67 m from its middle.
                    float off = (d + 0.5f) / doors * width - width * 0.5f;
                    var p = faceCentre + along * off;
                    batch.Box(mats.Metal, p + new Vector3(0, 2.5f, 0), new Vector3(5f, 5f, 0.12f), rot, new Color(0.55f, 0.57f, 0.6f));
                    // Six dark lines, 0.8 m apart, suggest the slats. The door's front is 0.06 m
                    // out from faceCentre and the lines are 0.07 m out, so they show.
                    for (int r = 0; r < 6; r++)
                        batch.Panel(mats.Metal, p + new Vector3(0, 0.5f + r * 0.8f, 0) + normal * 0.07f, normal, 5f, 0.08f, new Color(0.35f, 0.36f, 0.38f));
                    batch.Box(night.LampWarm, p + new Vector3(0, 5.6f, 0) + normal * 0.2f, new Vector3(0.8f, 0.25f, 0.4f), rot, Color.White);
                }
                for (float w = -width * 0.5f + 2; w < width * 0.5f - 2; w += 3f)
                {
                    var m = rng.NextDouble() < 0.3 ? night.WindowCool : night.WindowDark;
                    batch.Panel(m, faceCentre + along * w + new Vector3(0, height - 1.6f, 0), normal, 2.2f, 0.9f, Color.White);
                }
                // A warehouse has no storeys, so the window grid below is skipped for this face.
                continue;
            }
            // Whole storeys that fit, with at least one. A 42 m office gives 40.5 / 3.4 = 11
            // floors, the top windows centred at 2.2 + 10 * 3.4 = 36.2 m.
            int floors = Math.Max(1, (int)((height - 1.5f) / storey));
            int cols = Math.Max(1, (int)((width - 2f) / pitch));
            for (int f = 0; f < floors; f++)
            {
                float y = 2.2f + f * storey;
                // At the storey heights in use this takes effect only for a building under 3.2 m,
                // where the minimum of one floor would put windows too near the roof.
                if (y > height - 1f) break;
                // Lit floors come in runs, as they do in real offices.
                double litChance = rng.NextDouble() < 0.3 ? 0.75 : 0.2;
                for (int c = 0; c < cols; c++)
                {
                    // Spreads the columns over the face less 1 m at each end. A 22 m office face
                    // has 20 / 2.4 = 8 columns, centred from -8.75 to 8.75 m and 2.5 m apart.
                    float w = (c + 0.5f) / cols * (width - 2f) - (width - 2f) * 0.5f;
                    double roll = rng.NextDouble();
                    // The warm or cool draw happens only for lit windows, so the number of draws
                    // depends on the results. litChance is drawn per floor and per face, so one
                    // floor can be bright on one side and dark on another. On average 0.3 * 0.75 +
                    // 0.7 * 0.2 = 36.5 % of windows are lit.
                    var m = roll < litChance ? (rng.NextDouble() < 0.7 ? night.WindowWarm : night.WindowCool) : night.WindowDark;
                    var sz = style == BuildingStyle.Office ? new Vector2(pitch - 0.4f, storey - 1f) : new Vector2(1.4f, 1.7f);
                    batch.Panel(m, faceCentre + along * w + new Vector3(0, y, 0), normal, sz.X, sz.Y, Color.White);
                }
            }
        }
        if (style == BuildingStyle.Apartments || style == BuildingStyle.Office)
        {
            // A neon band under the roof on the street side makes the block readable from afar.
            var neon = rng.NextDouble() < 0.5 ? night.NeonPink : night.NeonCyan;
            // The band is put on the face at z0. It spans 0.06 to 0.18 m in front of the wall, so
            // its back just meets the plane of the windows.
            batch.Box(neon, new Vector3(centre.X, height - 0.5f, z0 - 0.12f), new Vector3(size.X * 0.8f, 0.3f, 0.12f), Color.White);
        }
    }

    private static void ContainerYard(StaticBatch batch, EnvironmentMaterials mats, Transform colliders, Random rng, float x0, float z0, float x1, float z1)
    {
        // Chain-link fence (posts and a dark mesh) round the yard; one collider per side.
        var fence = new Color(0.3f, 0.32f, 0.33f);
        var seeThrough = new Material { Name = "Fence Mesh", Color = new Color(0.4f, 0.42f, 0.44f, 0.35f), Transparent = true, DoubleSided = true, Smoothness = 0.3f };
        // The corners are listed as a closed ring, each side beginning where the last one ended.
        foreach (var (a, b) in new[]
                 {
                     (new Vector2(x0, z0), new Vector2(x1, z0)), (new Vector2(x1, z0), new Vector2(x1, z1)),
                     (new Vector2(x1, z1), new Vector2(x0, z1)), (new Vector2(x0, z1), new Vector2(x0, z0)),
                 })
        {
            var pa = new Vector3(a.X, 0, a.Y);
            var pb = new Vector3(b.X, 0, b.Y);
            float len = Vector3.Distance(pa, pb);
            var rot = MathUtil.LookRotation(pb - pa);
            // Starts a post at each side's first corner. On a 92 m side the last post is at 90 m,
            // and the corner itself is covered by the first post of the next side.
            for (float s = 0; s <= len; s += 3f)
            {
                var p = Vector3.Lerp(pa, pb, s / len);
                batch.Add(mats.Metal, LowPoly.Cylinder, p + new Vector3(0, 1.25f, 0), new Vector3(0.1f, 2.5f, 0.1f), fence);
            }
            // rot turns local z along the side, which is why the length goes into the z component
            // here and in the collider.
            batch.Box(seeThrough, (pa + pb) * 0.5f + new Vector3(0, 1.25f, 0), new Vector3(0.02f, 2.4f, len), rot, Color.White);
            WorldPhysics.StaticBox(colliders, "Fence", (pa + pb) * 0.5f + new Vector3(0, 1.25f, 0), new Vector3(0.3f, 2.5f, len), rot);
        }
        // Stacks of shipping containers in rows.
        var colours = new[]
        {
            new Color(0.7f, 0.15f, 0.1f), new Color(0.1f, 0.3f, 0.6f), new Color(0.15f, 0.5f, 0.3f),
            new Color(0.8f, 0.55f, 0.1f), new Color(0.5f, 0.52f, 0.55f), new Color(0.45f, 0.2f, 0.45f),
        };
        for (float x = x0 + 6; x < x1 - 6; x += 7.5f)
            for (float z = z0 + 5; z < z1 - 8; z += 14f)
            {
                int high = 1 + rng.Next(3);
                for (int k = 0; k < high; k++)
                {
                    var c = colours[rng.Next(colours.Length)];
                    // Placed by its centre: tiers are 2.6 m apart and boxes 2.55 m high, so a thin
                    // gap shows between containers in a stack.
                    var p = new Vector3(x, 1.3f + k * 2.6f, z + 6f);
                    batch.Box(mats.Metal, p, new Vector3(2.45f, 2.55f, 12f), c);
                    var rib = c * 0.75f + new Color(0, 0, 0, 0.25f);
                    // Fourteen ribs along each long side, 0.01 m proud of the box so that they are
                    // not hidden in its surface.
                    for (float r = -5.5f; r <= 5.5f; r += 0.8f)
                    {
                        batch.Panel(mats.Metal, p + new Vector3(-1.235f, 0, r), -Vector3.UnitX, 0.22f, 2.3f, rib);
                        batch.Panel(mats.Metal, p + new Vector3(1.235f, 0, r), Vector3.UnitX, 0.22f, 2.3f, rib);
                    }
                }
            }
        // A floodlight mast over the yard.
        var mast = new Vector3((x0 + x1) * 0.5f, 0, (z0 + z1) * 0.5f);
        batch.Add(mats.Metal, LowPoly.Cylinder, mast + new Vector3(0, 9, 0), new Vector3(0.5f, 18, 0.5f), Palette.Steel);
    }

    /// <summary>
    /// Collects the lamp positions first, then picks the ones nearest the start for real lights,
    /// and then draws every lamp. The choice needs the full list, so new positions must be added
    /// before the sorting.
    /// </summary>
    private static List<Light> BuildLamps(StaticBatch batch, StaticBatch glow, EnvironmentMaterials mats, NightMaterials night, Transform parent, TrackPath path)
    {
        var real = new List<Light>();
        var lampRoot = new SceneObject("Street Lamps", parent).Transform;
        float half = RoadWidth * 0.5f;
        // Lamps along the outer pavement of the loop (alternating sides on the long streets) and the cross street.
        var spots = new List<(Vector3 Base, Vector3 Toward)>();
        for (float d = 6f; d < path.Length; d += 30f)
        {
            // Finds the last path point at or before distance d. The search starts again at 0 for
            // each lamp and stops at the final point at the latest.
            int i = 0;
            while (i < path.Count - 1 && path.DistanceAt(i + 1) <= d) i++;
            var p = path.Point(i);
            // Leaves out lamps within 2 m of the bay, so no post stands in it. They are dropped,
            // not moved.
            if (MathF.Abs(p.Z + HalfZ) < 0.1f && p.X > BayX0 - 2 && p.X < BayX1 + 2) continue;
            var right = path.Right(i);
            // Every second lamp stands outside and the rest inside, by their number along the
            // loop: d = 6 gives 0, outside, and d = 36 gives 1, inside. In bends the lamp is
            // outside whatever its number. path.Right points outward because of the driving
            // direction.
            bool outer = ((int)(d / 30f) & 1) == 0 || path.Curvature(i) != 0;
            var side = outer ? right : -right;
            spots.Add((p + side * (half + 0.9f), -side));
        }
        // Five pairs at z = -60 to 52, with the lamp on the other side 14 m further on, so the two
        // sides are staggered. The last one stands at z = 66, short of the pavement's end at 69.5.
        for (float z = -HalfZ + 20; z < HalfZ - 15; z += 28)
        {
            spots.Add((new Vector3(half + 0.9f, 0, z), -Vector3.UnitX));
            spots.Add((new Vector3(-half - 0.9f, 0, z + 14), Vector3.UnitX));
        }

        // The six lamps nearest the start get real lights; with the police car's two that is the budget of eight.
        var start = new Vector3(StartX + 20f, 0, -HalfZ);
        var order = Enumerable.Range(0, spots.Count).OrderBy(k => Vector3.DistanceSquared(spots[k].Base, start)).ToList();
        // Holds indices into spots, so the list must not be reordered from here on.
        var lit = new HashSet<int>(order.Take(6));
        for (int k = 0; k < spots.Count; k++)
        {
            var (b, toward) = spots[k];
            const float h = 8.5f;
            batch.Add(mats.Metal, LowPoly.Cylinder, b + new Vector3(0, h * 0.5f, 0), new Vector3(0.22f, h, 0.22f), Palette.DarkSteel);
            var arm = b + toward * 1.1f + new Vector3(0, h - 0.1f, 0);
            batch.Box(mats.Metal, arm, new Vector3(0.12f, 0.12f, 2.3f), MathUtil.LookRotation(toward), Palette.DarkSteel);
            // The head hangs 2.1 m toward the road from a post 7.9 m from the centre line, so it
            // is 5.8 m from that line, above the asphalt.
            var head = b + toward * 2.1f + new Vector3(0, h - 0.25f, 0);
            batch.Box(mats.Metal, head + new Vector3(0, 0.08f, 0), new Vector3(0.7f, 0.18f, 1.1f), MathUtil.LookRotation(toward), Palette.DarkSteel);
            batch.Box(night.LampHead, head - new Vector3(0, 0.04f, 0), new Vector3(0.55f, 0.08f, 0.9f), MathUtil.LookRotation(toward), Color.White);
            // A pool of light on the road under every lamp, fainter where a real light already does the work.
            var ground = new Vector3(head.X, RoadY + 0.02f, head.Z);
            // The pool lies at RoadY + 0.02, above the paint at 0.014, so it covers the markings
            // too.
            LightPool(glow, night.Pool, ground, 8.5f, lit.Contains(k) ? 0.12f : 0.26f);
            if (!lit.Contains(k)) continue;
            var o = new SceneObject("Street Light", lampRoot);
            o.Transform.Position = head - new Vector3(0, 0.2f, 0);
            // The light looks straight down, where the usual upward vector would be parallel to
            // the view and leave the rotation undefined. toward is level, so it serves as the up
            // direction.
            o.Transform.Rotation = MathUtil.LookRotation(-Vector3.UnitY, toward);
            var l = o.AddComponent<Light>();
            l.Type = LightType.Spot;
            l.Color = new Color(1f, 0.78f, 0.5f);
            l.Intensity = 4.5f;
            l.Range = 24f;
            l.SpotAngle = 120f;
            l.Shadows = false;
            real.Add(l);
        }
        return real;
    }

    // A soft disc, opaque-ish in the middle and clear at the rim.
    private static void LightPool(StaticBatch glow, Material m, Vector3 centre, float radius, float strength)
    {
        const int segments = 20;
        // The mesh builder may already hold other pools, so the triangles below use the indices
        // returned for this one rather than counting from 0.
        var mb = glow.For(m, centre, segments * 2 + 2);
        var inner = new Color(1f, 0.75f, 0.45f, strength);
        var rim = new Color(1f, 0.7f, 0.4f, 0f);
        int c = mb.AddVertex(centre, Vector3.UnitY, inner);
        // Read after the centre is added and before the rim, so it is the index of the first rim
        // vertex.
        int first = mb.VertexCount;
        for (int s = 0; s < segments; s++)
        {
            float a = MathF.Tau * s / segments;
            mb.AddVertex(centre + new Vector3(MathF.Cos(a) * radius, 0, MathF.Sin(a) * radius), Vector3.UnitY, rim);
        }
        // A fan of twenty triangles round the centre. The modulo joins the last rim vertex, 19,
        // back to vertex 0 and closes the disc.
        for (int s = 0; s < segments; s++) mb.AddTriangleFacingNormals(c, first + s, first + (s + 1) % segments);
    }

    private static List<SceneObject> BuildSigns(StaticBatch batch, EnvironmentMaterials mats, Transform parent)
    {
        var signs = new List<SceneObject>();
        // 9.3 m from the centre line, which puts the signs by the loop on the outer pavement, 1.2
        // m in from its far edge.
        float e = Edge - 1.2f;
        var spots = new (Vector3 Pos, string Text, Color Panel, Color Ink)[]
        {
            (new Vector3(HalfX + e, 0, -HalfZ + 30), "MOTEL", new Color(0.08f, 0.05f, 0.12f), new Color(1f, 0.3f, 0.7f)),
            (new Vector3(-HalfX - e, 0, 20), "24H GARAGE", new Color(0.05f, 0.08f, 0.12f), new Color(0.3f, 0.9f, 1f)),
            (new Vector3(-e - 2, 0, HalfZ - 24), "DOCK 7", new Color(0.1f, 0.1f, 0.1f), new Color(1f, 0.8f, 0.2f)),
            (new Vector3(60, 0, HalfZ + e), "NITRO COLA", new Color(0.5f, 0.05f, 0.05f), Color.White),
            (new Vector3(-60, 0, -HalfZ - e), "SIDEWAYS", new Color(0.05f, 0.05f, 0.07f), new Color(1f, 0.45f, 0.1f)),
        };
        foreach (var (pos, text, panel, ink) in spots)
            signs.Add(EnvironmentKit.CameraSign(batch, mats, parent, pos, 5.5f, text, panel, ink, 1.2f));
        return signs;
    }

    /// <summary>
    /// Creates the loose objects and returns them for TrackLayout.Props. They are placed at RoadY,
    /// the top of the ground collider, so that they start at ground level.
    /// </summary>
    private static List<SceneObject> BuildProps(Transform parent)
    {
        var root = new SceneObject("Props", parent).Transform;
        var props = new List<SceneObject>();
        // 7 + 1.75 + 0.3 = 9.05 m from the centre line, close to the middle of the pavement behind
        // the kerb.
        float walk = RoadWidth * 0.5f + Walk * 0.5f + 0.3f;
        // Bins and barrels on the pavements, cones round road works in the cross street.
        for (int k = 0; k < 8; k++)
        {
            props.Add(PropFactory.Barrel(root, new Vector3(-100 + k * 26, RoadY, HalfZ + walk)));
            props.Add(PropFactory.Bin(root, new Vector3(-90 + k * 24, RoadY, -HalfZ - walk - 0.3f)));
        }
        for (int k = 0; k < 6; k++)
            props.Add(PropFactory.Cone(root, new Vector3(-3f + (k % 2) * 2.2f, RoadY, 22f + k * 2.5f)));
        props.Add(PropFactory.TyreStack(root, new Vector3(HalfX + walk, RoadY, 30f), 4));
        props.Add(PropFactory.TyreStack(root, new Vector3(HalfX + walk, RoadY, 31.2f), 3));
        props.Add(PropFactory.TyreStack(root, new Vector3(-HalfX - walk, RoadY, -40f), 5));
        return props;
    }

    private static (Light, SceneLighting) BuildLighting(Transform parent)
    {
        var moon = SkyKit.Sun(parent, "Moon", new Vector3(0.35f, -0.6f, 0.7f), new Color(0.55f, 0.65f, 0.95f), 0.22f);
        // Takes the moon, so that light has to be made first. Both are returned, because the
        // layout carries them separately as Sun and Lighting.
        var l = SkyKit.Lighting(parent, moon, sky: new Color(0.01f, 0.015f, 0.04f), horizon: new Color(0.1f, 0.075f, 0.1f),
            ground: new Color(0.03f, 0.03f, 0.035f), ambientIntensity: 0.35f, ambient: new Color(0.03f, 0.03f, 0.04f),
            fog: new Color(0.05f, 0.045f, 0.07f), fogDensity: 0.004f, sunDisc: false, stars: 0.85f);
        return (moon, l);
    }

    // Below the estate, and just beyond the outer walls' colliders on all four sides.
    private static (List<SceneObject>, List<Bounds>) BuildOutOfBounds(Transform parent) =>
        EnvironmentKit.OutOfBounds(parent, HalfX + Edge + 12f, HalfZ + Edge + 12f, gap: 0f, depth: 60f, height: 80f);
}
