using System.Numerics;
using Sideways.Engine;
using Sideways.Game.Content.Tracks;
using Sideways.Game.Garage;

namespace Sideways.Game.Scenes;

/// <summary>The main menu (build index 0): the garage's showroom stage with the menu canvas over it.</summary>
public static class StartScreenScene
{
    public const string Name = "MainMenu";

    public static void Build(Scene scene)
    {
        var stage = StartScreenBackdrop.Build(scene, displayCar: false);
        var camera = stage.Camera!.SceneObject;
        if (camera.GetComponent<OrbitCamera>() is { } orbit) orbit.Enabled = false;

        // The camera orbits a point a little above the turntable, so the car sits in the middle of the picture.
        var focus = new SceneObject("Showroom Focus");
        focus.Transform.Position = new Vector3(0f, StartScreenBackdrop.StageY + 0.55f, 0f);
        var showroom = camera.AddComponent<VX_ShowroomCamera>();
        showroom.target = focus.Transform;
        showroom.distance = 7.6f;
        showroom.orbitSpeed = 6f;
        showroom.minY = 4f;
        showroom.maxY = 35f;
        showroom.orbitY = 11f;
        showroom.orbitX = 215f;
        showroom.smooth = true;
        camera.Transform.Position = focus.Transform.Position + Vector3.Transform(new Vector3(0, 0, -showroom.distance), MathUtil.Euler(showroom.orbitY, showroom.orbitX, 0f));
        camera.Transform.Rotation = MathUtil.Euler(showroom.orbitY, showroom.orbitX, 0f);
        var menu = MainMenuBuilder.Build(scene, stage);
        Ui.PreferenceNotice.AddCard(menu.Canvas.Transform);
        Ui.FirstRunCard.Mount();
    }
}
