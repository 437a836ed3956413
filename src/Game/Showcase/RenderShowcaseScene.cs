/*
 * Assembles a fixed scene in code to put the renderer's features side by side in one view. Build
 * sets up the sky, sun and camera, then calls one helper per group: ground, props, lights, effects
 * and car. Free-standing shapes go through Box, which places them in world space, while the car is
 * merged into a few meshes in car space and attached through Part. Positions are literal numbers
 * that depend on each other across helpers: the skid strips circle the chrome sphere, and the
 * smoke sits at the car's rear. After building, Orbiter is the one script here that moves
 * anything.
 */
using System.Numerics;
using Sideways.Engine;
using Sideways.Engine.Rendering;

namespace Sideways.Game.Showcase;

/// <summary>
/// A small lit scene that exercises the whole drawing path: textured ground, coloured primitives, metal and paint,
/// a sun with shadows, an orbiting coloured light, neon, a skid strip, smoke and 3D text, under a late-afternoon sky.
/// </summary>
public static class RenderShowcaseScene
{
    public static void Build(Scene scene)
    {
        var lighting = new SceneObject("Lighting").AddComponent<SceneLighting>();
        lighting.SkyColor = new Color(0.16f, 0.36f, 0.78f);
        lighting.HorizonColor = new Color(0.78f, 0.84f, 0.9f);
        lighting.GroundColor = new Color(0.3f, 0.27f, 0.24f);
        lighting.AmbientIntensity = 0.45f;
        lighting.FogColor = new Color(0.76f, 0.82f, 0.88f);
        lighting.FogDensity = 0.006f;

        var sunObject = new SceneObject("Sun");
        sunObject.Transform.Rotation = MathUtil.Euler(38f, -65f, 0f);
        var sun = sunObject.AddComponent<Light>();
        sun.Type = LightType.Directional;
        sun.Color = new Color(1f, 0.9f, 0.76f);
        sun.Intensity = 1.6f;
        lighting.Sun = sun;

        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = new Vector3(-1.5f, 4.2f, -11f);
        cameraObject.Transform.LookAt(new Vector3(0.5f, 1.2f, 2.5f));
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 55f;

        BuildGround();
        BuildProps();
        BuildLights();
        BuildEffects();
        // The pose is tied to BuildEffects, where the smoke source is placed by hand near this
        // car's rear axle. Move both together.
        BuildCar(new Vector3(4.6f, 0f, -1.2f), MathUtil.Euler(0f, -125f, 0f));

        var title = new SceneObject("Title");
        title.Transform.Position = new Vector3(0.5f, 5.4f, 7f);
        var text = title.AddComponent<TextMesh>();
        text.Text = "Sideways";
        text.FontSize = 18;
        text.Color = new Color(1f, 0.86f, 0.3f);
        text.Anchor = TextAnchor.MiddleCenter;
    }

    private static void BuildGround()
    {
        // Asphalt tiles with a faint seam, repeated over the whole plane.
        var tile = new Texture(64, 64, "Asphalt");
        // The fixed seed repeats the same grain on each run, so screenshots stay comparable.
        var rng = new Random(7);
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
            {
                // Brightness falls between 0.36 and 0.42, a narrow band that reads as grain and
                // not as spots.
                float grain = 0.36f + (float)rng.NextDouble() * 0.06f;
                // Only the first column and the first row are darkened. The tile repeats, so its
                // neighbours supply the seam on the other two edges.
                bool seam = x < 1 || y < 1;
                float v = seam ? grain * 0.75f : grain;
                // The slight lift of blue cools the grey; at most it reaches 0.42 * 1.04, about
                // 0.44, so no channel clips.
                tile.SetPixel(x, y, new Color(v, v, v * 1.04f));
            }
        // Called once, after the last SetPixel, so the material below receives a finished texture.
        tile.Apply();
        // 130 repeats over 400 units make a tile about 3.1 units wide, and its one-pixel seam
        // about 0.05.
        var ground = Box("Ground", Mesh.Plane, new Vector3(0, 0, 0), new Vector3(400, 1, 400),
            new Material { Name = "Asphalt", Texture = tile, TextureScale = new Vector2(130, 130), Smoothness = 0.15f });
        // Nothing lies under the ground to be shaded, so it is left out of shadow casting.
        ground.CastShadows = false;

        // Kerb stones of a track edge: alternating red and white blocks.
        var red = new Material(new Color(0.8f, 0.1f, 0.08f)) { Smoothness = 0.4f };
        var white = new Material(new Color(0.92f, 0.92f, 0.9f)) { Smoothness = 0.4f };
        // The spacing equals the block length of 1.5, so the stones touch and form one kerb from z
        // = -6.75 to z = 14.25. Change both numbers together.
        for (int i = 0; i < 14; i++)
            Box($"Kerb {i}", Mesh.Box, new Vector3(-7f, 0.08f, -6f + i * 1.5f), new Vector3(0.6f, 0.16f, 1.5f), i % 2 == 0 ? red : white);
        var line = new Material(new Color(0.95f, 0.95f, 0.92f)) { Smoothness = 0.2f };
        // Marks are 1.6 long and 3 apart, leaving gaps of 1.4. Their tops stand 0.02 above the
        // ground, which keeps the two surfaces from flickering into each other.
        for (int i = 0; i < 8; i++)
            Box($"Lane mark {i}", Mesh.Box, new Vector3(6.5f, 0.01f, -6f + i * 3f), new Vector3(0.2f, 0.02f, 1.6f), line);
    }

