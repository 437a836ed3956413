using System.Numerics;
using Sideways.Engine;
using Sideways.Engine.UI;

namespace Sideways.Game.Ui.Input;

/// <summary>
/// Keyboard and gamepad for a menu canvas: arrows / d-pad / left stick move a focus ring between the widgets of the
/// front-most panel, Enter / A presses (a locked shop item is bought the same way a click buys it), left and right
/// change a focused slider. Back buttons answer Escape / B through their own key helper. A panel marked with
/// <see cref="FocusScope"/> (a dialog, the options over the pause card) takes the focus alone while it is open.
/// When several canvases carry a navigator, only the front-most one with something to focus acts.
/// </summary>
public sealed class MenuFocusNavigator : Component
{
    /// <summary>
    /// Cards that open in front of the game (the race's pause and results cards): the ring shows on the first
    /// widget as soon as one opens and stays while the mouse moves, so Enter always presses something visible.
    /// </summary>
    public bool showFocusAtOnce;

    /// <summary>Children of the canvas whose widgets are never focused (the live race display).</summary>
    public List<SceneObject> skipped = new();

    private const float StickThreshold = 0.55f;
    private const float RepeatDelay = 0.35f;
    private const float RepeatRate = 0.12f;

    private readonly List<Selectable> _all = new();
    private readonly List<Selectable> _candidates = new();
    private Selectable? _focused;
    private RectTransform? _ring;
    private Vector2 _heldDirection;
    private FocusScope? _lastScope;
    private Selectable? _returnTo;
    private float _nextRepeat;

    // The widgets that had the ring when their panel gave way to another (MODIFY, REPLAYS, a track card...), the
    // latest last: closing the panel gives the ring back to the one that opened it instead of the first widget.
    private readonly List<Selectable> _openers = new();
    private const int MaxOpeners = 8;

    // True while the player drives the menu with keys or a pad: a panel that opens then gets a focus at once.
    private bool _keyboard;

    /// <summary>The widget that has the focus, or null.</summary>
    public Selectable? Focused => _focused.IsMissing() ? null : _focused;

    protected override void OnCreated()
    {
        _ring = RectTransform.GetOrAdd(new SceneObject("Focus Ring", Transform, active: false));
        var image = _ring.SceneObject.AddComponent<Image>();
        image.Color = Color.Clear;
        image.OutlineWidth = 4;
        image.OutlineColor = new Color(1f, 0.78f, 0.25f, 1f);
        image.CornerRadius = 16;
        image.RaycastTarget = false;
    }

    protected override void OnEnabled() => Context.Registry<MenuFocusNavigator>().Add(this);

    protected override void OnDisabled()
    {
        Context.Registry<MenuFocusNavigator>().Remove(this);
        Hide();
    }

    protected override void OnUpdate()
    {
        // The controls card is modal, and so is an advertisement covering the screen.
        if (ModalCard.IsShowing(Context) || ModalAbove(Context) || !FrontMost())
        {
            Hide();
            return;
        }
        // A dialog shows its ring at once too, so Enter always presses what is ringed; closing it gives the ring back
        // to the widget that opened it.
        var scope = OpenScope();
        bool dialog = scope != null;
        if (!ReferenceEquals(scope, _lastScope))
        {
            if (scope != null && _lastScope == null) _returnTo = Focused;
            else if (scope == null && _returnTo != null && !_returnTo.IsMissing())
            {
                // The widget may have given way to another in its place (a car bought: BUY becomes SELECT): the ring
                // goes to the one nearest where it was, not back to the panel's first.
                if (_returnTo.SceneObject.ActiveInHierarchy) Focus(_returnTo);
                else if (NearestTo(Centre(_returnTo)) is { } near) Focus(near);
            }
            if (scope == null) _returnTo = null;
            _lastScope = scope;
        }
        if (showFocusAtOnce || dialog) _keyboard = true;
        var direction = ReadDirection();
        if (direction != Vector2.Zero)
        {
            _keyboard = true;
            Move(direction);
        }
        else if (!showFocusAtOnce && !dialog && Input.MouseDelta != Vector2.Zero)
        {
            _keyboard = false;
            Hide();
        }

        var focused = Focused;
        if (focused != null && (!focused.SceneObject.ActiveInHierarchy || !InScope(focused)))
        {
            Remember(focused);
            focused = _focused = null;
        }
        if (focused == null && _keyboard)
        {
            Collect();
            if (_candidates.Count > 0) Focus(focused = Opener() ?? First());
        }
        if (focused == null)
        {
            Hide();
            return;
        }
        if (_keyboard && _ring != null && !_ring.SceneObject.ActiveSelf) _ring.SceneObject.SetActive(true);
        if (_keyboard && Input.GetButtonDown("Submit") && !UiSystem.Of(Context).EventSystem.KeyboardUsedByText) Press(focused);
    }

