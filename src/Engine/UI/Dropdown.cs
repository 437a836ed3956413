/*
 * Keeps a chosen index into a list of texts and builds its pop-up anew at each opening. A left
 * click toggles between Show and Hide. Show puts a transparent blocker and then the list under the
 * canvas root, so the list lies above it. An item's click goes through OnItemChosen to Value; a
 * click on the blocker calls Hide. The _list field doubles as the open state, so Hide must clear
 * it.
 */
using System.Numerics;

namespace Sideways.Engine.UI;

/// <summary>
/// A choice among <see cref="Options"/>: shows the chosen one in <see cref="CaptionText"/>; a click opens a list
/// on top of the canvas that closes when an option is picked or the player clicks outside it. The list scrolls
/// when it has more than <see cref="MaxVisibleItems"/> options.
/// </summary>
public sealed class Dropdown : Selectable, IPointerClickHandler
{
    private List<string> _options = new();
    private int _value;
    private UiEvent<int> _onValueChanged = new();
    private SceneObject? _blocker, _list;

    /// <summary>The option texts; call <see cref="RefreshShownValue"/> after editing the list directly.</summary>
    public List<string> Options => _options;

    /// <summary>Listeners run with the new index when the value changes.</summary>
    public UiEvent<int> OnValueChanged => _onValueChanged;

    /// <summary>The label that shows the chosen option.</summary>
    public Text? CaptionText { get; set; }

    /// <summary>Index of the chosen option; setting clamps it to the options and notifies (nothing changes while there are no options).</summary>
    public int Value { get => _value; set => Set(value, true); }

    /// <summary>The chosen option's text, or "" when there are no options.</summary>
    public string SelectedText => _value >= 0 && _value < _options.Count ? _options[_value] : "";

    public bool IsExpanded => _list != null;

    // Look of the list.
    public float ItemHeight { get; set; } = 56;
    public int MaxVisibleItems { get; set; } = 6;
    public float ItemFontSize { get; set; } = 28;
    public Color ListColor { get; set; } = new(0.13f, 0.15f, 0.2f, 0.98f);
    public Color ItemHoverColor { get; set; } = new(0.24f, 0.28f, 0.37f, 1f);
    public Color ItemTextColor { get; set; } = new(0.92f, 0.94f, 0.97f);
    public Color CheckColor { get; set; } = new(0.33f, 0.64f, 1f);
    public float ListCornerRadius { get; set; } = 10;

    public void SetValueWithoutNotify(int value) => Set(value, false);

    public void AddOptions(IEnumerable<string> options)
    {
        _options.AddRange(options);
        RefreshShownValue();
    }

    /// <summary>
    /// Resets the index directly, because Set ignores writes while there are no options. No
    /// listener runs, and the caption becomes empty.
    /// </summary>
    public void ClearOptions()
    {
        _options.Clear();
        _value = 0;
        RefreshShownValue();
    }

    /// <summary>
    /// Leaves early on an unchanged index or an empty list; otherwise clamps, so 9 with four
    /// options stores 3. The caption is refreshed before listeners run.
    /// </summary>
    private void Set(int value, bool notify)
    {
        if (value == _value || _options.Count == 0) return;
        _value = Math.Clamp(value, 0, _options.Count - 1);
        RefreshShownValue();
        if (notify) _onValueChanged.Invoke(_value);
    }

    /// <summary>Writes the chosen option into the caption.</summary>
    public void RefreshShownValue()
    {
        if (CaptionText != null) CaptionText.Content = SelectedText;
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        // Clicks arrive even when the widget is not interactable, so the check is made here. Show
        // does not repeat it, so code can still open the list.
        if (eventData.Button != MouseButton.Left || !IsActiveAndEnabled || !IsInteractable()) return;
        if (IsExpanded) Hide();
        else Show();
    }

