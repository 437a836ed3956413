using System.Numerics;

namespace Sideways.Engine.UI;

/// <summary>
/// The immediate-mode overlay: drawn on top of every canvas, in screen pixels with the origin at the top left,
/// rebuilt every frame by the registered <see cref="IOverlayGui"/> handlers. Windows can be dragged; the pointer
/// over a window does not reach the canvases below. Use it through <see cref="Gui"/>.
/// </summary>
public sealed class Overlay
{
    private readonly UiSystem _ui;
    private readonly List<IOverlayGui> _handlers = new();
    private IOverlayGui[] _snapshot = Array.Empty<IOverlayGui>();
    private bool _handlersChanged;
    private readonly TextLayout _layout = new();
    private Rect[] _blockers = new Rect[8], _lastBlockers = new Rect[8];
    private int _blockerCount, _lastBlockerCount;
    private Vector2 _origin;
    private Rect _windowRect;
    private int _windowId = -1;
    private int _dragId = -1;
    private bool _inWindow;

    internal Overlay(UiSystem ui) => _ui = ui;

    /// <summary>This frame's overlay commands; the desktop draws them after the canvases.</summary>
    public UiDrawList DrawList { get; } = new();

    /// <summary>Tint for everything drawn next (backgrounds and text); reset to white every frame.</summary>
    public Color Color { get; set; } = Color.White;

    public GuiSkin Skin { get; } = new();

    /// <summary>True when the pointer is over overlay content that catches it (a window, box or button).</summary>
    public bool BlocksPointer => ContainsPoint(_ui.Context.Input.MousePosition);

    public void Register(IOverlayGui handler)
    {
        if (_handlers.Contains(handler)) return;
        _handlers.Add(handler);
        _handlersChanged = true;
    }

    public void Unregister(IOverlayGui handler)
    {
        if (_handlers.Remove(handler)) _handlersChanged = true;
    }

    internal bool ContainsPoint(Vector2 p)
    {
        for (int i = 0; i < _lastBlockerCount; i++)
            if (_lastBlockers[i].Contains(p)) return true;
        return false;
    }

    internal void Run()
    {
        (_blockers, _lastBlockers) = (_lastBlockers, _blockers);
        _lastBlockerCount = _blockerCount;
        _blockerCount = 0;
        DrawList.Clear();
        Color = Color.White;
        _origin = Vector2.Zero;
        if (_handlersChanged) { _snapshot = _handlers.ToArray(); _handlersChanged = false; }
        foreach (var h in _snapshot)
        {
            try { h.OnOverlayGui(); }
            catch (Exception e) { Logging.Log.Error("ui", $"Overlay drawing of {h} failed: {e}"); }
            _origin = Vector2.Zero;
            _inWindow = false;
        }
        if (!_ui.Context.Input.GetMouseButton(MouseButton.Left)) _dragId = -1;
    }

    private void AddBlocker(Rect r)
    {
        if (_blockerCount == _blockers.Length) Array.Resize(ref _blockers, _blockers.Length * 2);
        _blockers[_blockerCount++] = r;
    }

    private Rect ToScreen(Rect r) => new(r.X + _origin.X, r.Y + _origin.Y, r.Width, r.Height);

    /// <summary>
    /// A window with a background and an optional title; <paramref name="contents"/> draws inside it with
    /// coordinates relative to the window's top left and clipped to it. Returns the rectangle, moved if the player
    /// is dragging the window (see <see cref="DragWindow(Rect)"/>); store it back for the next frame.
    /// </summary>
    public Rect Window(int id, Rect rect, Action<int> contents, string? title = null, GuiStyle? style = null)
    {
        style ??= Skin.Window;
        var input = _ui.Context.Input;
        if (_dragId == id && input.GetMouseButton(MouseButton.Left))
        {
            var d = _ui.PointerDelta;
            rect = new Rect(rect.X + d.X, rect.Y + d.Y, rect.Width, rect.Height);
        }
        DrawBox(rect, style);
        if (!string.IsNullOrEmpty(title))
        {
            var pad = style.Padding;
            DrawText(new Rect(rect.X + pad.Left, rect.Y + pad.Top, rect.Width - pad.Horizontal, style.FontSize * 1.4f), title, style, Color);
        }
        AddBlocker(rect);

        var savedOrigin = _origin;
        var savedRect = _windowRect;
        int savedId = _windowId;
        bool savedIn = _inWindow;
        _origin = rect.Position;
        _windowRect = rect;
        _windowId = id;
        _inWindow = true;
        DrawList.PushClip(rect);
        try { contents(id); }
        finally
        {
            DrawList.PopClip();
            rect = _windowRect;
            _origin = savedOrigin;
            _windowRect = savedRect;
            _windowId = savedId;
            _inWindow = savedIn;
        }
        return rect;
    }