    /// <summary>True while something the navigators must not reach covers the screen (a full-screen advertisement, the rating popup).</summary>
    public static bool ModalAbove(GameContext context) =>
        context.GetService<Sideways.Services.Ads.AdsWrapper>() is { } ads && (ads.IsFullScreenAdOrItsClosingKey || ads.IsRatingPopupShown);

    // Of the navigators with something to focus, the one on the canvas drawn last acts.
    private bool FrontMost()
    {
        var all = Context.Registry<MenuFocusNavigator>();
        if (all.Count < 2) return true;
        int mine = GetComponent<Canvas>()?.SortOrder ?? 0;
        Collect();
        if (_candidates.Count == 0) return true;
        foreach (var other in all)
        {
            if (ReferenceEquals(other, this) || !other.IsActiveAndEnabled) continue;
            int theirs = other.GetComponent<Canvas>()?.SortOrder ?? 0;
            if (theirs <= mine) continue;
            other.Collect();
            if (other._candidates.Count > 0) return false;
        }
        return true;
    }

    /// <summary>Moves the focus to the nearest widget in <paramref name="direction"/> (x right, y up); the first press picks one.</summary>
    public void Move(Vector2 direction)
    {
        Collect();
        if (_candidates.Count == 0) return;
        var current = Focused;
        if (current == null || !_candidates.Contains(current))
        {
            Focus(First());
            return;
        }
        var from = Centre(current);
        Selectable? best = null;
        float bestScore = float.MaxValue;
        foreach (var s in _candidates)
        {
            if (ReferenceEquals(s, current)) continue;
            var d = Centre(s) - from;
            float along = Vector2.Dot(d, direction);
            if (along <= 1f) continue;
            float across = MathF.Abs(d.X * direction.Y - d.Y * direction.X);
            float score = along + across * 2.5f;
            if (score < bestScore) { bestScore = score; best = s; }
        }
        if (best != null) Focus(best);
    }

    /// <summary>Presses the focused widget as a click would.</summary>
    public void Press(Selectable target)
    {
        switch (target)
        {
            case Toggle toggle:
                if (toggle.IsInteractable()) toggle.IsOn = !toggle.IsOn;
                break;
            case Slider:
                break;
            default:
                EventSystem.Execute<IPointerClickHandler, PointerEventData>(target.SceneObject, UiSystem.Of(Context).EventSystem.LeftPointer,
                    static (h, e) => h.OnPointerClick(e));
                break;
        }
    }

    private Vector2 ReadDirection()
    {
        // A tap shorter than a frame shows only as "went down"; holding repeats after a pause.
        Vector2 tapped = Vector2.Zero;
        if (Input.GetKeyDown(Key.Left) || Input.GetPadButtonDown(GamepadButton.DpadLeft)) tapped = -Vector2.UnitX;
        else if (Input.GetKeyDown(Key.Right) || Input.GetPadButtonDown(GamepadButton.DpadRight)) tapped = Vector2.UnitX;
        else if (Input.GetKeyDown(Key.Up) || Input.GetPadButtonDown(GamepadButton.DpadUp)) tapped = Vector2.UnitY;
        else if (Input.GetKeyDown(Key.Down) || Input.GetPadButtonDown(GamepadButton.DpadDown)) tapped = -Vector2.UnitY;

        var pad = new Vector2(Input.GetPadAxis(GamepadAxis.LeftX), -Input.GetPadAxis(GamepadAxis.LeftY));
        Vector2 held = Vector2.Zero;
        if (Input.GetKey(Key.Left) || Input.GetPadButton(GamepadButton.DpadLeft) || pad.X < -StickThreshold) held = -Vector2.UnitX;
        else if (Input.GetKey(Key.Right) || Input.GetPadButton(GamepadButton.DpadRight) || pad.X > StickThreshold) held = Vector2.UnitX;
        else if (Input.GetKey(Key.Up) || Input.GetPadButton(GamepadButton.DpadUp) || pad.Y > StickThreshold) held = Vector2.UnitY;
        else if (Input.GetKey(Key.Down) || Input.GetPadButton(GamepadButton.DpadDown) || pad.Y < -StickThreshold) held = -Vector2.UnitY;

        float now = Clock.UnscaledTime;
        if (tapped != Vector2.Zero)
        {
            held = tapped;
            _heldDirection = tapped;
            _nextRepeat = now + RepeatDelay;
        }
        else if (held == Vector2.Zero)
        {
            _heldDirection = Vector2.Zero;
            return Vector2.Zero;
        }
        else if (held != _heldDirection)
        {
            _heldDirection = held;
            _nextRepeat = now + RepeatDelay;
        }
        else if (now >= _nextRepeat) _nextRepeat = now + RepeatRate;
        else return Vector2.Zero;

        // A focused slider takes left and right as its own.
        if (Focused is Slider slider && held.Y == 0f && slider.IsInteractable())
        {
            float step = (slider.MaxValue - slider.MinValue) * 0.05f;
            slider.Value = Math.Clamp(slider.Value + held.X * step, slider.MinValue, slider.MaxValue);
            return Vector2.Zero;
        }
        return held;
    }

