/*
 * Builds the demo city from code: flat ground, streets, blocks of towers, a park, hills, clouds,
 * colliders and light. Build lays the ground and streets, cuts the square into blocks from the
 * street positions, and hands each block to Block, which calls Building per tower, or to Park.
 * These methods only add shapes to a shared StaticBatch, so the batches are built after the last
 * shape is in. One seeded Random runs through blocks, park, hills and clouds in turn, so the order
 * of draws decides how the city looks. Drawn shapes and physics are separate: the boxes made
 * through WorldPhysics are what bodies collide with.
 */
using System.Numerics;
using Sideways.Engine;
using Sideways.Engine.Rendering;
using Sideways.Game.Content.Tracks;

namespace Sideways.Game.Demo;

/// <summary>
/// A small daytime city to drive and walk in: a grid of four streets each way, blocks of glass and brick towers, a
/// park in the middle and a ring of tall buildings that closes it in.
/// </summary>
public static class DemoCityEnvironment
{
    /// <summary>Centre lines of the streets, both ways.</summary>
    public static readonly float[] Streets = { -120f, -40f, 40f, 120f };
    /// <summary>
    /// Kerb to kerb, so the street at x = -40 covers -46 to -34. The parking bays at x = -35.5 are
    /// written as plain numbers inside that kerb and do not follow a change here.
    /// </summary>
    public const float RoadWidth = 12f;
    /// <summary>
    /// Width of the pavement between kerb and buildings, or kerb and grass in the park. WalkerStart
    /// at x = -32.2 relies on it: beside the street at -40 the pavement runs from -34 to -30.
    /// </summary>
    public const float Walk = 4f;
    /// <summary>
    /// Half the side of the city square; the outer blocks end here and the limit walls stand just
    /// outside it.
    /// </summary>
    public const float Edge = 172f;

    /// <summary>Where the player stands at the start: the pavement of the street x = -40, facing north.</summary>
    public static readonly Vector3 WalkerStart = new(-32.2f, 0.05f, -82f);

    /// <summary>Parked cars along the kerb beside the start, facing north.</summary>
    public static IReadOnlyList<Vector3> ParkingBays { get; } = new[]
    {
        new Vector3(-35.5f, 0f, -72f), new Vector3(-35.5f, 0f, -62f), new Vector3(-35.5f, 0f, -52f), new Vector3(-35.5f, 0f, -42f),
    };

