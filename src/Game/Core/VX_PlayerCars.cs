using Sideways.Engine;
using Sideways.Engine.Logging;

namespace Sideways.Game.Core;

/// <summary>
/// The catalog of drivable cars. The array index is the car index everywhere (the "SelectedPlayerCarIndex" key).
/// Loaded from content/resources/VX_PlayerCars.json.
/// </summary>
public sealed class VX_PlayerCars : ILoadedAsset
{
    /// <summary>The most cars a catalog holds: each is built for the garage when the menu opens.</summary>
    public const int MaxCars = 64;

    /// <summary>The cars; the built-in catalog (used when the file is missing or broken) equals the shipped file.</summary>
    public SelectablePlayerCars[] playerCars = BuiltInCars();

    /// <summary>Kept for the catalog's authors; nothing reads it.</summary>
    public SelectablePlayerCars? lastAdded = new() { car = "Player Cars/Hornet", price = 60000 };

    /// <summary>The running game's catalog: the file's, or the built-in one when the file cannot be used.</summary>
    public static VX_PlayerCars? Instance => GameContext.CurrentOrNull is { } context ? SharedAsset.GetOrDefault<VX_PlayerCars>(context) : null;

    /// <summary>The file the catalog was read from; null for the built-in one.</summary>
    internal string? SourceFile { get; private set; }

    /// <summary>The shipped catalog: four cars from free to 60,000 coins.</summary>
    public static SelectablePlayerCars[] BuiltInCars() =>
    [
        new() { car = "Player Cars/Sparrow", price = 0 },
        new() { car = "Player Cars/Falcon", price = 15000 },
        new() { car = "Player Cars/Bison", price = 30000 },
        new() { car = "Player Cars/Hornet", price = 60000 },
    ];

    /// <summary>
    /// Drops null entries and entries without a car path, so the rest of the catalog works; a catalog left with no
    /// car is replaced by the built-in one, and one longer than <see cref="MaxCars"/> is cut there (one line each).
    /// </summary>
    public void OnLoaded(string file)
    {
        SourceFile = file;
        // A catalog with no usable car at all is broken as a whole: one line says so (and not one per entry).
        if (playerCars == null || playerCars.All(e => e == null || string.IsNullOrWhiteSpace(e.car)))
        {
            UseBuiltIn(playerCars == null ? "'playerCars' is null" : $"it holds no usable car ({playerCars.Length} entries, none with a car path)");
            if (lastAdded != null && string.IsNullOrWhiteSpace(lastAdded.car)) lastAdded = null;
            return;
        }
        playerCars = CatalogEntries.Usable(playerCars, e => e.car, file, nameof(playerCars));
        if (playerCars.Length > MaxCars)
        {
            Log.Error("content", $"{file}: the catalog holds {playerCars.Length} cars, more than the {MaxCars} the garage shows; the first {MaxCars} are used.");
            playerCars = playerCars[..MaxCars];
        }
        if (lastAdded != null && string.IsNullOrWhiteSpace(lastAdded.car)) lastAdded = null;
    }

    /// <summary>Replaces the cars with the built-in catalog, saying why in one line that names the file.</summary>
    internal void UseBuiltIn(string why)
    {
        Log.Error("content", $"{SourceFile ?? "The car catalog"}: {why}; the built-in catalog is used.");
        playerCars = BuiltInCars();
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
