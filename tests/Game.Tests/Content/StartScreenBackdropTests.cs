/*
 * Loads the start screen as a scene in a headless host and checks its display car and camera. The
 * car must be the one chosen in the preferences, must not be drivable and must stay put, while the
 * camera moves and keeps it in view.
 */
using System.Numerics;
using Sideways.Engine;
using Sideways.Engine.Rendering;
using Sideways.Game.Content.Tracks;
using Sideways.Game.Core;
using Sideways.Vehicle;

namespace Sideways.Game.Tests.Content;

public sealed class StartScreenBackdropTests
{
    [Fact]
    public void Shows_the_selected_car_resting_on_the_stage_with_the_camera_circling_it()
    {
        using var host = new HeadlessHost(new GameContext(contentRoot: TrackFixture.ContentPath));
        var ctx = host.Context;
        GameContent.RegisterPrefabs(ctx);
        // Stored before the scene loads, because the backdrop is built during LoadImmediate. Index
        // 2 has to produce the Bison template checked below.
        ctx.Preferences.SetInt("SelectedPlayerCarIndex", 2);
        TrackLayout? layout = null;
        ctx.Scenes.Register("Start", s => layout = StartScreenBackdrop.Build(s));
        ctx.Scenes.LoadImmediate(0);
        host.StepSeconds(0.5f);

        var car = layout!.DisplayCar;
        Assert.NotNull(car);
        Assert.StartsWith(KMTV_CarTemplates.Bison, car.Name);
        Assert.False(car.GetComponent<KMTV_CarController>()!.CanControl);
        var camera = Camera.MainOf(ctx);
        Assert.Same(layout.Camera, camera);

        var carAt = car.Transform.Position;
        var camAt = camera!.Transform.Position;
        host.StepSeconds(3f);
        Assert.True(Vector3.Distance(carAt, car.Transform.Position) < 0.05f, "the car rolled off");
        Assert.True(Vector3.Distance(camAt, camera.Transform.Position) > 1f, "the camera stands still");
        // A dot product above 0.97 keeps the car within about 14 degrees of the camera's line of
        // sight.
        Assert.True(Vector3.Dot(camera.Transform.Forward, Vector3.Normalize(car.Transform.Position - camera.Transform.Position)) > 0.97f);
    }
}
