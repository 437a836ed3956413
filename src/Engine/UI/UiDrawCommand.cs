using System.Numerics;

namespace Sideways.Engine.UI;

/// <summary>
/// One command of a <see cref="UiDrawList"/>, in screen pixels (origin top left). <see cref="Rect"/> is the shape
/// before rotation; when <see cref="Rotation"/> is not 0 it is rotated clockwise by that many degrees about
/// <see cref="Origin"/>. Colours already include canvas-group opacity.
/// </summary>
public struct UiDrawCommand
{
    public UiDrawKind Kind;
    public Rect Rect;
    public float Rotation;
    public Vector2 Origin;
    public Color Color;

    /// <summary>Corner radius in pixels (Rect and Image).</summary>
    public float CornerRadius;

    /// <summary>Outline thickness in pixels, drawn inside the edge; 0 for none.</summary>
    public float OutlineWidth;
    public Color OutlineColor;

    /// <summary>Texture of an Image command.</summary>
    public UiSprite? Sprite;

    /// <summary>Part of the sprite to draw, 0..1 with the origin at the texture's top left.</summary>
    public Rect Uv;

    /// <summary>Radial fills (Radial90/180/360) are left to the executor; straight fills arrive as a shortened rectangle.</summary>
    public FillMethod Fill;
    public float FillAmount;
    public int FillOrigin;
    public bool FillClockwise;

    /// <summary>Text of a Text command: the characters <see cref="TextStart"/> .. +<see cref="TextLength"/> of this string.</summary>
    public string? Text;
    public int TextStart;
    public int TextLength;

    /// <summary>Font size in pixels (the em size; lines are <see cref="ITextMeasurer.GetLineHeight"/> tall).</summary>
    public float FontSize;
    public bool Bold;

    /// <summary>The clip to apply from this command on (PushClip / PopClip).</summary>
    public Rect Clip;
    public bool HasClip;
}
