/*
 * Builds eight neon materials once, during static initialization, all sharing one glow texture.
 * The texture is white and carries only the oval's shape in its alpha, while each material brings
 * its own colour from All. CreateMaterials returns a new list over those same materials.
 */
using Sideways.Engine;
using Sideways.Engine.Rendering;

namespace Sideways.Vehicle.Customization;

/// <summary>The package's neon under-glows: a soft oval of light on the ground, in eight colours.</summary>
public static class KMTV_NeonColors
{
    /// <summary>
    /// Must stay above Shared, since Build reads it while the static fields initialize in textual
    /// order.
    /// </summary>
    public static IReadOnlyList<(string Name, Color Color)> All { get; } = new (string, Color)[]
    {
        ("Cyan", new Color(0.1f, 0.95f, 1f)),
        ("Magenta", new Color(1f, 0.1f, 0.85f)),
        ("Green", new Color(0.2f, 1f, 0.25f)),
        ("Red", new Color(1f, 0.08f, 0.06f)),
        ("Blue", new Color(0.15f, 0.3f, 1f)),
        ("Orange", new Color(1f, 0.5f, 0.05f)),
        ("Purple", new Color(0.6f, 0.15f, 1f)),
        ("White", new Color(0.95f, 0.95f, 1f)),
    };

    private static readonly Material[] Shared = Build();

    /// <summary>A fresh list of the neon materials, in <see cref="All"/> order.</summary>
    public static List<Material> CreateMaterials() => new(Shared);

    private static Material[] Build()
    {
        const int size = 64;
        var glow = new Texture(size, size, "Neon Glow") { Repeat = false };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f) / size * 2f - 1f, dy = (y + 0.5f) / size * 2f - 1f;
                // A rounded rectangle that fades out towards its rim.
                float d = MathF.Pow(MathF.Pow(MathF.Abs(dx), 4f) + MathF.Pow(MathF.Abs(dy), 4f), 0.25f);
                float a = Math.Clamp(1f - d, 0f, 1f);
                // The factor 1.6 keeps a solid core: alpha is 1 up to d = 0.375, 0.4 at d = 0.75
                // and 0 from d = 1.
                glow.SetPixel(x, y, new Color(1, 1, 1, MathF.Min(1f, a * 1.6f)));
            }
        glow.Apply();
        var result = new Material[All.Count];
        for (int i = 0; i < result.Length; i++)
        {
            var (name, c) = All[i];
            // Emission is the colour times 1.6, so strong channels exceed 1: cyan's green of 0.95
            // becomes 1.52.
            result[i] = new Material(c.WithAlpha(0.9f))
            {
                Name = "Neon " + name, Texture = glow, Transparent = true, Unlit = true, Emission = c * 1.6f, DoubleSided = true,
            };
        }
        return result;
    }
}
