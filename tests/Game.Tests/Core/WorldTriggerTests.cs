/*
 * Tests scene components that react to bodies, time or the camera: the out-of-bounds volume,
 * sleeping props, the police siren and the name tag. Each test builds a small scene in code, steps
 * the host and reads the resulting state. Since the components work during steps, a change made by
 * a test shows only after the host has stepped. Timing windows and distances are chosen to sit
 * clear of the points where behaviour switches.
 */
using System.Numerics;
using Sideways.Engine;
using Sideways.Engine.Physics;
using Sideways.Engine.Rendering;
using Sideways.Engine.UI;
using Sideways.Game.Core;

namespace Sideways.Game.Tests.Core;

public class WorldTriggerTests
{
    [Fact]
    public void A_car_entering_the_out_of_bounds_volume_stops_dead_at_spawn_point_zero_keeping_its_score()
    {
        using var pad = new RealCarFixture();
        pad.StartRace();
        var volume = new SceneObject("OutOfBounds");
        // The car starts at z = -150 and the volume's near face is at -126, so full throttle
        // carries it in after about 24 m.
        volume.Transform.Position = new Vector3(0f, 1f, -125f);
        var trigger = volume.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(40f, 4f, 2f);
        trigger.IsTrigger = true;
        volume.AddComponent<VX_CheckOutOfBounds>();
        var bystander = new SceneObject("Crate");
        // The crate stands inside the volume too, at x = 10 within its ±20 m width, so it would be
        // moved if the trigger acted on any body.
        bystander.Transform.Position = new Vector3(10f, 1f, -125f);
        bystander.AddComponent<Rigidbody>();
        bystander.AddComponent<BoxCollider>();

        pad.Player.totalDriftPoints = 321f;
        var spawn = pad.Race.spawnPoints[0];
        bool returned = false;
        pad.Inputs.throttleInput = 1f;
        pad.Car.CarInput!.OverrideInputs(pad.Inputs);
        for (int i = 0; i < 600 && !returned; i++)
        {
            pad.Host.Step();
            // The car counts as returned only when it is behind z = -140 and almost at rest, so
            // driving through the volume at speed does not end the loop.
            returned = pad.Car.Transform.Position.Z < -140f && pad.Car.Rigidbody!.Velocity.Length() < 0.5f && pad.Context.Clock.Time > 2f;
        }

        Assert.True(returned, "the car was put back at the start");
        Assert.Equal(spawn.Position.X, pad.Car.Transform.Position.X, 1);
        Assert.Equal(spawn.Position.Z, pad.Car.Transform.Position.Z, 1);
        Assert.Equal(321f, pad.Player.totalDriftPoints);
        // The 1 m allowance leaves room for the crate to settle onto the pad.
        Assert.True(Vector3.Distance(new Vector3(10f, 1f, -125f), bystander.Transform.Position) < 1f, "untagged bodies are left alone");
    }

    [Fact]
    public void A_prop_sleeps_until_something_hits_it()
    {
        using var host = GameFixture.NewHost();
        var ground = new SceneObject("Ground");
        // This ground is centred on the origin, so its top is at y = 0.5. The cone is 1 m tall and
        // centred at y = 1, so it stands on the surface without a drop that could disturb it.
        ground.AddComponent<BoxCollider>().Size = new Vector3(20f, 1f, 20f);
        var cone = new SceneObject("Cone");
        cone.Transform.Position = new Vector3(0f, 1f, 0f);
        var body = cone.AddComponent<Rigidbody>();
        cone.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 1f, 0.4f);
        cone.AddComponent<VX_Prop>();
        host.Step(3);
        Assert.True(body.IsSleeping);
        // The longer run shows that gravity and ground contact alone do not wake the prop.
        host.Step(30);
        Assert.True(body.IsSleeping);

