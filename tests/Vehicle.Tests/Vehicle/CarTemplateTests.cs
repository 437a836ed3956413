/*
 * Builds cars from the built-in templates and checks the result on the live objects: parts, wheel
 * contact, relative character and lamp behaviour. A CarRig supplies the running car, rig.Drive
 * sets the inputs that stay in force, and rig.Run or rig.Steps advances the simulation, so inputs
 * must be set before the steps that should feel them. Lamp tests read levels after each step
 * because lamps change over time.
 */
using System.Numerics;
using Sideways.Engine;
using Sideways.Engine.Physics;
using Sideways.Engine.Rendering;
using Sideways.Vehicle;

namespace Sideways.Vehicle.Tests.Vehicle;

public class CarTemplateTests
{
    [Theory]
    [InlineData(KMTV_CarTemplates.Sparrow)]
    [InlineData(KMTV_CarTemplates.Falcon)]
    [InlineData(KMTV_CarTemplates.Bison)]
    [InlineData(KMTV_CarTemplates.Hornet)]
    public void Each_template_is_a_complete_car_that_settles_on_its_wheels(string name)
    {
        using var rig = new CarRig(name);
        var car = rig.Car;
        var root = car.SceneObject;
        Assert.Equal(name, root.Name);
        Assert.Equal("Player", root.Tag);
        Assert.NotNull(root.Transform.Find("DriftScoring"));
        Assert.NotNull(car.Engine);
        Assert.NotNull(car.Clutch);
        Assert.NotNull(car.Gearbox);
        Assert.NotNull(car.Differential);
        Assert.NotNull(car.Stability);
        Assert.NotNull(car.Lights);
        Assert.NotNull(car.CarInput);
        Assert.Equal(2, car.Axles.Count);
        Assert.Equal(4, car.AllWheels.Count);
        // The layout is rear-wheel drive: the front axle steers without power, and the rear axle
        // takes both power and handbrake. The differential must refer to that very axle object,
        // not merely to a similar one.
        Assert.True(car.FrontAxle!.IsSteering && !car.FrontAxle.IsPower);
        Assert.True(car.RearAxle!.IsPower && car.RearAxle.IsHandbrake);
        Assert.Same(car.RearAxle, car.Differential!.ConnectedAxle);
        Assert.True(root.GetComponentsInChildren<BoxCollider>().Count >= 2);
        Assert.True(root.GetComponentsInChildren<MeshRenderer>().Count >= 15, "body, cabin, trim, tyres, rims, lamps");
        var lamps = root.GetComponentsInChildren<KMTV_Light>();
        // Looping over the enum means that a light type added later fails here until the templates
        // carry a lamp for it.
        foreach (KMTV_LightType type in Enum.GetValues<KMTV_LightType>())
            Assert.Contains(lamps, l => l.LightType == type);

        // Zero throttle keeps the car in place while 1.5 s of simulation lets it drop onto its
        // springs; the contact checks below need that time.
        rig.Drive(0f);
        rig.Run(1.5f);
        Assert.All(car.AllWheels, w => Assert.True(w.IsGrounded));
        // The body rides on its springs: no collider touches the ground.
        foreach (var box in root.GetComponentsInChildren<BoxCollider>())
            Assert.True(box.Bounds.Min.Y > 0.05f, $"{box.SceneObject.Name} bottom at {box.Bounds.Min.Y:F3}");
        // An up vector with Y above 0.999 allows a lean of about 2.5 degrees.
        Assert.True(car.Transform.Up.Y > 0.999f);
    }

    [Fact]
    public void Templates_register_as_prefabs_under_their_folder()
    {
        using var host = new HeadlessHost();
        KMTV_CarTemplates.Register(host.Context.Resources, "Player Cars");
        // The lookup path repeats the folder given to Register, so the two strings must change
        // together.
        foreach (var (name, _) in KMTV_CarTemplates.All)
            Assert.NotNull(host.Context.Resources.LoadPrefab("Player Cars/" + name));
        // The loop alone would also pass on an empty list, so the count is pinned as well.
        Assert.Equal(4, KMTV_CarTemplates.All.Count);
        Assert.Null(KMTV_CarTemplates.Find("Nope"));
    }

