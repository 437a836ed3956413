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

    public override string ToString() => $"UiSprite '{Name}' {Width}x{Height}";
}