        var ball = new SceneObject("Ball");
        ball.Transform.Position = new Vector3(0f, 3f, 0f);
        ball.AddComponent<Rigidbody>().Mass = 20f;
        ball.AddComponent<SphereCollider>();
        bool woke = false;
        // Sleep is checked after each step and remembered, because the cone may have gone back to
        // sleep by the last one.
        for (int i = 0; i < 60; i++) { host.Step(); woke |= !body.IsSleeping; }
        Assert.True(woke, "the falling ball woke the cone");
    }

    [Fact]
    public void The_light_bar_strobes_red_in_even_seconds_and_blue_in_odd_ones()
    {
        using var host = GameFixture.NewHost();
        var bar = new SceneObject("Light Bar");
        var red = new SceneObject("Red", bar.Transform).AddComponent<Light>();
        var blue = new SceneObject("Blue", bar.Transform).AddComponent<Light>();
        // Both lamps start dark, so the light measured later comes from the siren.
        red.Intensity = blue.Intensity = 0f;
        var siren = bar.AddComponent<VX_PoliceSiren>();
        siren.redLights = [red];
        siren.blueLights = [blue];
        siren.SetSiren(true);

        // Second 4 is even, so red is due. The window opens 0.35 s into it to give the blue of
        // second 3 time to fade below the limit.
        var (redMax, blueMax) = Peaks(4.35f, 5f);
        Assert.True(redMax > 0.9f && blueMax < 0.05f, $"even second: red {redMax}, blue {blueMax}");
        (redMax, blueMax) = Peaks(5.35f, 6f);
        Assert.True(blueMax > 0.9f && redMax < 0.05f, $"odd second: red {redMax}, blue {blueMax}");

        siren.SetSiren(false);
        host.Step(20);
        Assert.True(red.Intensity < 0.01f && blue.Intensity < 0.01f);

        // Brightest lamps over the frames that end inside [from, to) of game time.
        (float, float) Peaks(float from, float to)
        {
            float r = 0f, b = 0f;
            // The next step ends at Time + FrameTime, so looking one frame ahead makes the first
            // sample land at or after the start and the last one before the end. Without it a
            // frame of the next second, and its other colour, could be measured.
            host.StepUntil(() => host.Context.Clock.Time + host.FrameTime >= from);
            while (host.Context.Clock.Time + host.FrameTime < to)
            {
                host.Step();
                r = MathF.Max(r, red.Intensity);
                b = MathF.Max(b, blue.Intensity);
            }
            return (r, b);
        }
    }

    /// <summary>
    /// The fade is linear from 40 to 50 m: at 45 m alpha is (50 - 45) / 10 = 0.5, and it is held at
    /// 1 nearer and 0 farther. At -10 the distance still gives full alpha, so the tag is hidden by
    /// moving it off the screen instead.
    /// </summary>
    [Theory]
    [InlineData(30f, 1f)]
    [InlineData(45f, 0.5f)]
    [InlineData(60f, 0f)]
    [InlineData(-10f, 1f)]
    public void A_name_tag_fades_out_between_forty_and_fifty_metres_and_leaves_the_screen_behind_the_camera(float depth, float alpha)
    {
        using var host = GameFixture.NewHost();
        host.Context.Input.State.ScreenSize = new Vector2(1920, 1080);
        var cam = new SceneObject("Camera") { Tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>();
        var car = new SceneObject("Car");
        car.Transform.Position = new Vector3(0f, 0f, depth);
        var player = car.AddComponent<VX_PlayerManager>();

        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        var tagObj = new SceneObject("Tag", canvas.Transform);
        var rect = tagObj.AddComponent<RectTransform>();
        var tag = tagObj.AddComponent<VX_PlayerNameTag>();
        tag.offset = Vector3.Zero;
        tag.cGroup = tagObj.AddComponent<CanvasGroup>();
        tag.playerName = tagObj.AddComponent<Text>();
        tag.Initialize(player);
        host.Step();

        Assert.Equal(alpha, tag.cGroup.Alpha, 3);
        // The car is straight ahead of the camera, so it projects to the middle of the 1920 x 1080
        // screen. Behind the camera only a far-off position is required.
        if (depth > 0) Assert.Equal(new Vector2(960, 540), rect.ScreenPosition, new Vector2Comparer());
        else Assert.True(rect.ScreenPosition.Y < -1000f);
    }

    /// <summary>
    /// Accepts positions less than one pixel apart, which absorbs rounding in the projection.
    /// </summary>
    private sealed class Vector2Comparer : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 1f;
        /// <summary>
        /// A constant hash keeps the contract with Equals: two points that count as equal may have
        /// different coordinates, so a hash of those would differ.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }

    // The wail is placed at the car: loud beside it, half as loud 60 m off, gone past 110 m, and it fades out when
    // the siren is switched off.
    [Fact]
    public void The_siren_wails_from_the_car_and_fades_with_distance()
    {
        using var host = GameFixture.NewHost();
        var mixer = host.Context.Audio;
        var ears = new SceneObject("Ears");
        ears.AddComponent<Sideways.Engine.Audio.AudioListener>();
        var siren = new SceneObject("Police Car").AddComponent<VX_PoliceSiren>();
        siren.SetSiren(true);
        host.StepSeconds(1f);
        var sound = siren.Sound!;
        Assert.True(sound.IsPlaying && sound.Loop);
        Assert.Equal((1f, 1f), (sound.SpatialBlend, sound.DopplerLevel));

        // Returns the root mean square of one second of mixed sound. The siren stays at the
        // origin, so the listener's X is the distance in metres. Two steps pass the new position
        // on, and the first 0.1 s is rendered and thrown away so that the change of level after
        // the move is not measured.
        double Level(float metres)
        {
            ears.Transform.Position = new System.Numerics.Vector3(metres, 0f, 0f);
            host.Step(2);
            mixer.RenderToBuffer(0.1);
            var buf = mixer.RenderToBuffer(1.0);
            return Math.Sqrt(buf.Sum(v => v * (double)v) / buf.Length);
        }
        double near = Level(3f), mid = Level(58f), far = Level(115f);
        Assert.True(near > 0.02, $"beside the car: {near}");
        // Comparing with the near level makes the check independent of how loud the clip itself
        // is.
        Assert.InRange(mid / near, 0.35, 0.65);
        Assert.Equal(0.0, far, 4);

        siren.SetSiren(false);
        // The volume is checked after a second because it fades down and does not cut off at once.
        host.StepSeconds(1f);
        Assert.True(sound.Volume < 0.01f, $"switched off, still at {sound.Volume}");
    }
}
