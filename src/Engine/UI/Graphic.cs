namespace Sideways.Engine.UI;

/// <summary>
/// Something a canvas draws for an element: an image or a text. One graphic per object. A graphic marked
/// <see cref="RaycastTarget"/> catches the pointer even when fully transparent (invisible click areas).
/// </summary>
public abstract class Graphic : UiBehaviour
{
    /// <summary>Base colour; multiplied by the widget tint and the canvas groups' opacity when drawn.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the pointer can hit this graphic; the hit goes to the topmost one.</summary>
    public bool RaycastTarget { get; set; } = true;

    // Set by the widget that owns this graphic (button tint, toggle mark); multiplied with Color.
    internal Color Tint = Color.White;
    internal float WidgetAlpha = 1f;

    /// <summary>The colour as drawn, before canvas-group opacity.</summary>
    public Color DrawColor
    {
        get
        {
            var c = Color * Tint;
            c.a *= WidgetAlpha;
            return c;
        }
    }

    /// <summary>Sets the tint a widget applies at once (colour transitions call this over time).</summary>
    public void SetTint(Color tint) => Tint = tint;

    internal abstract void Emit(UiDrawList list, in ElementFrame frame);

    /// <summary>Size this graphic asks of a layout along an axis (0 horizontal, 1 vertical), in canvas units.</summary>
    internal virtual void GetLayout(int axis, float canvasScale, out float min, out float preferred, out float flexible)
    {
        min = 0;
        preferred = 0;
        flexible = -1;
    }

    protected override void OnEnabled()
    {
        var rt = RectTransform;
        rt.Graphic = this;
        rt.SetLayoutDirty();
    }

    protected override void OnDisabled()
    {
        var rt = RectTransform;
        if (rt.Graphic == this) rt.Graphic = null;
        rt.SetLayoutDirty();
    }

    /// <summary>
    /// Asks for a new layout when this graphic's size wishes feed one (text in a list, a size fitter) and they
    /// actually changed: a counter whose digits keep their width costs no layout.
    /// </summary>
    protected void LayoutSizeChanged()
    {
        var rt = RectTransform;
        if (!rt.QueriedByLayout) return;
        if (LayoutEngine.WishChanged(rt)) rt.SetLayoutDirty();
    }
}
