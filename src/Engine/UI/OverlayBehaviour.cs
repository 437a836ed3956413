namespace Sideways.Engine.UI;

/// <summary>A component that draws immediate-mode overlay content (<see cref="Gui"/>) in <see cref="OnGui"/> while enabled.</summary>
public abstract class OverlayBehaviour : Component, IOverlayGui
{
    /// <summary>Called once per frame, after the late updates, to draw with <see cref="Gui"/>.</summary>
    protected abstract void OnGui();

    void IOverlayGui.OnOverlayGui() => OnGui();

    protected override void OnEnabled() => UiSystem.Of(Context).Overlay.Register(this);

    protected override void OnDisabled() => UiSystem.Of(Context).Overlay.Unregister(this);
}
