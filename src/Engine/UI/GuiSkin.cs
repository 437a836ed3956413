/*
 * Holds one shared GuiStyle per kind of overlay element, and both the properties and the styles
 * can be changed, so an edit to a style shows wherever the same skin is read later. Copy a style
 * before altering it for a single call.
 */
namespace Sideways.Engine.UI;

/// <summary>The default styles of the immediate-mode overlay.</summary>
public sealed class GuiSkin
{
    /// <summary>
    /// Everything not set here keeps the GuiStyle defaults, so a label has no fill, outline or
    /// padding.
    /// </summary>
    public GuiStyle Label { get; set; } = new() { FontSize = 16, TextColor = Color.White };

    public GuiStyle Box { get; set; } = new()
    {
        FontSize = 16, Alignment = TextAnchor.UpperCenter, Background = new Color(0.08f, 0.09f, 0.12f, 0.82f),
        Border = new Color(1, 1, 1, 0.12f), CornerRadius = 8, Padding = new RectOffset(6),
    };

    public GuiStyle Button { get; set; } = new()
    {
        FontSize = 16, Alignment = TextAnchor.MiddleCenter, Background = new Color(0.22f, 0.25f, 0.32f, 0.95f),
        Border = new Color(1, 1, 1, 0.15f), CornerRadius = 6, Padding = new RectOffset(4),
    };

    public GuiStyle Window { get; set; } = new()
    {
        FontSize = 15, Bold = true, Alignment = TextAnchor.UpperCenter, Background = new Color(0.07f, 0.08f, 0.11f, 0.86f),
        Border = new Color(1, 1, 1, 0.14f), CornerRadius = 10, Padding = new RectOffset(8, 8, 6, 8),
    };
}
