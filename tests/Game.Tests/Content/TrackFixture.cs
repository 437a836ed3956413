using Sideways.Engine;
using Sideways.Game.Content.Tracks;
using Sideways.Game.Core;
using Sideways.Vehicle;

namespace Sideways.Game.Tests.Content;

/// <summary>
/// A headless game with one track built as its active scene (build index 1), optionally as a race: the catalog's
/// cars registered, a race controller on the track's spawn points, and the chosen car spawned by the race.
/// </summary>
internal sealed class TrackFixture : IDisposable
{
    /// <summary>
    /// The folder search runs once, on first use, and its result is shared by the fixtures in the
    /// process.
    /// </summary>
    private static readonly Lazy<string> ContentRoot = new(FindContentRoot);

    public TrackFixture(string track, int? raceCar = null, float raceTime = 100f)
    {
        Host = new HeadlessHost(new GameContext(contentRoot: ContentRoot.Value));
        var ctx = Host.Context;
        TrackLayout? layout = null;
        if (raceCar is int car)
        {
            GameContent.RegisterPrefabs(ctx);
            ctx.Preferences.SetInt("SelectedPlayerCarIndex", car);
            // A race is driven in an owned car: the one asked for is bought.
            ctx.Preferences.SetInt(VX_API.OwnershipKey(VX_PlayerCars.Instance!.playerCars[car]), 1);
        }
        ctx.Scenes.Register("Menu", _ => new SceneObject("Menu"));
        ctx.Scenes.Register(track, scene =>
        {
            layout = Build(track, scene);
            if (raceCar != null)
                RaceSceneSetup.AddRaceController(scene, layout.SpawnPoints, track != "Track3", raceTime, layout.IsNight);
        });
        ctx.Scenes.LoadImmediate(1);
        Layout = layout ?? throw new InvalidOperationException("The builder did not run.");
        if (raceCar != null && !Host.StepUntil(() => VX_GameplayManager.Instance?.raceStarted == true, 30))
            throw new InvalidOperationException("The race did not start.");
    }

    /// <summary>The repository's content folder (catalogs, settings).</summary>
    public static string ContentPath => ContentRoot.Value;

    public HeadlessHost Host { get; }
    public TrackLayout Layout { get; }
    public GameContext Context => Host.Context;
    /// <summary>
    /// Null when the fixture was made without a race, so only race tests may rely on it.
    /// </summary>
    public KMTV_CarController? Car => VX_GameplayManager.Instance?.currentPlayerCar;

    public static TrackLayout Build(string track, Scene scene) => track switch
    {
        "Track1" => Track1Environment.Build(scene),
        "Track3" => Track3Environment.Build(scene),
        "StartScreen" => StartScreenBackdrop.Build(scene),
        _ => throw new ArgumentException(track),
    };

    public void Dispose() => Host.Dispose();

    /// <summary>
    /// Walks up from the test's output folder to the first directory holding Sideways.slnx and
    /// returns its content subfolder, without checking that the subfolder exists.
    /// </summary>
    private static string FindContentRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Sideways.slnx"))) return Path.Combine(dir.FullName, "content");
        throw new InvalidOperationException("Sideways.slnx not found above " + AppContext.BaseDirectory);
    }
}
