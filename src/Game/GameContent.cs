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

        var catalog = SharedAsset.GetOrDefault<VX_PlayerCars>(context);
        if (!catalog.playerCars.Any(e => KMTV_CarTemplates.Find(e.CarName) != null))
            catalog.UseBuiltIn($"none of its {catalog.playerCars.Length} cars has a vehicle template");
        var known = Register(context, catalog);
        // An unknown car stays out of the catalog altogether, so nothing offers or spawns a car that cannot be built.
        if (known.Count != catalog.playerCars.Length) catalog.playerCars = known.ToArray();
    }

    private static List<VX_PlayerCars.SelectablePlayerCars> Register(GameContext context, VX_PlayerCars catalog)
    {
        var cars = catalog.playerCars;
        var known = new List<VX_PlayerCars.SelectablePlayerCars>(cars.Length);
        foreach (var entry in cars)
        {
            var build = KMTV_CarTemplates.Find(entry.CarName);
            if (build == null)
            {
                var shown = entry.car.Length > 60 ? entry.car[..60] + "…" : entry.car;
                Log.Error("content", $"{catalog.SourceFile ?? "The car catalog"}: the car '{shown}' has no vehicle template named "
                    + $"'{(entry.CarName.Length > 60 ? entry.CarName[..60] + "…" : entry.CarName)}'; it is left out of the catalog.");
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
        return known;
    }
}
