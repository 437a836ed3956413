using Sideways.Engine;

namespace Sideways.Game.Garage;

/// <summary>Puts the active player vehicle back to its own look and removes its saved customization.</summary>
public sealed class KMTV_UI_DeleteCustomization : Component
{
    public void OnClick() => GarageTarget.Customizer(Context)?.Delete();
}
