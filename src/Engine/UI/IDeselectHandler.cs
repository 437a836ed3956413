namespace Sideways.Engine.UI;

/// <summary>Receives losing the selection (focus).</summary>
public interface IDeselectHandler
{
    void OnDeselect(BaseEventData eventData);
}
