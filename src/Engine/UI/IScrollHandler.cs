namespace Sideways.Engine.UI;

/// <summary>Receives mouse-wheel movement over the element (bubbles to the nearest handler up the hierarchy).</summary>
public interface IScrollHandler
{
    void OnScroll(PointerEventData eventData);
}
