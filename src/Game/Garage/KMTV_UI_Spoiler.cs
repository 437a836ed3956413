using Sideways.Engine;

namespace Sideways.Game.Garage;

/// <summary>A spoiler item button: fits its spoiler to the active player vehicle, with saving.</summary>
public sealed class KMTV_UI_Spoiler : Component
{
    public int index;

    public void OnClick() => GarageTarget.Customizer(Context)?.SpoilerManager?.Upgrade(index);
}
