namespace Sideways.Vehicle.Customization;

/// <summary>Marks one fitted spoiler of a car; the spoiler manager shows at most one of them.</summary>
public sealed class KMTV_VehicleUpgrade_Spoiler : KMTV_Component
{
    /// <summary>The name the garage shows.</summary>
    public string displayName = "Spoiler";
}
