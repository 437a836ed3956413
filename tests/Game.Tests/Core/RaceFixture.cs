using System.Numerics;
using Sideways.Engine;
using Sideways.Engine.Audio;
using Sideways.Game.Core;
using Sideways.Game.Platform;
using Sideways.Vehicle;

namespace Sideways.Game.Tests.Core;

/// <summary>
/// A game with a menu (scene 0) and one race scene (scene 1) whose catalog cars are light stand-ins: a car
/// controller and a scoring component, no body or wheels, so the race flow runs without physics.
/// </summary>
internal sealed class RaceFixture : IDisposable
{
    public readonly HeadlessHost Host = GameFixture.NewHost();
    public readonly List<string> Events = new();
    public readonly List<Transform> SpawnPoints = new();
    /// <summary>
    /// An object initialiser sets these fields after the constructor has run, which works because
    /// BuildTrack reads them only when the track loads. Changes after StartRace wait for the next
    /// load.
    /// </summary>
    public VX_GameplayManager.GameType GameType = VX_GameplayManager.GameType.CountDown;
    public float RaceTime = 3f;
    public int SpawnPointCount = 2;

    public RaceFixture()
    {
        var ctx = Host.Context;
        foreach (var car in VX_PlayerCars.Instance!.playerCars)
            ctx.Resources.RegisterPrefab(car.car, StandInCar);
        // Each clip is 4800 silent samples at 48000 Hz, or 0.1 s.
        foreach (var name in SoundBank.Names)
            GameSounds.Register(ctx, name, AudioClip.Create(name, new float[4800], 1, 48000));
        // The order of registration gives the build indexes, so the menu must come first to be
        // scene 0.
        ctx.Scenes.Register("Menu", _ => new SceneObject("Menu"));
        ctx.Scenes.Register("Track", BuildTrack);
        VX_GameplayManager.OnPlayerSpawned += p => Events.Add($"spawned {p.Name} step {ctx.Clock.StepCount}");
        VX_GameplayManager.OnRaceStarted += () => Events.Add($"started step {ctx.Clock.StepCount}");
        // The balance is read while the event is raised, so the text shows whether the coins had
        // been paid by then.
        VX_GameplayManager.OnRaceFinished += p => Events.Add($"finished coins {VX_API.GetCurrency()}");
        VX_GameplayManager.OnRacePaused += s => Events.Add($"paused {s}");
        VX_API.OnPlayerCoinsChanged += () => Events.Add("coins");
    }

    public GameContext Context => Host.Context;

    public VX_GameplayManager Race => VX_GameplayManager.Instance!;

    public VX_PlayerManager Player => Race.currentPlayerCar!.GetComponent<VX_PlayerManager>()!;

    public static void StandInCar(SceneObject root)
    {
        root.Tag = "Player";
        root.AddComponent<KMTV_CarController>();
        root.AddComponent<VX_PlayerManager>().useDriftAssister = false;
    }

    private void BuildTrack(Scene scene)
    {
        // A restart builds the track again, and points from the previous scene must not stay in
        // the list.
        SpawnPoints.Clear();
        for (int i = 0; i < SpawnPointCount; i++)
        {
            var p = new SceneObject($"SpawnPoint {i}");
            p.Transform.Position = new Vector3(10f * i, 0f, 5f);
            p.Transform.Rotation = MathUtil.Euler(0f, 90f * i, 0f);
            SpawnPoints.Add(p.Transform);
        }
        RaceSceneSetup.AddRaceController(scene, SpawnPoints, GameType == VX_GameplayManager.GameType.CountDown, RaceTime, isNight: false);
    }

    /// <summary>Loads the race scene and runs its first frame (spawn).</summary>
    public void StartRace()
    {
        Context.Scenes.LoadImmediate(1);
        Host.Step();
    }

    public void Dispose() => Host.Dispose();
}
