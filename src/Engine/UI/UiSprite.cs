namespace Sideways.Engine.UI;

/// <summary>
/// An image the UI can draw: pixels made in code (RGBA, 4 bytes per pixel, rows from the top) or a file the
/// desktop loads. Change <see cref="Pixels"/> in place and call <see cref="MarkChanged"/> to upload it again.
/// </summary>
public sealed class UiSprite
{
    private UiSprite(string name, int width, int height, byte[]? pixels, string? path)
    {
        Name = name;
        Width = width;
        Height = height;
        Pixels = pixels;
        Path = path;
    }

    public string Name { get; }
    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>RGBA bytes, or null for a sprite loaded from <see cref="Path"/>.</summary>
    public byte[]? Pixels { get; }

    /// <summary>Image file to load (PNG), or null for a sprite made in code.</summary>
    public string? Path { get; }

    /// <summary>Bumped by <see cref="MarkChanged"/>; the desktop re-uploads when it differs from what it has.</summary>
    public int Version { get; private set; }

    /// <summary>Texture filtering: true smooths when scaled (default), false keeps hard pixels.</summary>
    public bool Smooth { get; set; } = true;

    public static UiSprite FromPixels(string name, int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A sprite needs a positive size.");
        if (rgba.Length < width * height * 4) throw new ArgumentException("Too few bytes for the size (4 per pixel).", nameof(rgba));
        return new UiSprite(name, width, height, rgba, null);
    }

    /// <summary>A sprite read from an image file; its size is known once the desktop loaded it (0 until then).</summary>
    public static UiSprite FromFile(string path, int width = 0, int height = 0) =>
        new(System.IO.Path.GetFileNameWithoutExtension(path), width, height, null, path);

    public void MarkChanged() => Version++;

    /// <summary>Called by the loader once the file's size is known.</summary>
    public void SetLoadedSize(int width, int height)
    {
        Width = width;
        Height = height;
    }

    /// <summary>
    /// A white disc whose opacity falls off smoothly from the centre to the edge; tint it with an image's colour for
    /// glows, light pools and vignettes.
    /// </summary>
    public static UiSprite RadialGlow(int size = 128, float falloff = 2f)
    {
        var px = new byte[size * size * 4];
        float c = (size - 1) * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c)) / c;
                float a = MathF.Pow(Math.Clamp(1 - d, 0f, 1f), falloff);
                int i = (y * size + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = 255;
                px[i + 3] = (byte)MathF.Round(a * 255);
            }
        return FromPixels("RadialGlow", size, size, px);
    }

    /// <summary>A white vertical ramp from opaque at the top to transparent at the bottom (shades, fades over the 3D view).</summary>
    public static UiSprite VerticalFade(int height = 64)
    {
        var px = new byte[height * 4];
        for (int y = 0; y < height; y++)
        {
            px[y * 4] = px[y * 4 + 1] = px[y * 4 + 2] = 255;
            px[y * 4 + 3] = (byte)MathF.Round(255 * (1 - y / (float)(height - 1)));
        }
        return FromPixels("VerticalFade", 1, height, px);
    }

    public override string ToString() => $"UiSprite '{Name}' {Width}x{Height}";
}
