namespace Sideways.Engine.UI;

/// <summary>Data of a UI event that is not about a pointer position (selection, per-frame update of the selected object).</summary>
public class BaseEventData
{
    internal BaseEventData(EventSystem eventSystem) => EventSystem = eventSystem;

    public EventSystem EventSystem { get; }

    /// <summary>The object that is selected (focused) when the event is sent.</summary>
    public SceneObject? SelectedObject => EventSystem.SelectedObject;

    /// <summary>True once a handler called <see cref="Use"/>.</summary>
    public bool Used { get; private set; }

    /// <summary>Marks the event as handled.</summary>
    public void Use() => Used = true;

    internal void Reset() => Used = false;
}
