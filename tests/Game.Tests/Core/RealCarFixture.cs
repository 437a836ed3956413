using System.Numerics;
using Sideways.Engine;
using Sideways.Engine.Physics;
using Sideways.Game.Core;
using Sideways.Vehicle;

namespace Sideways.Game.Tests.Core;

/// <summary>
/// The real catalog car on a flat static pad in a race scene (scene 1), its inputs scripted through the car's
/// input override.
/// </summary>
internal sealed class RealCarFixture : IDisposable
{
    public readonly HeadlessHost Host = GameFixture.NewHost();
    public readonly KMTV_Inputs Inputs = new();
    public float RaceTime = 30f;

    public RealCarFixture()
    {
        var ctx = Host.Context;
        GameContent.RegisterPrefabs(ctx);
        ctx.Scenes.Register("Menu", _ => new SceneObject("Menu"));
        ctx.Scenes.Register("Pad", BuildPad);
    }

    public GameContext Context => Host.Context;
    public VX_GameplayManager Race => VX_GameplayManager.Instance!;
    public KMTV_CarController Car => Race.currentPlayerCar!;
    public VX_PlayerManager Player => Car.GetComponent<VX_PlayerManager>()!;

    private void BuildPad(Scene scene)
    {
        var ground = new SceneObject("Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(600f, 1f, 600f);
        var spawn = new SceneObject("SpawnPoint 0");
        spawn.Transform.Position = new Vector3(0f, 1f, -150f);
        RaceSceneSetup.AddRaceController(scene, [spawn.Transform], countdown: true, RaceTime, isNight: false);
    }

    /// <summary>Loads the pad and runs until the race has started; the car then follows <see cref="Inputs"/>.</summary>
    public void StartRace()
    {
        Context.Scenes.LoadImmediate(1);
        Host.StepUntil(() => VX_GameplayManager.Instance?.raceStarted == true, 20);
        var input = Car.CarInput!;
        input.OverridePlayerInputs = true;
        input.OverrideExternalInputs = true;
        input.OverrideInputs(Inputs);
    }

    /// <summary>Holds the given inputs for a while.</summary>
    public void Drive(float seconds, float throttle, float steer, float handbrake = 0f, float brake = 0f)
    {
        Inputs.throttleInput = throttle;
        Inputs.steerInput = steer;
        Inputs.handbrakeInput = handbrake;
        Inputs.brakeInput = brake;
        Car.CarInput!.OverrideInputs(Inputs);
        Host.StepSeconds(seconds);
    }

    public void Dispose() => Host.Dispose();
}
