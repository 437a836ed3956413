using Sideways.Game.Core;

namespace Sideways.Game.Demo;

/// <summary>The prototype cars the demo spawner puts on the road for the whole room, by their bare resource names.</summary>
public sealed class KMTV_Prototype_Photon
{
    public string[] vehicles = [];

    public static KMTV_Prototype_Photon? Instance => SharedAsset.Get<KMTV_Prototype_Photon>();
}
