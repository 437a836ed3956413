using System.Numerics;
using Sideways.Engine;
using Sideways.Game.Content.Driver;
using Sideways.Game.Content.Effects;
using Sideways.Game.Core;

namespace Sideways.Game.Scenes;

/// <summary>
/// Finishes the player's car once the race controller spawned it: smoke, skid marks and engine sound, the reset
/// to the racing line, and the scripted driver when the game was launched with it.
/// </summary>
public sealed class RaceDirector : Component
{
    private IReadOnlyList<Vector3> _racingLine = Array.Empty<Vector3>();

    /// <summary>Adds the director to the scene being built, with the track's racing line for the scripted driver.</summary>
    public static RaceDirector Add(IReadOnlyList<Vector3> racingLine)
    {
        var director = new SceneObject("RaceDirector").AddComponent<RaceDirector>();
        director._racingLine = racingLine;
        return director;
    }

    protected override void OnEnabled() => VX_GameplayManager.OnPlayerSpawned += HandleSpawned;

    protected override void OnDisabled() => VX_GameplayManager.OnPlayerSpawned -= HandleSpawned;

    private int _carsWithEffects;

    // Other players' cars smoke, mark the road and screech like the local one.
    protected override void OnUpdate()
    {
        var race = VX_GameplayManager.Instance;
        if (race == null || race.allNetworkPlayers.Count == _carsWithEffects) return;
        _carsWithEffects = race.allNetworkPlayers.Count;
        foreach (var car in race.allNetworkPlayers.Values)
            if (car.IsAlive() && !car.SceneObject.IsDestroyed && car != race.LocalPlayer) CarEffects.Attach(car.SceneObject, otherPlayer: true);
    }

    private void HandleSpawned(VX_PlayerManager player)
    {
        var car = player.SceneObject;
        CarEffects.Attach(car);
        if (_racingLine.Count > 1) CarReset.Attach(car, _racingLine);
        if (Context.GetService<GameLaunchSettings>()?.AutoDrive == true && _racingLine.Count > 1)
            AutoDriver.Attach(car, _racingLine);
    }
}
