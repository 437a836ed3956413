/*
 * Checks the scene-level side of driving: spawning cars from templates or live cars, handing over
 * control, applying behaviour presets, following with the camera and building the demo scene.
 * Tests that use KMTV_SceneManager directly create a HeadlessHost first, then ground and cars, and
 * step the host so that physics and components catch up. The camera tests use a CarRig instead and
 * set the camera's target by hand.
 */
using System.Numerics;
using Sideways.Engine;
using Sideways.Engine.Physics;
using Sideways.Engine.Rendering;
using Sideways.Vehicle;
using Sideways.Vehicle.Demo;

namespace Sideways.Vehicle.Tests.Vehicle;

public class SceneManagerTests
{
    /// <summary>
    /// Builds a 400 m square slab whose top face lies at y = 0: it is 1 m thick and centred at
    /// -0.5. The host must exist before the call, since the object joins its running scene and
    /// callers ignore the result.
    /// </summary>
    private static SceneObject Ground()
    {
        var ground = new SceneObject("Ground");
        var box = ground.AddComponent<BoxCollider>();
        box.Size = new Vector3(400f, 1f, 400f);
        box.Center = new Vector3(0f, -0.5f, 0f);
        return ground;
    }

    [Fact]
    public void Spawning_from_a_template_makes_an_independent_settled_player_car()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        Ground();
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>();
        var follow = camera.AddComponent<KMTV_Camera>();
        // The template is inactive, so it takes no part in the simulation while its copy drives.
        // Find returns the builder, which then fills this object.
        var template = new SceneObject("Falcon", active: false);
        KMTV_CarTemplates.Find(KMTV_CarTemplates.Falcon)!(template);

