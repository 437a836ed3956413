using Sideways.Engine;
using Sideways.Vehicle.Customization;

namespace Sideways.Game.Garage;

/// <summary>A paint item button: paints the active player vehicle (and its spoiler) one of the nine named paints.</summary>
public sealed class KMTV_UI_Color : Component
{
    public string colorName = "White";

    public void OnClick() => GarageTarget.Customizer(Context)?.PaintManager?.PaintWithSave(KMTV_PaintColors.Of(colorName));
}
