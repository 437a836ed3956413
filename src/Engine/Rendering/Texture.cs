namespace Sideways.Engine.Rendering;

/// <summary>
/// An RGBA image made in code (decals, number plates, stripes), sampled by <see cref="Material.Texture"/>. Row 0 is the
/// bottom of the image, matching the texture coordinates of <see cref="Mesh.UVs"/>. Call <see cref="Apply"/> after
/// changing pixels so the renderer uploads them again.
/// </summary>
public sealed class Texture
{
    public Texture(int width, int height, string name = "Texture")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        Width = width;
        Height = height;
        Name = name;
        Pixels = new byte[width * height * 4];
    }

    public string Name { get; set; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>RGBA bytes, four per pixel, rows bottom to top.</summary>
    public byte[] Pixels { get; }

    /// <summary>Nearest-pixel sampling (crisp pixel art) instead of smooth filtering.</summary>
    public bool PointFilter { get; set; }

    /// <summary>Repeat instead of clamping outside 0..1.</summary>
    public bool Repeat { get; set; } = true;

    /// <summary>Bumped by <see cref="Apply"/>; the renderer re-uploads when it moves.</summary>
    public int Version { get; private set; }

    public void SetPixel(int x, int y, Color color)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        int i = (y * Width + x) * 4;
        Pixels[i] = ToByte(color.r);
        Pixels[i + 1] = ToByte(color.g);
        Pixels[i + 2] = ToByte(color.b);
        Pixels[i + 3] = ToByte(color.a);
    }

    public Color GetPixel(int x, int y)
    {
        x = Math.Clamp(x, 0, Width - 1);
        y = Math.Clamp(y, 0, Height - 1);
        int i = (y * Width + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void Fill(Color color)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++) SetPixel(x, y, color);
    }

    /// <summary>Marks the pixels as changed.</summary>
    public void Apply() => Version++;

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
