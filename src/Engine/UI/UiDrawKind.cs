namespace Sideways.Engine.UI;

/// <summary>What a <see cref="UiDrawCommand"/> draws.</summary>
public enum UiDrawKind : byte
{
    /// <summary>A filled rectangle with rounded corners (radius 0: square), optionally outlined.</summary>
    Rect,
    /// <summary>A textured rectangle (sprite), tinted by the colour; may carry a radial fill.</summary>
    Image,
    /// <summary>One line of text: <see cref="UiDrawCommand.Rect"/> is the line's box, glyphs start at its left edge.</summary>
    Text,
    /// <summary>Starts clipping to <see cref="UiDrawCommand.Clip"/> (already intersected with any outer clip).</summary>
    PushClip,
    /// <summary>Ends the innermost clip; <see cref="UiDrawCommand.Clip"/> holds the clip to restore (HasClip false: none).</summary>
    PopClip,
}
