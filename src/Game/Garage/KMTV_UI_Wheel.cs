using Sideways.Engine;

namespace Sideways.Game.Garage;

/// <summary>A rim item button: fits rim design <see cref="wheelIndex"/> to the active player vehicle.</summary>
public sealed class KMTV_UI_Wheel : Component
{
    public int wheelIndex;

    public void OnClick() => GarageTarget.Customizer(Context)?.WheelManager?.UpdateWheel(wheelIndex);
}
