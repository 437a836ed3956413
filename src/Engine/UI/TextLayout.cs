/*
 * Breaks a string into lines that fit a width, in one walk that adds up per-character advances
 * from an ITextMeasurer. Build first checks whether the stored result still holds; if not, it
 * resets the totals and calls Emit, which trims, measures and stores each line. LineCount, Lines,
 * LineHeight and MaxLineWidth describe the latest Build, so read them after it. The static
 * measuring methods touch none of this state.
 */
namespace Sideways.Engine.UI;

/// <summary>
/// Line breaking of one text at one pixel size, cached until the text, size, width or measurer changes. Lines are
/// slices of the original string, so nothing is allocated once the line array has grown.
/// </summary>
internal sealed class TextLayout
{
    private TextLine[] _lines = new TextLine[2];
    private string? _text;
    private float _fontPx = -1;
    private float _wrapWidth = -1;
    private bool _bold;
    private int _measurer = -1;

    public int LineCount { get; private set; }
    public float FontPx => _fontPx;
    public float LineHeight { get; private set; }
    public float MaxLineWidth { get; private set; }
    public ReadOnlySpan<TextLine> Lines => new(_lines, 0, LineCount);

    /// <summary>
    /// Makes the next Build lay out again, as long as callers pass version numbers other than -1.
    /// </summary>
    public void Invalidate() => _measurer = -1;

    /// <summary>Lays the text out unless the same layout is cached. <paramref name="wrapWidth"/> ≤ 0 means no wrapping.</summary>
    public void Build(string text, float fontPx, bool bold, float wrapWidth, ITextMeasurer m, int measurerVersion)
    {
        if (wrapWidth <= 0) wrapWidth = float.PositiveInfinity;
        // A new width keeps the old lines when they all still fit and none came from wrapping,
        // that is, when there is one line more than there are line feeds.
        if (ReferenceEquals(text, _text) && fontPx == _fontPx && bold == _bold && measurerVersion == _measurer &&
            (wrapWidth == _wrapWidth || (MaxLineWidth <= wrapWidth && LineCount == CountHardLines(text))))
        {
            _wrapWidth = wrapWidth;
            return;
        }
        _text = text;
        _fontPx = fontPx;
        _bold = bold;
        _wrapWidth = wrapWidth;
        _measurer = measurerVersion;
        LineHeight = m.GetLineHeight(fontPx, bold);
        LineCount = 0;
        MaxLineWidth = 0;

        int lineStart = 0;
        float width = 0;
        int lastSpace = -1;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '\n')
            {
                Emit(text, lineStart, i - lineStart, m);
                lineStart = i + 1;
                width = 0;
                lastSpace = -1;
                continue;
            }
            float adv = m.GetAdvance(c, fontPx, bold);
            // A space never triggers a break; it may hang past the edge, and Emit trims it. i >
            // lineStart gives a character wider than the wrap width a line of its own.
            if (width + adv > wrapWidth && i > lineStart && c != ' ')
            {
                if (lastSpace >= lineStart)
                {
                    // With width 50 and 10 per character, "ab cdef" would reach 60 at 'e': "ab" is
                    // stored, the space is dropped, and "cd" carries over as width 20 before 'e'
                    // is added.
                    Emit(text, lineStart, lastSpace - lineStart, m);
                    lineStart = lastSpace + 1;
                    width = Measure(text, lineStart, i - lineStart, fontPx, bold, m);
                }
                else
                {
                    Emit(text, lineStart, i - lineStart, m);
                    lineStart = i;
                    width = 0;
                }
                lastSpace = -1;
            }
            if (c == ' ') lastSpace = i;
            width += adv;
        }
        // Stored even when empty, so empty text gives one line and a final line feed adds an empty
        // one, matching CountHardLines.
        Emit(text, lineStart, text.Length - lineStart, m);
    }

    private static int CountHardLines(string text)
    {
        int n = 1;
        foreach (var c in text) if (c == '\n') n++;
        return n;
    }

    /// <summary>
    /// Measures with _fontPx and _bold, so Build must set them first.
    /// </summary>
    private void Emit(string text, int start, int length, ITextMeasurer m)
    {
        int trimmed = length;
        while (trimmed > 0 && text[start + trimmed - 1] == ' ') trimmed--;
        if (LineCount == _lines.Length) Array.Resize(ref _lines, _lines.Length * 2);
        float w = Measure(text, start, trimmed, _fontPx, _bold, m);
        _lines[LineCount++] = new TextLine { Start = start, Length = trimmed, Width = w };
        if (w > MaxLineWidth) MaxLineWidth = w;
    }

    public static float Measure(string text, int start, int length, float fontPx, bool bold, ITextMeasurer m)
    {
        float w = 0;
        for (int i = start; i < start + length; i++) w += m.GetAdvance(text[i], fontPx, bold);
        return w;
    }

    /// <summary>Width of the widest hard line (line feeds only), in pixels.</summary>
    public static float MeasureUnwrapped(string text, float fontPx, bool bold, ITextMeasurer m)
    {
        // Trailing spaces do not count, as in laid-out lines.
        float max = 0, w = 0, visible = 0;
        foreach (char c in text)
        {
            if (c == '\n') { max = MathF.Max(max, visible); w = 0; visible = 0; continue; }
            w += m.GetAdvance(c, fontPx, bold);
            // Spaces count only once a visible character follows: at 10 per character, "a b "
            // gives 30.
            if (c != ' ') visible = w;
        }
        return MathF.Max(max, visible);
    }
}
