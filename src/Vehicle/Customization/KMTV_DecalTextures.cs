/*
 * Paints eight decal designs into textures and hands out one material for each. Build runs once,
 * during static initialization: Paint fills each texture by passing every pixel's u and v to the
 * design's function, and the finished materials stay in Shared. CreateMaterials copies those
 * shared references into a new list.
 */
using Sideways.Engine;
using Sideways.Engine.Rendering;

namespace Sideways.Vehicle.Customization;

/// <summary>The package's decal designs, painted in code: each a transparent texture on an alpha-blended material.</summary>
public static class KMTV_DecalTextures
{
    private const int W = 256, H = 128;

    /// <summary>
    /// A name's position is the design number Paint switches on, so both orders must match. This
    /// stays above Shared, whose initializer reads it: static initializers run in textual order.
    /// </summary>
    public static IReadOnlyList<string> Names { get; } = new[] { "Flames", "Number 27", "Checker", "Lightning", "Star", "Shark Teeth", "Rising Sun", "Chevrons" };

    /// <summary>A fresh list of the decal materials, in <see cref="Names"/> order.</summary>
    public static List<Material> CreateMaterials()
    {
        var list = new List<Material>(Names.Count);
        // Only the list is new; an edit to one of its materials would reach every holder of that
        // material.
        for (int i = 0; i < Names.Count; i++) list.Add(Shared[i]);
        return list;
    }

    // Textures are painted once per process; materials are never edited after creation, so every car shares them.
    private static readonly Material[] Shared = Build();

    private static Material[] Build()
    {
        var result = new Material[Names.Count];
        for (int i = 0; i < result.Length; i++)
        {
            var t = new Texture(W, H, "Decal " + Names[i]) { Repeat = false };
            Paint(i, t);
            t.Apply();
            result[i] = new Material(Color.White) { Name = "Decal " + Names[i], Texture = t, Transparent = true, Smoothness = 0.7f, Metallic = 0.1f };
        }
        return result;
    }

