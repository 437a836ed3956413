using System.Numerics;

namespace Sideways.Engine.UI;

/// <summary>
/// The UI of one running game: its canvases in sort order, the event system, the immediate-mode overlay and the
/// text measurer. Created on first use and kept as a service of the game context. Each frame, at frame start it
/// lays out the canvases and delivers pointer and keyboard events (before any component updates); after the late
/// updates it runs widget colour transitions, lays out again, builds the draw lists and runs the overlay.
/// </summary>
public sealed class UiSystem
{
    private readonly List<Canvas> _canvases = new();
    private ITextMeasurer _measurer = ApproximateTextMeasurer.Instance;
    private int _registrations;

    private UiSystem(GameContext context)
    {
        Context = context;
        EventSystem = new EventSystem(this);
        Overlay = new Overlay(this);
        context.FrameStarted += OnFrameStarted;
        context.AfterLateUpdate += OnAfterLateUpdate;
    }

    /// <summary>The UI of <paramref name="context"/>, created on first use.</summary>
    public static UiSystem Of(GameContext context)
    {
        var s = context.GetService<UiSystem>();
        if (s == null)
        {
            s = new UiSystem(context);
            context.SetService(s);
        }
        return s;
    }

    /// <summary>The UI of the game running on this flow of control.</summary>
    public static UiSystem Current => Of(GameContext.Current);

    public GameContext Context { get; }
    public EventSystem EventSystem { get; }
    public Overlay Overlay { get; }

    /// <summary>Measures text for layout; the desktop replaces the default with one backed by its fonts.</summary>
    public ITextMeasurer TextMeasurer
    {
        get => _measurer;
        set
        {
            value ??= ApproximateTextMeasurer.Instance;
            if (ReferenceEquals(value, _measurer)) return;
            _measurer = value;
            MeasurerVersion++;
            foreach (var c in _canvases) c.RectTransform.RectDirty = true;
        }
    }

    internal int MeasurerVersion { get; private set; }

    /// <summary>0 during frame-start processing, 1 after the late updates (layout checks run once per phase).</summary>
    internal int Phase { get; private set; }

    /// <summary>Enabled root canvases, lowest sort order first (the draw order).</summary>
    public IReadOnlyList<Canvas> Canvases
    {
        get
        {
            SortCanvases();
            return _canvases;
        }
    }

    internal void Register(Canvas canvas)
    {
        if (_canvases.Contains(canvas)) return;
        canvas.RegistrationOrder = _registrations++;
        _canvases.Add(canvas);
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    private void SortCanvases()
    {
        // Insertion sort: stable, allocation-free, and the list is almost always already in order.
        for (int i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            int j = i - 1;
            while (j >= 0 && Before(c, _canvases[j]))
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }
            _canvases[j + 1] = c;
        }
    }

    private static bool Before(Canvas a, Canvas b) =>
        a.SortOrder != b.SortOrder ? a.SortOrder < b.SortOrder : a.RegistrationOrder < b.RegistrationOrder;

    private static bool IsRoot(Canvas c) => c.RectTransform.IsRootCanvasElement();

    /// <summary>Lays out every canvas and rebuilds the pointer targets (and the draw lists when <paramref name="draw"/>).</summary>
    internal void Refresh(bool draw)
    {
        SortCanvases();
        int order = 0;
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (!IsRoot(c)) { c.DrawList.Clear(); c.RaycastCount = 0; continue; }
            c.UpdateLayout();
            CanvasWalker.Build(c, draw, ref order);
        }
    }

    /// <summary>The topmost graphic under a screen point across all canvases, or null.</summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        for (int i = _canvases.Count - 1; i >= 0; i--)
        {
            var c = _canvases[i];
            if (!c.IsActiveAndEnabled || !IsRoot(c)) continue;
            var hit = CanvasWalker.Raycast(c, screenPoint);
            if (hit != null) return hit;
        }
        return null;
    }

    /// <summary>
    /// Pointer movement since the previous frame, in pixels. Tracked here rather than read from the input model so
    /// scripted pointers (tests, replays) that write positions directly get the same deltas as the mouse.
    /// </summary>
    public Vector2 PointerDelta { get; private set; }

    private Vector2 _lastPointer = new(float.NaN);

    private void OnFrameStarted()
    {
        var p = Context.Input.MousePosition;
        PointerDelta = float.IsNaN(_lastPointer.X) ? Vector2.Zero : p - _lastPointer;
        _lastPointer = p;
        Phase = 0;
        Refresh(draw: false);
        EventSystem.Process();
    }

    private void OnAfterLateUpdate()
    {
        Phase = 1;
        float dt = Context.Clock.UnscaledDeltaTime;
        var selectables = Context.Registry<Selectable>();
        for (int i = 0; i < selectables.Count; i++) selectables[i].UpdateTransition(dt);
        Refresh(draw: true);
        Overlay.Run();
    }
}
