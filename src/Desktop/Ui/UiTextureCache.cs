/*
 * Keeps one GPU texture per sprite object, created by Upload the first time TryGet sees the sprite
 * and freed together in Dispose. Later calls return the stored texture, first refreshing it in
 * place if an in-memory sprite's version has changed. Failures are stored too, so a missing image
 * is looked up and logged once, not on every draw.
 */
using Raylib_cs;
using Sideways.Engine.Logging;
using Sideways.Engine.UI;

namespace Sideways.Desktop.Ui;

/// <summary>GPU textures of UI sprites: uploaded on first use, re-uploaded when a sprite's version moves.</summary>
internal sealed unsafe class UiTextureCache : IDisposable
{
    private sealed class Entry
    {
        public Texture2D Texture;
        public int Version;
        public bool Valid;
    }

    /// <summary>
    /// Keyed by object identity, so two sprites with equal contents still get separate textures.
    /// </summary>
    private readonly Dictionary<UiSprite, Entry> _entries = new(ReferenceEqualityComparer.Instance);

    /// <summary>The sprite's texture, or false when it cannot be loaded (the caller draws a plain rectangle).</summary>
    public bool TryGet(UiSprite sprite, out Texture2D texture)
    {
        if (!_entries.TryGetValue(sprite, out var e))
        {
            e = new Entry { Version = sprite.Version };
            Upload(sprite, e);
            _entries[sprite] = e;
        }
        else if (e.Version != sprite.Version && sprite.Pixels != null && e.Valid)
        {
            // Overwrites the existing texture, so the pixels must still have the dimensions and
            // RGBA layout of the first upload.
            fixed (byte* p = sprite.Pixels) Raylib.UpdateTexture(e.Texture, p);
            e.Version = sprite.Version;
        }
        texture = e.Texture;
        return e.Valid;
    }

    private static void Upload(UiSprite sprite, Entry e)
    {
        if (sprite.Pixels != null)
        {
            fixed (byte* p = sprite.Pixels)
            {
                var image = new Raylib_cs.Image
                {
                    Data = p,
                    Width = sprite.Width,
                    Height = sprite.Height,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
                e.Texture = Raylib.LoadTextureFromImage(image);
            }
        }
        else if (sprite.Path != null)
        {
            // A relative path is tried against the working directory first, then the program's own
            // folder.
            var path = File.Exists(sprite.Path) ? sprite.Path : Path.Combine(AppContext.BaseDirectory, sprite.Path);
            if (!File.Exists(path))
            {
                Log.Warning("ui", $"UI image '{sprite.Path}' not found.");
                return;
            }
            e.Texture = Raylib.LoadTexture(path);
            if (e.Texture.Id != 0) sprite.SetLoadedSize(e.Texture.Width, e.Texture.Height);
        }
        // Raylib reports a failed load as texture id 0.
        e.Valid = e.Texture.Id != 0;
        if (e.Valid) Raylib.SetTextureFilter(e.Texture, sprite.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values)
            if (e.Valid) Raylib.UnloadTexture(e.Texture);
        // Emptying the table keeps a second Dispose from unloading the same textures again.
        _entries.Clear();
    }
}