    /// <summary>Inside a window: pressing within <paramref name="dragArea"/> (window coordinates, clipped to the window) starts dragging the window.</summary>
    public void DragWindow(Rect dragArea)
    {
        if (!_inWindow) return;
        var input = _ui.Context.Input;
        if (!input.GetMouseButtonDown(MouseButton.Left) || _dragId != -1) return;
        var area = Rect.Intersect(ToScreen(dragArea), _windowRect);
        var p = input.MousePosition;
        if (area.Width > 0 && area.Contains(p) && TopmostWindowAt(p)) _dragId = _windowId;
    }

    /// <summary>Inside a window: the whole window is the drag area.</summary>
    public void DragWindow() => DragWindow(new Rect(0, 0, 100_000, 100_000));

    private bool TopmostWindowAt(Vector2 p)
    {
        // Later content covers earlier: nothing added after this window may contain the point.
        for (int i = _blockerCount - 1; i >= 0; i--)
        {
            if (_blockers[i] == _windowRect) return true;
            if (_blockers[i].Contains(p)) return false;
        }
        return true;
    }

    /// <summary>Text in a rectangle (window coordinates inside a window, screen pixels outside).</summary>
    public void Label(Rect rect, string? text, GuiStyle? style = null)
    {
        if (string.IsNullOrEmpty(text)) return;
        style ??= Skin.Label;
        var r = ToScreen(rect);
        DrawBox(r, style);
        var pad = style.Padding;
        DrawText(new Rect(r.X + pad.Left, r.Y + pad.Top, r.Width - pad.Horizontal, r.Height - pad.Vertical), text, style, Color);
    }

    /// <summary>A filled box with optional text; it catches the pointer.</summary>
    public void Box(Rect rect, string? text = null, GuiStyle? style = null)
    {
        style ??= Skin.Box;
        var r = ToScreen(rect);
        DrawBox(r, style);
        AddBlocker(r);
        if (string.IsNullOrEmpty(text)) return;
        var pad = style.Padding;
        DrawText(new Rect(r.X + pad.Left, r.Y + pad.Top, r.Width - pad.Horizontal, r.Height - pad.Vertical), text, style, Color);
    }

    /// <summary>A push button; true in the frame it is clicked (released over it after a press on it).</summary>
    public bool Button(Rect rect, string text, GuiStyle? style = null)
    {
        style ??= Skin.Button;
        var r = ToScreen(rect);
        var input = _ui.Context.Input;
        var p = input.MousePosition;
        bool over = r.Contains(p);
        var saved = Color;
        if (over) Color = saved * new Color(1.2f, 1.2f, 1.2f);
        if (over && input.GetMouseButton(MouseButton.Left)) Color = saved * new Color(0.85f, 0.85f, 0.85f);
        Box(rect, text, style);
        Color = saved;
        return over && input.GetMouseButtonUp(MouseButton.Left);
    }

    private void DrawBox(Rect screen, GuiStyle style)
    {
        var bg = style.Background * Color;
        var border = style.Border * Color;
        if (bg.a <= 0 && border.a <= 0) return;
        ref var c = ref DrawList.Add(UiDrawKind.Rect);
        c.Rect = screen;
        c.Origin = screen.Position;
        c.Color = bg;
        c.CornerRadius = style.CornerRadius;
        c.OutlineWidth = border.a > 0 ? 1 : 0;
        c.OutlineColor = border;
    }

    private void DrawText(Rect box, string text, GuiStyle style, Color tint)
    {
        var color = style.TextColor * tint;
        if (color.a <= 0 || box.Width <= 0) return;
        var m = _ui.TextMeasurer;
        _layout.Build(text, style.FontSize, style.Bold, style.WordWrap ? box.Width : 0, m, _ui.MeasurerVersion);
        float lh = _layout.LineHeight;
        float total = _layout.LineCount * lh;
        int col = (int)style.Alignment % 3, row = (int)style.Alignment / 3;
        float y = row switch { 0 => box.Y, 1 => box.Y + (box.Height - total) * 0.5f, _ => box.YMax - total };
        foreach (var line in _layout.Lines)
        {
            float x = col switch { 0 => box.X, 1 => box.X + (box.Width - line.Width) * 0.5f, _ => box.XMax - line.Width };
            if (line.Length > 0)
            {
                ref var c = ref DrawList.Add(UiDrawKind.Text);
                c.Rect = new Rect(x, y, line.Width, lh);
                c.Origin = c.Rect.Position;
                c.Color = color;
                c.Text = text;
                c.TextStart = line.Start;
                c.TextLength = line.Length;
                c.FontSize = style.FontSize;
                c.Bold = style.Bold;
            }
            y += lh;
        }
    }
}