    /// <summary>Opens the list (on top of this dropdown's canvas).</summary>
    public void Show()
    {
        if (IsExpanded || !IsActiveAndEnabled || _options.Count == 0) return;
        var canvas = RectTransform.Canvas;
        if (canvas == null) return;
        var root = canvas.RectTransform;

        _blocker = new SceneObject(Context, "Dropdown Blocker", root.Transform);
        RectTransform.GetOrAdd(_blocker).Stretch();
        var blockImage = _blocker.AddComponent<Image>();
        blockImage.Color = Color.Clear;
        _blocker.AddComponent<DropdownBlocker>().Owner = this;

        // Corners run bottom-left, top-left, top-right, bottom-right, and are used as positions
        // from the canvas's bottom-left corner.
        Span<Vector2> corners = stackalloc Vector2[4];
        RectTransform.GetWorldCorners(corners);
        float xMin = MathF.Min(corners[0].X, corners[1].X), yMin = MathF.Min(corners[0].Y, corners[3].Y);
        float yMax = MathF.Max(corners[1].Y, corners[2].Y), width = MathF.Abs(corners[3].X - corners[0].X);
        const float pad = 6;
        // At least one row shows even if MaxVisibleItems is zero or negative. Ten options with the
        // defaults give 6 rows and a height of 6 * 56 + 12 = 348.
        int visible = Math.Min(_options.Count, Math.Max(1, MaxVisibleItems));
        float height = visible * ItemHeight + 2 * pad;
        // Opens downwards when the height plus a gap of 4 fits below, and also when it fits on
        // neither side. With height 348 and yMin 300, 300 - 352 is negative, so it opens upwards
        // if yMax + 352 stays within the canvas.
        bool below = yMin - height - 4 >= 0 || yMax + height + 4 > canvas.Size.Y;

        _list = new SceneObject(Context, "Dropdown List", root.Transform);
        var listRect = RectTransform.GetOrAdd(_list);
        listRect.SetAnchors(Vector2.Zero, Vector2.Zero);
        listRect.Pivot = new Vector2(0, below ? 1 : 0);
        listRect.AnchoredPosition = new Vector2(xMin, below ? yMin - 4 : yMax + 4);
        listRect.SizeDelta = new Vector2(width, height);
        var bg = _list.AddComponent<Image>();
        bg.Color = ListColor;
        bg.CornerRadius = ListCornerRadius;
        bg.OutlineWidth = 1.5f;
        bg.OutlineColor = new Color(1, 1, 1, 0.1f);
        bg.ShadowColor = new Color(0, 0, 0, 0.45f);

        var viewport = new SceneObject(Context, "Viewport", _list.Transform);
        var viewRect = RectTransform.GetOrAdd(viewport);
        viewRect.Stretch(pad, pad, pad, pad);
        viewport.AddComponent<RectMask>();
        var hit = viewport.AddComponent<Image>();
        hit.Color = Color.Clear;

        var content = new SceneObject(Context, "Content", viewport.Transform);
        var contentRect = RectTransform.GetOrAdd(content);
        contentRect.Place(AnchorPreset.StretchTop, Vector2.Zero, Vector2.Zero);
        contentRect.Pivot = new Vector2(0.5f, 1);
        // Rows keep their own height, and the fitter makes the content as tall as all of them
        // together, which gives the scroll view its range.
        var layout = content.AddComponent<VerticalLayoutGroup>();
        layout.ChildForceExpandHeight = false;
        content.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;

        var scroll = _list.AddComponent<ScrollRect>();
        scroll.Content = contentRect;
        scroll.Viewport = viewRect;
        scroll.MovementType = ScrollMovementType.Clamped;
        scroll.ScrollSensitivity = ItemHeight;

        for (int i = 0; i < _options.Count; i++) CreateItem(content, i);

        if (_options.Count > visible)
        {
            // Brings the chosen row near the middle, using row counts so that no layout has to run
            // first. With 10 options, 6 visible and index 7, 7 - 3 = 4 is within the 4 hidden
            // rows, so the offset is 4 * 56 = 224.
            float hidden = _options.Count - visible;
            contentRect.AnchoredPosition = new Vector2(0, Math.Clamp(_value - visible / 2, 0, hidden) * ItemHeight);
        }
    }

    private void CreateItem(SceneObject content, int index)
    {
        var item = new SceneObject(Context, "Item " + index, content.Transform);
        RectTransform.GetOrAdd(item);
        item.AddComponent<LayoutElement>().PreferredHeight = ItemHeight;
        var image = item.AddComponent<Image>();
        image.Color = ItemHoverColor;
        image.CornerRadius = 6;
        var button = item.AddComponent<Button>();
        button.TargetGraphic = image;
        var cb = ColorBlock.Default;
        // The button multiplies this into the image's colour: alpha 0 hides a row's background
        // until it is hovered, while the chosen row stays visible at 0.45.
        cb.NormalColor = new Color(1, 1, 1, index == _value ? 0.45f : 0f);
        cb.SelectedColor = cb.NormalColor;
        cb.HighlightedColor = Color.White;
        cb.PressedColor = new Color(0.85f, 0.85f, 0.85f);
        button.Colors = cb;
        button.OnClick.AddListener(() => OnItemChosen(index));

        var label = new SceneObject(Context, "Text", item.Transform);
        // The 48 inset leaves room for the check mark, which is 32 wide and set 12 in from the
        // right.
        RectTransform.GetOrAdd(label).Stretch(18, 0, 48, 0);
        var text = label.AddComponent<Text>();
        text.Content = _options[index];
        text.FontSize = ItemFontSize;
        text.Color = ItemTextColor;
        text.Alignment = TextAnchor.MiddleLeft;
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;

        if (index != _value) return;
        var check = new SceneObject(Context, "Check", item.Transform);
        RectTransform.GetOrAdd(check).Place(AnchorPreset.Right, new Vector2(-12, 0), new Vector2(32, ItemHeight));
        var mark = check.AddComponent<Text>();
        mark.Content = "✓";
        mark.FontSize = ItemFontSize;
        mark.Bold = true;
        mark.Color = CheckColor;
        mark.Alignment = TextAnchor.MiddleRight;
    }

    /// <summary>
    /// The value is set first, so listeners run while IsExpanded is still true. Picking the current
    /// option raises no event and just closes the list.
    /// </summary>
    private void OnItemChosen(int index)
    {
        Value = index;
        Hide();
    }

    /// <summary>Closes the list.</summary>
    public void Hide()
    {
        if (_list != null) Context.Destroy(_list);
        if (_blocker != null) Context.Destroy(_blocker);
        _list = null;
        _blocker = null;
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        // The list is not a child of this object, so disabling the dropdown would otherwise leave
        // it on screen.
        Hide();
    }

    /// <summary>
    /// The clone gets its own event and starts closed; if it kept the source's objects, its Hide
    /// would destroy the source's open list.
    /// </summary>
    protected override void OnCloned()
    {
        _onValueChanged = _onValueChanged.Copy();
        _blocker = _list = null;
    }
}
