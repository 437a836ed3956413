using Sideways.Engine.UI;

namespace Sideways.Desktop.Ui;

/// <summary>Measures UI text with the same font faces and advances <see cref="RaylibUiPass"/> draws with, so layout matches the pixels.</summary>
internal sealed class RaylibTextMeasurer : ITextMeasurer
{
    private readonly UiFonts _fonts;

    public RaylibTextMeasurer(UiFonts fonts) => _fonts = fonts;

    public bool Uses(UiFonts fonts) => ReferenceEquals(fonts, _fonts);

    public float GetAdvance(char c, float fontPx, bool bold)
    {
        if (c < ' ') return 0;
        var face = _fonts.For(fontPx, bold);
        int g = UiFonts.GlyphOf(face, c);
        return face.Advance[g] * fontPx / face.Font.BaseSize;
    }

    public float GetLineHeight(float fontPx, bool bold) => fontPx * ApproximateTextMeasurer.LineHeightFactor;
}
