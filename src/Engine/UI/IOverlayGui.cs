namespace Sideways.Engine.UI;

/// <summary>Draws immediate-mode overlay content once per frame (see <see cref="Gui"/>). Register with <see cref="Overlay.Register"/> or derive from <see cref="OverlayBehaviour"/>.</summary>
public interface IOverlayGui
{
    void OnOverlayGui();
}
