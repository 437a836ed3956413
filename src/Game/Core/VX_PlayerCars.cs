using Sideways.Engine;

namespace Sideways.Game.Core;

/// <summary>
/// The catalog of drivable cars. The array index is the car index everywhere (the "SelectedPlayerCarIndex" key).
/// Loaded from content/resources/VX_PlayerCars.json.
/// </summary>
public sealed class VX_PlayerCars
{
    public SelectablePlayerCars[] playerCars = [];

    /// <summary>Kept for the catalog's authors; nothing reads it.</summary>
    public SelectablePlayerCars? lastAdded;

    public static VX_PlayerCars? Instance => SharedAsset.Get<VX_PlayerCars>();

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
                int slash = car.LastIndexOf('/');
                return slash >= 0 ? car[(slash + 1)..] : car;
            }
        }

        /// <summary>The car's prefab in <paramref name="context"/>, or null when it is not registered.</summary>
        public Prefab? LoadCar(GameContext context) => context.Resources.LoadPrefab(car);
    }
}
