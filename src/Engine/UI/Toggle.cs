namespace Sideways.Engine.UI;

/// <summary>
/// An on/off widget (check box, radio button, tab). A click flips <see cref="IsOn"/> while interactable. In a
/// <see cref="ToggleGroup"/> at most one toggle is on; without <see cref="ToggleGroup.AllowSwitchOff"/> the last
/// one that is on stays on (switching it off turns it back on and reports it on).
/// </summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn;
    private ToggleGroup? _group;
    private Graphic? _graphic;
    private UiEvent<bool> _onValueChanged = new();

    /// <summary>Listeners run with the new state whenever <see cref="IsOn"/> is set to a different value.</summary>
    public UiEvent<bool> OnValueChanged => _onValueChanged;

    /// <summary>The mark shown while on (a check mark, a filled dot); hidden while off.</summary>
    public Graphic? Graphic
    {
        get => _graphic;
        set { _graphic = value; PlayEffect(); }
    }

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, true);
    }

    /// <summary>Sets the state without running the listeners (other toggles of the group are switched off silently too).</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    /// <summary>The group this toggle belongs to, or null.</summary>
    public ToggleGroup? Group
    {
        get => _group;
        set => SetGroup(value, true);
    }

    private void SetGroup(ToggleGroup? group, bool setMemberValue)
    {
        _group?.UnregisterToggle(this);
        if (setMemberValue) _group = group;
        if (group != null && IsActiveAndEnabled) group.RegisterToggle(this);
        if (group != null && _isOn && IsActiveAndEnabled) group.NotifyToggleOn(this, true);
    }

    private void Set(bool value, bool notify)
    {
        if (_isOn == value) return;
        _isOn = value;
        if (_group != null && _group.IsActiveAndEnabled && IsActiveAndEnabled)
        {
            if (_isOn || (!_group.AnyTogglesOn() && !_group.AllowSwitchOff))
            {
                _isOn = true;
                _group.NotifyToggleOn(this, notify);
            }
        }
        PlayEffect();
        if (notify) _onValueChanged.Invoke(_isOn);
    }

    private void PlayEffect()
    {
        if (_graphic != null) ShowMark(_graphic.Transform, _isOn ? 1f : 0f);
    }

    // The mark may carry children (a tick on a fill); they show and hide with it.
    private static void ShowMark(Transform t, float alpha)
    {
        var g = t.SceneObject.GetComponent<Graphic>();
        if (g != null) g.WidgetAlpha = alpha;
        for (int i = 0; i < t.ChildCount; i++) ShowMark(t.GetChild(i), alpha);
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != MouseButton.Left) return;
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        IsOn = !IsOn;
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        SetGroup(_group, false);
        PlayEffect();
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        _group?.UnregisterToggle(this);
    }

    protected override void OnCloned() => _onValueChanged = _onValueChanged.Copy();
}
