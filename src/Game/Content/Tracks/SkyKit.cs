using System.Numerics;
using Sideways.Engine;
using Sideways.Engine.Rendering;

namespace Sideways.Game.Content.Tracks;

/// <summary>What sits over and round a track: the sun (or moon), the sky and fog, hills on the horizon, clouds.</summary>
internal static class SkyKit
{
    /// <summary>A shadow-casting directional light shining along <paramref name="direction"/>.</summary>
    public static Light Sun(Transform parent, string name, Vector3 direction, Color color, float intensity)
    {
        var o = new SceneObject(name, parent);
        o.Transform.Rotation = MathUtil.LookRotation(direction);
        var sun = o.AddComponent<Light>();
        sun.Type = LightType.Directional;
        sun.Color = color;
        sun.Intensity = intensity;
        sun.Shadows = true;
        return sun;
    }

    /// <summary>The scene's sky, ambient light and fog, lit by <paramref name="sun"/>.</summary>
    public static SceneLighting Lighting(Transform parent, Light sun, Color sky, Color horizon, Color ground,
        float ambientIntensity, Color ambient, Color fog, float fogDensity, bool sunDisc, float stars = 0f)
    {
        var l = new SceneObject("Scene Lighting", parent).AddComponent<SceneLighting>();
        l.SkyColor = sky;
        l.HorizonColor = horizon;
        l.GroundColor = ground;
        l.AmbientIntensity = ambientIntensity;
        l.AmbientColor = ambient;
        l.FogColor = fog;
        l.FogDensity = fogDensity;
        l.Stars = stars;
        l.ShowSunDisc = sunDisc;
        l.Sun = sun;
        return l;
    }

    /// <summary>
    /// Fourteen rolling hills in a ring <paramref name="distance"/> to 150 m further out, shaded round
    /// <paramref name="tint"/>, each 80 m to 80 + <paramref name="heightSpread"/> m high.
    /// </summary>
    public static void Hills(StaticBatch batch, Material m, Random rng, float distance, Color tint, float heightSpread)
    {
        for (int h = 0; h < 14; h++)
        {
            float a = h / 14f * MathF.Tau + (float)rng.NextDouble() * 0.3f;
            float d = distance + (float)rng.NextDouble() * 150f;
            var c = tint * (0.85f + 0.25f * (float)rng.NextDouble());
            c.a = 1;
            batch.Add(m, LowPoly.SphereSmooth, new Vector3(MathF.Cos(a) * d, -20f, MathF.Sin(a) * d),
                new Vector3(300f + (float)rng.NextDouble() * 150, 80f + (float)rng.NextDouble() * heightSpread, 250f), c);
        }
    }

    /// <summary>
    /// <paramref name="count"/> clouds of five flattened puffs each, <paramref name="distance"/> to 450 m further out
    /// and <paramref name="height"/> to <paramref name="height"/> + <paramref name="heightSpread"/> m up; a puff is
    /// <paramref name="size"/> to 25 m more across, stretched by <paramref name="stretch"/> and squashed by <paramref name="flatten"/>.
    /// </summary>
    public static void Clouds(StaticBatch batch, Random rng, Color color, Color emission, int count, float distance,
        float height, float heightSpread, float size, float stretch, float flatten)
    {
        var cloud = new Material { Name = "Cloud", Color = color, Emission = emission, Smoothness = 0f };
        for (int k = 0; k < count; k++)
        {
            float a = (float)(rng.NextDouble() * MathF.Tau);
            float d = distance + (float)rng.NextDouble() * 450f;
            var centre = new Vector3(MathF.Cos(a) * d, height + (float)rng.NextDouble() * heightSpread, MathF.Sin(a) * d);
            for (int p = 0; p < 5; p++)
            {
                var off = new Vector3((float)(rng.NextDouble() * 2 - 1) * 40f, (float)rng.NextDouble() * 6f, (float)(rng.NextDouble() * 2 - 1) * 18f);
                float s = size + (float)rng.NextDouble() * 25f;
                batch.Add(cloud, LowPoly.Sphere, centre + off, new Vector3(s * stretch, s * flatten, s), Color.White);
            }
        }
    }
}