    /// <summary>
    /// The same seed gives the same city. One extra or missing draw from rng changes everything
    /// generated after it, the hills and clouds included.
    /// </summary>
    public static void Build(Transform root, int seed = 1707)
    {
        var mats = new EnvironmentMaterials();
        var batch = new StaticBatch(cellSize: 120f);
        // The horizon has its own batch because it is built with castShadows off, unlike the city.
        var far = new StaticBatch(cellSize: 0f);
        var rng = new Random(seed);
        var colliders = new SceneObject("City Colliders", root).Transform;

        EnvironmentKit.Rect(batch, mats.Ground, -700, -700, 700, 700, -0.02f, Palette.GrassFar * 0.8f);
        EnvironmentKit.Rect(batch, mats.Ground, -Edge, -Edge, Edge, Edge, 0f, new Color(0.4f, 0.4f, 0.39f));
        BuildStreets(batch, mats);

        // Cuts are pairs of block start and end, which needs Streets in ascending order: -172,
        // -126, -114, -46, -34, 34, 46, 114, 126, 172. Stepping by two from an even index gives a
        // block; the spans skipped between pairs are the roads.
        var cuts = new List<float> { -Edge };
        foreach (var s in Streets) { cuts.Add(s - RoadWidth * 0.5f); cuts.Add(s + RoadWidth * 0.5f); }
        cuts.Add(Edge);
        // Blocks lie between one street's far kerb and the next street's near kerb.
        for (int i = 0; i + 1 < cuts.Count; i += 2)
            for (int j = 0; j + 1 < cuts.Count; j += 2)
            {
                float x0 = cuts[i], x1 = cuts[i + 1], z0 = cuts[j], z1 = cuts[j + 1];
                bool rim = i == 0 || j == 0 || i + 2 >= cuts.Count || j + 2 >= cuts.Count;
                // Index 4 starts the pair -34 to 34, the middle one of five. It is tied to having
                // four streets; with another number the park would move off centre.
                bool park = !rim && i == 4 && j == 4;
                if (park) Park(batch, mats, rng, x0, z0, x1, z1);
                else Block(batch, mats, colliders, rng, x0, z0, x1, z1, rim);
            }

        SkyKit.Hills(far, mats.Far, rng, 480f, new Color(0.32f, 0.46f, 0.3f), heightSpread: 70f);
        SkyKit.Clouds(far, rng, Color.White, new Color(0.35f, 0.36f, 0.4f), count: 14, distance: 260f,
            height: 120f, heightSpread: 70f, size: 26f, stretch: 1.6f, flatten: 0.45f);

        // The box is 1 m thick and centred at -0.5, so its top is at y = 0. The pavement, asphalt
        // and paint drawn up to 0.04 above it are only visual, and no kerb step exists in physics.
        WorldPhysics.StaticBox(root, "Ground Collider", new Vector3(0, -0.5f, 0), new Vector3(2 * Edge + 200, 1f, 2 * Edge + 200));
        // Four walls, 2 m thick and 20 m high. Centred 1 m beyond Edge, their inner faces lie
        // exactly on it, and the 4 m of extra length closes the corners.
        foreach (var (c, size) in new[]
        {
            (new Vector3(0, 10, Edge + 1), new Vector3(2 * Edge + 4, 20, 2)), (new Vector3(0, 10, -Edge - 1), new Vector3(2 * Edge + 4, 20, 2)),
            (new Vector3(Edge + 1, 10, 0), new Vector3(2, 20, 2 * Edge + 4)), (new Vector3(-Edge - 1, 10, 0), new Vector3(2, 20, 2 * Edge + 4)),
        })
            WorldPhysics.StaticBox(colliders, "City Limit", c, size);

        batch.Build(root, "City");
        far.Build(root, "City Horizon", castShadows: false);

        var sun = SkyKit.Sun(root, "Sun", new Vector3(0.45f, -0.7f, -0.55f), new Color(1f, 0.94f, 0.82f), 1.2f);
        SkyKit.Lighting(root, sun, sky: new Color(0.24f, 0.46f, 0.84f), horizon: new Color(0.76f, 0.84f, 0.94f),
            ground: new Color(0.32f, 0.33f, 0.3f), ambientIntensity: 0.62f, ambient: new Color(0.04f, 0.04f, 0.045f),
            fog: new Color(0.76f, 0.83f, 0.92f), fogDensity: 0.0016f, sunDisc: true);
    }

