namespace Sideways.Engine.UI;

/// <summary>Receives a pointer press on the topmost element under the pointer (bubbles to the nearest handler up the hierarchy).</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}
