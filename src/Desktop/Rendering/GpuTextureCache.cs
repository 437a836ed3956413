/*
 * Keeps one GPU texture per engine texture object, matched by reference, and hands it out by
 * value. Get uploads on first use, sends the pixels again when Version differs, and stamps the
 * entry with the current frame. BeginFrame advances that frame number and unloads entries whose
 * stamp is too old, so idle time is counted in BeginFrame calls.
 */
using Raylib_cs;
using EngineTexture = Sideways.Engine.Rendering.Texture;

namespace Sideways.Desktop.Rendering;

/// <summary>GPU copies of engine textures, uploaded once and again when the texture is applied; idle ones are released.</summary>
internal sealed unsafe class GpuTextureCache : IDisposable
{
    private const int EvictAfterFrames = 600;

    private sealed class Entry
    {
        public Texture2D Gpu;
        public int Version;
        public long LastUsed;
    }

    private readonly Dictionary<EngineTexture, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<EngineTexture> _evict = new();
    private long _frame;

    public void BeginFrame()
    {
        _frame++;
        // Sweeps run on frames 150, 450, 750 and so on. A texture last used on frame 100 survives
        // the sweep at 450 (age 350) and goes at 750 (age 650).
        if (_frame % 300 != 150) return;
        _evict.Clear();
        foreach (var (tex, e) in _entries)
            if (_frame - e.LastUsed > EvictAfterFrames) _evict.Add(tex);
        foreach (var t in _evict)
        {
            Raylib.UnloadTexture(_entries[t].Gpu);
            _entries.Remove(t);
        }
        // Drops the list's references, so evicted textures can be garbage collected.
        _evict.Clear();
    }

    public Texture2D Get(EngineTexture texture)
    {
        if (_entries.TryGetValue(texture, out var e))
        {
            if (e.Version != texture.Version)
            {
                // Overwrites the existing GPU texture in place, so its filter and wrap settings
                // stay; the smaller mip levels must then be rebuilt from the new pixels.
                fixed (byte* p = texture.Pixels) Raylib.UpdateTexture(e.Gpu, p);
                if (!texture.PointFilter) Raylib.GenTextureMipmaps(ref e.Gpu);
                e.Version = texture.Version;
            }
        }
        else
        {
            e = new Entry { Gpu = Upload(texture), Version = texture.Version };
            _entries[texture] = e;
        }
        e.LastUsed = _frame;
        return e.Gpu;
    }

    private static Texture2D Upload(EngineTexture texture)
    {
        Texture2D gpu;
        fixed (byte* p = texture.Pixels)
        {
            // The image only borrows the pinned pixels, four bytes each. Upload finishes inside
            // the fixed block, and the image is not unloaded because the managed array owns the
            // memory.
            var image = new Image { Data = p, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            gpu = Raylib.LoadTextureFromImage(image);
        }
        // Mipmaps come first: raylib applies trilinear filtering only when the struct, updated
        // here by ref, reports more than one level.
        if (!texture.PointFilter) Raylib.GenTextureMipmaps(ref gpu);
        Raylib.SetTextureFilter(gpu, texture.PointFilter ? TextureFilter.Point : TextureFilter.Trilinear);
        Raylib.SetTextureWrap(gpu, texture.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        return gpu;
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values) Raylib.UnloadTexture(e.Gpu);
        _entries.Clear();
    }
}
