/*
 * Assembles widgets from scene objects and components. CreateRect makes an object with its
 * RectTransform; the other builders add images, labels and child rectangles to it, hand these
 * parts to the control component and return that component. The class keeps no state of its own,
 * and colours, radii and font sizes come from the default theme unless a caller or a fixed number
 * overrides them. Within a builder the order matters: parts exist before they are assigned to the
 * control, and starting values are set last, without notifying listeners.
 */
using System.Numerics;

namespace Sideways.Engine.UI;

/// <summary>
/// Builds ready-made widgets in code with the <see cref="UiTheme"/> look. Every widget gets a
/// <see cref="LayoutElement"/> with a preferred height so it stacks in layout groups; place it with its
/// <see cref="RectTransform"/> otherwise. Objects go into the scene being built (or the active scene).
/// </summary>
public static class UiFactory
{
    /// <summary>
    /// Read anew at each use, so a widget takes the theme values in force while it is being built.
    /// </summary>
    private static UiTheme T => UiTheme.Default;

    /// <summary>A screen-space canvas on a new root object.</summary>
    public static Canvas CreateCanvas(string name = "Canvas", int sortOrder = 0)
    {
        var o = new SceneObject(name);
        RectTransform.GetOrAdd(o);
        var c = o.AddComponent<Canvas>();
        c.SortOrder = sortOrder;
        return c;
    }

    /// <summary>An empty element under <paramref name="parent"/>.</summary>
    public static RectTransform CreateRect(Transform parent, string name = "Rect", bool active = true)
    {
        var o = new SceneObject(name, parent, active);
        return RectTransform.GetOrAdd(o);
    }

    /// <summary>A rounded panel (an <see cref="Image"/>) with a soft shadow.</summary>
    public static Image CreatePanel(Transform parent, string name = "Panel", Color? color = null, float? radius = null, bool shadow = true)
    {
        var rt = CreateRect(parent, name);
        var img = rt.SceneObject.AddComponent<Image>();
        // Only null falls back to the theme, so a transparent colour or a radius of 0 from the
        // caller is kept.
        img.Color = color ?? T.Panel;
        img.CornerRadius = radius ?? T.PanelRadius;
        img.OutlineWidth = 1.5f;
        img.OutlineColor = T.ControlBorder;
        if (shadow) img.ShadowColor = T.Shadow;
        return img;
    }

    /// <summary>A text label.</summary>
    public static Text CreateText(Transform parent, string text, float? fontSize = null, Color? color = null,
        TextAnchor alignment = TextAnchor.MiddleLeft, bool bold = false, string name = "Text")
    {
        var rt = CreateRect(parent, name);
        var t = rt.SceneObject.AddComponent<Text>();
        t.Content = text;
        t.FontSize = fontSize ?? T.FontSize;
        t.Color = color ?? T.Text;
        t.Alignment = alignment;
        t.Bold = bold;
        // A starting size only: 400 wide and one and a half font sizes high, so 45 for size 30.
        // Builders that use a label inside a widget replace it with Stretch or Place.
        rt.SizeDelta = new Vector2(400, t.FontSize * 1.5f);
        return t;
    }