    /// <summary>
    /// Flat layers are kept apart by small height steps so they don't flicker where they overlap:
    /// the two street directions at 0.01 and 0.012, dashes at 0.02, zebra stripes at 0.022. A new
    /// layer needs its own height.
    /// </summary>
    private static void BuildStreets(StaticBatch batch, EnvironmentMaterials mats)
    {
        float half = RoadWidth * 0.5f;
        float span = Edge - 6f;
        foreach (var s in Streets)
        {
            EnvironmentKit.Rect(batch, mats.Ground, s - half, -span, s + half, span, 0.01f, Palette.Asphalt);
            EnvironmentKit.Rect(batch, mats.Ground, -span, s - half, span, s + half, 0.012f, Palette.Asphalt);
        }
        // Dashed centre lines, broken at the crossings, and zebra crossings before each one.
        foreach (var s in Streets)
            for (float t = -span; t < span; t += 8f)
            {
                // Both ends of the 4 m dash are tested against 9 m from a street centre. Near the
                // street at 40, the dash from 26 to 30 is drawn, those starting at 34 and 42 are
                // dropped, and the next starts at 50.
                if (Near(t, half + 3f) || Near(t + 4f, half + 3f)) continue;
                EnvironmentKit.Rect(batch, mats.Paint, s - 0.12f, t, s + 0.12f, t + 4f, 0.02f, Palette.LinePaint);
                EnvironmentKit.Rect(batch, mats.Paint, t, s - 0.12f, t + 4f, s + 0.12f, 0.02f, Palette.LinePaint);
            }
        foreach (var a in Streets)
            foreach (var b in Streets)
                foreach (float side in new[] { -1f, 1f })
                    for (float k = -half + 0.8f; k < half - 0.5f; k += 1.3f)
                    {
                        // The stripes are centred 7.8 m from the crossing's centre and 2.4 m long,
                        // so they reach from 6.6 to 9 m, just filling the gap left in the dashes.
                        float d = b + side * (half + 1.8f);
                        EnvironmentKit.Rect(batch, mats.Paint, a + k, d - 1.2f, a + k + 0.65f, d + 1.2f, 0.022f, Palette.LinePaint);
                        EnvironmentKit.Rect(batch, mats.Paint, d - 1.2f, a + k, d + 1.2f, a + k + 0.65f, 0.022f, Palette.LinePaint);
                    }
    }

    private static bool Near(float t, float gap)
    {
        foreach (var s in Streets) if (MathF.Abs(t - s) < gap) return true;
        return false;
    }

    private static void Block(StaticBatch batch, EnvironmentMaterials mats, Transform colliders, Random rng,
        float x0, float z0, float x1, float z1, bool rim)
    {
        var walk = new Color(0.56f, 0.55f, 0.52f);
        EnvironmentKit.Rect(batch, mats.Ground, x0, z0, x1, z1, 0.03f, walk);
        float ix0 = x0 + Walk, iz0 = z0 + Walk, ix1 = x1 - Walk, iz1 = z1 - Walk;
        // Aims at plots of about 30 m, with at least one each way. An inner block of 68 m has 60 m
        // inside its pavements, giving two plots of (60 - 3) / 2 = 28.5 m; a rim block's 46 m side
        // leaves 38 m and one plot.
        int nx = Math.Max(1, (int)MathF.Round((ix1 - ix0) / 30f)), nz = Math.Max(1, (int)MathF.Round((iz1 - iz0) / 30f));
        float gap = 3f;
        float w = (ix1 - ix0 - gap * (nx - 1)) / nx, d = (iz1 - iz0 - gap * (nz - 1)) / nz;
        for (int a = 0; a < nx; a++)
            for (int b = 0; b < nz; b++)
            {
                float bx0 = ix0 + a * (w + gap), bz0 = iz0 + b * (d + gap);
                // Rim towers are 30 to 70 m high to close the view, inner ones 10 to 44 m.
                float height = rim ? 30f + (float)rng.NextDouble() * 40f : 10f + (float)rng.NextDouble() * 34f;
                Building(batch, mats, colliders, rng, bx0, bz0, bx0 + w, bz0 + d, height);
            }
    }

    private static readonly Color[] Facades =
    {
        new(0.78f, 0.74f, 0.66f), new(0.62f, 0.42f, 0.34f), new(0.86f, 0.85f, 0.82f), new(0.5f, 0.55f, 0.6f),
        new(0.7f, 0.62f, 0.5f), new(0.42f, 0.46f, 0.5f),
    };

