using Sideways.Engine;

namespace Sideways.Game.Garage;

/// <summary>A siren item button: fits light bar <see cref="sirenIndex"/> to the active player vehicle.</summary>
public sealed class KMTV_UI_Siren : Component
{
    public int sirenIndex;

    public void OnClick() => GarageTarget.Customizer(Context)?.SirenManager?.Upgrade(sirenIndex);
}
