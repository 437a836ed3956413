using System.Numerics;
using Sideways.Engine;
using Sideways.Engine.Logging;
using Sideways.Game.Net;
using Sideways.Game.Platform;
using Sideways.Game.Ui;
using Sideways.Vehicle;

namespace Sideways.Game.Demo;

/// <summary>
/// The demo menu's spawner: a new demo car takes the place (and heading) of the player's car, or of the player
/// camera when there is no car, and becomes the player's car.
/// </summary>
public sealed class KMTV_Demo : Component
{
    public int selectedVehicleIndex;
    public KMTV_CameraMode cameraMode;

    public void SelectVehicle(int index) => selectedVehicleIndex = index;

    /// <summary>Replaces the player's car with demo car <see cref="selectedVehicleIndex"/>; returns the new car.</summary>
    public KMTV_CarController? Spawn()
    {
        var prefab = DemoCars.At(Context, selectedVehicleIndex);
        if (prefab == null)
        {
            // Checked first, so a bad choice never leaves the player without a car.
            Log.Warning("demo", $"There is no demo car {selectedVehicleIndex}.");
            VX_UIInformer.Of(Context)?.Info("Pick a car from the list first.");
            return null;
        }
        var manager = KMTV_SceneManager.Of(Context);
        var (position, rotation) = ReferencePose(manager, cameraMode);
        if (manager.ActivePlayerVehicle is { } old)
        {
            KMTV_SceneManager.DeRegisterPlayerVehicle();
            Destroy(old.SceneObject);
        }
        return KMTV_SceneManager.SpawnVehicle(prefab, position, Heading(rotation),
            registerAsPlayerVehicle: true, isControllable: true, isEngineRunning: true);
    }

    /// <summary>
    /// Replaces the player's car with prototype car <see cref="selectedVehicleIndex"/> for the whole room: the old car
    /// goes on every client, the new one comes at its place and heading on every client, and becomes the player's
    /// car here. Outside a room this says so and changes nothing.
    /// </summary>
    public KMTV_CarController? SpawnPhoton()
    {
        if (Context.GetService<INetworkSession>() is not OnlineNetworkSession { InRoom: true } session)
        {
            Log.Info("demo", "A car for the whole room needs an online room; none is joined.");
            VX_UIInformer.Of(Context)?.Info("Join an online room to spawn a car for everyone.");
            return null;
        }
        var names = KMTV_Prototype_Photon.Instance?.vehicles ?? [];
        string name = (uint)selectedVehicleIndex < (uint)names.Length ? names[selectedVehicleIndex] ?? "" : "";
        if (name.Length == 0)
        {
            Log.Warning("demo", $"There is no prototype car {selectedVehicleIndex}.");
            VX_UIInformer.Of(Context)?.Info("Pick a car from the list first.");
            return null;
        }
        var (position, rotation) = ReferencePose(KMTV_SceneManager.Of(Context), cameraMode);
        KMTV_PhotonDemo.RemovePlayerCarForAll(Context, session);
        var car = session.InstantiateForAll(name, position, Heading(rotation), 0)?.GetComponent<KMTV_CarController>();
        if (car == null)
        {
            Log.Error("demo", $"The prototype car '{name}' could not be put into the room.");
            return null;
        }
        KMTV_SceneManager.RegisterPlayerVehicle(car, isControllable: true, isEngineRunning: true);
        return car;
    }

    public void RestartScene() => Context.Scenes.ReloadActiveScene();

    public void Quit() => Context.Quit();

    /// <summary>
    /// Where a new car goes: the player's car, else the player camera when the car would be at the origin, else the
    /// origin. The camera gets <paramref name="mode"/> on the way.
    /// </summary>
    internal static (Vector3 Position, Quaternion Rotation) ReferencePose(KMTV_SceneManager manager, KMTV_CameraMode mode)
    {
        var camera = manager.ActivePlayerCamera;
        if (camera != null) camera.CameraMode = mode;
        var position = Vector3.Zero;
        var rotation = default(Quaternion);
        if (manager.ActivePlayerVehicle is { } car)
        {
            position = car.Transform.Position;
            rotation = car.Transform.Rotation;
        }
        if (position.LengthSquared() < 1e-10f && camera != null)
        {
            position = camera.Transform.Position;
            rotation = camera.Transform.Rotation;
        }
        return (position, rotation);
    }

    /// <summary>
    /// The heading of a rotation: its tilt dropped (x and z set to 0), normalised. A rotation with no heading left,
    /// the all-zero one included, faces north.
    /// </summary>
    public static Quaternion Heading(Quaternion rotation)
    {
        var q = new Quaternion(0f, rotation.Y, 0f, rotation.W);
        float length = q.Length();
        return length < 1e-6f ? Quaternion.Identity : Quaternion.Normalize(q);
    }
}
