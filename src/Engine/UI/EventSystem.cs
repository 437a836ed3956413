using System.Numerics;

namespace Sideways.Engine.UI;

/// <summary>
/// Delivers pointer events to UI elements, once per frame before any component updates. The pointer hits the
/// topmost graphic marked as a raycast target (highest canvas sort order first, then reverse draw order); each
/// event goes to the nearest object from the hit one upwards that has a handler for it (every handler component
/// on that object receives it). Handlers receive events whether or not their widget is interactable; widgets
/// check that themselves. Pointer enter and exit go to every object along the hovered branch.
/// </summary>
public sealed class EventSystem
{
    private readonly UiSystem _ui;
    private readonly PointerEventData[] _pointers;
    private readonly BaseEventData _baseData;
    private readonly List<SceneObject> _hovered = new();
    private bool _selectionGuard;

    internal EventSystem(UiSystem ui)
    {
        _ui = ui;
        _pointers = new[]
        {
            new PointerEventData(this, MouseButton.Left),
            new PointerEventData(this, MouseButton.Right),
            new PointerEventData(this, MouseButton.Middle),
        };
        _baseData = new BaseEventData(this);
    }

    /// <summary>The event system of the game running on this flow of control.</summary>
    public static EventSystem Current => UiSystem.Current.EventSystem;

    /// <summary>False stops all pointer and keyboard delivery (cut-scenes, loading).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Pixels the pointer must move with a button held before a drag begins.</summary>
    public float DragThreshold { get; set; } = 6f;

    /// <summary>The selected (focused) object: the text field being typed into, the last pressed widget.</summary>
    public SceneObject? SelectedObject { get; private set; }

    /// <summary>The object under the pointer this frame (the hit graphic's), or null.</summary>
    public SceneObject? HoveredObject { get; private set; }

    /// <summary>The left button's pointer state (read-only use).</summary>
    public PointerEventData LeftPointer => _pointers[0];

    /// <summary>True while a text field has the keyboard focus (game key bindings should stand back).</summary>
    public bool IsEditingText => SelectedObject?.GetComponent<InputField>() is { IsFocused: true };

    /// <summary>
    /// True when a text field read the keyboard this frame, including the Enter, Tab or Escape that ended its
    /// edit: key bindings that run later in the frame (a "Submit" hotkey) should ignore this frame's keys.
    /// </summary>
    public bool KeyboardUsedByText { get; private set; }

    internal void MarkKeyboardUsedByText() => KeyboardUsedByText = true;

    /// <summary>True when the pointer is over a UI graphic that catches it, or over an overlay window.</summary>
    public bool IsPointerOverUi() => HoveredObject != null || _ui.Overlay.BlocksPointer;

    /// <summary>Changes the selection: the old object gets a deselect, the new one a select.</summary>
    public void SetSelectedObject(SceneObject? obj)
    {
        if (_selectionGuard) return;
        if (obj != null && obj.IsDestroyed) obj = null;
        if (ReferenceEquals(obj, SelectedObject)) return;
        _selectionGuard = true;
        try
        {
            var old = SelectedObject;
            SelectedObject = obj;
            _baseData.Reset();
            if (old != null && !old.IsDestroyed) Execute<IDeselectHandler, BaseEventData>(old, _baseData, static (h, e) => h.OnDeselect(e));
            _baseData.Reset();
            if (obj != null) Execute<ISelectHandler, BaseEventData>(obj, _baseData, static (h, e) => h.OnSelect(e));
        }
        finally { _selectionGuard = false; }
    }

