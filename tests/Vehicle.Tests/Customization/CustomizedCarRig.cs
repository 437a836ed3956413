using System.Numerics;
using Sideways.Engine;
using Sideways.Engine.Physics;
using Sideways.Vehicle.Customization;

namespace Sideways.Vehicle.Tests.Customization;

/// <summary>A headless game with a flat lot on which fitted cars ("Cars/&lt;template&gt;") can be spawned.</summary>
internal sealed class CustomizedCarRig : IDisposable
{
    public CustomizedCarRig()
    {
        Host = new HeadlessHost(frameTime: 0.02f);
        var ground = new SceneObject("Ground");
        var box = ground.AddComponent<BoxCollider>();
        box.Size = new Vector3(4000f, 1f, 4000f);
        box.Center = new Vector3(0f, -0.5f, 0f);
        foreach (var (name, build) in KMTV_CarTemplates.All)
            Context.Resources.RegisterPrefab("Cars/" + name, root =>
            {
                build(root);
                KMTV_CustomizationKit.Fit(root);
            });
    }

    public HeadlessHost Host { get; }
    public GameContext Context => Host.Context;

    /// <summary>Spawns a fitted car and steps until it has shown its loadout (after the first physics step).</summary>
    public KMTV_Customizer Spawn(string template = KMTV_CarTemplates.Falcon, float x = 0f, Action<SceneObject>? beforeStart = null)
    {
        var car = KMTV_SceneManager.SpawnVehicle("Cars/" + template, new Vector3(x, 0.6f, 0f), Quaternion.Identity, true, true, true)!;
        beforeStart?.Invoke(car.SceneObject);
        Host.Step(2);
        return car.GetComponent<KMTV_Customizer>()!;
    }

    public void Dispose() => Host.Dispose();
}
