using System.Numerics;

namespace Sideways.Engine.UI;

/// <summary>
/// The rectangle of a UI element, placed relative to its parent's rectangle by anchors, a pivot, a position and a
/// size difference. Units are canvas units (the 1920×1080 reference, see <see cref="Canvas"/>) with y pointing up:
/// anchor (0, 0) is the parent's bottom-left corner and (1, 1) its top-right corner.
/// </summary>
/// <remarks>
/// The object's <see cref="Transform"/> still matters: its local position (x, y) is an extra offset in canvas
/// units added after layout (shakes and animations use it), its local scale (x, y) scales and its local rotation
/// about z rotates the element around the pivot. Sibling order is draw order: later siblings draw on top.
/// Setting a property marks the layout dirty; the canvas recomputes rectangles before the next pointer events and
/// before drawing, and only for the part of the hierarchy that changed.
/// </remarks>
public sealed class RectTransform : Component
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100, 100);

    // Result of the last layout: the rectangle relative to the pivot and the pivot's place in the parent.
    internal Rect LocalRect;
    internal Vector2 PivotInParent;

    // Layout bookkeeping. RectDirty: this rectangle and everything below must be recomputed. ChildDirty: something
    // below is dirty. Invariant: every ancestor of a dirty node has ChildDirty set until the next layout.
    internal bool RectDirty = true;
    internal bool ChildDirty;
    internal bool SeenActive;
    internal bool QueriedByLayout;

    // Children as seen by the last structure check, so reordering, adding and removing are noticed cheaply.
    internal readonly List<Transform> KidTransforms = new();
    internal readonly List<RectTransform?> Kids = new();

    // The structure check has seen this node's children once. A hidden panel is looked at once too, so its lists
    // are filled at load and showing it mid-race (a drift's score) allocates nothing.
    internal bool KidsSeen;

    // Preferred sizes of the current layout pass (index 0 horizontal, 1 vertical).
    internal Vector2 LayoutMin, LayoutPreferred, LayoutFlexible;

    // UI components on this object register here so the canvas finds them without searching.
    internal Graphic? Graphic;
    internal LayoutGroup? LayoutGroup;
    internal ContentSizeFitter? SizeFitter;
    internal LayoutElement? LayoutElement;
    internal CanvasGroup? CanvasGroup;
    internal RectMask? Mask;
    internal Canvas? CanvasComponent;
    internal Selectable? Selectable;
    internal IUiDrawHook? DrawHook;

    // Screen matrix of the last canvas walk (local y-up units to screen pixels).
    internal Matrix3x2 LastToScreen;
    internal long LastWalkFrame = -1;

    /// <summary>The rectangle transform of <paramref name="obj"/>, added when it has none.</summary>
    public static RectTransform GetOrAdd(SceneObject obj) => obj.GetComponent<RectTransform>() ?? obj.AddComponent<RectTransform>();

    /// <summary>Anchor of the lower-left corner, as a fraction of the parent's size.</summary>
    public Vector2 AnchorMin { get => _anchorMin; set { if (_anchorMin != value) { _anchorMin = value; SetLayoutDirty(); } } }

    /// <summary>Anchor of the upper-right corner, as a fraction of the parent's size.</summary>
    public Vector2 AnchorMax { get => _anchorMax; set { if (_anchorMax != value) { _anchorMax = value; SetLayoutDirty(); } } }

    /// <summary>The point the element is placed by, scaled and rotated around, as a fraction of its own size.</summary>
    public Vector2 Pivot { get => _pivot; set { if (_pivot != value) { _pivot = value; SetLayoutDirty(); } } }

    /// <summary>Position of the pivot relative to the anchor reference point (the anchors blended by the pivot).</summary>
    public Vector2 AnchoredPosition { get => _anchoredPosition; set { if (_anchoredPosition != value) { _anchoredPosition = value; SetLayoutDirty(); } } }

    /// <summary>Size minus the distance between the anchors: the size itself when both anchors coincide.</summary>
    public Vector2 SizeDelta { get => _sizeDelta; set { if (_sizeDelta != value) { _sizeDelta = value; SetLayoutDirty(); } } }

    /// <summary>Offset of the lower-left corner from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var offset = value - (_anchoredPosition - _sizeDelta * _pivot);
            _sizeDelta -= offset;
            _anchoredPosition += offset * (Vector2.One - _pivot);
            SetLayoutDirty();
        }
    }

    /// <summary>Offset of the upper-right corner from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var offset = value - (_anchoredPosition + _sizeDelta * (Vector2.One - _pivot));
            _sizeDelta += offset;
            _anchoredPosition += offset * _pivot;
            SetLayoutDirty();
        }
    }

    /// <summary>The rectangle of the last layout in this element's own units, relative to its pivot.</summary>
    public Rect Rect
    {
        get
        {
            EnsureLayout();
            return LocalRect;
        }
    }

    /// <summary>Width and height of the last layout, in canvas units.</summary>
    public Vector2 Size => Rect.Size;

    /// <summary>The canvas this element belongs to (the topmost canvas above it), or null.</summary>
    public Canvas? Canvas
    {
        get
        {
            Canvas? found = null;
            for (var rt = this; rt != null; rt = rt.ParentRect)
                if (rt.CanvasComponent != null && rt.CanvasComponent.IsActiveAndEnabled) found = rt.CanvasComponent;
            return found;
        }
    }

    internal RectTransform? ParentRect => Transform.Parent?.SceneObject.GetComponent<RectTransform>();

    /// <summary>Sets both anchors at once (one layout change).</summary>
    public void SetAnchors(Vector2 min, Vector2 max)
    {
        _anchorMin = min;
        _anchorMax = max;
        SetLayoutDirty();
    }

    /// <summary>Applies an anchor preset; the pivot follows the anchors, the position and size stay.</summary>
    public void SetAnchors(AnchorPreset preset)
    {
        var (min, max) = PresetAnchors(preset);
        _anchorMin = min;
        _anchorMax = max;
        _pivot = new Vector2(min.X == max.X ? min.X : 0.5f, min.Y == max.Y ? min.Y : 0.5f);
        SetLayoutDirty();
    }

    /// <summary>
    /// Places the element by a preset: <paramref name="position"/> is the pivot's offset from the anchor and
    /// <paramref name="size"/> the size (along a stretched axis the size is the inset from both parent edges, negated:
    /// pass 0 to fill exactly).
    /// </summary>
    public void Place(AnchorPreset preset, Vector2 position, Vector2 size)
    {
        var (min, max) = PresetAnchors(preset);
        _anchorMin = min;
        _anchorMax = max;
        _pivot = new Vector2(min.X == max.X ? min.X : 0.5f, min.Y == max.Y ? min.Y : 0.5f);
        _anchoredPosition = position;
        _sizeDelta = size;
        SetLayoutDirty();
    }

    /// <summary>Fills the parent with the given insets on each side (canvas units).</summary>
    public void Stretch(float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _pivot = new Vector2(0.5f, 0.5f);
        _sizeDelta = new Vector2(-(left + right), -(top + bottom));
        _anchoredPosition = new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f);
        SetLayoutDirty();
    }

    /// <summary>Sets the size along one axis (0 horizontal, 1 vertical) keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        SetSizeRaw(axis, size);
        SetLayoutDirty();
    }

    private static (Vector2, Vector2) PresetAnchors(AnchorPreset p) => p switch
    {
        AnchorPreset.TopLeft => (new(0, 1), new(0, 1)),
        AnchorPreset.Top => (new(0.5f, 1), new(0.5f, 1)),
        AnchorPreset.TopRight => (new(1, 1), new(1, 1)),
        AnchorPreset.Left => (new(0, 0.5f), new(0, 0.5f)),
        AnchorPreset.Center => (new(0.5f, 0.5f), new(0.5f, 0.5f)),
        AnchorPreset.Right => (new(1, 0.5f), new(1, 0.5f)),
        AnchorPreset.BottomLeft => (new(0, 0), new(0, 0)),
        AnchorPreset.Bottom => (new(0.5f, 0), new(0.5f, 0)),
        AnchorPreset.BottomRight => (new(1, 0), new(1, 0)),
        AnchorPreset.Stretch => (new(0, 0), new(1, 1)),
        AnchorPreset.StretchTop => (new(0, 1), new(1, 1)),
        AnchorPreset.StretchMiddle => (new(0, 0.5f), new(1, 0.5f)),
        AnchorPreset.StretchBottom => (new(0, 0), new(1, 0)),
        AnchorPreset.StretchLeft => (new(0, 0), new(0, 1)),
        AnchorPreset.StretchCenter => (new(0.5f, 0), new(0.5f, 1)),
        AnchorPreset.StretchRight => (new(1, 0), new(1, 1)),
        _ => (new(0.5f, 0.5f), new(0.5f, 0.5f)),
    };

    // ---- corners, hit tests and conversions ----

    /// <summary>
    /// The four corners in canvas space (canvas units, origin at the canvas's bottom left, y up), in the order
    /// bottom-left, top-left, top-right, bottom-right. Includes the transform's offset, scale and rotation.
    /// </summary>
    public void GetWorldCorners(Span<Vector2> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Four corners are needed.", nameof(corners));
        EnsureLayout();
        var m = ToCanvasSpace();
        var r = LocalRect;
        corners[0] = Vector2.Transform(new Vector2(r.XMin, r.YMin), m);
        corners[1] = Vector2.Transform(new Vector2(r.XMin, r.YMax), m);
        corners[2] = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        corners[3] = Vector2.Transform(new Vector2(r.XMax, r.YMin), m);
    }

    /// <summary>
    /// The four corners in screen pixels (origin at the top left, like <see cref="Input.MousePosition"/>), in the
    /// order bottom-left, top-left, top-right, bottom-right.
    /// </summary>
    public void GetScreenCorners(Span<Vector2> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Four corners are needed.", nameof(corners));
        EnsureLayout();
        var m = ToScreen();
        var r = LocalRect;
        corners[0] = Vector2.Transform(new Vector2(r.XMin, r.YMin), m);
        corners[1] = Vector2.Transform(new Vector2(r.XMin, r.YMax), m);
        corners[2] = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        corners[3] = Vector2.Transform(new Vector2(r.XMax, r.YMin), m);
    }

    /// <summary>The screen-pixel bounding box of the element (top-left origin).</summary>
    public Rect GetScreenRect()
    {
        Span<Vector2> c = stackalloc Vector2[4];
        GetScreenCorners(c);
        float x0 = MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X));
        float x1 = MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X));
        float y0 = MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y));
        float y1 = MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y));
        return Rect.MinMax(x0, y0, x1, y1);
    }

    /// <summary>True when the screen point (pixels, top-left origin) lies inside the element's rectangle.</summary>
    public bool Contains(Vector2 screenPoint) =>
        ScreenToLocal(screenPoint, out var local) && LocalRect.Contains(local);

    /// <summary>Converts a screen point (pixels, top-left origin) to this element's local units (relative to the pivot, y up).</summary>
    public bool ScreenToLocal(Vector2 screenPoint, out Vector2 local)
    {
        EnsureLayout();
        if (!Matrix3x2.Invert(ToScreen(), out var inv)) { local = default; return false; }
        local = Vector2.Transform(screenPoint, inv);
        return true;
    }

    /// <summary>Converts a point in this element's local units to screen pixels (top-left origin).</summary>
    public Vector2 LocalToScreen(Vector2 local)
    {
        EnsureLayout();
        return Vector2.Transform(local, ToScreen());
    }

    /// <summary>
    /// The pivot's position on the screen (pixels, top-left origin). Setting it moves <see cref="AnchoredPosition"/>
    /// so the pivot lands on that point (tooltips that follow the pointer).
    /// </summary>
    public Vector2 ScreenPosition
    {
        get => LocalToScreen(Vector2.Zero);
        set
        {
            var parent = ParentRect;
            if (parent == null) return;
            if (!parent.ScreenToLocal(value, out var inParent)) return;
            var offset = new Vector2(Transform.LocalPosition.X, Transform.LocalPosition.Y);
            AnchoredPosition += inParent - offset - PivotInParent;
        }
    }

    // ---- matrices ----

    /// <summary>Local (y-up units, origin at the pivot) to the parent's local space.</summary>
    internal Matrix3x2 LocalMatrix()
    {
        var t = Transform;
        var s = t.LocalScale;
        var p = t.LocalPosition;
        var q = t.LocalRotation;
        var m = Matrix3x2.CreateTranslation(PivotInParent.X + p.X, PivotInParent.Y + p.Y);
        bool rotated = q.Z != 0 || q.X != 0 || q.Y != 0;
        if (rotated)
        {
            float angle = MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.Y * q.Y + q.Z * q.Z));
            m = Matrix3x2.CreateRotation(angle) * m;
        }
        if (s.X != 1 || s.Y != 1) m = Matrix3x2.CreateScale(s.X, s.Y) * m;
        return m;
    }

    /// <summary>Local units to canvas space (origin bottom left of the canvas).</summary>
    internal Matrix3x2 ToCanvasSpace()
    {
        var m = Matrix3x2.Identity;
        for (var rt = this; rt != null; rt = rt.ParentRect)
        {
            if (rt.CanvasComponent is { } c && c.IsActiveAndEnabled && rt.IsRootCanvasElement())
                return m * Matrix3x2.CreateTranslation(rt.PivotInParent);
            m *= rt.LocalMatrix();
        }
        return m;
    }

    /// <summary>Local units to screen pixels.</summary>
    internal Matrix3x2 ToScreen()
    {
        var canvas = Canvas;
        var m = ToCanvasSpace();
        return canvas == null ? m : m * canvas.CanvasToScreen;
    }

    internal bool IsRootCanvasElement()
    {
        for (var p = ParentRect; p != null; p = p.ParentRect)
            if (p.CanvasComponent != null && p.CanvasComponent.IsActiveAndEnabled) return false;
        return true;
    }

    /// <summary>Brings this element's canvas layout up to date (cheap when nothing changed).</summary>
    public void EnsureLayout() => Canvas?.UpdateLayout();

    // ---- layout ----

    /// <summary>
    /// Marks this element for a new layout. When the parent arranges its children (a layout group) or sizes itself
    /// from them (a size fitter), the parent is marked instead, and so on upwards.
    /// </summary>
    public void SetLayoutDirty()
    {
        var node = this;
        while (true)
        {
            var p = node.ParentRect;
            if (p == null) break;
            if ((p.LayoutGroup != null && p.LayoutGroup.IsActiveAndEnabled) || (p.SizeFitter != null && p.SizeFitter.IsActiveAndEnabled))
                node = p;
            else break;
        }
        node.RectDirty = true;
        for (var a = node.ParentRect; a != null && !a.ChildDirty; a = a.ParentRect) a.ChildDirty = true;
    }

    /// <summary>Recomputes the rectangle from the parent's current rectangle.</summary>
    internal void ComputeRect(Rect parentRect)
    {
        var aMin = parentRect.Min + _anchorMin * parentRect.Size;
        var aMax = parentRect.Min + _anchorMax * parentRect.Size;
        var size = aMax - aMin + _sizeDelta;
        PivotInParent = aMin + (aMax - aMin) * _pivot + _anchoredPosition;
        LocalRect = new Rect(-_pivot * size, size);
    }

    internal void SetSizeRaw(int axis, float size)
    {
        var parent = ParentRect;
        float parentSize = parent == null ? 0 : (axis == 0 ? parent.LocalRect.Width : parent.LocalRect.Height);
        float anchorSpan = (axis == 0 ? _anchorMax.X - _anchorMin.X : _anchorMax.Y - _anchorMin.Y) * parentSize;
        if (axis == 0) _sizeDelta.X = size - anchorSpan;
        else _sizeDelta.Y = size - anchorSpan;
    }

    /// <summary>Places a child driven by a layout group: anchored to the parent's top-left, at an inset from that edge.</summary>
    internal void SetInsetFromTopLeft(int axis, float inset, float size)
    {
        if (axis == 0)
        {
            _anchorMin.X = 0; _anchorMax.X = 0;
            _sizeDelta.X = size;
            _anchoredPosition.X = inset + size * _pivot.X;
        }
        else
        {
            _anchorMin.Y = 1; _anchorMax.Y = 1;
            _sizeDelta.Y = size;
            _anchoredPosition.Y = -inset - size * (1 - _pivot.Y);
        }
    }

    internal float SizeDeltaOnAxis(int axis) => axis == 0 ? _sizeDelta.X : _sizeDelta.Y;

    /// <summary>The current size along an axis given the last layout.</summary>
    internal float SizeOnAxis(int axis) => axis == 0 ? LocalRect.Width : LocalRect.Height;

    protected override void OnEnabled()
    {
        SeenActive = SceneObject.ActiveSelf;
        RectDirty = true;
        SetLayoutDirty();
    }

    protected override void OnDisabled() => ParentRect?.SetLayoutDirty();

    protected override void OnCloned()
    {
        RectDirty = true;
        ChildDirty = false;
        LastWalkFrame = -1;
        KidTransforms.Clear();
        Kids.Clear();
        KidsSeen = false;
    }
}
