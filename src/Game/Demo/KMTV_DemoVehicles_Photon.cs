using Sideways.Game.Core;

namespace Sideways.Game.Demo;

/// <summary>The cars the online demo city puts on the road, by template name; each is the resource "Photon Vehicles/" + name.</summary>
public sealed class KMTV_DemoVehicles_Photon
{
    public string[] vehicles = [];

    public static KMTV_DemoVehicles_Photon? Instance => SharedAsset.Get<KMTV_DemoVehicles_Photon>();
}
