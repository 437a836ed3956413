/*
 * Holds the fixed table of demos as plain data, one record per demo, keyed by its DemoScene value.
 * It opens nothing and checks nothing itself; whoever reads the table has to find out whether a
 * demo can run.
 */
namespace Sideways.Game.Demo;

/// <summary>What the demo selector offers: each demo's title, one line about it, and why it is closed when it is.</summary>
public static class DemoCatalog
{
    /// <summary>
    /// ClosedReason is filled in for every entry, including demos that may well be open, so a
    /// non-empty reason must not be read as "closed".
    /// </summary>
    public sealed record Entry(DemoScene Scene, string Title, string About, string ClosedReason);

    /// <summary>
    /// Built once, when the class is first used, and the same list is handed out after that. Damage
    /// and Transport carry reasons of their own; the rest share the loader's not-shipped text.
    /// </summary>
    public static IReadOnlyList<Entry> Entries { get; } = new Entry[]
    {
        new(DemoScene.AIO, "CITY: ALL IN ONE", "Walk the streets, get into any parked car, swap cars from the menu.", KMTV_DemoSceneLoader.NotShippedText),
        new(DemoScene.City, "CITY DRIVE", "Start on foot beside a car in the city; E gets in and out.", KMTV_DemoSceneLoader.NotShippedText),
        new(DemoScene.CitySelectVehicle, "CAR SELECTION", "Pick any demo car and drop it onto the city streets.", KMTV_DemoSceneLoader.NotShippedText),
        new(DemoScene.Blank, "BLANK LOT", "An empty lot to try every demo car on.", KMTV_DemoSceneLoader.NotShippedText),
        new(DemoScene.BlankAPI, "API BLANK", "A car spawned, registered and handed over by a script.", KMTV_DemoSceneLoader.NotShippedText),
        new(DemoScene.BlankCustomization, "CUSTOMIZATION", "Paint, rims and neon on a car; nothing is saved.", KMTV_DemoSceneLoader.NotShippedText),
        new(DemoScene.BlankOverrideInputs, "INPUT OVERRIDE", "A script drives the car until you take the wheel.", KMTV_DemoSceneLoader.NotShippedText),
        new(DemoScene.Damage, "DAMAGE", "Body deformation.", "Closed: the cars have no body damage to show."),
        new(DemoScene.Transport, "TRANSPORT", "Trucks and trailers.", "Closed: there are no trailers or couplings yet."),
        new(DemoScene.PhotonLobby, "ONLINE LOBBY", "Rooms and a room chat; joining a room opens the online city.", KMTV_DemoSceneLoader.NotShippedText),
        new(DemoScene.PhotonCity, "ONLINE CITY", "Drive the city with the other players of a room.", KMTV_DemoSceneLoader.NotShippedText),
    };
}
