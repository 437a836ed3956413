namespace Sideways.Game.Core;

/// <summary>The wheel catalog with prices. Loaded from content/resources/VX_SelectableWheels.json.</summary>
public sealed class VX_SelectableWheels
{
    public Wheels[] wheels = [];

    public static VX_SelectableWheels? Instance => SharedAsset.Get<VX_SelectableWheels>();

    /// <summary>One wheel: its template (prefab path) and price.</summary>
    public sealed class Wheels
    {
        public string wheel = "";
        public int price;
    }
}
