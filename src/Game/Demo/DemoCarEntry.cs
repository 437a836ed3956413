using System.Numerics;
using Sideways.Engine;
using Sideways.Engine.UI;
using Sideways.Vehicle;

namespace Sideways.Game.Demo;

/// <summary>
/// Getting in and out of cars on foot: near a car, E gets in (the walker is put away and the follow camera takes
/// the car); in a car slower than a walk, E gets out on the driver's side. A car spawned from the menu while walking
/// is got into at once.
/// </summary>
public sealed class DemoCarEntry : Component
{
    public const float ReachMetres = 3.6f;
    public const float ExitSpeedKmh = 8f;
    public const Key UseKey = Key.E;

    public CharacterControl? walker;
    public KMTV_Camera? followCamera;
    public Text? prompt;
    public SceneObject? crosshair;

    private string _shown = "";
    private readonly List<KMTV_CarController> _cars = new();
    private float _nextScan;

    public KMTV_CarController? Driving { get; private set; }

    protected override void OnUpdate()
    {
        if (walker == null || followCamera == null) return;
        var manager = KMTV_SceneManager.Of(Context);
        if (Driving != null && (Driving.IsMissing() || manager.ActivePlayerVehicle != Driving))
        {
            // The car went (or the menu swapped it): follow the new one, or stand where the old one was.
            var next = manager.ActivePlayerVehicle;
            if (next != null) Enter(next);
            else GetOut(null);
        }
        if (Driving == null)
        {
            if (manager.ActivePlayerVehicle is { } spawned) { Enter(spawned); return; }
            var head = walker.Transform.Children.Count > 0 ? walker.Transform.Children[0] : walker.Transform;
            followCamera.Transform.Position = head.Position;
            followCamera.Transform.Rotation = head.Rotation;
            var near = Nearest(walker.Transform.Position);
            Show(near != null ? $"E  GET IN THE {CarName(near).ToUpperInvariant()}" : "");
            if (near != null && Context.Input.GetKeyDown(UseKey)) Enter(near);
        }
        else
        {
            bool slow = Driving.Speed * 3.6f < ExitSpeedKmh;
            Show(slow ? "E  GET OUT" : "");
            if (slow && Context.Input.GetKeyDown(UseKey)) GetOut(Driving);
        }
    }

    public void Enter(KMTV_CarController car)
    {
        Driving = car;
        crosshair?.SetActive(false);
        walker!.SceneObject.SetActive(false);
        followCamera!.SceneObject.SetActive(true);
        var manager = KMTV_SceneManager.Of(Context);
        manager.ActivePlayerCamera = followCamera;
        if (manager.ActivePlayerVehicle != car) KMTV_SceneManager.RegisterPlayerVehicle(car, true, true);
        else followCamera.SetTarget(car);
    }

    /// <summary>Back on foot beside <paramref name="car"/> (or where the camera is when the car has gone).</summary>
    public void GetOut(KMTV_CarController? car)
    {
        Driving = null;
        var t = walker!.Transform;
        if (car != null)
        {
            var heading = KMTV_Demo.Heading(car.Transform.Rotation);
            t.Position = car.Transform.Position - car.Transform.Right * 2.2f + Vector3.UnitY * 0.2f;
            t.Rotation = heading;
            car.CanControl = false;
            if (KMTV_SceneManager.Of(Context).ActivePlayerVehicle == car) KMTV_SceneManager.DeRegisterPlayerVehicle();
        }
        followCamera!.SceneObject.SetActive(false);
        walker.SceneObject.SetActive(true);
        crosshair?.SetActive(true);
    }

    private KMTV_CarController? Nearest(Vector3 from)
    {
        // Cars come and go rarely; a look round the scene twice a second is plenty.
        if (Clock.Time >= _nextScan)
        {
            _nextScan = Clock.Time + 0.5f;
            // Cars stand at the root of the scene (placed or spawned), so the roots are all there is to look at.
            _cars.Clear();
            var roots = Context.Scenes.ActiveScene.RootObjects;
            for (int i = 0; i < roots.Count; i++)
                if (!roots[i].IsDestroyed && roots[i].GetComponent<KMTV_CarController>() is { } car) _cars.Add(car);
        }
        KMTV_CarController? best = null;
        float bestDistance = ReachMetres * ReachMetres;
        for (int i = 0; i < _cars.Count; i++)
        {
            var car = _cars[i];
            if (car.IsMissing() || !car.IsActiveAndEnabled) continue;
            float d = Vector3.DistanceSquared(car.Transform.Position, from);
            if (d < bestDistance) { best = car; bestDistance = d; }
        }
        return best;
    }

    private static string CarName(KMTV_CarController car)
    {
        var name = car.SceneObject.Name;
        int cut = name.IndexOf('(');
        return cut > 0 ? name[..cut].Trim() : name;
    }

    private void Show(string text)
    {
        if (prompt == null || text == _shown) return;
        _shown = text;
        prompt.Content = text;
        prompt.SceneObject.SetActive(text.Length > 0);
    }
}
