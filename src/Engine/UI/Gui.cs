namespace Sideways.Engine.UI;

/// <summary>
/// Immediate-mode overlay calls for the game running on this flow of control, for use inside
/// <see cref="IOverlayGui.OnOverlayGui"/> (an <see cref="OverlayBehaviour.OnGui"/>). Rectangles are screen pixels
/// from the top left; inside <see cref="Window"/> they are relative to the window.
/// </summary>
public static class Gui
{
    private static Overlay Current => UiSystem.Current.Overlay;

    /// <summary>Tint of what is drawn next (backgrounds and text).</summary>
    public static Color Color
    {
        get => Current.Color;
        set => Current.Color = value;
    }

    public static GuiSkin Skin => Current.Skin;

    /// <inheritdoc cref="Overlay.Window"/>
    public static Rect Window(int id, Rect rect, Action<int> contents, string? title = null, GuiStyle? style = null) =>
        Current.Window(id, rect, contents, title, style);

    /// <inheritdoc cref="Overlay.DragWindow(Rect)"/>
    public static void DragWindow(Rect dragArea) => Current.DragWindow(dragArea);

    /// <inheritdoc cref="Overlay.DragWindow()"/>
    public static void DragWindow() => Current.DragWindow();

    /// <inheritdoc cref="Overlay.Label"/>
    public static void Label(Rect rect, string? text, GuiStyle? style = null) => Current.Label(rect, text, style);

    /// <inheritdoc cref="Overlay.Box"/>
    public static void Box(Rect rect, string? text = null, GuiStyle? style = null) => Current.Box(rect, text, style);

    /// <inheritdoc cref="Overlay.Button"/>
    public static bool Button(Rect rect, string text, GuiStyle? style = null) => Current.Button(rect, text, style);
}
