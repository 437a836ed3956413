/*
 * Builds the empty demo lot: a ground plane, a concrete slab with painted grid lines, a flat
 * collider, hills, clouds and light. Shapes are collected in two batches, one for the lot and one
 * for the horizon, which is built without shadows; both are built only after everything has been
 * added.
 */
using System.Numerics;
using Sideways.Engine;
using Sideways.Game.Content.Tracks;

namespace Sideways.Game.Demo;

/// <summary>An empty lot for the blank demos: a wide concrete slab with a 10 m grid painted on it, under a clear sky.</summary>
public static class DemoLot
{
    public const float HalfSize = 200f;

    public static void Build(Transform root)
    {
        var mats = new EnvironmentMaterials();
        var batch = new StaticBatch(cellSize: 150f);
        var far = new StaticBatch(cellSize: 0f);
        EnvironmentKit.Rect(batch, mats.Ground, -700, -700, 700, 700, -0.02f, Palette.GrassFar * 0.85f);
        EnvironmentKit.Rect(batch, mats.Ground, -HalfSize, -HalfSize, HalfSize, HalfSize, 0f, Palette.PadConcrete * 1.5f);
        // Runs over 41 lines each way, both edges included; whole steps of 10 stay exact in a
        // float, so k reaches 200.
        for (float k = -HalfSize; k <= HalfSize; k += 10f)
        {
            // w is half a line's width: the two centre lines are 0.6 m wide, the others 0.16 m.
            float w = MathF.Abs(k) < 0.1f ? 0.3f : 0.08f;
            EnvironmentKit.Rect(batch, mats.Paint, k - w, -HalfSize, k + w, HalfSize, 0.01f, Palette.LinePaint * 0.8f);
            // Slightly higher than the lines of the other direction, so they don't flicker where
            // they cross.
            EnvironmentKit.Rect(batch, mats.Paint, -HalfSize, k - w, HalfSize, k + w, 0.011f, Palette.LinePaint * 0.8f);
        }
        var rng = new Random(77);
        SkyKit.Hills(far, mats.Far, rng, 500f, new Color(0.3f, 0.46f, 0.28f), heightSpread: 60f);
        SkyKit.Clouds(far, rng, Color.White, new Color(0.35f, 0.36f, 0.4f), count: 12, distance: 260f,
            height: 110f, heightSpread: 60f, size: 24f, stretch: 1.6f, flatten: 0.45f);
        // Its top is at y = 0, level with the slab, and it reaches 400 m from the centre, 200 m
        // past the slab's edge.
        WorldPhysics.StaticBox(root, "Ground Collider", new Vector3(0, -0.5f, 0), new Vector3(2 * HalfSize + 400, 1f, 2 * HalfSize + 400));
        batch.Build(root, "Lot");
        far.Build(root, "Lot Horizon", castShadows: false);
        var sun = SkyKit.Sun(root, "Sun", new Vector3(0.4f, -0.72f, -0.55f), new Color(1f, 0.94f, 0.82f), 1.2f);
        SkyKit.Lighting(root, sun, sky: new Color(0.22f, 0.45f, 0.85f), horizon: new Color(0.74f, 0.84f, 0.95f),
            ground: new Color(0.3f, 0.34f, 0.24f), ambientIntensity: 0.6f, ambient: new Color(0.04f, 0.04f, 0.045f),
            fog: new Color(0.74f, 0.82f, 0.92f), fogDensity: 0.0012f, sunDisc: true);
    }
}
