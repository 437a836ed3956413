using Raylib_cs;
using Sideways.Engine.Logging;

namespace Sideways.Desktop.Ui;

/// <summary>
/// DejaVu Sans (regular and bold) rasterised at a ladder of pixel sizes, each loaded the first time text of about
/// that size is measured or drawn. Text uses the smallest loaded size at or above the request, scaled down with
/// bilinear filtering, so it stays crisp from 12 to 96 pixels. Glyphs: ASCII, Latin-1, Latin Extended-A (Turkish
/// ş ğ ı İ ç ö ü), the lira sign ₺ and a few symbols the widgets draw (✓ ▼ • …).
/// </summary>
internal sealed unsafe class UiFonts : IDisposable
{
    private static readonly int[] Sizes = { 12, 14, 16, 18, 20, 22, 24, 28, 32, 36, 40, 48, 56, 64, 72, 96, 128 };
    private const int TableSize = 0x2800;

    internal sealed class Face
    {
        public Font Font;
        public ushort[] Index = null!;
        public float[] Advance = null!;
        public int Fallback;
        public bool Owned;
    }

    private readonly Face?[,] _faces = new Face?[2, Sizes.Length];
    private readonly string?[] _paths = new string?[2];
    // Every size of one font file maps codepoints to the same glyphs: one table per file, not per size, so a size
    // first used mid-race (the results card's large numbers) costs a few hundred bytes instead of 20 KB.
    private readonly ushort[]?[] _sharedIndex = new ushort[]?[2];
    private static readonly int[] Codepoints = BuildCodepoints();
    private Face? _builtin;
    private bool _warned;

    public UiFonts()
    {
        _paths[0] = FontLocator.Find();
        _paths[1] = FontLocator.Find(bold: true) ?? _paths[0];
    }

    public bool HasTrueType => _paths[0] != null;

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 384; c++) list.Add(c);
        list.AddRange(new[]
        {
            0x20BA, 0x20AC, 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x2190, 0x2191, 0x2192,
            0x2193, 0x25B2, 0x25B6, 0x25BC, 0x25C0, 0x2605, 0x2606, 0x2713, 0x2715, 0x2716, 0x00D7,
        });
        return list.Distinct().ToArray();
    }

    /// <summary>The face to draw <paramref name="px"/>-pixel text with.</summary>
    public Face For(float px, bool bold)
    {
        int slot = Sizes.Length - 1;
        for (int i = 0; i < Sizes.Length; i++)
            if (Sizes[i] >= px - 0.01f) { slot = i; break; }
        int style = bold ? 1 : 0;
        var face = _faces[style, slot];
        if (face != null) return face;
        face = Load(style, Sizes[slot]) ?? Builtin();
        _faces[style, slot] = face;
        return face;
    }

    private Face? Load(int style, int size)
    {
        var path = _paths[style];
        if (path == null) return null;
        var font = Raylib.LoadFontEx(path, size, Codepoints, Codepoints.Length);
        if (font.Texture.Id == 0 || font.GlyphCount == 0)
        {
            if (!_warned) Log.Warning("ui", $"Could not load the font '{path}'; the UI uses the built-in bitmap font.");
            _warned = true;
            return null;
        }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        var face = Index(font, owned: true, _sharedIndex[style]);
        _sharedIndex[style] = face.Index;
        return face;
    }

    private Face Builtin()
    {
        if (_builtin != null) return _builtin;
        if (!_warned) Log.Warning("ui", "No TrueType font for the UI; using raylib's built-in bitmap font (no Turkish letters or ₺).");
        _warned = true;
        _builtin = Index(Raylib.GetFontDefault(), owned: false, null);
        return _builtin;
    }

    private static Face Index(Font font, bool owned, ushort[]? shared)
    {
        var index = shared != null && Matches(font, shared) ? shared : new ushort[TableSize];
        var face = new Face { Font = font, Owned = owned, Index = index, Advance = new float[font.GlyphCount] };
        int fallback = 0;
        for (int i = 0; i < font.GlyphCount; i++)
        {
            int cp = font.Glyphs[i].Value;
            if (cp >= 0 && cp < TableSize && index != shared) index[cp] = (ushort)(i + 1);
            if (cp == '?') fallback = i;
            var g = font.Glyphs[i];
            face.Advance[i] = g.AdvanceX != 0 ? g.AdvanceX : font.Recs[i].Width;
        }
        face.Fallback = fallback;
        return face;
    }

    // Whether the font's glyphs sit at the indices the table holds (they do for every size of one file).
    private static bool Matches(Font font, ushort[] index)
    {
        int mapped = 0;
        for (int i = 0; i < font.GlyphCount; i++)
        {
            int cp = font.Glyphs[i].Value;
            if (cp < 0 || cp >= TableSize) continue;
            if (index[cp] != i + 1) return false;
            mapped++;
        }
        int total = 0;
        foreach (var entry in index) if (entry != 0) total++;
        return total == mapped;
    }

    /// <summary>Glyph index of a character in a face (the face's '?' when it has none).</summary>
    public static int GlyphOf(Face face, char c)
    {
        int i = c < TableSize ? face.Index[c] - 1 : -1;
        return i >= 0 ? i : face.Fallback;
    }

    public void Dispose()
    {
        foreach (var f in _faces)
            if (f is { Owned: true }) Raylib.UnloadFont(f.Font);
        Array.Clear(_faces);
    }
}
