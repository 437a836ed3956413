using Sideways.Engine;

namespace Sideways.Game.Core;

/// <summary>The wheel catalog with prices. Loaded from content/resources/VX_SelectableWheels.json.</summary>
public sealed class VX_SelectableWheels : ILoadedAsset
{
    public Wheels[] wheels = [];

    public static VX_SelectableWheels? Instance => SharedAsset.Get<VX_SelectableWheels>();

    /// <summary>Drops null entries and entries without a wheel path.</summary>
    public void OnLoaded(string file) => wheels = CatalogEntries.Usable(wheels, e => e.wheel, file, nameof(wheels));

    /// <summary>One wheel: its template (prefab path) and price.</summary>
    public sealed class Wheels
    {
        public string wheel = "";
        public int price;
    }
}
