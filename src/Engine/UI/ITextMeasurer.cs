namespace Sideways.Engine.UI;

/// <summary>
/// Measures text for layout. The desktop installs one backed by the fonts it draws with, so wrapping and
/// alignment match the pixels exactly; headless games use <see cref="ApproximateTextMeasurer"/>.
/// </summary>
public interface ITextMeasurer
{
    /// <summary>Horizontal advance of one character, in pixels, at an em size of <paramref name="fontPx"/> pixels.</summary>
    float GetAdvance(char c, float fontPx, bool bold);

    /// <summary>Height of one line, in pixels, at an em size of <paramref name="fontPx"/> pixels.</summary>
    float GetLineHeight(float fontPx, bool bold);
}
