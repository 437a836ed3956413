namespace Sideways.Engine.UI;

/// <summary>Clips the element's children to its rectangle (scroll views, text areas). Nested masks intersect.</summary>
public sealed class RectMask : UiBehaviour
{
    /// <summary>Extra room around the rectangle, in canvas units (negative shrinks the clip).</summary>
    public float Padding { get; set; }

    protected override void OnEnabled() => RectTransform.Mask = this;

    protected override void OnDisabled()
    {
        if (RectTransform.Mask == this) RectTransform.Mask = null;
    }
}
