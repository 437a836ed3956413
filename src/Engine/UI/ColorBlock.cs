namespace Sideways.Engine.UI;

/// <summary>
/// Tints a widget's target graphic by state. The tint multiplies the graphic's colour, so values above 1 brighten
/// a coloured graphic (hover) and below 1 darken it (press).
/// </summary>
public struct ColorBlock
{
    public Color NormalColor;
    public Color HighlightedColor;
    public Color PressedColor;
    public Color SelectedColor;
    public Color DisabledColor;

    /// <summary>Multiplies every state colour.</summary>
    public float ColorMultiplier;

    /// <summary>Seconds a change of state takes to blend (unscaled time).</summary>
    public float FadeDuration;

    public static ColorBlock Default => new()
    {
        NormalColor = Color.White,
        HighlightedColor = new Color(1.18f, 1.18f, 1.18f),
        PressedColor = new Color(0.82f, 0.82f, 0.82f),
        SelectedColor = Color.White,
        DisabledColor = new Color(0.8f, 0.8f, 0.8f, 1f),
        ColorMultiplier = 1f,
        FadeDuration = 0.08f,
    };
}
