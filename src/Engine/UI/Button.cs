namespace Sideways.Engine.UI;

/// <summary>A clickable widget: a left click (press and release on it) runs <see cref="OnClick"/> while interactable.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    private UiEvent _onClick = new();

    /// <summary>Listeners run on a click; <c>OnClick.Invoke()</c> runs them directly, whatever the state.</summary>
    public UiEvent OnClick => _onClick;

    /// <summary>Clicks the button from code: plays the game's click sound (<see cref="UiSounds"/>) and runs the listeners if the button is active and interactable.</summary>
    public void Click()
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        Context.GetService<UiSounds>()?.PlayClick(Context);
        _onClick.Invoke();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != MouseButton.Left) return;
        Click();
    }

    protected override void OnCloned() => _onClick = _onClick.Copy();
}
