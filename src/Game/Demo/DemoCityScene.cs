/*
 * Builds three versions of one city, each starting from DemoCityEnvironment.Build under a new root
 * object. Build fills the parking bays and adds a walker, so the player begins without a car.
 * BuildCarSelection puts a car at the start, registers it as the player's and opens the menu.
 * BuildOnline spawns no car itself: its buttons select and spawn through KMTV_PhotonDemo, which is
 * given the spawn points and the card to show.
 */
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
    public const string OnlineName = "DemoOnlineCity";
    public const string OnlineMenuName = "Online Menu";

    public static void Build(Scene scene)
    {
        var root = new SceneObject("Demo City");
        DemoCityEnvironment.Build(root.Transform);
        var bays = DemoCityEnvironment.ParkingBays;
        // The index wraps, so bays may outnumber cars: with four cars, bay index 5 gets car 1.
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
        // Parked leaves the car unregistered, engine off and not controllable, so it has to be
        // handed over here. It is null when there is no prefab at index 1; the scene then opens
        // with just the menu and the camera.
        if (car != null) KMTV_SceneManager.RegisterPlayerVehicle(car, true, true);
        var menu = DemoMenu.Build("PICK A CAR (1-4)   TAB MENU   ESC DEMOS", open: true);
        menu.Spawner!.cameraMode = KMTV_CameraMode.TPS;
    }

    /// <summary>
    /// The online city: the same streets, four spawn points along the first avenue, and the room's controller, which
    /// connects by itself when the scene is opened without a connection and shows the car menu once in a room.
    /// </summary>
    public static void BuildOnline(Scene scene)
    {
        var root = new SceneObject("Demo City");
        DemoCityEnvironment.Build(root.Transform);
        DemoSceneKit.FollowCamera(new Vector3(-37f, 3f, -98f), Quaternion.Identity);

        var points = new Transform[4];
        for (int i = 0; i < points.Length; i++)
        {
            var p = new SceneObject("Spawn Point " + (i + 1), root.Transform);
            // Gives x = -43, -39, -35 and -31 at z = -90, so the points stand four units apart
            // across one line.
            p.Transform.Position = new Vector3(-43f + 4f * i, 0.1f, -90f);
            points[i] = p.Transform;
        }

        var canvas = Ui.HudStyle.CanvasRoot(OnlineMenuName, 20);
        var card = Garage.GarageUi.Card(canvas.Transform, "Menu Card", Engine.UI.AnchorPreset.TopLeft, new Vector2(40, -40),
            new Vector2(420, 120 + DemoCars.Count * 76), active: false);
        card.Pivot = new Vector2(0, 1);
        Ui.HudStyle.Accent(card.Transform, Ui.HudStyle.Drift);
        var title = Ui.HudStyle.Label(card.Transform, "Title", "ONLINE CARS", 32, Ui.HudStyle.TextColor, TextAnchor.MiddleLeft,
            Engine.UI.AnchorPreset.TopLeft, new Vector2(28, -26), new Vector2(360, 44));
        title.RectTransform.Pivot = new Vector2(0, 1);
        Garage.GarageUi.Caption(card.Transform, "A car for the whole room.", new Vector2(28, -74), 370, 22);

        var demo = canvas.AddComponent<KMTV_PhotonDemo>();
        demo.spawnPoints = points;
        demo.menu = card.SceneObject;
        // Without an instance the list is empty and the card gets no car buttons.
        var names = KMTV_DemoVehicles_Photon.Instance?.vehicles ?? [];
        for (int i = 0; i < names.Length; i++)
        {
            // The loop variable is shared by the lambdas, so each button needs its own copy;
            // without it every click would select names.Length.
            int index = i;
            Garage.GarageUi.Button(card.Transform, $"{i + 1}  {names[i].ToUpperInvariant()}", () => { demo.SelectVehicle(index); demo.Spawn(); },
                Engine.UI.ButtonStyle.Primary, "Car " + names[i], Engine.UI.AnchorPreset.TopLeft, new Vector2(28, -120 - i * 76), new Vector2(364, 64), 26);
        }
        var hint = Ui.HudStyle.Label(canvas.Transform, "Help", "1-4 A CAR FOR THE ROOM   ESC DEMOS", 24, Ui.HudStyle.TextColor,
            TextAnchor.MiddleRight, Engine.UI.AnchorPreset.TopRight, new Vector2(-40, -40), new Vector2(1100, 40));
        hint.RectTransform.Pivot = new Vector2(1, 1);
        hint.RaycastTarget = false;
        // Activated last, once the controller holds its spawn points and menu.
        canvas.SetActive(true);
    }
}
