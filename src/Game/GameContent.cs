using Sideways.Engine;
using Sideways.Engine.Logging;
using Sideways.Engine.Physics;
using Sideways.Game.Core;
using Sideways.Vehicle;

namespace Sideways.Game;

/// <summary>The game's content wiring: the race layers' names and the catalog car prefabs.</summary>
public static class GameContent
{
    public const int DriftAssisterLayer = RaceLayers.DriftAssisterLayer;
    public const int PropLayer = RaceLayers.PropLayer;
    public const string PropLayerName = RaceLayers.PropLayerName;

    /// <summary>
    /// Names the race layers and registers each catalog car as the prefab of its catalog path ("Player Cars/&lt;name&gt;"):
    /// the vehicle package's template of that name with a <see cref="VX_PlayerManager"/> on its root, fitted for the garage.
    /// </summary>
    public static void RegisterPrefabs(GameContext context)
    {
        var layers = PhysicsSettings.Of(context);
        layers.SetLayerName(DriftAssisterLayer, VX_PlayerManager.DriftAssisterLayer);
        layers.SetLayerName(PropLayer, PropLayerName);

        var catalog = SharedAsset.Get<VX_PlayerCars>(context);
        var cars = catalog?.playerCars;
        if (catalog == null || cars == null || cars.Length == 0)
        {
            Log.Error("content", "The car catalog is missing or empty; no player cars are registered.");
            return;
        }
        var known = new List<VX_PlayerCars.SelectablePlayerCars>(cars.Length);
        foreach (var entry in cars)
        {
            var build = KMTV_CarTemplates.Find(entry.CarName);
            if (build == null)
            {
                Log.Error("content", $"The catalog car '{entry.car}' has no vehicle template named '{entry.CarName}'; it is left out of the catalog.");
                continue;
            }
            known.Add(entry);
            context.Resources.RegisterPrefab(entry.car, root =>
            {
                build(root);
                root.AddComponent<Net.KMTV_PhotonSync>();
                root.AddComponent<VX_PlayerManager>();
                Garage.CarCustomization.Fit(root);
            });
        }
        // An unknown car stays out of the catalog altogether, so nothing offers or spawns a car that cannot be built.
        if (known.Count != cars.Length) catalog.playerCars = known.ToArray();
    }
}