    private static void Paint(int design, Texture t)
    {
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                // Sampling at pixel centres keeps u and v strictly inside 0 to 1: x = 0 gives u of
                // about 0.002.
                float u = (x + 0.5f) / W, v = (y + 0.5f) / H;
                // Design 7 and any higher number reach Chevrons, so a ninth name needs its own
                // case.
                t.SetPixel(x, y, design switch
                {
                    0 => Flames(u, v),
                    1 => Number(u, v),
                    2 => Checker(u, v),
                    3 => Lightning(u, v),
                    4 => Star(u, v),
                    5 => SharkTeeth(u, v),
                    6 => RisingSun(u, v),
                    _ => Chevrons(u, v),
                });
            }
    }

    private static readonly Color Clear = new(1, 1, 1, 0);

    private static Color Flames(float u, float v)
    {
        // Tongues licking backwards (towards u = 0), hot at the root.
        float wave = 0.5f + 0.32f * MathF.Sin(v * 19f + u * 6f) * (1f - u) + 0.1f * MathF.Sin(v * 41f);
        if (u > wave + 0.45f || u < 0.02f) return Clear;
        // Heat is 0 up to u = 0.1, which gives red, and 1 from u = 0.9, which gives yellow.
        float heat = Math.Clamp((u - 0.1f) / 0.8f, 0f, 1f);
        var c = Color.Lerp(new Color(1f, 0.85f, 0.1f), new Color(0.9f, 0.12f, 0.02f), 1f - heat);
        return Edge(c, (wave + 0.45f - u) * 30f);
    }

    private static Color Number(float u, float v)
    {
        // A white roundel with a black "27" made of bars.
        float dx = (u - 0.5f) * 2f, dy = (v - 0.5f);
        bool roundel = dx * dx * 0.25f + dy * dy * 4f < 1f;
        if (!roundel) return Clear;
        var ink = new Color(0.05f, 0.05f, 0.06f);
        // Each digit gets its own 0 to 1 cell: the 2 covers u from 0.32 to 0.48, the 7 from 0.52
        // to 0.68.
        return Digit(2, (u - 0.32f) / 0.16f, (v - 0.18f) / 0.64f) || Digit(7, (u - 0.52f) / 0.16f, (v - 0.18f) / 0.64f)
            ? ink : new Color(0.96f, 0.96f, 0.94f);
    }

    // Seven-segment digits: enough for a racing number.
    private static bool Digit(int d, float x, float y)
    {
        if (x < 0 || x > 1 || y < 0 || y > 1) return false;
        // Stroke thickness as a share of the cell, not of the texture.
        const float t = 0.2f;
        bool top = y > 1 - t, mid = MathF.Abs(y - 0.5f) < t / 2, bottom = y < t;
        bool left = x < t, right = x > 1 - t, upper = y > 0.5f, lower = y < 0.5f;
        return d switch
        {
            2 => top || mid || bottom || (right && upper) || (left && lower),
            7 => top || right,
            _ => false,
        };
    }

    private static Color Checker(float u, float v)
    {
        if (u < 0.04f || u > 0.96f || v < 0.08f || v > 0.92f) return Clear;
        // Twelve columns by six rows on a 2 to 1 texture make the cells square, about 21 pixels a
        // side.
        bool dark = ((int)(u * 12f) + (int)(v * 6f)) % 2 == 0;
        return dark ? new Color(0.04f, 0.04f, 0.05f) : new Color(0.97f, 0.97f, 0.97f);
    }

    private static Color Lightning(float u, float v)
    {
        // A zig-zag bolt across the panel.
        float centre = 0.5f + 0.3f * Triangle(u * 3.2f);
        float d = MathF.Abs(v - centre);
        // Half the bolt's height, tapering from 0.14 at u = 0 to 0.06 at u = 1.
        float width = 0.06f + 0.08f * (1f - u);
        if (d > width) return Clear;
        return Edge(d < width * 0.5f ? new Color(1f, 0.95f, 0.3f) : new Color(0.95f, 0.65f, 0.05f), (width - d) * 80f);
    }

    private static Color Star(float u, float v)
    {
        float x = (u - 0.5f) * 2f, y = (v - 0.5f) * 1f;
        float r = MathF.Sqrt(x * x + y * y * 4f);
        float a = MathF.Atan2(y * 2f, x);
        // Five lobes: the radius limit swings between 0.2 and 0.9, scaled by 0.8 below, so tips
        // end at 0.72, short of the blue ring that starts at 0.78.
        float star = 0.55f + 0.35f * MathF.Cos(5f * a);
        if (r > 0.9f) return Clear;
        if (r < star * 0.8f) return new Color(0.98f, 0.8f, 0.1f);
        return r > 0.78f ? new Color(0.1f, 0.2f, 0.7f) : Clear;
    }

    private static Color SharkTeeth(float u, float v)
    {
        // A row of white teeth on a red mouth, as on old fighter planes.
        float mouth = 0.5f - 0.35f * MathF.Sin(u * MathF.PI);
        if (v > mouth + 0.22f || v < mouth - 0.2f || u < 0.04f || u > 0.96f) return Clear;
        // Fourteen teeth per row. Where this is negative the limits below fall outside the mouth,
        // which leaves red gaps between the teeth.
        float tooth = Triangle(u * 14f);
        bool upper = v > mouth + 0.22f - 0.16f * tooth, lower = v < mouth - 0.2f + 0.14f * tooth;
        return upper || lower ? new Color(0.97f, 0.97f, 0.95f) : new Color(0.7f, 0.04f, 0.05f);
    }

    private static Color RisingSun(float u, float v)
    {
        float x = (u - 0.5f) * 2f, y = v * 1.2f;
        float r = MathF.Sqrt(x * x + y * y);
        if (r > 1f || v < 0.05f) return Clear;
        if (r < 0.35f) return new Color(0.9f, 0.08f, 0.1f);
        float a = MathF.Atan2(y, x);
        // The angle runs from 0 to pi because y is positive, giving 16 rays of 11.25 degrees in
        // alternating colours.
        return ((int)(a / MathF.PI * 16f) & 1) == 0 ? new Color(0.9f, 0.08f, 0.1f) : new Color(0.97f, 0.95f, 0.9f);
    }

    private static Color Chevrons(float u, float v)
    {
        // Adding the distance from the middle row bends the stripes into points towards u = 1;
        // each is 0.2 of u wide.
        float s = u * 5f + MathF.Abs(v - 0.5f) * 3f;
        if (u < 0.03f || u > 0.97f || v < 0.1f || v > 0.9f) return Clear;
        return ((int)s & 1) == 0 ? new Color(0.98f, 0.78f, 0.05f) : new Color(0.05f, 0.05f, 0.06f);
    }

    /// <summary>
    /// Zig-zag of period 1: −1 at whole numbers, 0 at 0.25, +1 at 0.5.
    /// </summary>
    private static float Triangle(float x) => 1f - 2f * MathF.Abs(x - MathF.Floor(x) - 0.5f) * 2f;

    /// <summary>
    /// Softness becomes the alpha, so callers scale the distance to the border: a factor of 30
    /// reaches full opacity 1/30 inside it.
    /// </summary>
    private static Color Edge(Color c, float softness) => c.WithAlpha(Math.Clamp(softness, 0f, 1f));
}