    private static void BuildProps()
    {
        var paint = new Material(new Color(0.85f, 0.08f, 0.1f)) { Name = "Red paint", Smoothness = 0.8f, Metallic = 0.3f };
        Box("Red block", Mesh.Box, new Vector3(1.8f, 0.75f, 5f), new Vector3(2.2f, 1.5f, 1.6f), paint, MathUtil.Euler(0, 20, 0));
        Box("Blue block", Mesh.Box, new Vector3(-2.8f, 0.6f, 2.5f), new Vector3(1.2f, 1.2f, 1.2f),
            new Material(new Color(0.1f, 0.3f, 0.9f)) { Smoothness = 0.6f }, MathUtil.Euler(0, -25, 0));
        // Stacked on the blue block: that one's top is at 0.6 + 0.6 = 1.2, and this one's
        // underside is at 1.6 - 0.4 = 1.2.
        Box("Yellow block", Mesh.Box, new Vector3(-2.8f, 1.6f, 2.5f), new Vector3(0.8f, 0.8f, 0.8f),
            new Material(new Color(1f, 0.78f, 0.1f)) { Smoothness = 0.5f }, MathUtil.Euler(0, 15, 0));
        Box("Green block", Mesh.Box, new Vector3(5.5f, 1.5f, 7f), new Vector3(2f, 3f, 2f),
            new Material(new Color(0.15f, 0.65f, 0.3f)) { Smoothness = 0.3f });

        // The skid strips in BuildEffects use this sphere's x and z as their centre, so moving it
        // means moving them.
        Box("Chrome sphere", Mesh.Sphere, new Vector3(0.2f, 1f, -1.5f), new Vector3(2f, 2f, 2f),
            new Material(new Color(0.95f, 0.93f, 0.9f)) { Metallic = 1f, Smoothness = 0.9f });
        Box("Orange cylinder", Mesh.Cylinder, new Vector3(-4.5f, 1f, -1f), new Vector3(1.2f, 2f, 1.2f),
            new Material(new Color(1f, 0.45f, 0.05f)) { Smoothness = 0.5f });
        Box("Purple capsule", Mesh.Capsule, new Vector3(-0.8f, 1f, 4.5f), new Vector3(1f, 1f, 1f),
            new Material(new Color(0.55f, 0.2f, 0.8f)) { Smoothness = 0.7f }, MathUtil.Euler(0, 0, 0));
        // The 0.35 alpha goes together with the Transparent flag, which marks the material for
        // blending.
        Box("Glass pane", Mesh.Box, new Vector3(-5.5f, 1.2f, 4.5f), new Vector3(1.8f, 2.4f, 0.08f),
            new Material(new Color(0.55f, 0.8f, 1f, 0.35f)) { Transparent = true, Smoothness = 0.95f }, MathUtil.Euler(0, -30, 0));

        // A neon bar: emission that reads even in shadow.
        Box("Neon", Mesh.Box, new Vector3(-2f, 0.08f, 0.5f), new Vector3(0.12f, 0.06f, 3f),
            new Material(new Color(0.1f, 0.9f, 1f)) { Emission = new Color(0.1f, 1.2f, 1.6f), Unlit = true });
    }

