using System.Numerics;
using Sideways.Engine;
using Sideways.Engine.UI;

namespace Sideways.Services.Ads;

/// <summary>
/// Small builders for the ad and rating views. They take the parent's context explicitly rather than the ambient
/// one, because the ads host lives in the persistent scene and may be built while another game is current.
/// Positions are in the parent's units from its bottom-left corner (y up), which keeps the artwork code readable.
/// </summary>
internal static class AdUi
{
    private static UiSprite? _glow;

    /// <summary>A soft white disc (tint it).</summary>
    public static UiSprite GlowSprite => _glow ??= UiSprite.RadialGlow(128, 1.8f);

    public static SceneObject Object(Transform parent, string name, bool active = true) =>
        new(parent.SceneObject.Context, name, parent, active);

    /// <summary>An empty element filling its parent.</summary>
    public static RectTransform Fill(Transform parent, string name, bool active = true)
    {
        var rt = RectTransform.GetOrAdd(Object(parent, name, active));
        rt.Stretch();
        return rt;
    }

    /// <summary>An empty element with its bottom-left corner at (x, y).</summary>
    public static RectTransform At(Transform parent, string name, float x, float y, float w, float h)
    {
        var rt = RectTransform.GetOrAdd(Object(parent, name));
        rt.Place(AnchorPreset.BottomLeft, new Vector2(x, y), new Vector2(w, h));
        return rt;
    }

    /// <summary>An empty element centred on (cx, cy).</summary>
    public static RectTransform Centred(Transform parent, string name, float cx, float cy, float w, float h)
    {
        var rt = At(parent, name, cx, cy, w, h);
        rt.Pivot = new Vector2(0.5f, 0.5f);
        return rt;
    }

    public static Image Paint(RectTransform rt, Color color, float radius = 0, bool raycast = false)
    {
        var img = rt.SceneObject.AddComponent<Image>();
        img.Color = color;
        img.CornerRadius = radius;
        img.RaycastTarget = raycast;
        return img;
    }

    /// <summary>A rectangle with its bottom-left corner at (x, y).</summary>
    public static Image Box(Transform parent, string name, Color color, float x, float y, float w, float h, float radius = 0) =>
        Paint(At(parent, name, x, y, w, h), color, radius);

    /// <summary>A disc of diameter <paramref name="d"/> centred on (cx, cy).</summary>
    public static Image Disc(Transform parent, string name, Color color, float cx, float cy, float d) =>
        Paint(Centred(parent, name, cx, cy, d, d), color, d * 0.5f);

    /// <summary>A soft glow centred on (cx, cy).</summary>
    public static Image Glow(Transform parent, Color color, float cx, float cy, float w, float h = -1)
    {
        var img = Paint(Centred(parent, "Glow", cx, cy, w, h < 0 ? w : h), color);
        img.Sprite = GlowSprite;
        return img;
    }

    /// <summary>
    /// A colour fading out from left to right over (x, y, w, h), drawn as thin strips: a ramp sprite would bleed its
    /// opaque edge into its clear one where the texture wraps.
    /// </summary>
    public static void FadeRight(Transform parent, string name, Color color, float x, float y, float w, float h, int steps = 32)
    {
        var holder = At(parent, name, x, y, w, h).Transform;
        for (int i = 0; i < steps; i++)
        {
            float t = (i + 0.5f) / steps;
            float a = 1 - t * t * (3 - 2 * t);
            // Edges computed the same way on both sides of a seam, so neighbours neither overlap nor gap.
            float x0 = w * i / steps, x1 = w * (i + 1) / steps;
            Box(holder, "Strip", color.WithAlpha(color.a * a), x0, 0, x1 - x0, h);
        }
    }

    public static Text Label(RectTransform rt, string content, float size, Color color, TextAnchor alignment, bool bold = false)
    {
        var t = rt.SceneObject.AddComponent<Text>();
        t.Content = content;
        t.FontSize = size;
        t.Color = color;
        t.Alignment = alignment;
        t.Bold = bold;
        return t;
    }

    /// <summary>A text box with its bottom-left corner at (x, y).</summary>
    public static Text Label(Transform parent, string name, string content, float x, float y, float w, float h, float size, Color color,
        TextAnchor alignment = TextAnchor.MiddleLeft, bool bold = false) =>
        Label(At(parent, name, x, y, w, h), content, size, color, alignment, bold);

    /// <summary>A rounded button with a centred label (its child "Label").</summary>
    public static Button Button(RectTransform rt, string label, float fontSize, Color color, Color textColor, Action onClick, float radius = 40)
    {
        var img = Paint(rt, color, radius, raycast: true);
        img.ShadowColor = new Color(0, 0, 0, 0.35f);
        img.ShadowSize = 10;
        img.ShadowOffset = new Vector2(0, -4);
        var button = rt.SceneObject.AddComponent<Button>();
        button.TargetGraphic = img;
        var text = Label(Fill(rt.Transform, "Label"), label, fontSize, textColor, TextAnchor.MiddleCenter, bold: true);
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        button.OnClick.AddListener(onClick);
        return button;
    }

    /// <summary>Turns an element about its pivot; positive is counter-clockwise on screen.</summary>
    public static void Rotate(RectTransform rt, float degrees) =>
        rt.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * (MathF.PI / 180f));

    public static Color Hex(uint rgb, float alpha = 1f) =>
        new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, alpha);
}
