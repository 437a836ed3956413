using Sideways.Engine;

namespace Sideways.Vehicle.Customization;

/// <summary>The nine paints of the garage, by name.</summary>
public static class KMTV_PaintColors
{
    public static IReadOnlyList<(string Name, Color Color)> All { get; } = new (string, Color)[]
    {
        ("Orange", new Color(0.98f, 0.42f, 0.04f)),
        ("Red", new Color(0.78f, 0.04f, 0.04f)),
        ("Green", new Color(0.08f, 0.55f, 0.18f)),
        ("Blue", new Color(0.06f, 0.22f, 0.78f)),
        ("Black", new Color(0.035f, 0.035f, 0.04f)),
        ("White", new Color(0.93f, 0.93f, 0.94f)),
        ("Cyan", new Color(0.05f, 0.78f, 0.86f)),
        ("Magenta", new Color(0.78f, 0.06f, 0.62f)),
        ("Pink", new Color(0.98f, 0.45f, 0.66f)),
    };

    /// <summary>The colour of a named paint; white for an unknown name.</summary>
    public static Color Of(string name)
    {
        foreach (var (n, c) in All)
            if (string.Equals(n, name, StringComparison.OrdinalIgnoreCase)) return c;
        return All[5].Color;
    }
}
