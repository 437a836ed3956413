using System.Numerics;
using Sideways.Engine;
using Sideways.Game.Core;
using Sideways.Game.Tests.Core;
using Sideways.Game.Ui;

namespace Sideways.Game.Tests.Ui;

/// <summary>
/// The race fixture's game (stand-in cars, silent sounds, a menu at 0) with one more scene, "HudTrack", holding a
/// race controller and the real HUD. The local car's scoring is switched off so tests set its numbers by hand.
/// </summary>
internal sealed class HudRaceFixture : IDisposable
{
    public const string SceneName = "HudTrack";

    private readonly RaceFixture _race = new();
    public bool Countdown = true;
    public float RaceTime = 100f;

    public HudRaceFixture()
    {
        Context.Scenes.Register(SceneName, Build);
    }

    public HeadlessHost Host => _race.Host;
    public GameContext Context => _race.Context;
    public VX_GameplayManager Race => VX_GameplayManager.Instance!;
    public VX_UICanvasManager Hud => VX_UICanvasManager.Instance!;
    public VX_PlayerManager Player => _race.Player;

    private void Build(Scene scene)
    {
        var spawn = new SceneObject("SpawnPoint 0");
        spawn.Transform.Position = new Vector3(0f, 0f, 5f);
        RaceSceneSetup.AddRaceController(scene, [spawn.Transform], Countdown, RaceTime, isNight: false);
        var hud = GameplayCanvasBuilder.Build(scene);
        if (Game.Judging.DriftJudge.Add("Track1") is { } judge) Game.Judging.ZoneHud.Attach(hud, judge);
    }

    /// <summary>Loads the HUD scene, runs the spawn frame and (unless told otherwise) the frames up to the race start.</summary>
    public void Start(bool untilRunning = true)
    {
        Context.Scenes.LoadImmediate(SceneName);
        Host.Step();
        Player.Enabled = false;
        if (untilRunning) Assert.True(Host.StepUntil(() => Race.raceStarted, 10));
    }

    public void Dispose() => _race.Dispose();
}
