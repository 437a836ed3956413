namespace Sideways.Engine.UI;

/// <summary>Receives the pointer entering the element or one of its children (sent to every handler on each object the pointer newly hovers).</summary>
public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEventData eventData);
}