    private static void BuildLights()
    {
        var orbit = new SceneObject("Orbiting light");
        // Holds only until Orbiter's first update, which replaces the position with a point on the
        // circle.
        orbit.Transform.Position = new Vector3(0f, 1.8f, 1.5f);
        var light = orbit.AddComponent<Light>();
        light.Type = LightType.Point;
        light.Color = new Color(1f, 0.35f, 0.9f);
        light.Intensity = 4f;
        light.Range = 9f;
        var orbiter = orbit.AddComponent<Orbiter>();
        orbiter.Center = new Vector3(0f, 1.8f, 1.5f);
        orbiter.Radius = 3.2f;
        // At 50 degrees per second one lap takes 7.2 s.
        orbiter.DegreesPerSecond = 50f;
        var bulb = Box("Bulb", Mesh.Sphere, Vector3.Zero, new Vector3(0.25f), new Material(Color.White) { Unlit = true, Emission = new Color(1f, 0.4f, 0.95f) });
        // Box placed the bulb in world space. Attaching it without keeping the world pose and then
        // zeroing its local position pins it to the light, so it follows the orbit.
        bulb.Transform.SetParent(orbit.Transform, false);
        bulb.Transform.LocalPosition = Vector3.Zero;
        // The bulb encloses the light's own position, so it must not act as a shadow caster around
        // it.
        bulb.CastShadows = false;

        var lamp = new SceneObject("Lamp");
        lamp.Transform.Position = new Vector3(5.5f, 3.6f, 1.5f);
        // Aims mostly down with a lean towards the scene's middle. From a height of 3.6 the axis
        // meets the ground near x = 4.06, z = 1.86.
        lamp.Transform.Rotation = MathUtil.LookRotation(new Vector3(-0.4f, -1f, 0.1f));
        var spot = lamp.AddComponent<Light>();
        spot.Type = LightType.Spot;
        spot.Color = new Color(0.6f, 0.85f, 1f);
        spot.Intensity = 6f;
        spot.Range = 10f;
        spot.SpotAngle = 50f;
        // The post reaches from the ground to 3.7, where the head sits. The light at 3.6 is just
        // below the head's underside at 3.64, outside the box.
        Box("Lamp post", Mesh.Cylinder, new Vector3(5.9f, 1.85f, 1.5f), new Vector3(0.15f, 3.7f, 0.15f), new Material(new Color(0.2f, 0.2f, 0.22f)) { Metallic = 0.8f, Smoothness = 0.5f });
        Box("Lamp head", Mesh.Box, new Vector3(5.6f, 3.7f, 1.5f), new Vector3(0.7f, 0.12f, 0.35f),
            new Material(new Color(0.9f, 0.95f, 1f)) { Emission = new Color(0.6f, 0.85f, 1f) });
    }

    private static void BuildEffects()
    {
        // Two skid strips sweeping round the sphere, as a drifting car would leave them.
        for (int side = 0; side < 2; side++)
        {
            var strip = new SceneObject($"Skid {side}").AddComponent<TrailRenderer>();
            // The strip's object stands still, so the points are supplied by the loop below
            // instead of by movement.
            strip.AutoAddPoints = false;
            strip.Width = 0.28f;
            // A million seconds is more than eleven days, so the marks do not expire while the
            // scene is shown.
            strip.Lifetime = 1e6f;
            strip.Color = new Color(0.03f, 0.03f, 0.03f, 0.75f);
            float radius = 4.2f + side * 1.5f;
            // The inclusive bound gives 41 points and thus 40 segments.
            for (int i = 0; i <= 40; i++)
            {
                // Sweeps from -60 to +100 degrees in steps of 4.
                float a = (-60f + i * 4f) * MathUtil.Deg2Rad;
                // The angle is measured from the -Z side, which faces the camera: 0 degrees on the
                // inner strip lies at z = -1.5 - 4.2 = -5.7. The 0.2 and -1.5 are the chrome
                // sphere's x and z.
                strip.AddPoint(new Vector3(0.2f + MathF.Sin(a) * radius, 0f, -1.5f - MathF.Cos(a) * radius));
            }
        }

        var smoke = new SceneObject("Smoke");
        smoke.Transform.Position = new Vector3(5.8f, 0.25f, -0.1f);
        var emitter = smoke.AddComponent<ParticleEmitter>();
        emitter.RateOverTime = 40f;
        emitter.Lifetime = 2.6f;
        emitter.StartSize = 0.5f;
        emitter.EndSize = 2.6f;
        emitter.StartSpeed = 1.2f;
        emitter.Spread = 0.6f;
        // A negative factor turns gravity round, so the smoke drifts gently upwards.
        emitter.GravityModifier = -0.04f;
        emitter.Drag = 0.8f;
        emitter.Direction = new Vector3(0.6f, 0.8f, 0.5f);
        emitter.StartColor = new Color(0.9f, 0.9f, 0.92f, 0.55f);
        // Alpha ends at 0, so a particle has faded out by the time it is removed.
        emitter.EndColor = new Color(0.95f, 0.95f, 0.97f, 0f);
        // Start with a full plume so the first frames already show smoke.
        for (int i = 0; i < 100; i++) emitter.Simulate(1f / 40f);
    }

