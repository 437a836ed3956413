namespace Sideways.Engine.Rendering;

/// <summary>
/// Text in the world (name tags, signs, billboards). It lies in the object's XY plane, running along its right and
/// reading correctly for a viewer who looks along the object's forward, so copying the camera's rotation onto the
/// object makes a billboard. The height of one line is <see cref="CharacterSize"/> × <see cref="FontSize"/> / 10
/// metres, times the object's scale. Lines break at '\n'.
/// </summary>
public sealed class TextMesh : Component
{
    public string Text { get; set; } = "";
    public Color Color { get; set; } = Color.White;

    /// <summary>Scales the whole text; see the class summary for the resulting size.</summary>
    public float CharacterSize { get; set; } = 1f;

    /// <summary>Font size in points; with <see cref="CharacterSize"/> 1, ten points make a line one metre tall.</summary>
    public int FontSize { get; set; } = 10;

    public TextAnchor Anchor { get; set; } = TextAnchor.MiddleCenter;

    /// <summary>Distance between lines as a multiple of the line height.</summary>
    public float LineSpacing { get; set; } = 1f;

    /// <summary>Height of one line in world units before the object's scale.</summary>
    public float LineHeight => CharacterSize * FontSize * 0.1f;

    protected override void OnEnabled() => Context.Registry<TextMesh>().Add(this);

    protected override void OnDisabled() => Context.Registry<TextMesh>().Remove(this);
}
