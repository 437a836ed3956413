/*
 * Holds plain mutable values with no validation or change notification, so a new value reaches
 * only code that reads the property afterwards.
 */
namespace Sideways.Engine.UI;

/// <summary>Colours, radii and sizes <see cref="UiFactory"/> builds with: a dark, rounded look. Change <see cref="Default"/> or pass your own.</summary>
public sealed class UiTheme
{
    /// <summary>
    /// Static, so all games in the process share it: editing its properties affects everyone
    /// holding this instance, while assigning a new theme leaves holders of the old one unchanged.
    /// </summary>
    public static UiTheme Default { get; set; } = new();

    public Color Background { get; set; } = Color.FromBytes(12, 14, 20);
    /// <summary>
    /// Alpha 245 of 255 is about 96% opaque, so a little of what lies behind shows through.
    /// </summary>
    public Color Panel { get; set; } = Color.FromBytes(24, 28, 37, 245);
    public Color PanelRaised { get; set; } = Color.FromBytes(34, 39, 51);
    public Color Control { get; set; } = Color.FromBytes(44, 50, 65);
    /// <summary>
    /// White at 9% opacity lightens whatever colour it is drawn over.
    /// </summary>
    public Color ControlBorder { get; set; } = new(1, 1, 1, 0.09f);
    public Color Accent { get; set; } = Color.FromBytes(64, 140, 255);
    public Color AccentText { get; set; } = Color.White;
    public Color Secondary { get; set; } = Color.FromBytes(255, 122, 38);
    public Color Danger { get; set; } = Color.FromBytes(235, 77, 75);
    public Color Success { get; set; } = Color.FromBytes(58, 200, 120);
    public Color Text { get; set; } = Color.FromBytes(235, 239, 246);
    public Color TextMuted { get; set; } = Color.FromBytes(150, 160, 178);
    public Color Shadow { get; set; } = new(0, 0, 0, 0.5f);

    public float PanelRadius { get; set; } = 18;
    /// <summary>
    /// Below half of ControlHeight (12 against 32), so full-height controls keep straight sides.
    /// </summary>
    public float ControlRadius { get; set; } = 12;
    public float ControlHeight { get; set; } = 64;
    public float FontSize { get; set; } = 30;
    public float TitleSize { get; set; } = 60;
}
