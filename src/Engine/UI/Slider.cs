using System.Numerics;

namespace Sideways.Engine.UI;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> shown by a fill and a handle and set by
/// pressing or dragging along it. The fill and handle rectangles are re-anchored to the value; press anywhere on
/// the track to jump there.
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    private float _min, _max = 1, _value;
    private bool _wholeNumbers;
    private SliderDirection _direction;
    private RectTransform? _fill, _handle;
    private Vector2 _handleOffset;
    private UiEvent<float> _onValueChanged = new();

    /// <summary>Listeners run with the new value whenever it changes (by code through <see cref="Value"/>, or by the player).</summary>
    public UiEvent<float> OnValueChanged => _onValueChanged;

    public float MinValue { get => _min; set { if (_min != value) { _min = value; Set(_value, true); UpdateVisuals(); } } }
    public float MaxValue { get => _max; set { if (_max != value) { _max = value; Set(_value, true); UpdateVisuals(); } } }

    /// <summary>Rounds the value to whole numbers.</summary>
    public bool WholeNumbers { get => _wholeNumbers; set { if (_wholeNumbers != value) { _wholeNumbers = value; Set(_value, true); UpdateVisuals(); } } }

    public SliderDirection Direction { get => _direction; set { _direction = value; UpdateVisuals(); } }

    /// <summary>The fill, stretched from the start to the value (its parent is the fill area).</summary>
    public RectTransform? FillRect { get => _fill; set { _fill = value; UpdateVisuals(); } }

    /// <summary>The handle, placed at the value (its parent is the area the handle slides in).</summary>
    public RectTransform? HandleRect { get => _handle; set { _handle = value; UpdateVisuals(); } }

    /// <summary>The value, clamped to the range (and rounded with <see cref="WholeNumbers"/>); setting it notifies.</summary>
    public float Value
    {
        get => _wholeNumbers ? MathF.Round(_value) : _value;
        set => Set(value, true);
    }

    /// <summary>The value as 0..1 of the range.</summary>
    public float NormalizedValue
    {
        get => _max == _min ? 0 : Math.Clamp((Value - _min) / (_max - _min), 0f, 1f);
        set => Value = _min + (_max - _min) * value;
    }

    /// <summary>Sets the value without running the listeners.</summary>
    public void SetValueWithoutNotify(float value) => Set(value, false);

    private float Clamp(float v)
    {
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        v = Math.Clamp(v, lo, hi);
        return _wholeNumbers ? MathF.Round(v) : v;
    }

    private void Set(float input, bool notify)
    {
        float v = Clamp(input);
        if (v == _value) return;
        _value = v;
        UpdateVisuals();
        if (notify) _onValueChanged.Invoke(v);
    }

    private bool Reversed => _direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
    private int Axis => _direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;

    private void UpdateVisuals()
    {
        float n = NormalizedValue;
        int axis = Axis;
        if (_fill != null)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            if (Reversed) { if (axis == 0) min.X = 1 - n; else min.Y = 1 - n; }
            else { if (axis == 0) max.X = n; else max.Y = n; }
            if (_fill.AnchorMin != min || _fill.AnchorMax != max) _fill.SetAnchors(min, max);
        }
        if (_handle != null)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            float p = Reversed ? 1 - n : n;
            if (axis == 0) { min.X = max.X = p; } else { min.Y = max.Y = p; }
            if (_handle.AnchorMin != min || _handle.AnchorMax != max) _handle.SetAnchors(min, max);
        }
    }

    private RectTransform ClickArea => _handle?.ParentRect ?? _fill?.ParentRect ?? RectTransform;

    private bool MayDrag(PointerEventData e) => IsActiveAndEnabled && IsInteractable() && e.Button == MouseButton.Left;

    public override void OnPointerDown(PointerEventData eventData)
    {
        if (!MayDrag(eventData)) return;
        base.OnPointerDown(eventData);
        _handleOffset = Vector2.Zero;
        if (_handle != null && _handle.Contains(eventData.Position) && _handle.ScreenToLocal(eventData.Position, out var local))
            _handleOffset = local - _handle.Rect.Center;
        else UpdateDrag(eventData);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    public void OnDrag(PointerEventData eventData)
    {
        if (MayDrag(eventData)) UpdateDrag(eventData);
    }

    private void UpdateDrag(PointerEventData e)
    {
        var area = ClickArea;
        if (!area.ScreenToLocal(e.Position, out var local)) return;
        var r = area.Rect;
        local -= _handleOffset;
        float t = Axis == 0 ? (r.Width > 0 ? (local.X - r.XMin) / r.Width : 0) : (r.Height > 0 ? (local.Y - r.YMin) / r.Height : 0);
        t = Math.Clamp(t, 0f, 1f);
        NormalizedValue = Reversed ? 1 - t : t;
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        UpdateVisuals();
    }

    protected override void OnCloned() => _onValueChanged = _onValueChanged.Copy();
}
