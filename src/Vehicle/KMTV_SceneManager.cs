using System.Numerics;
using Sideways.Engine;
using Sideways.Engine.Logging;
using Sideways.Engine.Physics;
using Sideways.Engine.Rendering;

namespace Sideways.Vehicle;

/// <summary>
/// The vehicle package's scene manager: which car is the player's, which camera follows it, and the package-wide
/// operations — spawn a car from a template, register the player's car, grant control, start engines, pick the
/// control scheme and the driving-behaviour preset. One per running game, created on first use in the active
/// scene (so it goes with that scene).
/// </summary>
public sealed class KMTV_SceneManager : Component
{
    private KMTV_CarController? _activePlayerVehicle;
    private KMTV_Camera? _activePlayerCamera;

    /// <summary>The manager of the running game, created when there is none.</summary>
    public static KMTV_SceneManager Instance => Of(GameContext.Current);

    public static KMTV_SceneManager Of(GameContext context)
    {
        var cached = context.GetService<KMTV_SceneManager>();
        if (cached.IsAlive()) return cached!;
        var found = context.FindFirst<KMTV_SceneManager>();
        if (found == null)
        {
            var obj = new SceneObject(context, "KMTV_SceneManager");
            found = obj.AddComponent<KMTV_SceneManager>();
        }
        context.SetService(found);
        return found;
    }

    /// <summary>The car the local player drives, or null.</summary>
    public KMTV_CarController? ActivePlayerVehicle
    {
        get => _activePlayerVehicle.IsAlive() ? _activePlayerVehicle : null;
        set => _activePlayerVehicle = value;
    }

    /// <summary>The follow camera of the player's car: the one set, else the first in the scene.</summary>
    public KMTV_Camera? ActivePlayerCamera
    {
        get
        {
            if (_activePlayerCamera.IsMissing()) _activePlayerCamera = Context.FindFirst<KMTV_Camera>();
            return _activePlayerCamera;
        }
        set => _activePlayerCamera = value;
    }

    /// <summary>The camera the player looks through: the player camera's, else the engine's main camera.</summary>
    public Camera? ActiveMainCamera => ActivePlayerCamera?.Camera ?? Camera.MainOf(Context);

    /// <summary>Whether <paramref name="car"/> is the local player's active car.</summary>
    public static bool IsPlayerVehicle(KMTV_CarController car)
    {
        var m = car.Context.GetService<KMTV_SceneManager>();
        return m.IsAlive() && m!.ActivePlayerVehicle == car;
    }

    // ---- Spawning ----

    /// <summary>
    /// Spawns a copy of a car template at a pose, settled on the ground below it; optionally registered as the
    /// player's car, controllable, with its engine running.
    /// </summary>
    public static KMTV_CarController? SpawnVehicle(KMTV_CarController template, Vector3 position, Quaternion rotation,
        bool registerAsPlayerVehicle, bool isControllable, bool isEngineRunning)
    {
        ArgumentNullException.ThrowIfNull(template);
        var copy = SceneObject.Instantiate(template.SceneObject);
        copy.Transform.Position = position;
        copy.Transform.Rotation = rotation;
        if (!copy.ActiveSelf) copy.SetActive(true);
        var car = copy.GetComponent<KMTV_CarController>();
        return car == null ? null : Prepare(car, registerAsPlayerVehicle, isControllable, isEngineRunning);
    }

    /// <summary>Spawns a car from a prefab (for example "Player Cars/Coupe") at a pose; see the template overload.</summary>
    public static KMTV_CarController? SpawnVehicle(Prefab prefab, Vector3 position, Quaternion rotation,
        bool registerAsPlayerVehicle, bool isControllable, bool isEngineRunning)
    {
        ArgumentNullException.ThrowIfNull(prefab);
        var ctx = GameContext.Current;
        var obj = ctx.Resources.Instantiate(prefab, position, rotation);
        var car = obj.GetComponent<KMTV_CarController>();
        if (car == null)
        {
            Log.Error("vehicle", $"Prefab '{prefab.Path}' has no car controller.");
            return null;
        }
        return Prepare(car, registerAsPlayerVehicle, isControllable, isEngineRunning);
    }

    /// <summary>Spawns a car from the prefab registered at <paramref name="resourcePath"/>; null (and an error) if none.</summary>
    public static KMTV_CarController? SpawnVehicle(string resourcePath, Vector3 position, Quaternion rotation,
        bool registerAsPlayerVehicle, bool isControllable, bool isEngineRunning)
    {
        var prefab = GameContext.Current.Resources.LoadPrefab(resourcePath);
        if (prefab == null)
        {
            Log.Error("vehicle", $"No car prefab at '{resourcePath}'.");
            return null;
        }
        return SpawnVehicle(prefab, position, rotation, registerAsPlayerVehicle, isControllable, isEngineRunning);
    }

