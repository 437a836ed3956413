/*
 * Fills a scene with one of four demos on the same empty lot. Each builder starts with Lot, which
 * lays the ground, sets up the follow camera and, if asked, parks a car and makes it the player's.
 * It then adds what is special to its demo, such as a script object or a customizable car, and
 * ends with the demo menu and its hint line.
 */
using System.Numerics;
using Sideways.Engine;
using Sideways.Game.Ui;
using Sideways.Vehicle;
using Sideways.Vehicle.Customization;

namespace Sideways.Game.Demo;

/// <summary>The demos on the empty lot: the plain one with the car menu, the scripted API one, customization and input override.</summary>
public static class DemoBlankScenes
{
    public const string Blank = "DemoBlank";
    public const string Api = "DemoBlankAPI";
    public const string Customization = "DemoCustomization";
    public const string OverrideInputs = "DemoOverrideInputs";
    public const string CustomizablePrefab = DemoCars.Folder + "Customizable Falcon";

    public static void BuildBlank(Scene scene)
    {
        Lot(withCar: 1);
        DemoMenu.Build("DRIVE WASD   1-4 NEW CAR   TAB MENU   ESC DEMOS", open: true);
    }

    public static void BuildApi(Scene scene)
    {
        Lot(withCar: -1);
        new SceneObject("API Example").AddComponent<DemoApiExample>();
        DemoMenu.Build("A SCRIPT SPAWNED THIS CAR AND STARTS IT   ESC DEMOS", open: false);
    }

    public static void BuildCustomization(Scene scene)
    {
        var ctx = GameContext.Current;
        // Registered only while the path is still unknown, so opening this demo again reuses the
        // first registration. The stock Falcon is built on the root before the customization kit
        // is fitted to that same root.
        if (ctx.Resources.LoadPrefab(CustomizablePrefab) == null)
        {
            var build = KMTV_CarTemplates.Find(KMTV_CarTemplates.Falcon)!;
            ctx.Resources.RegisterPrefab(CustomizablePrefab, root =>
            {
                build(root);
                var customizer = KMTV_CustomizationKit.Fit(root);
                // A demo car: it shows the choices and keeps none of them.
                customizer.autoLoadLoadout = false;
                customizer.autoSave = false;
            });
        }
        Lot(withCar: -1);
        var car = KMTV_SceneManager.SpawnVehicle(CustomizablePrefab, new Vector3(0, 0, -20), Quaternion.Identity,
            registerAsPlayerVehicle: true, isControllable: true, isEngineRunning: true);
        if (car == null) VX_UIInformer.Of(ctx)?.Info("The customizable car could not be built.");
        DemoCustomizationPanel.Build();
        DemoMenu.Build("PAINT AND RIMS BELOW, NOTHING IS SAVED   ESC DEMOS", open: false);
    }

    public static void BuildOverrideInputs(Scene scene)
    {
        Lot(withCar: 0);
        new SceneObject("Input Override").AddComponent<DemoInputOverride>();
        DemoMenu.Build("A SCRIPT IS DRIVING   T TAKE OVER / GIVE BACK   ESC DEMOS", open: false);
    }

    /// <summary>
    /// The number is the car index handed to DemoSceneKit.Parked. Zero is a real car, so "no car"
    /// is any negative value: callers that spawn their own pass -1 and get just ground and camera.
    /// </summary>
    private static void Lot(int withCar)
    {
        var root = new SceneObject("Demo Lot");
        DemoLot.Build(root.Transform);
        DemoSceneKit.FollowCamera(new Vector3(0, 3, -28), Quaternion.Identity);
        if (withCar < 0) return;
        var car = DemoSceneKit.Parked(withCar, new Vector3(0, 0, -20), Quaternion.Identity);
        if (car != null) KMTV_SceneManager.RegisterPlayerVehicle(car, true, true);
    }
}
