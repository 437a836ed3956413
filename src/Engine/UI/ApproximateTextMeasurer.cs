namespace Sideways.Engine.UI;

/// <summary>
/// A deterministic stand-in for font metrics (proportions close to DejaVu Sans), used when no font is loaded:
/// tests, benchmarks and the first frame before the desktop installs its measurer.
/// </summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public static readonly ApproximateTextMeasurer Instance = new();

    /// <summary>Line height as a multiple of the em size.</summary>
    public const float LineHeightFactor = 1.17f;

    public float GetAdvance(char c, float fontPx, bool bold)
    {
        float w = c switch
        {
            ' ' => 0.32f,
            '\t' => 1.28f,
            'i' or 'l' or 'j' or 'I' or '.' or ',' or ':' or ';' or '\'' or '!' or '|' or 'ı' => 0.28f,
            'f' or 'r' or 't' or '(' or ')' or '[' or ']' or '-' => 0.38f,
            'm' or 'w' or 'M' or 'W' or '@' => 0.86f,
            >= '0' and <= '9' => 0.64f,
            >= 'A' and <= 'Z' => 0.68f,
            < ' ' => 0f,
            _ => 0.58f,
        };
        if (bold) w *= 1.08f;
        return w * fontPx;
    }

    public float GetLineHeight(float fontPx, bool bold) => fontPx * LineHeightFactor;
}
