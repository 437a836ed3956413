using System.Numerics;

namespace Sideways.Engine.UI;

/// <summary>
/// A scroll position 0..1 with a handle whose length is <see cref="Size"/> of the track. Dragging the handle moves
/// it; pressing the track jumps the handle's centre there. A scroll view keeps it in step with its content.
/// </summary>
public sealed class Scrollbar : Selectable, IBeginDragHandler, IDragHandler, IInitializePotentialDragHandler
{
    private float _value, _size = 0.2f;
    private int _steps;
    private SliderDirection _direction = SliderDirection.LeftToRight;
    private RectTransform? _handle;
    private Vector2 _offset;
    private UiEvent<float> _onValueChanged = new();

    public UiEvent<float> OnValueChanged => _onValueChanged;

    // The scroll view this bar drives; set by the view's scrollbar properties.
    internal ScrollRect? Owner;
    internal int OwnerAxis;

    /// <summary>Position 0..1 (rounded to <see cref="NumberOfSteps"/> when that is above 1); setting it notifies.</summary>
    public float Value { get => _value; set => Set(value, true); }

    /// <summary>Handle length as a fraction of the track, 0..1.</summary>
    public float Size { get => _size; set { _size = Math.Clamp(value, 0f, 1f); UpdateVisuals(); } }

    /// <summary>Number of distinct positions; 0 or 1 for continuous.</summary>
    public int NumberOfSteps { get => _steps; set { _steps = Math.Max(0, value); Set(_value, true); UpdateVisuals(); } }

    public SliderDirection Direction { get => _direction; set { _direction = value; UpdateVisuals(); } }

    /// <summary>The handle; its parent is the track it slides in.</summary>
    public RectTransform? HandleRect { get => _handle; set { _handle = value; UpdateVisuals(); } }

    public void SetValueWithoutNotify(float value) => Set(value, false);

    private void Set(float input, bool notify)
    {
        float v = Math.Clamp(input, 0f, 1f);
        if (_steps > 1) v = MathF.Round(v * (_steps - 1)) / (_steps - 1);
        if (v == _value) return;
        _value = v;
        UpdateVisuals();
        if (!notify) return;
        Owner?.SetNormalizedPosition(v, OwnerAxis);
        _onValueChanged.Invoke(v);
    }

    private int Axis => _direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;
    private bool Reversed => _direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    private void UpdateVisuals()
    {
        if (_handle == null) return;
        float start = _value * (1 - _size);
        if (Reversed) start = 1 - _size - start;
        var min = Vector2.Zero;
        var max = Vector2.One;
        if (Axis == 0) { min.X = start; max.X = start + _size; }
        else { min.Y = start; max.Y = start + _size; }
        if (_handle.AnchorMin != min || _handle.AnchorMax != max) _handle.SetAnchors(min, max);
    }

    private bool MayDrag(PointerEventData e) => IsActiveAndEnabled && IsInteractable() && e.Button == MouseButton.Left;

    public override void OnPointerDown(PointerEventData eventData)
    {
        if (!MayDrag(eventData)) return;
        base.OnPointerDown(eventData);
        _offset = Vector2.Zero;
        if (_handle != null && _handle.Contains(eventData.Position) && _handle.ScreenToLocal(eventData.Position, out var local))
            _offset = local - _handle.Rect.Center;
        else UpdateDrag(eventData);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    public void OnBeginDrag(PointerEventData eventData) { }

    public void OnDrag(PointerEventData eventData)
    {
        if (MayDrag(eventData)) UpdateDrag(eventData);
    }

    private void UpdateDrag(PointerEventData e)
    {
        var track = _handle?.ParentRect ?? RectTransform;
        if (!track.ScreenToLocal(e.Position, out var local)) return;
        var r = track.Rect;
        local -= _offset;
        float length = Axis == 0 ? r.Width : r.Height;
        float handle = length * _size;
        float pos = Axis == 0 ? local.X - r.XMin : local.Y - r.YMin;
        float free = length - handle;
        float t = free <= 0 ? 0 : Math.Clamp((pos - handle * 0.5f) / free, 0f, 1f);
        Value = Reversed ? 1 - t : t;
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        UpdateVisuals();
    }

    protected override void OnCloned() => _onValueChanged = _onValueChanged.Copy();
}