    internal void Process()
    {
        KeyboardUsedByText = false;
        if (!Enabled) return;
        var input = _ui.Context.Input;
        var pos = input.MousePosition;
        SceneObject? hit = null;
        if (!_ui.Overlay.ContainsPoint(pos)) hit = _ui.Raycast(pos)?.SceneObject;
        HoveredObject = hit;

        float now = _ui.Context.Clock.RealTime;
        for (int b = 0; b < _pointers.Length; b++)
        {
            var d = _pointers[b];
            d.Position = pos;
            d.Delta = _ui.PointerDelta;
            d.ScrollDelta = new Vector2(0, input.ScrollDelta);
            d.PointerCurrentRaycast = hit;
            var button = (MouseButton)b;
            bool pressed = input.GetMouseButtonDown(button);
            bool released = input.GetMouseButtonUp(button);
            ProcessPress(d, hit, pressed, released, now);
            if (b == 0) HandleEnterExit(d, hit);
            ProcessDrag(d);
        }

        var left = _pointers[0];
        if (input.ScrollDelta != 0 && hit != null)
        {
            left.Reset();
            ExecuteHierarchy<IScrollHandler, PointerEventData>(hit, left, static (h, e) => h.OnScroll(e));
        }

        if (SelectedObject != null)
        {
            if (SelectedObject.IsDestroyed || !SelectedObject.ActiveInHierarchy) SetSelectedObject(null);
            else
            {
                _baseData.Reset();
                Execute<IUpdateSelectedHandler, BaseEventData>(SelectedObject, _baseData, static (h, e) => h.OnUpdateSelected(e));
            }
        }
    }

    private void ProcessPress(PointerEventData d, SceneObject? hit, bool pressed, bool released, float now)
    {
        if (pressed)
        {
            d.Reset();
            d.EligibleForClick = true;
            d.Dragging = false;
            d.UseDragThreshold = true;
            d.PressPosition = d.Position;
            d.IsPressed = true;

            if (d.Button == MouseButton.Left)
            {
                var selectHandler = hit == null ? null : GetHandler<ISelectHandler>(hit);
                if (!ReferenceEquals(selectHandler, SelectedObject)) SetSelectedObject(null);
            }

            var newPressed = hit == null ? null : ExecuteHierarchy<IPointerDownHandler, PointerEventData>(hit, d, static (h, e) => h.OnPointerDown(e));
            if (newPressed == null && hit != null) newPressed = GetHandler<IPointerClickHandler>(hit);
            if (newPressed != null && ReferenceEquals(newPressed, d.LastPress) && now - d.ClickTime < 0.3f) d.ClickCount++;
            else d.ClickCount = 1;
            d.ClickTime = now;
            d.PointerPress = newPressed;
            d.LastPress = newPressed;
            d.RawPointerPress = hit;
            d.PointerDrag = hit == null ? null : GetHandler<IDragHandler>(hit);
            if (d.PointerDrag != null) Execute<IInitializePotentialDragHandler, PointerEventData>(d.PointerDrag, d, static (h, e) => h.OnInitializePotentialDrag(e));
        }

        if (released && d.IsPressed)
        {
            if (d.PointerPress != null) Execute<IPointerUpHandler, PointerEventData>(d.PointerPress, d, static (h, e) => h.OnPointerUp(e));
            var clickHandler = hit == null ? null : GetHandler<IPointerClickHandler>(hit);
            if (d.PointerPress != null && ReferenceEquals(d.PointerPress, clickHandler) && d.EligibleForClick)
                Execute<IPointerClickHandler, PointerEventData>(d.PointerPress, d, static (h, e) => h.OnPointerClick(e));
            else if (d.PointerDrag != null && d.Dragging && hit != null)
                ExecuteHierarchy<IDropHandler, PointerEventData>(hit, d, static (h, e) => h.OnDrop(e));
            if (d.PointerDrag != null && d.Dragging) Execute<IEndDragHandler, PointerEventData>(d.PointerDrag, d, static (h, e) => h.OnEndDrag(e));
            d.EligibleForClick = false;
            d.PointerPress = null;
            d.RawPointerPress = null;
            d.Dragging = false;
            d.PointerDrag = null;
            d.IsPressed = false;
        }
    }

    private void ProcessDrag(PointerEventData d)
    {
        if (!d.IsPressed || d.PointerDrag == null) return;
        if (d.PointerDrag.IsDestroyed) { d.PointerDrag = null; return; }
        if (!d.Dragging && (!d.UseDragThreshold || Vector2.Distance(d.Position, d.PressPosition) >= DragThreshold))
        {
            Execute<IBeginDragHandler, PointerEventData>(d.PointerDrag, d, static (h, e) => h.OnBeginDrag(e));
            d.Dragging = true;
        }
        if (!d.Dragging) return;
        if (d.PointerPress != null && !ReferenceEquals(d.PointerPress, d.PointerDrag))
        {
            // The press moved on to a drag of something else (a list under a button): no click on release.
            Execute<IPointerUpHandler, PointerEventData>(d.PointerPress, d, static (h, e) => h.OnPointerUp(e));
            d.EligibleForClick = false;
            d.PointerPress = null;
            d.RawPointerPress = null;
        }
        if (d.Delta != Vector2.Zero) Execute<IDragHandler, PointerEventData>(d.PointerDrag, d, static (h, e) => h.OnDrag(e));
    }

