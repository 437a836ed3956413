using Sideways.Engine;
using Sideways.Game.Content.Tracks;
using Sideways.Game.Core;
using Sideways.Game.Scenes;
using Sideways.Game.Ui;

namespace Sideways.Game.Levels;

/// <summary>
/// The drift-level scene "GamePlay_2": the drift park, the chase camera, a free-ride race controller, the race HUD,
/// the level canvas, one inactive object per level of <see cref="DriftLevelCatalog"/> and the loader that activates
/// the stored one.
/// </summary>
public static class LevelScene
{
    /// <summary>The scene's name in the build list (the HUD reloads it by this name to move on a level).</summary>
    public const string Name = DriftLevelProgress.LevelSceneName;

    public const string LevelsRootName = "Levels";
    public const string LoaderName = "LevelLoader";

    private static readonly Color ClearColor = new(0.86f, 0.74f, 0.6f);

    /// <summary>Builds the scene (register it as build index 2, "GamePlay_2").</summary>
    public static void Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var path = DriftParkGround.CreatePath();
        var layout = DriftParkGround.Build(path);

        FollowCameraRig.Add(layout.CameraStartPosition, layout.CameraStartRotation, ClearColor);
        // Levels are free rides whatever the scene asks: the level's own timer is the only clock, and a race clock
        // running out would end (and pay) a level that was never won.
        RaceSceneSetup.AddRaceController(scene, layout.SpawnPoints, countdown: false, raceTime: 0f, isNight: false);
        RaceDirector.Add(layout.RacingLine);
        var mats = new EnvironmentMaterials();
        AddLevelFlow(scene, DriftLevelCatalog.Levels, (level, root) => LevelCourseBuilder.Build(level, path, root, mats));
        RewardedAdsAdapter.Install(GameContext.Current);
    }

    /// <summary>
    /// The level flow of a gameplay scene that already has its race controller: the race HUD, the level canvas,
    /// one inactive object per level (its course laid by <paramref name="course"/>, when given) and the loader.
    /// </summary>
    internal static LevelLoaderdrift AddLevelFlow(Scene scene, IReadOnlyList<DriftLevelDefinition> levels,
        Action<DriftLevelDefinition, Transform>? course)
    {
        GameplayCanvasBuilder.Build(scene);
        var canvas = LevelCanvasBuilder.Build();
        var root = new SceneObject(LevelsRootName);
        var objects = new SceneObject?[levels.Count];
        for (int id = 0; id < levels.Count; id++)
        {
            var def = levels[id];
            // Built inactive: only the loader's choice may register as the scene's level goal or put props in the world.
            var obj = new SceneObject($"Level {def.Number}", root.Transform, active: false);
            var level = obj.AddComponent<driftlevelkontrol>();
            level.seviye = def.Number;
            level.gereklipuan = def.RequiredPoints;
            level.driftpuan = def.RequiredPoints;
            level.timer = def.TimeLimit;
            level.gereklipuantxt = canvas.RequiredPoints;
            level.timertxt = canvas.Timer;
            level.seviyetxt = canvas.LevelNumber;
            level.gameover = canvas.TimeOutPanel;
            course?.Invoke(def, obj.Transform);
            objects[id] = obj;
        }
        var loader = new SceneObject(LoaderName).AddComponent<LevelLoaderdrift>();
        loader.Levels = objects;
        canvas.Hud.loader = loader;
        return loader;
    }
}