    /// <summary>A button with a centred label; its label is its child "Text".</summary>
    public static Button CreateButton(Transform parent, string label, Action? onClick = null, ButtonStyle style = ButtonStyle.Primary, string? name = null)
    {
        var rt = CreateRect(parent, name ?? "Button " + label);
        rt.SizeDelta = new Vector2(320, T.ControlHeight);
        Element(rt, T.ControlHeight);
        var img = rt.SceneObject.AddComponent<Image>();
        img.CornerRadius = T.ControlRadius;
        var textColor = T.AccentText;
        switch (style)
        {
            case ButtonStyle.Primary: img.Color = T.Accent; break;
            case ButtonStyle.Secondary: img.Color = T.Control; img.OutlineWidth = 1.5f; img.OutlineColor = T.ControlBorder; textColor = T.Text; break;
            case ButtonStyle.Highlight: img.Color = T.Secondary; break;
            case ButtonStyle.Danger: img.Color = T.Danger; break;
            case ButtonStyle.Ghost:
                // An alpha of 0.02 leaves the face almost invisible, so the outline carries the
                // shape and no shadow colour is set below.
                img.Color = new Color(1, 1, 1, 0.02f);
                img.OutlineWidth = 2;
                img.OutlineColor = new Color(1, 1, 1, 0.35f);
                textColor = T.Text;
                break;
        }
        if (style != ButtonStyle.Ghost) img.ShadowColor = new Color(0, 0, 0, 0.35f);
        img.ShadowSize = 10;
        img.ShadowOffset = new Vector2(0, -4);
        var b = rt.SceneObject.AddComponent<Button>();
        b.TargetGraphic = img;
        var text = CreateText(rt.Transform, label, T.FontSize, textColor, TextAnchor.MiddleCenter, bold: true);
        // Keeps 12 units free at the left and right; with Overflow a longer label runs on instead
        // of wrapping.
        text.RectTransform.Stretch(12, 0, 12, 0);
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        if (onClick != null) b.OnClick.AddListener(onClick);
        return b;
    }

    /// <summary>A toggle with a label on its right; its mark is the toggle's <see cref="Toggle.Graphic"/>.</summary>
    public static Toggle CreateToggle(Transform parent, string label, ToggleGroup? group = null, bool isOn = false,
        ToggleStyle style = ToggleStyle.Checkbox, string? name = null)
    {
        var rt = CreateRect(parent, name ?? "Toggle " + label);
        rt.SizeDelta = new Vector2(360, 52);
        Element(rt, 52);
        // A transparent background over the whole row makes the label clickable too.
        var hit = rt.SceneObject.AddComponent<Image>();
        hit.Color = Color.Clear;
        var toggle = rt.SceneObject.AddComponent<Toggle>();

        // A switch is wider to give the knob room to slide; the other styles get a 40 by 40 box.
        // This width also sets the knob's end position and the label's left inset.
        float boxW = style == ToggleStyle.Switch ? 76 : 40;
        var box = CreateRect(rt.Transform, "Background");
        box.Place(AnchorPreset.Left, new Vector2(0, 0), new Vector2(boxW, 40));
        var boxImg = box.SceneObject.AddComponent<Image>();
        boxImg.Color = T.Control;
        // 20 is half the box height, which gives a circle at width 40 and a pill at width 76.
        boxImg.CornerRadius = style == ToggleStyle.Checkbox ? 9 : 20;
        boxImg.OutlineWidth = 2;
        boxImg.OutlineColor = new Color(1, 1, 1, 0.14f);
        toggle.TargetGraphic = boxImg;

        var mark = CreateRect(box.Transform, "Checkmark");
        Graphic markGraphic;
        switch (style)
        {
            case ToggleStyle.Checkbox:
            {
                mark.Stretch();
                var fill = mark.SceneObject.AddComponent<Image>();
                fill.Color = T.Accent;
                fill.CornerRadius = 9;
                // The tick has to be a child of the mark, because the toggle shows and hides its
                // graphic together with the children below it.
                var tick = CreateText(mark.Transform, "✓", 30, Color.White, TextAnchor.MiddleCenter, bold: true, name: "Tick");
                tick.RectTransform.Stretch();
                markGraphic = fill;
                break;
            }
            case ToggleStyle.Radio:
            {
                mark.Place(AnchorPreset.Center, Vector2.Zero, new Vector2(20, 20));
                var dot = mark.SceneObject.AddComponent<Image>();
                dot.Color = T.Accent;
                dot.CornerRadius = 10;
                markGraphic = dot;
                break;
            }
            default:
            {
                mark.Stretch();
                var fill = mark.SceneObject.AddComponent<Image>();
                fill.Color = T.Accent;
                fill.CornerRadius = 20;
                markGraphic = fill;
                // The knob hangs under the box and not under the mark: the toggle hides the mark
                // and its children while off, and the knob must stay visible.
                var knob = CreateRect(box.Transform, "Knob");
                knob.Place(AnchorPreset.Left, new Vector2(20, 0), new Vector2(30, 30));
                knob.Pivot = new Vector2(0.5f, 0.5f);
                var knobImg = knob.SceneObject.AddComponent<Image>();
                knobImg.Color = Color.White;
                knobImg.CornerRadius = 15;
                knobImg.ShadowColor = new Color(0, 0, 0, 0.3f);
                knobImg.ShadowSize = 6;
                // The knob's centre moves between 20 and 76 - 20 = 56 from the left edge of the
                // box. Being 30 wide, it covers 5 to 35 when off and 41 to 71 when on, leaving 5
                // units free at either end.
                toggle.OnValueChanged.AddListener(on => knob.AnchoredPosition = new Vector2(on ? boxW - 20 : 20, 0));
                // The state is set further down without notifying, so the listener does not run
                // for it and the starting position has to be set here.
                if (isOn) knob.AnchoredPosition = new Vector2(boxW - 20, 0);
                break;
            }
        }
        // Assigning the graphic applies the current state to the mark and its children at once, so
        // the children must exist by now; a tick added later would stay visible while the toggle
        // is off.
        toggle.Graphic = markGraphic;

        var text = CreateText(rt.Transform, label, T.FontSize, T.Text, TextAnchor.MiddleLeft, name: "Label");
        // Leaves a gap of 16 after the box: the label starts at 56, or at 92 for a switch.
        text.RectTransform.Stretch(boxW + 16, 0, 0, 0);
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;

        // State first, group second: with no group yet, the state is taken as given and no
        // listener runs. An active toggle that joins while on then switches the group's other
        // toggles off, with notification, so of several built as on in one group the last stays
        // on.
        toggle.SetIsOnWithoutNotify(isOn);
        if (group != null) toggle.Group = group;
        return toggle;
    }