    private static KMTV_CarController Prepare(KMTV_CarController car, bool register, bool controllable, bool engine)
    {
        SettleOnGround(car);
        car.SetEngine(engine);
        car.CanControl = controllable;
        if (register) RegisterPlayerVehicle(car, controllable, engine);
        return car;
    }

    /// <summary>Puts the car at rest with its wheels on the ground under it (within 3 m above or below).</summary>
    public static void SettleOnGround(KMTV_CarController car)
    {
        var wheels = car.AllWheels;
        if (wheels.Count == 0) return;
        var wc = wheels[0].WheelCollider;
        var rb = car.Rigidbody;
        if (wc == null) return;
        var world = PhysicsWorld.For(car.SceneObject.Scene, car.Context);
        var t = car.Transform;
        var up = t.Up;
        var mount = wc.Transform.Position;
        if (!world.Raycast(mount + up * 3f, -up, out var hit, 6f + wc.Radius + wc.SuspensionDistance, wc.LayerMask, QueryTriggers.Ignore, rb))
            return;
        float mass = rb?.Mass ?? 1000f;
        float sag = mass * 9.81f / (wheels.Count * MathF.Max(wc.Spring, 1f));
        float rest = wc.SuspensionDistance * (1f - wc.TargetPosition) - sag;
        rest = Math.Clamp(rest, 0f, wc.SuspensionDistance);
        float wanted = Vector3.Dot(hit.Point - mount, up) + wc.Radius + rest;
        car.SetPose(t.Position + up * wanted, t.Rotation);
    }

    // ---- Player car ----

    /// <summary>Makes <paramref name="car"/> the player's car; the player camera follows it.</summary>
    public static void RegisterPlayerVehicle(KMTV_CarController car) => RegisterPlayerVehicle(car, car.CanControl, car.EngineRunning);

    public static void RegisterPlayerVehicle(KMTV_CarController car, bool isControllable) =>
        RegisterPlayerVehicle(car, isControllable, car.EngineRunning);

    public static void RegisterPlayerVehicle(KMTV_CarController car, bool isControllable, bool isEngineRunning)
    {
        ArgumentNullException.ThrowIfNull(car);
        var m = Of(car.Context);
        var previous = m.ActivePlayerVehicle;
        if (previous != null && previous != car && previous.Rigidbody is { } old) old.NeverSleep = false;
        m.ActivePlayerVehicle = car;
        car.CanControl = isControllable;
        if (isEngineRunning != car.EngineRunning) car.SetEngine(isEngineRunning);
        m.ActivePlayerCamera?.SetTarget(car);
        var rb = car.Rigidbody;
        if (rb != null) rb.NeverSleep = true;
    }

    /// <summary>The player has no car any more (the car itself stays).</summary>
    public static void DeRegisterPlayerVehicle()
    {
        var m = Of(GameContext.Current);
        var car = m.ActivePlayerVehicle;
        if (car?.Rigidbody is { } rb) rb.NeverSleep = false;
        m.ActivePlayerVehicle = null;
        m.ActivePlayerCamera?.RemoveTarget();
    }

    public static void SetControl(KMTV_CarController car, bool isControllable) => car.CanControl = isControllable;

    public static void SetEngine(KMTV_CarController car, bool engineState) => car.SetEngine(engineState);

    // ---- Settings ----

    /// <summary>Selects the control scheme besides the keyboard (0 buttons, 1 tilt, 2 steering wheel, 3 joystick).</summary>
    public static void SetMobileController(KMTV_MobileController controller) => KMTV_Settings.Instance.mobileController = controller;

    public static void SetMobileController(int controller)
    {
        if (controller is >= 0 and <= 3) SetMobileController((KMTV_MobileController)controller);
    }

    /// <summary>Applies driving-behaviour preset <paramref name="index"/> to every car now and to cars spawned later.</summary>
    public static void SetBehavior(int index)
    {
        var ctx = GameContext.Current;
        var settings = KMTV_Settings.Of(ctx);
        if (index < 0 || index >= settings.behaviorTypes.Length)
        {
            Log.Warning("vehicle", $"No driving behaviour {index}.");
            return;
        }
        settings.overrideBehavior = true;
        settings.behaviorSelectedIndex = index;
        foreach (var car in ctx.FindAll<KMTV_CarController>()) car.ApplyBehavior(settings.SelectedBehavior);
    }
}
