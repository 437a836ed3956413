namespace Sideways.Engine.UI;

/// <summary>Receives the end of a drag (button released).</summary>
public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData eventData);
}