    [Fact]
    public void The_four_cars_differ_in_character()
    {
        // Reads the figures from a real spawned car and returns them as plain floats, which stay
        // valid after the rig is disposed on return. Grip is taken from the front left wheel only.
        static (float mass, float torque, float grip, float wheelbase) Of(string name)
        {
            using var rig = new CarRig(name);
            var c = rig.Car;
            return (c.Rigidbody!.Mass, c.Engine!.MaxTorque, c.FrontAxle!.LeftWheel!.WheelCollider!.SidewaysFriction.ExtremumValue, c.Wheelbase);
        }
        var sparrow = Of(KMTV_CarTemplates.Sparrow);
        var falcon = Of(KMTV_CarTemplates.Falcon);
        var bison = Of(KMTV_CarTemplates.Bison);
        var hornet = Of(KMTV_CarTemplates.Hornet);
        // Mass is ordered Sparrow, Falcon, Bison; Hornet's mass is left open. These checks are
        // relative, so a retuned car passes as long as the order holds.
        Assert.True(sparrow.mass < falcon.mass && falcon.mass < bison.mass);
        Assert.True(sparrow.wheelbase < falcon.wheelbase && bison.wheelbase > falcon.wheelbase);
        Assert.True(bison.torque > hornet.torque && bison.torque > falcon.torque && sparrow.torque < falcon.torque);
        Assert.True(hornet.grip > falcon.grip && hornet.grip > bison.grip);
        // Only Falcon is held to absolute figures, which anchors the relative comparisons above.
        Assert.InRange(falcon.mass, 1400f, 1500f);
        Assert.InRange(falcon.torque, 360f, 380f);
    }

    [Theory]
    [InlineData(KMTV_LightType.HeadlightLowBeam)]
    [InlineData(KMTV_LightType.HeadlightHighBeam)]
    [InlineData(KMTV_LightType.Brakelight)]
    [InlineData(KMTV_LightType.Reverselight)]
    [InlineData(KMTV_LightType.IndicatorLeft)]
    public void Switching_a_light_lights_its_lamps_and_only_this_car_s(KMTV_LightType type)
    {
        using var rig = new CarRig();
        var other = KMTV_SceneManager.SpawnVehicle("Player Cars/" + KMTV_CarTemplates.Falcon, new Vector3(10f, 0f, 0f), Quaternion.Identity, false, true, true)!;
        rig.Drive(0f);
        rig.Run(0.5f);
        var lights = rig.Car.Lights!;
        // Headlights and indicators are switched directly, while brake and reverse lamps must
        // follow from driving. Both of those use full brake on a standing car, which first brakes
        // and then selects reverse.
        switch (type)
        {
            case KMTV_LightType.HeadlightLowBeam: lights.LowBeamHeadlights = true; break;
            case KMTV_LightType.HeadlightHighBeam: lights.HighBeamHeadlights = true; break;
            case KMTV_LightType.Brakelight: rig.Drive(0f, brake: 1f); break;
            case KMTV_LightType.Reverselight: rig.Drive(0f, brake: 1f); break;
            case KMTV_LightType.IndicatorLeft: lights.IndicatorsLeft = true; break;
        }
        var lit = rig.Car.SceneObject.GetComponentsInChildren<KMTV_Light>().First(l => l.LightType == type);
        var dark = other.SceneObject.GetComponentsInChildren<KMTV_Light>().First(l => l.LightType == type);
        // Peaks are kept over 60 steps because an indicator blinks and a reverse lamp comes on
        // late; a single reading could catch the lamp dark.
        float peak = 0f, glow = 0f, light = 0f;
        for (int i = 0; i < 60; i++)
        {
            rig.Steps(1);
            peak = MathF.Max(peak, lit.Level);
            // The larger of red and green counts, so a lens may reach the threshold through either
            // channel.
            glow = MathF.Max(glow, MathF.Max(lit.Lens!.Material.Emission.r, lit.Lens.Material.Emission.g));
            // A missing or disabled emitter adds nothing, so a lamp whose emitter never comes on
            // leaves light at 0 and fails the last check. Lamps without an emitter skip that
            // check.
            if (lit.Emitter is { Enabled: true } emitter) light = MathF.Max(light, emitter.Intensity);
            Assert.True(dark.Lens!.Material.Emission.r < 0.1f, "another car's lamp stays dark");
        }
        Assert.True(peak > 0.75f, $"{type} reached {peak:F2}");
        Assert.True(glow > 0.5f, $"lens glow {glow:F2}");
        // Each car needs its own lens material: with a shared one, lighting this lamp would make
        // the other car's lens glow too.
        Assert.NotSame(lit.Lens!.Material, dark.Lens!.Material);
        if (lit.Emitter != null) Assert.True(light > 0.5f, $"lamp light {light:F2}");
    }

    [Fact]
    public void Indicators_blink()
    {
        using var rig = new CarRig();
        rig.Drive(0f);
        rig.Car.Lights!.IndicatorsAll = true;
        var lamp = rig.Car.SceneObject.GetComponentsInChildren<KMTV_Light>().First(l => l.LightType == KMTV_LightType.IndicatorRight);
        // Each value starts at the opposite end of its range, so the final check passes only if
        // the lamp was seen both nearly full and nearly dark within 100 steps.
        float min = 1f, max = 0f;
        for (int i = 0; i < 100; i++)
        {
            rig.Steps(1);
            min = MathF.Min(min, lamp.Level);
            max = MathF.Max(max, lamp.Level);
        }
        Assert.True(max > 0.9f && min < 0.1f);
    }
}