        // A quarter turn about Y points the nose from +z to +x, which is why the drive below is
        // measured along X.
        var car = KMTV_SceneManager.SpawnVehicle(template.GetComponent<KMTV_CarController>()!, new Vector3(5f, 2f, 7f),
            Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f), true, true, false)!;
        Assert.NotSame(template, car.SceneObject);
        Assert.False(template.ActiveSelf);
        var manager = KMTV_SceneManager.Instance;
        Assert.Same(car, manager.ActivePlayerVehicle);
        Assert.Same(follow, manager.ActivePlayerCamera);
        Assert.Same(car, follow.CameraTarget);
        Assert.False(car.EngineRunning);

        host.Step(25);
        // Dropped from 2 m above the spawn point onto its wheels, where it rests.
        Assert.All(car.AllWheels, w => Assert.True(w.IsGrounded));
        Assert.InRange(car.Rigidbody!.Velocity.Length(), 0f, 0.2f);
        // Both heights are set to zero, so only sideways drift during the drop counts.
        Assert.True(Vector3.Distance(new Vector3(5f, 0f, 7f), car.Transform.Position with { Y = 0f }) < 0.05f);

        // Throttle starts the engine by itself and drives east (its heading); the template stays where it was.
        var keys = host.Context.Input.State.Keys;
        keys[(int)Key.W] = true;
        host.Step(100);
        Assert.True(car.EngineRunning);
        Assert.True(car.Transform.Position.X > 8f, $"x {car.Transform.Position.X}");
        car.Lights!.LowBeamHeadlights = true;
        host.Step(10);
        // The argument true includes inactive objects; without it the search would find no lamps
        // under the inactive template.
        var lens = template.GetComponentsInChildren<KMTV_Light>(true).First(l => l.LightType == KMTV_LightType.HeadlightLowBeam).Lens!;
        Assert.True(lens.Material.Emission.r < 0.1f, "the template's lamp is not lit by its copy");

        // W is still held, so a throttle of exactly zero shows that withdrawing control blocks the
        // keyboard.
        KMTV_SceneManager.SetControl(car, false);
        host.Step(150);
        Assert.Equal(0f, car.ThrottleInput);
        Assert.True(car.Speed < 40f);

        // A copy of a live car is a car of its own: driving it leaves the original alone.
        keys[(int)Key.W] = false;
        var copy = KMTV_SceneManager.SpawnVehicle(car, car.Transform.Position + new Vector3(0f, 0f, 20f), Quaternion.Identity, false, true, true)!;
        // Both cars follow their own records from here, so the keyboard plays no part and a
        // difference in throttle can only come from the cars being separate.
        car.CarInput!.OverridePlayerInputs = car.CarInput.OverrideExternalInputs = true;
        car.CarInput.OverrideInputs(new KMTV_Inputs(0f, 0f, 0f));
        copy.CarInput!.OverridePlayerInputs = copy.CarInput.OverrideExternalInputs = true;
        copy.CarInput.OverrideInputs(new KMTV_Inputs(1f, 0f, 0f));
        // Control was withdrawn above. It is given back so that the zero throttle below comes from
        // the car's record and not from the block.
        KMTV_SceneManager.SetControl(car, true);
        float originalSpeed = car.Speed;
        host.Step(100);
        Assert.Equal(0f, car.ThrottleInput);
        Assert.Equal(1f, copy.ThrottleInput);
        Assert.True(copy.Speed > 20f && car.Speed < originalSpeed, $"copy {copy.Speed:F1}, original {originalSpeed:F1} → {car.Speed:F1}");
        Assert.Equal(4, copy.AllWheels.Count);
        // The copy's wheels must point to the copy; a reference still leading to the source car
        // would tie the two together.
        Assert.All(copy.AllWheels, w => Assert.Same(copy, w.CarController));
    }

    [Fact]
    public void Behaviour_presets_apply_to_cars_now_and_later_and_controller_types_are_bounded()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        Ground();
        KMTV_CarTemplates.Register(host.Context.Resources);
        var first = KMTV_SceneManager.SpawnVehicle("Player Cars/Falcon", Vector3.Zero, Quaternion.Identity, false, true, true)!;
        Assert.True(first.Stability!.ABS && first.Stability.CounterSteering);
        // Read before a preset is chosen, so it is the baseline for the expected drift grip.
        float grip = first.RearAxle!.LeftWheel!.WheelCollider!.SidewaysFriction.Stiffness;

        int simulator = Array.FindIndex(KMTV_Settings.Instance.behaviorTypes, b => b.behaviorName == "Simulator");
        KMTV_SceneManager.SetBehavior(simulator);
        Assert.False(first.Stability.ABS);
        Assert.False(first.Stability.CounterSteering);
        // Spawned after the preset was chosen, which shows that the preset also reaches cars
        // created later.
        var later = KMTV_SceneManager.SpawnVehicle("Player Cars/Bison", new Vector3(10f, 0f, 0f), Quaternion.Identity, false, true, true)!;
        Assert.False(later.Stability!.TractionHelper);

        int drift = Array.FindIndex(KMTV_Settings.Instance.behaviorTypes, b => b.behaviorName == "Drift");
        // Set twice on purpose, and after another preset: the factor must apply to the original
        // grip and not pile up. With a grip of 1 and a factor of 0.8 the result must be 0.8, not
        // 0.64.
        KMTV_SceneManager.SetBehavior(drift);
        KMTV_SceneManager.SetBehavior(drift);
        float expected = grip * KMTV_Settings.Instance.behaviorTypes[drift].rearSidewaysGrip;
        Assert.Equal(expected, first.RearAxle.LeftWheel.WheelCollider.SidewaysFriction.Stiffness, 4);

        KMTV_SceneManager.SetMobileController(2);
        // 7 lies outside the controller types and must be ignored, so the steering wheel chosen
        // with 2 stays selected.
        KMTV_SceneManager.SetMobileController(7);
        Assert.Equal(KMTV_MobileController.SteeringWheel, KMTV_Settings.Instance.mobileController);
    }

    [Theory]
    [InlineData(true, 1f)]
    [InlineData(false, -1f)]
    public void Follow_camera_looks_back_while_reversing_only_when_asked(bool lookBack, float side)
    {
        using var rig = new CarRig();
        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>();
        var follow = cam.AddComponent<KMTV_Camera>();
        follow.LookBackWhileReversing = lookBack;
        follow.SetTarget(rig.Car);
        // Holding the brake on a standing car makes it reverse; 4 s gives it time to pass 2 m/s
        // backwards and the camera time to take its place.
        rig.Drive(0f, brake: 1f);
        rig.Run(4f);
        Assert.True(rig.Car.ForwardSpeed < -2f);
        var toCamera = cam.Transform.Position - rig.Car.Transform.Position;
        // Positive means the camera is ahead of the nose, negative behind. Multiplying by side
        // turns both theory rows into the same check.
        float along = Vector3.Dot(toCamera, rig.Car.Transform.Forward);
        Assert.True(along * side > follow.Distance * 0.5f, $"camera {along:F2} m along the nose");
    }

    [Fact]
    public void Follow_camera_keeps_its_distance_at_speed()
    {
        using var rig = new CarRig();
        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>();
        var follow = cam.AddComponent<KMTV_Camera>();
        follow.SetTarget(rig.Car);
        rig.Drive(1f);
        rig.Run(15f);
        Assert.True(rig.Car.Speed > 120f);
        var toCamera = cam.Transform.Position - rig.Car.Transform.Position;
        float behind = -Vector3.Dot(toCamera, rig.Car.Transform.Forward);
        // The camera may trail by up to 2 m more than its set distance but come only 1 m closer,
        // so lag that grows with speed fails here.
        Assert.InRange(behind, follow.Distance - 1f, follow.Distance + 2f);
        Assert.True(cam.GetComponent<Camera>()!.FieldOfView > follow.MinFieldOfView);
    }

    [Fact]
    public void Driving_test_scene_has_the_coupe_the_camera_and_a_lot_to_drive_on()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        host.Context.Scenes.Register("DrivingTest", DrivingTestScene.Build);
        // The scene is loaded at once by its registered name; the 30 frames after it let the car
        // settle and the camera find it.
        host.Context.Scenes.LoadImmediate("DrivingTest");
        host.Step(30);
        var manager = KMTV_SceneManager.Instance;
        var car = manager.ActivePlayerVehicle!;
        Assert.Equal(KMTV_CarTemplates.Falcon, car.SceneObject.Name);
        Assert.Same(car, manager.ActivePlayerCamera!.CameraTarget);
        Assert.NotNull(Camera.MainOf(host.Context));
        Assert.All(car.AllWheels, w => Assert.True(w.IsGrounded));
        Assert.True(host.Context.FindAll<Rigidbody>().Count(r => r.SceneObject.Name == "Cone") >= 20);
        Assert.NotNull(SceneLighting.Of(host.Context));

        var pilot = car.SceneObject.AddComponent<KMTV_DriftPilot>();
        // 600 frames are 12 s of scripted drifting, after which the car must be upright, have
        // moved away and still have the camera within 3 to 12 m.
        host.Step(600);
        Assert.True(car.Transform.Up.Y > 0.9f);
        Assert.True(Vector3.Distance(car.Transform.Position, new Vector3(0f, 0f, -60f)) > 20f);
        var toCamera = manager.ActivePlayerCamera.Transform.Position - car.Transform.Position;
        Assert.InRange(toCamera.Length(), 3f, 12f);
        pilot.Enabled = false;
    }
}
