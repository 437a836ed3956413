namespace Sideways.Engine.UI;

/// <summary>Base of the UI components: gives quick access to the element's <see cref="UI.RectTransform"/> (added when missing).</summary>
public abstract class UiBehaviour : Component
{
    private RectTransform? _rect;

    /// <summary>The element's rectangle transform; one is added to the object if it has none yet.</summary>
    public RectTransform RectTransform
    {
        get
        {
            if (_rect == null || _rect.IsDestroyed || _rect.SceneObject != SceneObject) _rect = RectTransform.GetOrAdd(SceneObject);
            return _rect;
        }
    }

    protected override void OnCreated() => _ = RectTransform;

    /// <summary>The UI system of this component's game.</summary>
    protected UiSystem Ui => UiSystem.Of(Context);
}
