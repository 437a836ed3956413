using Sideways.Engine;
using Sideways.Vehicle;
using Sideways.Vehicle.Customization;

namespace Sideways.Game.Garage;

/// <summary>The car the garage's item buttons work on: the vehicle package's active player vehicle.</summary>
public static class GarageTarget
{
    public static KMTV_Customizer? Customizer(GameContext context)
    {
        var car = KMTV_SceneManager.Of(context).ActivePlayerVehicle;
        return car.IsMissing() ? null : car!.GetComponent<KMTV_Customizer>();
    }
}