    /// <summary>A horizontal slider with a track, a fill and a round handle.</summary>
    public static Slider CreateSlider(Transform parent, float min = 0, float max = 1, float value = 0, bool wholeNumbers = false, string name = "Slider")
    {
        var rt = CreateRect(parent, name);
        rt.SizeDelta = new Vector2(420, 44);
        Element(rt, 44);
        // Transparent but 44 high, so the whole row takes the pointer and not just the 12 high
        // track.
        var hit = rt.SceneObject.AddComponent<Image>();
        hit.Color = Color.Clear;

        var track = CreateRect(rt.Transform, "Background");
        track.Place(AnchorPreset.StretchMiddle, Vector2.Zero, new Vector2(0, 12));
        var trackImg = track.SceneObject.AddComponent<Image>();
        trackImg.Color = T.Control;
        trackImg.CornerRadius = 6;

        var fillArea = CreateRect(rt.Transform, "Fill Area");
        fillArea.Place(AnchorPreset.StretchMiddle, Vector2.Zero, new Vector2(0, 12));
        var fill = CreateRect(fillArea.Transform, "Fill");
        fill.Stretch();
        var fillImg = fill.SceneObject.AddComponent<Image>();
        fillImg.Color = T.Accent;
        fillImg.CornerRadius = 6;
        fillImg.RaycastTarget = false;

        var handleArea = CreateRect(rt.Transform, "Handle Slide Area");
        handleArea.Stretch(0, 0, 0, 0);
        var handle = CreateRect(handleArea.Transform, "Handle");
        // The anchors span the full height of the slide area, so the -8 below means 8 less than
        // that height: 36 in a 44 high row. With width 36 and radius 18 this makes a circle;
        // another row height makes the handle longer or flatter.
        handle.SetAnchors(new Vector2(0, 0), new Vector2(0, 1));
        handle.SizeDelta = new Vector2(36, -8);
        var handleImg = handle.SceneObject.AddComponent<Image>();
        handleImg.Color = Color.White;
        handleImg.CornerRadius = 18;
        handleImg.ShadowColor = new Color(0, 0, 0, 0.4f);
        handleImg.ShadowSize = 8;
        handleImg.ShadowOffset = new Vector2(0, -2);

        var slider = rt.SceneObject.AddComponent<Slider>();
        slider.TargetGraphic = handleImg;
        slider.FillRect = fill;
        slider.HandleRect = handle;
        // The limits and WholeNumbers go in before the value, so the slider receives the value
        // with its final range in place.
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.WholeNumbers = wholeNumbers;
        slider.SetValueWithoutNotify(value);
        return slider;
    }

