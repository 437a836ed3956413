using Sideways.Engine;
using Sideways.Game.Core;
using Sideways.Vehicle.Customization;

namespace Sideways.Game.Garage;

/// <summary>Fits a catalog car with the garage's customization: the package's kit, with police strobes on its light bars.</summary>
public static class CarCustomization
{
    public static KMTV_Customizer Fit(SceneObject root)
    {
        var customizer = KMTV_CustomizationKit.Fit(root);
        foreach (var bar in root.GetComponentsInChildren<KMTV_VehicleUpgrade_Siren>(true))
        {
            var strobe = bar.SceneObject.AddComponent<VX_PoliceSiren>();
            strobe.sirenMode = VX_PoliceSiren.SirenMode.On;
            strobe.redLights = bar.redLights;
            strobe.blueLights = bar.blueLights;
        }
        root.AddComponent<CustomizationStreamBlock>();
        return customizer;
    }
}
