using System.Numerics;
using Sideways.Engine;
using Sideways.Engine.Logging;
using Sideways.Engine.UI;

namespace Sideways.Game.Ui.Input;

/// <summary>Shows a tooltip beside the pointer while the pointer is over this element.</summary>
public sealed class VX_UIShowInfoOnMouseEnter : Component, IPointerEnterHandler, IPointerExitHandler
{
    public SceneObject? info;
    public float offsetX = 135f;
    public float offsetY = -50f;

    protected override void OnCreated()
    {
        // Without a tooltip object there is nothing to move, so the component reports it and turns
        // itself off; the handlers' null checks cover events that still arrive.
        if (info != null) return;
        Log.Error("ui", "Info is not selected on " + SceneObject.Name + ", disabling it.");
        Enabled = false;
    }

    protected override void OnStart() => info?.SetActive(false);

    public void OnPointerEnter(PointerEventData eventData) => info?.SetActive(true);

    public void OnPointerExit(PointerEventData eventData) => info?.SetActive(false);

    protected override void OnUpdate()
    {
        if (info == null || !info.ActiveSelf) return;
        var rect = GetComponent<RectTransform>();
        if (rect == null) return;
        Span<Vector2> corners = stackalloc Vector2[4];
        rect.GetScreenCorners(corners);
        float minX = float.MaxValue, maxX = float.MinValue;
        foreach (var c in corners)
        {
            minX = MathF.Min(minX, c.X);
            maxX = MathF.Max(maxX, c.X);
        }
        bool left = maxX < 0f || minX > Input.ScreenSize.Y;
        var at = Place(Input.MousePosition, left, offsetX, offsetY);
        // The tooltip's own canvas maps the screen point into its layout, whatever its anchors and the window's size.
        if (info.GetComponent<RectTransform>() is { } tip) tip.ScreenPosition = at;
        else info.Transform.Position = new Vector3(at, 0f);
    }

    /// <summary>
    /// Where the tooltip's pivot goes on the screen (pixels, y down like the pointer) for a pointer position: beside
    /// it, on the left for elements far to the right; a negative <paramref name="offsetY"/> puts it below the pointer.
    /// </summary>
    public static Vector2 Place(Vector2 pointer, bool left, float offsetX, float offsetY) =>
        new(pointer.X + (left ? -offsetX : offsetX), pointer.Y - offsetY);
}
