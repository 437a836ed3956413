using System.Numerics;
using Sideways.Engine;
using Sideways.Vehicle;

namespace Sideways.Game.Demo;

/// <summary>
/// The demo city. On foot beside a row of parked cars (walk up, E to get in), or, for car selection, already at the
/// wheel with the car menu open.
/// </summary>
public static class DemoCityScene
{
    public const string Name = "DemoCity";
    public const string CarSelectionName = "DemoCarSelection";

    public static void Build(Scene scene)
    {
        var root = new SceneObject("Demo City");
        DemoCityEnvironment.Build(root.Transform);
        var bays = DemoCityEnvironment.ParkingBays;
        for (int i = 0; i < bays.Count; i++) DemoSceneKit.Parked(i % DemoCars.Count, bays[i], Quaternion.Identity);
        DemoSceneKit.OnFoot(DemoCityEnvironment.WalkerStart, MathUtil.Euler(0, -12f, 0));
        DemoMenu.Build("WASD WALK   SHIFT RUN   MOUSE LOOK   E GET IN / OUT   1-4 NEW CAR   TAB MENU   ESC DEMOS", open: false);
    }

    public static void BuildCarSelection(Scene scene)
    {
        var root = new SceneObject("Demo City");
        DemoCityEnvironment.Build(root.Transform);
        var start = new Vector3(-40f + 3f, 0f, -90f);
        DemoSceneKit.FollowCamera(start + new Vector3(0, 3, -8), Quaternion.Identity);
        var car = DemoSceneKit.Parked(1, start, Quaternion.Identity);
        if (car != null) KMTV_SceneManager.RegisterPlayerVehicle(car, true, true);
        var menu = DemoMenu.Build("PICK A CAR (1-4)   TAB MENU   ESC DEMOS", open: true);
        menu.Spawner!.cameraMode = KMTV_CameraMode.TPS;
    }
}
