namespace Sideways.Engine.UI;

/// <summary>Receives the release of a press this element received.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}