    private void HandleEnterExit(PointerEventData d, SceneObject? newEnter)
    {
        if (d.PointerEnter != null && (d.PointerEnter.IsDestroyed || !d.PointerEnter.ActiveInHierarchy)) d.PointerEnter = null;
        if (newEnter == null || d.PointerEnter == null)
        {
            for (int i = _hovered.Count - 1; i >= 0; i--)
            {
                var o = _hovered[i];
                if (!o.IsDestroyed) Execute<IPointerExitHandler, PointerEventData>(o, d, static (h, e) => h.OnPointerExit(e));
            }
            _hovered.Clear();
            if (newEnter == null) { d.PointerEnter = null; return; }
        }
        if (ReferenceEquals(d.PointerEnter, newEnter)) return;

        var common = CommonRoot(d.PointerEnter, newEnter);
        if (d.PointerEnter != null)
        {
            for (var t = d.PointerEnter.Transform; t != null; t = t.Parent)
            {
                if (common != null && ReferenceEquals(common.Transform, t)) break;
                Execute<IPointerExitHandler, PointerEventData>(t.SceneObject, d, static (h, e) => h.OnPointerExit(e));
                _hovered.Remove(t.SceneObject);
            }
        }
        d.PointerEnter = newEnter;
        for (var t = newEnter.Transform; t != null && !ReferenceEquals(t.SceneObject, common); t = t.Parent)
        {
            Execute<IPointerEnterHandler, PointerEventData>(t.SceneObject, d, static (h, e) => h.OnPointerEnter(e));
            _hovered.Add(t.SceneObject);
        }
    }

    private static SceneObject? CommonRoot(SceneObject? a, SceneObject? b)
    {
        if (a == null || b == null) return null;
        for (var t1 = a.Transform; t1 != null; t1 = t1.Parent)
            for (var t2 = b.Transform; t2 != null; t2 = t2.Parent)
                if (ReferenceEquals(t1, t2)) return t1.SceneObject;
        return null;
    }

    // ---- delivery ----

    private static bool CanHandle<T>(SceneObject o) where T : class
    {
        if (!o.ActiveInHierarchy || o.IsDestroyed) return false;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is T && comps[i].IsActiveAndEnabled) return true;
        return false;
    }

    /// <summary>The nearest object from <paramref name="start"/> upwards with an active handler of type <typeparamref name="T"/>.</summary>
    public static SceneObject? GetHandler<T>(SceneObject start) where T : class
    {
        for (var t = start.Transform; t != null; t = t.Parent)
            if (CanHandle<T>(t.SceneObject)) return t.SceneObject;
        return null;
    }

    /// <summary>Calls every active handler of type <typeparamref name="T"/> on <paramref name="target"/> with <paramref name="arg"/>; true if there was one. Pass a static lambda to stay allocation-free.</summary>
    public static bool Execute<T, TArg>(SceneObject target, TArg arg, Action<T, TArg> call) where T : class
    {
        if (!target.ActiveInHierarchy || target.IsDestroyed) return false;
        bool any = false;
        var comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not T handler || !comps[i].IsActiveAndEnabled) continue;
            any = true;
            try { call(handler, arg); }
            catch (Exception e) { Logging.Log.Error("ui", $"{typeof(T).Name} on '{target.Name}' failed: {e}"); }
        }
        return any;
    }

    /// <summary>Sends to the nearest handler from <paramref name="start"/> upwards; returns the object that handled it.</summary>
    public static SceneObject? ExecuteHierarchy<T, TArg>(SceneObject start, TArg arg, Action<T, TArg> call) where T : class
    {
        var target = GetHandler<T>(start);
        if (target != null) Execute(target, arg, call);
        return target;
    }
}
