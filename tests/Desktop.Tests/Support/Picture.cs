/*
 * Gives the tests pixel access to a saved picture. Load decodes the file with raylib, copies the
 * pixels into a managed array and frees the native image, so a Picture needs no disposal. Sample
 * reads through the indexer, and the two colour tests classify the values it yields.
 */
using Raylib_cs;

namespace Sideways.Desktop.Tests.Support;

/// <summary>An RGBA picture read from a PNG (decoded by raylib, which needs no window for it).</summary>
public sealed unsafe class Picture
{
    /// <summary>
    /// Four bytes per pixel, row after row from the top. The indexer returns the first three and
    /// leaves out alpha.
    /// </summary>
    private readonly byte[] _rgba;

    private Picture(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        _rgba = rgba;
    }

    public int Width { get; }
    public int Height { get; }

    public static Picture Load(string path)
    {
        Assert.True(File.Exists(path), $"No picture at {path}");
        var image = Raylib.LoadImage(path);
        Assert.True(image.Width > 0 && image.Height > 0, $"{path} is not a readable image");
        try
        {
            // Converts in place, so the copy below can count on four bytes per pixel whatever the
            // file's format, and the finally block frees the converted data.
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var bytes = new byte[image.Width * image.Height * 4];
            new ReadOnlySpan<byte>(image.Data, bytes.Length).CopyTo(bytes);
            return new Picture(image.Width, image.Height, bytes);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public (byte r, byte g, byte b) this[int x, int y]
    {
        get
        {
            // Coordinates outside the picture read the nearest edge pixel. In a picture 640 wide,
            // (2, 1) starts at byte (640 + 2) * 4 = 2568.
            int i = (Math.Clamp(y, 0, Height - 1) * Width + Math.Clamp(x, 0, Width - 1)) * 4;
            return (_rgba[i], _rgba[i + 1], _rgba[i + 2]);
        }
    }

    /// <summary>Pixels on a coarse grid, for statistics that need not see every pixel.</summary>
    public IEnumerable<(int x, int y, byte r, byte g, byte b)> Sample(int step)
    {
        // Starts half a step in, so step 4 reads 2, 6, 10 and so on. The step must be positive for
        // the loops to advance.
        for (int y = step / 2; y < Height; y += step)
            for (int x = step / 2; x < Width; x += step)
            {
                var (r, g, b) = this[x, y];
                yield return (x, y, r, g, b);
            }
    }

    /// <summary>
    /// The channel must be more than twice each of the others: (200, 90, 90) counts as red, (200,
    /// 110, 90) does not.
    /// </summary>
    public static bool IsReddish(byte r, byte g, byte b) => r > 120 && r > g * 2 && r > b * 2;
    public static bool IsBluish(byte r, byte g, byte b) => b > 120 && b > r * 2 && b > g * 2;
}
