namespace Sideways.Engine.UI;

/// <summary>The invisible full-screen catcher behind an open drop-down list: a click on it closes the list.</summary>
internal sealed class DropdownBlocker : Component, IPointerClickHandler
{
    public Dropdown? Owner;

    public void OnPointerClick(PointerEventData eventData) => Owner?.Hide();
}
