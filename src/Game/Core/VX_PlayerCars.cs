using Sideways.Engine;

namespace Sideways.Game.Core;

/// <summary>
/// The catalog of drivable cars. The array index is the car index everywhere (the "SelectedPlayerCarIndex" key).
/// Loaded from content/resources/VX_PlayerCars.json.
/// </summary>
public sealed class VX_PlayerCars : ILoadedAsset
{
    public SelectablePlayerCars[] playerCars = [];

    /// <summary>Kept for the catalog's authors; nothing reads it.</summary>
    public SelectablePlayerCars? lastAdded;

    public static VX_PlayerCars? Instance => SharedAsset.Get<VX_PlayerCars>();

    /// <summary>Drops null entries and entries without a car path, so the rest of the catalog works.</summary>
    public void OnLoaded(string file)
    {
        playerCars = CatalogEntries.Usable(playerCars, e => e.car, file, nameof(playerCars));
        if (lastAdded != null && string.IsNullOrWhiteSpace(lastAdded.car)) lastAdded = null;
    }

    /// <summary>One catalog entry: the car's prefab and its price.</summary>
    public sealed class SelectablePlayerCars
    {
        /// <summary>
        /// Prefab path of the car template, "Player Cars/&lt;name&gt;". The name (last segment, also the spawned
        /// object's name) is the stem of the ownership key and the networked resource name.
        /// </summary>
        public string car = "";

        /// <summary>Coins; 0 or less means free.</summary>
        public int price;

        /// <summary>The template's object name: the last segment of <see cref="car"/>.</summary>
        public string CarName
        {
            get
            {
                var path = car ?? "";
                int slash = path.LastIndexOf('/');
                return slash >= 0 ? path[(slash + 1)..] : path;
            }
        }

        /// <summary>The car's prefab in <paramref name="context"/>, or null when it is not registered.</summary>
        public Prefab? LoadCar(GameContext context) => context.Resources.LoadPrefab(car);
    }
}