    /// <summary>A drop-down with a caption and an arrow.</summary>
    public static Dropdown CreateDropdown(Transform parent, IEnumerable<string> options, int value = 0, string name = "Dropdown")
    {
        var rt = CreateRect(parent, name);
        rt.SizeDelta = new Vector2(420, T.ControlHeight);
        Element(rt, T.ControlHeight);
        var img = rt.SceneObject.AddComponent<Image>();
        img.Color = T.Control;
        img.CornerRadius = T.ControlRadius;
        img.OutlineWidth = 1.5f;
        img.OutlineColor = T.ControlBorder;
        var caption = CreateText(rt.Transform, "", T.FontSize, T.Text, TextAnchor.MiddleLeft, name: "Label");
        // The right inset of 56 keeps the caption clear of the arrow, which is 32 wide with its
        // centre 28 from the right edge and so covers 12 to 44.
        caption.RectTransform.Stretch(22, 0, 56, 0);
        caption.HorizontalOverflow = HorizontalWrapMode.Overflow;
        var arrow = CreateText(rt.Transform, "▼", 22, T.TextMuted, TextAnchor.MiddleCenter, name: "Arrow");
        arrow.RectTransform.Place(AnchorPreset.Right, new Vector2(-28, 0), new Vector2(32, 32));
        arrow.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        var dd = rt.SceneObject.AddComponent<Dropdown>();
        dd.TargetGraphic = img;
        dd.CaptionText = caption;
        dd.ItemFontSize = T.FontSize;
        dd.ItemHoverColor = T.PanelRaised * new Color(1.3f, 1.3f, 1.3f);
        dd.ListColor = T.PanelRaised;
        dd.CheckColor = T.Accent;
        // The value is an index into the options, so they are added first. RefreshShownValue then
        // fills the caption, which was created empty.
        dd.AddOptions(options);
        dd.SetValueWithoutNotify(value);
        dd.RefreshShownValue();
        return dd;
    }

    /// <summary>A single-line text field with a placeholder; the text is clipped to the field.</summary>
    public static InputField CreateInputField(Transform parent, string placeholder, string text = "", string name = "InputField")
    {
        var rt = CreateRect(parent, name);
        rt.SizeDelta = new Vector2(420, T.ControlHeight);
        Element(rt, T.ControlHeight);
        var img = rt.SceneObject.AddComponent<Image>();
        img.Color = T.Background * new Color(1.4f, 1.4f, 1.4f);
        img.CornerRadius = T.ControlRadius;
        img.OutlineWidth = 2;
        img.OutlineColor = new Color(1, 1, 1, 0.12f);

        var area = CreateRect(rt.Transform, "Text Area");
        // The mask sits on this inset area and not on the field itself, so long text is cut off
        // before the border while the field's outline is left unclipped.
        area.Stretch(20, 6, 20, 6);
        area.SceneObject.AddComponent<RectMask>();
        var ph = CreateText(area.Transform, placeholder, T.FontSize, T.TextMuted * new Color(1, 1, 1, 0.8f), TextAnchor.MiddleLeft, name: "Placeholder");
        ph.RectTransform.Stretch();
        ph.HorizontalOverflow = HorizontalWrapMode.Overflow;
        var label = CreateText(area.Transform, "", T.FontSize, T.Text, TextAnchor.MiddleLeft, name: "Text");
        label.RectTransform.Stretch();

        var field = rt.SceneObject.AddComponent<InputField>();
        field.TargetGraphic = img;
        field.TextComponent = label;
        field.Placeholder = ph;
        field.CaretColor = T.Accent * new Color(1.3f, 1.3f, 1.3f);
        field.FocusOutlineColor = T.Accent;
        // Comes after TextComponent and Placeholder are assigned, so the field already has both
        // labels when it receives its text.
        field.SetTextWithoutNotify(text);
        return field;
    }

