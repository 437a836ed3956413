/*
 * Scrolls a content rectangle behind a view rectangle by writing the content's AnchoredPosition.
 * Drag, wheel and scroll bar input move it as they arrive; OnLateUpdate then springs or coasts it
 * when no drag is on, measures drag speed, and compares the position with the last one recorded to
 * update the bars and run the listeners. The end checks and normalised positions read two shared
 * rectangles, _viewBounds and _contentBounds, so UpdateBounds has to run after a move and before
 * CalculateOffset. Bars call back through SetNormalizedPosition, which ignores moves too small to
 * matter.
 */
using System.Numerics;

namespace Sideways.Engine.UI;

/// <summary>
/// A scroll view: moves <see cref="Content"/> inside <see cref="Viewport"/> by dragging and by the mouse wheel,
/// with inertia, and keeps optional scroll bars in step both ways. Put a <see cref="RectMask"/> on the viewport to
/// clip the content. Normalised positions: horizontal 0 shows the content's left end, vertical 1 its top.
/// </summary>
public sealed class ScrollRect : UiBehaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private RectTransform? _content, _viewport;
    private Scrollbar? _hBar, _vBar;
    private Vector2 _velocity;
    private bool _dragging;
    /// <summary>
    /// Both are captured when a drag begins: the press point in the view's local space and the
    /// content's anchored position.
    /// </summary>
    private Vector2 _pointerStart, _contentStart;
    /// <summary>
    /// NaN means no position is recorded yet, so the next OnLateUpdate sets the bars without
    /// running the listeners.
    /// </summary>
    private Vector2 _prevPosition = new(float.NaN);
    /// <summary>
    /// Both are in the view's local space, and are only as fresh as the last UpdateBounds call.
    /// </summary>
    private Rect _viewBounds, _contentBounds;
    private UiEvent<Vector2> _onValueChanged = new();

    public RectTransform? Content { get => _content; set => _content = value; }

    /// <summary>The visible area; the scroll view's own rectangle when not set.</summary>
    public RectTransform? Viewport { get => _viewport; set => _viewport = value; }

    /// <summary>
    /// An axis that is off ignores dragging, the wheel and coasting, but SetNormalizedPosition and
    /// the bars can still move it.
    /// </summary>
    public bool Horizontal { get; set; }
    public bool Vertical { get; set; } = true;
    public ScrollMovementType MovementType { get; set; } = ScrollMovementType.Elastic;

    /// <summary>Seconds-ish stiffness of the spring back for <see cref="ScrollMovementType.Elastic"/>.</summary>
    public float Elasticity { get; set; } = 0.1f;
    public bool Inertia { get; set; } = true;

    /// <summary>Fraction of the velocity kept after one second of coasting.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Canvas units moved per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 60f;

    /// <summary>Listeners run with the normalised position whenever the content moves.</summary>
    public UiEvent<Vector2> OnValueChanged => _onValueChanged;

    /// <summary>
    /// Anchored units per second. Setting it starts a coast when Inertia is on; during a drag
    /// OnLateUpdate blends it toward the measured speed.
    /// </summary>
    public Vector2 Velocity { get => _velocity; set => _velocity = value; }

    public Scrollbar? HorizontalScrollbar
    {
        get => _hBar;
        set
        {
            // The old bar is released only if it still points here, since another scroll view may
            // have claimed it since.
            if (_hBar != null && _hBar.Owner == this) _hBar.Owner = null;
            _hBar = value;
            if (value != null) { value.Owner = this; value.OwnerAxis = 0; }
        }
    }

    public Scrollbar? VerticalScrollbar
    {
        get => _vBar;
        set
        {
            if (_vBar != null && _vBar.Owner == this) _vBar.Owner = null;
            _vBar = value;
            if (value != null) { value.Owner = this; value.OwnerAxis = 1; }
        }
    }

    private RectTransform View => _viewport ?? RectTransform;

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            SetNormalizedPosition(value.X, 0);
            SetNormalizedPosition(value.Y, 1);
        }
    }

    public float HorizontalNormalizedPosition
    {
        get
        {
            UpdateBounds();
            float hidden = _contentBounds.Width - _viewBounds.Width;
            // With nothing hidden the division below would be by about zero, so the answer is one
            // end or the other.
            if (hidden <= 0.001f) return _viewBounds.XMin > _contentBounds.XMin ? 1 : 0;
            // With a view of 0..100 and content of -50..250, 200 units are hidden and 50 lie left
            // of the view, giving 0.25.
            return (_viewBounds.XMin - _contentBounds.XMin) / hidden;
        }
        set => SetNormalizedPosition(value, 0);
    }

    public float VerticalNormalizedPosition
    {
        get
        {
            UpdateBounds();
            float hidden = _contentBounds.Height - _viewBounds.Height;
            if (hidden <= 0.001f) return _viewBounds.YMin > _contentBounds.YMin ? 1 : 0;
            return (_viewBounds.YMin - _contentBounds.YMin) / hidden;
        }
        set => SetNormalizedPosition(value, 1);
    }

    /// <summary>Moves the content so the given end-to-end fraction (0..1) of it shows on one axis.</summary>
    public void SetNormalizedPosition(float value, int axis)
    {
        if (_content == null) return;
        UpdateBounds();
        float hidden = axis == 0 ? _contentBounds.Width - _viewBounds.Width : _contentBounds.Height - _viewBounds.Height;
        float contentMin = axis == 0 ? _contentBounds.XMin : _contentBounds.YMin;
        float viewMin = axis == 0 ? _viewBounds.XMin : _viewBounds.YMin;
        // The inverse of the getters: 0.25 of 200 hidden units puts the content's low edge 50
        // below the view's. The value is not clamped here.
        float newMin = viewMin - value * hidden;
        float delta = newMin - contentMin;
        // OnLateUpdate writes the position to the bars, and a bar passes its new value back here.
        // A bar that took the value unchanged yields a delta near zero, so returning now keeps
        // that echo from clearing the velocity of a coast.
        if (MathF.Abs(delta) <= 0.001f) return;
        var pos = _content.AnchoredPosition;
        if (axis == 0) pos.X += delta; else pos.Y += delta;
        _content.AnchoredPosition = pos;
        _velocity = Vector2.Zero;
        UpdateBounds();
    }

    /// <summary>Stops coasting at once.</summary>
    public void StopMovement() => _velocity = Vector2.Zero;

    private void UpdateBounds()
    {
        var view = View;
        // Layout must be current before the rectangle is read.
        view.EnsureLayout();
        _viewBounds = view.LocalRect;
        // Equal bounds make the hidden length and the end offsets zero when there is no content.
        if (_content == null) { _contentBounds = _viewBounds; return; }
        // Content corners in the viewport's local space.
        Matrix3x2.Invert(view.ToCanvasSpace(), out var inv);
        // System.Numerics applies the left matrix first: content to canvas, then canvas to view.
        var m = _content.ToCanvasSpace() * inv;
        var r = _content.LocalRect;
        var a = Vector2.Transform(r.Min, m);
        var b = Vector2.Transform(r.Max, m);
        // The corners are sorted again because a negative scale swaps them.
        var bounds = Rect.MinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
        // Content smaller than the view counts as view-sized, aligned by its pivot (a short list sticks to the top).
        var pivot = _content.Pivot;
        if (bounds.Width < _viewBounds.Width)
        {
            float excess = _viewBounds.Width - bounds.Width;
            bounds = new Rect(bounds.X - excess * pivot.X, bounds.Y, _viewBounds.Width, bounds.Height);
        }
        if (bounds.Height < _viewBounds.Height)
        {
            // For a view 100 high, content 40 high and pivot Y 1, all 60 spare units go below and
            // the top edge stays put.
            float excess = _viewBounds.Height - bounds.Height;
            bounds = new Rect(bounds.X, bounds.Y - excess * pivot.Y, bounds.Width, _viewBounds.Height);
        }
        _contentBounds = bounds;
    }

    /// <summary>How far the content would have to move to be back inside the ends after moving by <paramref name="delta"/>.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (MovementType == ScrollMovementType.Unrestricted) return offset;
        var min = _contentBounds.Min + delta;
        var max = _contentBounds.Max + delta;
        if (Horizontal)
        {
            // With a view of 0..100, content of -50..250 and a delta of 70, the left edge lands at
            // 20, so the offset is -20. UpdateBounds pads content to at least the view's size, so
            // the two ends cannot both be inside the view beyond rounding.
            float minOffset = _viewBounds.XMin - min.X, maxOffset = _viewBounds.XMax - max.X;
            if (minOffset < -0.001f) offset.X = minOffset;
            else if (maxOffset > 0.001f) offset.X = maxOffset;
        }
        if (Vertical)
        {
            float maxOffset = _viewBounds.YMax - max.Y, minOffset = _viewBounds.YMin - min.Y;
            if (maxOffset > 0.001f) offset.Y = maxOffset;
            else if (minOffset < -0.001f) offset.Y = minOffset;
        }
        return offset;
    }

    private void SetContentPosition(Vector2 position)
    {
        if (_content == null) return;
        // An axis that is off keeps its present position, whatever the caller worked out.
        if (!Horizontal) position.X = _content.AnchoredPosition.X;
        if (!Vertical) position.Y = _content.AnchoredPosition.Y;
        if (position != _content.AnchoredPosition)
        {
            _content.AnchoredPosition = position;
            UpdateBounds();
        }
    }

    public void OnInitializePotentialDrag(PointerEventData eventData)
    {
        if (eventData.Button == MouseButton.Left) _velocity = Vector2.Zero;
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.Button != MouseButton.Left || !IsActiveAndEnabled || _content == null) return;
        UpdateBounds();
        // From the press, not from where the drag threshold was crossed: the content stays under the pointer.
        View.ScreenToLocal(eventData.PressPosition, out _pointerStart);
        _contentStart = _content.AnchoredPosition;
        _dragging = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || eventData.Button != MouseButton.Left || _content == null) return;
        if (!View.ScreenToLocal(eventData.Position, out var local)) return;
        UpdateBounds();
        // Measured from the start of the drag rather than added up per event, so overshoot held
        // back at an end is not lost when the pointer returns.
        var position = _contentStart + (local - _pointerStart);
        var offset = CalculateOffset(position - _content.AnchoredPosition);
        // This puts the content exactly at the end it passed, which is the final answer for
        // Clamped.
        position += offset;
        if (MovementType == ScrollMovementType.Elastic)
        {
            // The offset points back inside, so subtracting its damped form lets the content stick
            // out by part of the overshoot.
            if (offset.X != 0) position.X -= RubberDelta(offset.X, _viewBounds.Width);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, _viewBounds.Height);
        }
        SetContentPosition(position);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        // The velocity is left as measured, and OnLateUpdate coasts on it from here.
        if (eventData.Button == MouseButton.Left) _dragging = false;
    }

    public void OnScroll(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || _content == null) return;
        UpdateBounds();
        var delta = eventData.ScrollDelta;
        // Wheel away from the user shows earlier content: the content moves down (or right).
        var move = Vector2.Zero;
        // The vertical wheel moves a view that scrolls only sideways; with both axes on, the
        // sideways wheel delta does that instead.
        if (Vertical) move.Y = -delta.Y;
        else if (Horizontal) move.X = delta.Y;
        if (Vertical && Horizontal) move.X = delta.X;
        var position = _content.AnchoredPosition + move * ScrollSensitivity;
        // Elastic content may overshoot here, and OnLateUpdate springs it back.
        if (MovementType == ScrollMovementType.Clamped) position += CalculateOffset(position - _content.AnchoredPosition);
        SetContentPosition(position);
    }

    /// <summary>
    /// Grows ever more slowly toward viewSize and keeps the sign of the input: 100 units of
    /// overshoot in a view of 200 give about 43.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize) =>
        (1 - 1 / (MathF.Abs(overStretching) * 0.55f / MathF.Max(viewSize, 1) + 1)) * viewSize * MathF.Sign(overStretching);

    protected override void OnLateUpdate()
    {
        if (_content == null) return;
        UpdateBounds();
        float dt = Clock.UnscaledDeltaTime;
        var offset = CalculateOffset(Vector2.Zero);
        if (!_dragging && (offset != Vector2.Zero || _velocity != Vector2.Zero) && dt > 0)
        {
            var position = _content.AnchoredPosition;
            for (int axis = 0; axis < 2; axis++)
            {
                float off = axis == 0 ? offset.X : offset.Y;
                float v = axis == 0 ? _velocity.X : _velocity.Y;
                float p = axis == 0 ? position.X : position.Y;
                if (MovementType == ScrollMovementType.Elastic && off != 0)
                {
                    float target = p + off;
                    // The current velocity feeds the spring, so content that coasts past an end
                    // slows and returns without a jolt.
                    p = MathUtil.SmoothDamp(p, target, ref v, Elasticity, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                }
                else if (Inertia)
                {
                    // The power makes the decay independent of frame rate: at 0.135, a speed of
                    // 1000 falls to about 367 after half a second.
                    v *= MathF.Pow(DecelerationRate, dt);
                    // Decay alone would only approach zero, so slow movement is cut off to let the
                    // content come to rest.
                    if (MathF.Abs(v) < 1) v = 0;
                    p += v * dt;
                }
                else v = 0;
                if (axis == 0) { position.X = p; _velocity.X = v; } else { position.Y = p; _velocity.Y = v; }
            }
            if (MovementType == ScrollMovementType.Clamped)
            {
                // Checked against the proposed position before it is applied; an axis that hits an
                // end also loses its speed.
                offset = CalculateOffset(position - _content.AnchoredPosition);
                position += offset;
                if (offset.X != 0) _velocity.X = 0;
                if (offset.Y != 0) _velocity.Y = 0;
            }
            SetContentPosition(position);
        }
        // Must run before _prevPosition is overwritten below, as it needs the distance moved since
        // the last update.
        if (_dragging && Inertia && dt > 0 && !float.IsNaN(_prevPosition.X))
        {
            var newVelocity = (_content.AnchoredPosition - _prevPosition) / dt;
            // Smooths out uneven pointer movement: a 0.02 s frame takes 20% of the new speed, and
            // 0.1 s or more takes all of it.
            _velocity = Vector2.Lerp(_velocity, newVelocity, MathF.Min(1, dt * 10));
        }

        var now = _content.AnchoredPosition;
        // Comparing positions catches moves from any source, including code that sets
        // AnchoredPosition directly.
        if (now != _prevPosition || float.IsNaN(_prevPosition.X))
        {
            bool first = float.IsNaN(_prevPosition.X);
            _prevPosition = now;
            UpdateScrollbars();
            if (!first) _onValueChanged.Invoke(NormalizedPosition);
        }
        else UpdateScrollbarSizes();
    }

    /// <summary>
    /// Also runs when the position is unchanged, because the view or content may have been resized.
    /// A view of 100 over content of 400 gives a handle of 0.25.
    /// </summary>
    private void UpdateScrollbarSizes()
    {
        if (_hBar != null) _hBar.Size = _contentBounds.Width > 0 ? Math.Clamp(_viewBounds.Width / _contentBounds.Width, 0f, 1f) : 1;
        if (_vBar != null) _vBar.Size = _contentBounds.Height > 0 ? Math.Clamp(_viewBounds.Height / _contentBounds.Height, 0f, 1f) : 1;
    }

    private void UpdateScrollbars()
    {
        UpdateScrollbarSizes();
        // Setting Value runs the bar's own listeners and calls SetNormalizedPosition on this view
        // if the value changed.
        if (_hBar != null) _hBar.Value = HorizontalNormalizedPosition;
        if (_vBar != null) _vBar.Value = VerticalNormalizedPosition;
    }

    protected override void OnCloned()
    {
        _onValueChanged = _onValueChanged.Copy();
        // Makes the clone's next OnLateUpdate count as its first, so its bars are set and its
        // listeners stay quiet.
        _prevPosition = new Vector2(float.NaN);
    }
}