    // A low-poly drift car from a few boxes and cylinders, merged into one mesh per material.
    private static void BuildCar(Vector3 position, Quaternion rotation)
    {
        var car = new SceneObject("Car");
        car.Transform.SetPositionAndRotation(position, rotation);

        // Every part below is modelled in car space: y = 0 is the ground, +Z the front and -Z the
        // rear. Body and glass use white vertices and take their colour from the material.
        var body = new MeshBuilder();
        body.AddBox(new Vector3(0, 0.55f, 0), new Vector3(1.8f, 0.5f, 4.2f), Color.White);
        body.AddBox(new Vector3(0, 0.95f, -0.25f), new Vector3(1.5f, 0.42f, 2.0f), Color.White);
        body.AddBox(new Vector3(0, 1.05f, -2.0f), new Vector3(1.7f, 0.06f, 0.35f), Color.White); // spoiler
        // The two struts span y 0.73 to 1.03, so they sink into the body's top at 0.8 and into the
        // spoiler's underside at 1.02 without a gap.
        body.AddBox(new Vector3(0.6f, 0.88f, -2.0f), new Vector3(0.06f, 0.3f, 0.2f), Color.White);
        body.AddBox(new Vector3(-0.6f, 0.88f, -2.0f), new Vector3(0.06f, 0.3f, 0.2f), Color.White);
        Part(car, "Body", body.ToMesh("Car body"), new Material(new Color(0.05f, 0.35f, 0.95f)) { Name = "Paint", Smoothness = 0.85f, Metallic = 0.4f });

        var glass = new MeshBuilder();
        // At 1.52 wide the glass stands 0.01 out of the 1.5 wide cabin on each side, while it is
        // shorter and lower than the cabin. It therefore shows as side windows only.
        glass.AddBox(new Vector3(0, 0.97f, -0.25f), new Vector3(1.52f, 0.32f, 1.7f), Color.White);
        Part(car, "Glass", glass.ToMesh("Car glass"), new Material(new Color(0.05f, 0.07f, 0.1f)) { Smoothness = 0.95f });

        // Here the colours sit in the vertices and the material stays white, which lets dark tyres
        // and light rims share one mesh and one material.
        var wheels = new MeshBuilder();
        var wheelTurn = MathUtil.Euler(0, 0, 90);
        foreach (var x in new[] { -0.85f, 0.85f })
            foreach (var z in new[] { -1.35f, 1.35f })
            {
                var steer = z > 0 ? MathUtil.Euler(0, 28, 0) : Quaternion.Identity; // counter-steering into the slide
                // These matrices apply from left to right: scale, rotate, then move. Scaling has
                // to come first, while the cylinder still stands along its own axis. The height of
                // 0.34 is half of the 0.68 diameter, so the tyre touches the ground.
                var m = Matrix4x4.CreateScale(0.68f, 0.3f, 0.68f) * Matrix4x4.CreateFromQuaternion(wheelTurn * steer) * Matrix4x4.CreateTranslation(x, 0.34f, z);
                wheels.AddMesh(Mesh.Cylinder, m, new Color(0.07f, 0.07f, 0.07f));
                // The rim is 0.32 wide against the tyre's 0.3, so it stands out by 0.01 on either
                // face and is not hidden inside.
                var rim = Matrix4x4.CreateScale(0.42f, 0.32f, 0.42f) * Matrix4x4.CreateFromQuaternion(wheelTurn * steer) * Matrix4x4.CreateTranslation(x, 0.34f, z);
                wheels.AddMesh(Mesh.Cylinder, rim, new Color(0.75f, 0.75f, 0.78f));
            }
        Part(car, "Wheels", wheels.ToMesh("Car wheels"), new Material(Color.White) { Smoothness = 0.35f, Metallic = 0.2f });

        var lamps = new MeshBuilder();
        // Lamps are centred on the body's end faces at 2.1 and are 0.04 deep, so half of that
        // depth shows. The pale pair is at the front (+Z) and the red pair at the rear (-Z).
        lamps.AddBox(new Vector3(0.62f, 0.62f, 2.1f), new Vector3(0.4f, 0.12f, 0.04f), new Color(1f, 0.97f, 0.85f));
        lamps.AddBox(new Vector3(-0.62f, 0.62f, 2.1f), new Vector3(0.4f, 0.12f, 0.04f), new Color(1f, 0.97f, 0.85f));
        lamps.AddBox(new Vector3(0.62f, 0.65f, -2.1f), new Vector3(0.45f, 0.1f, 0.04f), new Color(1f, 0.08f, 0.05f));
        lamps.AddBox(new Vector3(-0.62f, 0.65f, -2.1f), new Vector3(0.45f, 0.1f, 0.04f), new Color(1f, 0.08f, 0.05f));
        Part(car, "Lamps", lamps.ToMesh("Car lamps"), new Material(Color.White) { Unlit = true, Emission = new Color(0.4f, 0.3f, 0.25f) });

        var underglow = new SceneObject("Underglow", car.Transform);
        underglow.Transform.LocalPosition = new Vector3(0, 0.15f, 0);
        // Type is not assigned here, so this light keeps the default kind of Light.
        var glow = underglow.AddComponent<Light>();
        glow.Color = new Color(0.2f, 1f, 0.6f);
        glow.Intensity = 2.5f;
        glow.Range = 3.5f;

        var headlight = new SceneObject("Headlight", car.Transform);
        // One centred beam serves both front lamps. It starts at z = 2.2, ahead of their outer
        // faces at 2.12, so the car's own body is behind it.
        headlight.Transform.LocalPosition = new Vector3(0, 0.6f, 2.2f);
        // Tilts the beam down by 8 degrees; from a height of 0.6 its axis reaches the ground about
        // 4.3 units ahead.
        headlight.Transform.LocalRotation = MathUtil.Euler(8, 0, 0);
        var beam = headlight.AddComponent<Light>();
        beam.Type = LightType.Spot;
        beam.Color = new Color(1f, 0.95f, 0.8f);
        beam.Intensity = 5f;
        beam.Range = 14f;
        beam.SpotAngle = 60f;
    }

