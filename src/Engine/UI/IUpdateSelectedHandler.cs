namespace Sideways.Engine.UI;

/// <summary>Called once per frame on the selected object, after pointer events (text fields read the keyboard here).</summary>
public interface IUpdateSelectedHandler
{
    void OnUpdateSelected(BaseEventData eventData);
}
