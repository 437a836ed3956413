using System.Numerics;
using Sideways.Engine;
using Sideways.Game.Core;
using Sideways.Game.Levels;
using Sideways.Game.Tests.Core;
using Sideways.Game.Ui;

namespace Sideways.Game.Tests.Levels;

/// <summary>
/// The race fixture's game (stand-in cars without physics, silent sounds, a menu at 0) with the level scene
/// "GamePlay_2" registered: by default a small one (the real level flow over a bare spawn point, with the levels
/// given), or the real scene when <see cref="RealScene"/> is set. The local car's points are set by hand; its
/// scoring still runs, so a bank reaches the level goal as it does in play.
/// </summary>
internal sealed class LevelFixture : IDisposable
{
    private readonly RaceFixture _race = new();

    /// <summary>Levels of the small scene; the catalog's by default.</summary>
    public IReadOnlyList<DriftLevelDefinition> Levels = DriftLevelCatalog.Levels;

    /// <summary>The small scene's race: a countdown of <see cref="RaceTime"/> seconds instead of a free ride.</summary>
    public bool Countdown;

    public float RaceTime = 100f;

    public bool RealScene;

    public LevelFixture()
    {
        Context.Scenes.Register(DriftLevelProgress.LevelSceneName, Build);
    }

    public HeadlessHost Host => _race.Host;
    public GameContext Context => _race.Context;
    public VX_GameplayManager Race => VX_GameplayManager.Instance!;
    public VX_UICanvasManager Hud => VX_UICanvasManager.Instance!;
    public VX_PlayerManager Player => _race.Player;
    public LevelLoaderdrift Loader => Context.FindFirst<LevelLoaderdrift>()!;
    public driftlevelkontrol Level => Loader.ActiveLevel!;

    /// <summary>A level of <paramref name="target"/> points in <paramref name="seconds"/>.</summary>
    public static DriftLevelDefinition Def(int number, float target, float seconds) =>
        new(number, $"Test {number}", target, seconds, LevelFeatures.None, Color.White);

    /// <summary>Stores the level keys the way the menu and the HUD leave them.</summary>
    public void SetKeys(int levelId, int unlocked)
    {
        Context.Preferences.SetInt(DriftLevelProgress.LevelIdKey, levelId);
        Context.Preferences.SetInt(DriftLevelProgress.UnlockedKey, unlocked);
    }

    public (int Id, int Unlocked) Keys => (Context.Preferences.GetInt(DriftLevelProgress.LevelIdKey, 0),
        Context.Preferences.GetInt(DriftLevelProgress.UnlockedKey, 0));

    private void Build(Scene scene)
    {
        if (RealScene)
        {
            LevelScene.Build(scene);
            return;
        }
        var spawn = new SceneObject("SpawnPoint 0");
        spawn.Transform.Position = new Vector3(0f, 0f, 5f);
        RaceSceneSetup.AddRaceController(scene, [spawn.Transform], Countdown, RaceTime, isNight: false);
        LevelScene.AddLevelFlow(scene, Levels, null);
    }

    /// <summary>Loads the level scene and steps until the race runs.</summary>
    public void Start()
    {
        Context.Scenes.LoadImmediate(DriftLevelProgress.LevelSceneName);
        Assert.True(Host.StepUntil(() => VX_GameplayManager.Instance?.raceStarted == true, 10));
    }

    /// <summary>Banks <paramref name="points"/> through the car's own scoring: a running drift that ends.</summary>
    public void Bank(float points)
    {
        Player.currentDriftPoints = points;
        Player.totalDriftTime = 1.01f;
        Host.Step();
    }

    public void Dispose() => _race.Dispose();
}
