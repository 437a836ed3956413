using Sideways.Engine;
using Sideways.Vehicle;

namespace Sideways.Game.Demo;

/// <summary>The vehicle package's demo cars: every car template, registered as the prefab "KMTV Demo/" + its name.</summary>
public static class DemoCars
{
    public const string Folder = "KMTV Demo/";

    /// <summary>The same cars for an online room, carrying the state stream: "Photon Vehicles/" + name.</summary>
    public const string PhotonFolder = "Photon Vehicles/";

    public static int Count => KMTV_CarTemplates.All.Count;

    public static string NameAt(int index) => KMTV_CarTemplates.All[index].Name;

    /// <summary>
    /// Registers every car template three ways: the local demo car, the online demo car, and the networked prototype
    /// car under its bare name (the spawner's cars for the whole room).
    /// </summary>
    public static void Register(GameContext context)
    {
        foreach (var (name, build) in KMTV_CarTemplates.All)
        {
            if (context.Resources.LoadPrefab(Folder + name) == null) context.Resources.RegisterPrefab(Folder + name, build);
            RegisterNetworked(context, PhotonFolder + name, build);
            RegisterNetworked(context, name, build);
        }
    }

    private static void RegisterNetworked(GameContext context, string path, Action<SceneObject> build)
    {
        if (context.Resources.LoadPrefab(path) != null) return;
        context.Resources.RegisterPrefab(path, root =>
        {
            build(root);
            root.AddComponent<Net.KMTV_PhotonSync>();
        });
    }

    /// <summary>The demo car at <paramref name="index"/>, or null when the index is off the list.</summary>
    public static Prefab? At(GameContext context, int index) =>
        index >= 0 && index < Count ? context.Resources.LoadPrefab(Folder + NameAt(index)) : null;
}