    private static void Building(StaticBatch batch, EnvironmentMaterials mats, Transform colliders, Random rng,
        float x0, float z0, float x1, float z1, float height)
    {
        var centre = new Vector3((x0 + x1) * 0.5f, height * 0.5f, (z0 + z1) * 0.5f);
        var size = new Vector3(x1 - x0, height, z1 - z0);
        var tint = Facades[rng.Next(Facades.Length)];
        batch.Box(mats.Structure, centre, size, tint);
        WorldPhysics.StaticBox(colliders, "Building", centre, size);
        // Roof slab, 0.2 m wider than the walls on each side. The added alpha makes up for what
        // scaling the tint by 0.8 takes away.
        batch.Box(mats.Structure, centre + new Vector3(0, height * 0.5f + 0.4f, 0), new Vector3(size.X + 0.4f, 0.8f, size.Z + 0.4f), tint * 0.8f + new Color(0, 0, 0, 0.2f));
        batch.Box(mats.Metal, centre + new Vector3(size.X * 0.15f, height * 0.5f + 1.4f, 0), new Vector3(3f, 2f, 2.4f), Palette.Steel);

        // Window bands, one a storey, on the four faces; a shop front at street level.
        var glass = new Color(0.32f, 0.44f, 0.56f) * (0.8f + 0.3f * (float)rng.NextDouble());
        // Scaling the colour scales its alpha too, so it is set back to opaque.
        glass.a = 1;
        var faces = new[]
        {
            (new Vector3(0, 0, -1), size.X, size.Z), (new Vector3(0, 0, 1), size.X, size.Z),
            (new Vector3(1, 0, 0), size.Z, size.X), (new Vector3(-1, 0, 0), size.Z, size.X),
        };
        foreach (var (normal, width, depth) in faces)
        {
            // Sits 0.05 m in front of the wall, so the glass isn't lost in the wall surface.
            var face = new Vector3(centre.X, 0, centre.Z) + normal * (depth * 0.5f + 0.05f);
            batch.Panel(mats.Glass, face + new Vector3(0, 1.8f, 0), normal, width - 2f, 2.6f, new Color(0.18f, 0.24f, 0.3f));
            // Stops 1.5 m below the roof: a 10 m building gets one band, at 5.2, and a 30 m one
            // gets seven.
            for (float y = 5.2f; y < height - 1.5f; y += 3.4f)
                batch.Panel(mats.Glass, face + new Vector3(0, y, 0), normal, width - 1.6f, 1.5f, glass);
        }
    }

    private static void Park(StaticBatch batch, EnvironmentMaterials mats, Random rng, float x0, float z0, float x1, float z1)
    {
        EnvironmentKit.Rect(batch, mats.Ground, x0, z0, x1, z1, 0.03f, new Color(0.56f, 0.55f, 0.52f));
        EnvironmentKit.Rect(batch, mats.Ground, x0 + Walk, z0 + Walk, x1 - Walk, z1 - Walk, 0.035f, Palette.GrassA);
        float cx = (x0 + x1) * 0.5f, cz = (z0 + z1) * 0.5f;
        EnvironmentKit.Rect(batch, mats.Ground, cx - 2f, z0 + Walk, cx + 2f, z1 - Walk, 0.04f, Palette.Gravel);
        EnvironmentKit.Rect(batch, mats.Ground, x0 + Walk, cz - 2f, x1 - Walk, cz + 2f, 0.04f, Palette.Gravel);
        for (float x = x0 + 10f; x < x1 - 8f; x += 11f)
            for (float z = z0 + 10f; z < z1 - 8f; z += 11f)
            {
                // Keeps trees off the gravel paths, which are 2 m to each side of the centre
                // lines: the random shift below is at most 2 m, so a trunk stays at least 3 m
                // away. Skipped spots draw no random numbers.
                if (MathF.Abs(x - cx) < 5f || MathF.Abs(z - cz) < 5f) continue;
                var p = new Vector3(x + ((float)rng.NextDouble() - 0.5f) * 4f, 0.03f, z + ((float)rng.NextDouble() - 0.5f) * 4f);
                EnvironmentKit.Tree(batch, mats, p, 7f + (float)rng.NextDouble() * 5f, rng);
            }
    }
}
