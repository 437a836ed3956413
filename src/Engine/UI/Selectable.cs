namespace Sideways.Engine.UI;

/// <summary>
/// Base of the interactive widgets. Tracks hover, press and selection from pointer events and tints
/// <see cref="TargetGraphic"/> by state. <see cref="Interactable"/> (and every enclosing
/// <see cref="CanvasGroup.Interactable"/>) gates the widget's own behaviour; handlers of other components on the
/// same object still receive pointer events.
/// </summary>
public abstract class Selectable : UiBehaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, ISelectHandler, IDeselectHandler
{
    private bool _interactable = true;
    private Color _tintFrom = Color.White, _tintTo = Color.White;
    private float _tintTime = 1f, _tintDuration;
    private bool _tintStarted;

    /// <summary>Whether the widget responds to the player. Non-interactable widgets draw in <see cref="ColorBlock.DisabledColor"/>.</summary>
    public bool Interactable { get => _interactable; set => _interactable = value; }

    /// <summary>The graphic tinted by state (taken from the same object when not set).</summary>
    public Graphic? TargetGraphic { get; set; }

    /// <summary>Whether state changes tint the target graphic.</summary>
    public bool TintTransition { get; set; } = true;

    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    /// <summary>Opacity of the whole widget (its label and icons too) while it is not interactable; 1 leaves only the tint.</summary>
    public float DisabledAlpha { get; set; } = 0.5f;

    /// <summary>Whether the last colour update found the widget non-interactable (read by the canvas walk).</summary>
    internal bool ShownDisabled;

    protected bool IsPointerInside { get; private set; }
    protected bool IsPointerDown { get; private set; }
    protected bool HasSelection { get; private set; }

    /// <summary>Position in draw order (all canvases), refreshed every frame; Tab follows it.</summary>
    internal int NavigationOrder;

    /// <summary>True when <see cref="Interactable"/> is set and no enclosing canvas group forbids interaction.</summary>
    public bool IsInteractable() => _interactable && CanvasGroup.AllowsInteraction(SceneObject);

    /// <summary>The current visual state.</summary>
    public SelectionState CurrentState
    {
        get
        {
            if (!IsInteractable()) return SelectionState.Disabled;
            if (IsPointerDown && IsPointerInside) return SelectionState.Pressed;
            if (HasSelection) return SelectionState.Selected;
            if (IsPointerInside) return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    /// <summary>Makes this widget the selected object.</summary>
    public void Select()
    {
        if (IsActiveAndEnabled) Ui.EventSystem.SetSelectedObject(SceneObject);
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        TargetGraphic ??= GetComponent<Graphic>();
    }

    protected override void OnEnabled()
    {
        Context.Registry<Selectable>().Add(this);
        RectTransform.Selectable = this;
        _tintStarted = false;
    }

    protected override void OnDisabled()
    {
        Context.Registry<Selectable>().Remove(this);
        if (RectTransform.Selectable == this) RectTransform.Selectable = null;
        IsPointerInside = IsPointerDown = HasSelection = false;
        if (TargetGraphic != null && TintTransition) TargetGraphic.Tint = Color.White;
    }

    /// <summary>Blends the target graphic's tint toward the colour of the current state.</summary>
    internal void UpdateTransition(float dt)
    {
        var state = CurrentState;
        ShownDisabled = state == SelectionState.Disabled;
        var g = TargetGraphic;
        if (g == null || !TintTransition) return;
        var cb = Colors;
        var target = state switch
        {
            SelectionState.Highlighted => cb.HighlightedColor,
            SelectionState.Pressed => cb.PressedColor,
            SelectionState.Selected => cb.SelectedColor,
            SelectionState.Disabled => cb.DisabledColor,
            _ => cb.NormalColor,
        } * cb.ColorMultiplier;
        if (!_tintStarted)
        {
            _tintStarted = true;
            _tintFrom = _tintTo = target;
            _tintTime = _tintDuration = 0;
            g.Tint = target;
            return;
        }
        if (target != _tintTo)
        {
            _tintFrom = g.Tint;
            _tintTo = target;
            _tintTime = 0;
            _tintDuration = cb.FadeDuration;
        }
        if (_tintTime < _tintDuration)
        {
            _tintTime += dt;
            g.Tint = Color.Lerp(_tintFrom, _tintTo, _tintTime / _tintDuration);
        }
        else g.Tint = _tintTo;
    }

    public virtual void OnPointerEnter(PointerEventData eventData) => IsPointerInside = true;
    public virtual void OnPointerExit(PointerEventData eventData) => IsPointerInside = false;

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.Button != MouseButton.Left) return;
        if (IsInteractable()) Ui.EventSystem.SetSelectedObject(SceneObject);
        IsPointerDown = true;
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.Button != MouseButton.Left) return;
        IsPointerDown = false;
    }

    public virtual void OnSelect(BaseEventData eventData) => HasSelection = true;
    public virtual void OnDeselect(BaseEventData eventData) => HasSelection = false;
}
