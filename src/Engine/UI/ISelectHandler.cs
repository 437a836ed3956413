namespace Sideways.Engine.UI;

/// <summary>Receives becoming the event system's selected object (focus).</summary>
public interface ISelectHandler
{
    void OnSelect(BaseEventData eventData);
}
