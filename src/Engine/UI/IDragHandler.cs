namespace Sideways.Engine.UI;

/// <summary>Receives every pointer movement of a drag that began on this element.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}
