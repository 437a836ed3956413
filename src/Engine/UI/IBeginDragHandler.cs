namespace Sideways.Engine.UI;

/// <summary>Receives the start of a drag once the pointer moved past the drag threshold with the button held.</summary>
public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
