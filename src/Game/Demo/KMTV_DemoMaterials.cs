using Sideways.Game.Core;

namespace Sideways.Game.Demo;

/// <summary>The demo materials and the car body materials, by name. Nothing in the game reads it.</summary>
public sealed class KMTV_DemoMaterials
{
    public int instanceId;
    public MaterialStructure[] demoMaterials = [];
    public string[] vehicleBodyMaterials = [];

    public static KMTV_DemoMaterials? Instance => SharedAsset.Get<KMTV_DemoMaterials>();
}
