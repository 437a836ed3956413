using System.Numerics;
using Sideways.Engine;
using Sideways.Engine.UI;

namespace Sideways.Game.Ui;

/// <summary>
/// The race HUD's look: a few type sizes, translucent dark panels and shadowed text, so everything reads over a
/// sunlit track as well as a night one. Sizes are canvas units of the 1920×1080 reference.
/// </summary>
public static class HudStyle
{
    public const float CaptionSize = 24f;
    public const float BodySize = 34f;
    public const float ValueSize = 48f;
    public const float ClockSize = 54f;
    public const float HeroSize = 96f;
    public const float TitleSize = 64f;

    public static readonly Color PanelBackground = new(0.035f, 0.04f, 0.06f, 0.66f);
    public static readonly Color CardBackground = new(0.05f, 0.06f, 0.085f, 0.94f);
    public static readonly Color PanelOutline = new(1f, 1f, 1f, 0.10f);
    public static readonly Color RowBackground = new(1f, 1f, 1f, 0.06f);
    public static readonly Color Dim = new(0f, 0f, 0f, 0.58f);
    public static readonly Color TextColor = Color.FromBytes(242, 245, 250);
    public static readonly Color Muted = Color.FromBytes(160, 170, 188);
    public static readonly Color Drift = Color.FromBytes(255, 128, 36);
    public static readonly Color DriftHot = Color.FromBytes(255, 196, 64);
    public static readonly Color Coin = Color.FromBytes(255, 204, 64);
    public static readonly Color Success = Color.FromBytes(58, 200, 120);
    public static readonly Color TextShadow = new(0f, 0f, 0f, 0.8f);

    /// <summary>Sets up a label in the HUD's style: shadowed, not catching the pointer, running over rather than wrapping.</summary>
    public static void Apply(Text text, string content, float size, Color color, TextAnchor alignment, bool bold)
    {
        text.Content = content;
        text.FontSize = size;
        text.Color = color;
        text.Alignment = alignment;
        text.Bold = bold;
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        text.ShadowColor = TextShadow;
        // Bigger type gets a longer shadow so it stays legible on bright asphalt.
        float offset = MathF.Max(2f, size * 0.05f);
        text.ShadowOffset = new Vector2(offset * 0.6f, -offset);
        text.RaycastTarget = false;
    }

    /// <summary>An element placed by a preset under <paramref name="parent"/>.</summary>
    public static RectTransform Rect(Transform parent, string name, AnchorPreset preset, Vector2 position, Vector2 size, bool active = true)
    {
        var obj = new SceneObject(name, parent, active);
        var rt = RectTransform.GetOrAdd(obj);
        rt.Place(preset, position, size);
        return rt;
    }

    /// <summary>An element at one anchor point with its own pivot (pop-ups scale around their pivot).</summary>
    public static RectTransform RectAt(Transform parent, string name, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size, bool active = true)
    {
        var obj = new SceneObject(name, parent, active);
        var rt = RectTransform.GetOrAdd(obj);
        rt.SetAnchors(anchor, anchor);
        rt.Pivot = pivot;
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return rt;
    }

    /// <summary>A label placed by a preset.</summary>
    public static Text Label(Transform parent, string name, string content, float size, Color color, TextAnchor alignment,
        AnchorPreset preset, Vector2 position, Vector2 boxSize, bool bold = true)
    {
        var rt = Rect(parent, name, preset, position, boxSize);
        var text = rt.SceneObject.AddComponent<Text>();
        Apply(text, content, size, color, alignment, bold);
        return text;
    }

    /// <summary>A rounded translucent panel that lets the pointer through.</summary>
    public static Image Panel(RectTransform rt, Color color, float radius, bool shadow = true, bool blocksPointer = false)
    {
        var image = rt.SceneObject.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = radius;
        image.OutlineWidth = 1.5f;
        image.OutlineColor = PanelOutline;
        image.RaycastTarget = blocksPointer;
        if (shadow)
        {
            image.ShadowColor = new Color(0f, 0f, 0f, 0.35f);
            image.ShadowSize = 18f;
            image.ShadowOffset = new Vector2(0f, -6f);
        }
        return image;
    }
    /// <summary>A canvas root, built inactive so the components added under it see all their parts when it wakes.</summary>
    public static SceneObject CanvasRoot(string name, int sortOrder)
    {
        var root = new SceneObject(name, null, active: false);
        RectTransform.GetOrAdd(root);
        root.AddComponent<Canvas>().SortOrder = sortOrder;
        return root;
    }

    /// <summary>A modal card: an opaque panel with a deep shadow that catches the pointer.</summary>
    public static Image Card(RectTransform rt)
    {
        var image = Panel(rt, CardBackground, 30, blocksPointer: true);
        image.ShadowColor = new Color(0, 0, 0, 0.55f);
        image.ShadowSize = 40;
        return image;
    }

    /// <summary>The coloured stripe across the top of a card; kept out of a layout group's flow where the card has one.</summary>
    public static RectTransform Accent(Transform card, Color color, bool ignoreLayout = false)
    {
        var stripe = Rect(card, "Accent", AnchorPreset.StretchTop, new(0, -14), new(-120, 6));
        if (ignoreLayout) stripe.SceneObject.AddComponent<LayoutElement>().IgnoreLayout = true;
        Panel(stripe, color, 3, shadow: false).OutlineWidth = 0;
        return stripe;
    }

    /// <summary>
    /// A bar that shows a value but cannot be dragged: a rounded outlined track and a fill of
    /// <paramref name="fillColor"/> (returned in <paramref name="fill"/> for extra decoration), starting empty.
    /// </summary>
    public static Slider Bar(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, float radius,
        Color trackColor, Color trackOutline, Color fillColor, out RectTransform fill)
    {
        var rt = RectAt(parent, name, anchor, anchor, position, size);
        var track = rt.SceneObject.AddComponent<Image>();
        track.Color = trackColor;
        track.CornerRadius = radius;
        track.OutlineWidth = 1.5f;
        track.OutlineColor = trackOutline;
        track.RaycastTarget = false;
        var area = Rect(rt.Transform, "Fill Area", AnchorPreset.Stretch, Vector2.Zero, Vector2.Zero);
        fill = Rect(area.Transform, "Fill", AnchorPreset.Stretch, Vector2.Zero, Vector2.Zero);
        var fillImage = fill.SceneObject.AddComponent<Image>();
        fillImage.Color = fillColor;
        fillImage.CornerRadius = radius;
        fillImage.RaycastTarget = false;
        var slider = rt.SceneObject.AddComponent<Slider>();
        slider.Interactable = false;
        slider.TintTransition = false;
        slider.FillRect = fill;
        slider.SetValueWithoutNotify(0);
        return slider;
    }
}