    /// <summary>A scroll bar; pass it to a scroll view or use it alone.</summary>
    public static Scrollbar CreateScrollbar(Transform parent, SliderDirection direction = SliderDirection.BottomToTop, string name = "Scrollbar")
    {
        bool vertical = direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
        var rt = CreateRect(parent, name);
        rt.SizeDelta = vertical ? new Vector2(14, 300) : new Vector2(300, 14);
        var img = rt.SceneObject.AddComponent<Image>();
        img.Color = new Color(1, 1, 1, 0.05f);
        img.CornerRadius = 7;
        var area = CreateRect(rt.Transform, "Sliding Area");
        // The bar is 14 thick; 2 less on each side leaves 10 for the handle. The radii 7 and 5 are
        // half of these, which rounds the ends fully.
        area.Stretch(2, 2, 2, 2);
        var handle = CreateRect(area.Transform, "Handle");
        handle.Stretch();
        var himg = handle.SceneObject.AddComponent<Image>();
        himg.Color = new Color(1, 1, 1, 0.28f);
        himg.CornerRadius = 5;
        var bar = rt.SceneObject.AddComponent<Scrollbar>();
        bar.TargetGraphic = himg;
        bar.Direction = direction;
        bar.HandleRect = handle;
        return bar;
    }

    /// <summary>
    /// A vertical scroll view: a clipping viewport, content that grows with its children (a vertical layout with
    /// <paramref name="spacing"/>) and a vertical scroll bar. Add rows under <paramref name="content"/>.
    /// </summary>
    public static ScrollRect CreateScrollView(Transform parent, out RectTransform content, float spacing = 8, string name = "Scroll View")
    {
        var rt = CreateRect(parent, name);
        rt.SizeDelta = new Vector2(600, 500);
        var bg = rt.SceneObject.AddComponent<Image>();
        bg.Color = new Color(0, 0, 0, 0.18f);
        bg.CornerRadius = T.ControlRadius;

        var viewport = CreateRect(rt.Transform, "Viewport");
        // The wider inset of 26 on the right leaves a strip for the scroll bar.
        viewport.Stretch(8, 8, 26, 8);
        viewport.SceneObject.AddComponent<RectMask>();

        content = CreateRect(viewport.Transform, "Content");
        // Attached to the top edge with its pivot at the top, so the content grows downwards as
        // rows are added. The height of 0 is only a start: the ContentSizeFitter sets it to the
        // height the layout group prefers.
        content.Place(AnchorPreset.StretchTop, Vector2.Zero, Vector2.Zero);
        content.Pivot = new Vector2(0.5f, 1);
        var layout = content.SceneObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = spacing;
        layout.ChildForceExpandHeight = false;
        content.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;

        var bar = CreateScrollbar(rt.Transform);
        // Replaces the fixed 14 by 300 size from CreateScrollbar. The bar now follows the view's
        // height less 16, the same as the viewport with its insets of 8 above and below.
        bar.RectTransform.Place(AnchorPreset.StretchRight, new Vector2(-12, 0), new Vector2(12, -16));

        var scroll = rt.SceneObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Viewport = viewport;
        scroll.Horizontal = false;
        scroll.Vertical = true;
        scroll.VerticalScrollbar = bar;
        return scroll;
    }

    /// <summary>
    /// Minimum and preferred height are equal, so a layout group short of room has no smaller
    /// height to shrink the widget to. Buttons, toggles, sliders, drop-downs and text fields pass
    /// through here; panels, labels, scroll bars and scroll views get no LayoutElement from this
    /// class, so their height in a layout group must come from elsewhere. Width is left open.
    /// </summary>
    private static void Element(RectTransform rt, float height)
    {
        var le = rt.SceneObject.AddComponent<LayoutElement>();
        le.PreferredHeight = height;
        le.MinHeight = height;
    }
}
