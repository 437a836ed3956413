using System.Numerics;
using Sideways.Engine;
using Sideways.Vehicle;

namespace Sideways.Game.Demo;

/// <summary>
/// The whole vehicle API in one script: spawn a car from a template, make it the player's car, hand over control and
/// start the engine a moment later, as a game of its own would.
/// </summary>
public sealed class DemoApiExample : Component
{
    public int carIndex = 3;
    public float engineDelaySeconds = 1f;
    private KMTV_CarController? _car;
    private float _wait;

    protected override void OnStart()
    {
        var prefab = DemoCars.At(Context, carIndex);
        if (prefab == null) return;
        _car = KMTV_SceneManager.SpawnVehicle(prefab, new Vector3(0, 0, -20), Quaternion.Identity,
            registerAsPlayerVehicle: false, isControllable: false, isEngineRunning: false);
        if (_car == null) return;
        KMTV_SceneManager.RegisterPlayerVehicle(_car, isControllable: false);
        _wait = engineDelaySeconds;
    }

    protected override void OnUpdate()
    {
        if (_car.IsMissing() || _wait <= 0f) return;
        _wait -= Clock.DeltaTime;
        if (_wait > 0f) return;
        KMTV_SceneManager.SetEngine(_car!, true);
        KMTV_SceneManager.SetControl(_car!, true);
    }
}