    /// <summary>
    /// Only the parent is set, with no offset, because the vertices are already in car space. An
    /// offset here would shift the part against the others.
    /// </summary>
    private static void Part(SceneObject car, string name, Mesh mesh, Material material)
    {
        var o = new SceneObject(name, car.Transform);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
    }

    /// <summary>
    /// Takes any mesh, not just boxes, and places it by its centre in world space. The renderer is
    /// returned so that callers can switch off shadows or reach the object's transform.
    /// </summary>
    private static MeshRenderer Box(string name, Mesh mesh, Vector3 position, Vector3 scale, Material material, Quaternion? rotation = null)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        o.Transform.LocalScale = scale;
        if (rotation is { } r) o.Transform.Rotation = r;
        var renderer = o.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material;
        return renderer;
    }

    /// <summary>Circles its object around a centre: the moving light of the showcase.</summary>
    private sealed class Orbiter : Component
    {
        public Vector3 Center;
        public float Radius = 3f;
        public float DegreesPerSecond = 45f;
        /// <summary>
        /// In degrees, starting at 0 and growing without a wrap; the sine and cosine below take
        /// care of full turns.
        /// </summary>
        private float _angle;

        protected override void OnUpdate()
        {
            // Scaled by the frame's duration, so the speed does not depend on the frame rate.
            _angle += DegreesPerSecond * Clock.DeltaTime;
            float a = _angle * MathUtil.Deg2Rad;
            // A flat circle with a height wave at twice the angle, so the light bobs up and down
            // twice per lap. With radius 3.2 at 45 degrees the offset is about (2.26, 0.4, 2.26).
            // Center is a world position, as the result is assigned to Position.
            Transform.Position = Center + new Vector3(MathF.Cos(a) * Radius, MathF.Sin(a * 2f) * 0.4f, MathF.Sin(a) * Radius);
        }
    }
}
