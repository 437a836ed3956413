namespace Sideways.Engine.UI;

/// <summary>Receives a press and release on the same element. Sent even when the element's widget is not interactable; widgets check that themselves.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
