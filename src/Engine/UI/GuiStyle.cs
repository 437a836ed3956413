namespace Sideways.Engine.UI;

/// <summary>How the immediate-mode overlay draws a label, box, button or window. Copy one to change it: <c>new GuiStyle(Gui.Skin.Label) { FontSize = 25 }</c>.</summary>
public sealed class GuiStyle
{
    public GuiStyle() { }

    public GuiStyle(GuiStyle other)
    {
        FontSize = other.FontSize;
        TextColor = other.TextColor;
        Alignment = other.Alignment;
        Bold = other.Bold;
        WordWrap = other.WordWrap;
        Background = other.Background;
        Border = other.Border;
        CornerRadius = other.CornerRadius;
        Padding = other.Padding;
    }

    /// <summary>Font size in pixels.</summary>
    public float FontSize { get; set; } = 16;
    public Color TextColor { get; set; } = Color.White;
    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;
    public bool Bold { get; set; }
    public bool WordWrap { get; set; }

    /// <summary>Fill behind the content; transparent for none.</summary>
    public Color Background { get; set; } = Color.Clear;

    /// <summary>Outline colour; transparent for none.</summary>
    public Color Border { get; set; } = Color.Clear;
    public float CornerRadius { get; set; }

    /// <summary>Space between the rectangle's edge and the text, pixels.</summary>
    public RectOffset Padding { get; set; }
}