    /// <summary>Puts the ring on <paramref name="target"/> (a card's way back, asked for by Escape).</summary>
    public void FocusOn(Selectable target)
    {
        _keyboard = true;
        Focus(target);
    }

    private void Focus(Selectable target)
    {
        _focused = target;
        UiSystem.Of(Context).EventSystem.SetSelectedObject(target.SceneObject);
        if (_ring == null) return;
        _ring.Transform.SetParent(target.Transform, false);
        _ring.Stretch(-7, -7, -7, -7);
        _ring.SceneObject.SetActive(true);
    }

    private void Hide()
    {
        if (_ring != null && _ring.SceneObject.ActiveSelf) _ring.SceneObject.SetActive(false);
    }

    // The widgets of the front-most open panel: an open focus scope if there is one, else the last active child
    // of the canvas that has any (every open card at once when the cards show together).
    private void Collect()
    {
        _candidates.Clear();
        var scope = OpenScope();
        if (scope != null)
        {
            Gather(scope.SceneObject);
            return;
        }
        var children = Transform.Children;
        for (int i = children.Count - 1; i >= 0 && (_candidates.Count == 0 || showFocusAtOnce); i--)
        {
            var child = children[i].SceneObject;
            if (!child.ActiveInHierarchy || skipped.Contains(child) || ReferenceEquals(child, _ring?.SceneObject)) continue;
            Gather(child);
        }
    }

    // The open dialog on this canvas: of the scopes open under it, the one opened last.
    private FocusScope? OpenScope()
    {
        var open = Context.Registry<FocusScope>();
        for (int i = open.Count - 1; i >= 0; i--)
            if (open[i].IsActiveAndEnabled && open[i].Transform.IsChildOf(Transform)) return open[i];
        return null;
    }

    private void Gather(SceneObject panel)
    {
        _all.Clear();
        ActiveSelectables(panel.Transform, _all);
        foreach (var s in _all)
            if (Navigable(s)) _candidates.Add(s);
    }

    // The selectables of the active objects under t, by index: this runs every frame a card could open, and the
    // engine's own child walk enumerates through an interface (an allocation per object).
    private static void ActiveSelectables(Transform t, List<Selectable> into)
    {
        if (!t.SceneObject.ActiveInHierarchy) return;
        t.SceneObject.GetComponents(into);
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) ActiveSelectables(children[i], into);
    }

    private bool InScope(Selectable s)
    {
        Collect();
        return _candidates.Contains(s);
    }

    private static bool Navigable(Selectable s)
    {
        if (!s.IsActiveAndEnabled) return false;
        if (s.IsInteractable()) return true;
        // A locked shop item can still be bought from the keyboard.
        return s.GetComponent<IFocusableWhenLocked>() != null;
    }

    private void Remember(Selectable gone)
    {
        _openers.Remove(gone);
        if (_openers.Count == MaxOpeners) _openers.RemoveAt(0);
        _openers.Add(gone);
    }

    // The latest opener that is back in view (its panel closed again); the ones opened from it are forgotten.
    private Selectable? Opener()
    {
        for (int i = _openers.Count - 1; i >= 0; i--)
        {
            var s = _openers[i];
            if (s.IsMissing()) { _openers.RemoveAt(i); continue; }
            if (!_candidates.Contains(s)) continue;
            _openers.RemoveRange(i, _openers.Count - i);
            return s;
        }
        return null;
    }

    private Selectable First()
    {
        Selectable best = _candidates[0];
        foreach (var s in _candidates)
        {
            var c = Centre(s);
            var b = Centre(best);
            if (c.Y > b.Y + 20f || (MathF.Abs(c.Y - b.Y) <= 20f && c.X < b.X)) best = s;
        }
        return best;
    }

    private Selectable? NearestTo(Vector2 point)
    {
        Collect();
        Selectable? best = null;
        float bestDistance = float.MaxValue;
        foreach (var s in _candidates)
        {
            float d = Vector2.DistanceSquared(Centre(s), point);
            if (d < bestDistance) { bestDistance = d; best = s; }
        }
        return best;
    }

    private static Vector2 Centre(Selectable s)
    {
        var rt = s.SceneObject.GetComponent<RectTransform>();
        if (rt == null) return Vector2.Zero;
        Span<Vector2> corners = stackalloc Vector2[4];
        rt.GetWorldCorners(corners);
        return (corners[0] + corners[2]) * 0.5f;
    }
}
