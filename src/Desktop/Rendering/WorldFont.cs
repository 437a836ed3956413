/*
 * Loads one font into a texture atlas in the constructor and maps each codepoint to its glyph
 * index, so world text can be laid out glyph by glyph. IndexOf turns a codepoint into an index,
 * which Advance then takes to move the pen. It needs an open raylib window, because loading
 * uploads a texture.
 */
using Raylib_cs;
using Sideways.Engine.Logging;

namespace Sideways.Desktop.Rendering;

/// <summary>A font atlas for text drawn in the world: Latin letters with the accents players type in names.</summary>
internal sealed unsafe class WorldFont : IDisposable
{
    private const int AtlasSize = 64;
    private readonly Dictionary<int, int> _glyphIndex = new();
    private readonly bool _owned;

    public WorldFont()
    {
        var path = FontLocator.Find(bold: true) ?? FontLocator.Find();
        if (path != null)
        {
            var codepoints = new List<int>();
            for (int c = 32; c < 127; c++) codepoints.Add(c);
            for (int c = 160; c < 384; c++) codepoints.Add(c);
            codepoints.Add(0x2022); // bullet
            codepoints.Add(0x20AC); // euro
            Font = Raylib.LoadFontEx(path, AtlasSize, codepoints.ToArray(), codepoints.Count);
            _owned = Font.Texture.Id != 0 && Font.GlyphCount > 0;
            if (!_owned) Log.Warning("render", $"Could not load the font '{path}'; world text uses the built-in bitmap font.");
        }
        // Without a path, or when the load gave no texture or glyphs, the built-in font steps in;
        // raylib owns that one, so Dispose must not unload it.
        if (!_owned) Font = Raylib.GetFontDefault();
        else
        {
            // GenTextureMipmaps changes the struct it is given, and the Font property returns a
            // copy, so the result is stored back.
            var tex = Font.Texture;
            Raylib.GenTextureMipmaps(ref tex);
            Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
            Font = Font with { Texture = tex };
        }
        for (int i = 0; i < Font.GlyphCount; i++) _glyphIndex[Font.Glyphs[i].Value] = i;
        // A font without '?' leaves q at 0, the first glyph.
        _glyphIndex.TryGetValue('?', out int q);
        Fallback = q;
    }

    public Font Font { get; private set; }
    public int Fallback { get; }
    public float BaseSize => Font.BaseSize;

    public int IndexOf(int codepoint) => _glyphIndex.TryGetValue(codepoint, out int i) ? i : Fallback;

    /// <summary>Horizontal pen advance of a glyph in atlas pixels.</summary>
    public float Advance(int index)
    {
        var g = Font.Glyphs[index];
        return g.AdvanceX != 0 ? g.AdvanceX : Font.Recs[index].Width;
    }

    public void Dispose()
    {
        if (_owned) Raylib.UnloadFont(Font);
    }
}
