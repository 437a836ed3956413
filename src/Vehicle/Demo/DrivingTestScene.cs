/*
 * Assembles the driving test lot in code: light and fog, ground, painted lines, barriers, cones,
 * the follow camera and the player's car. Build runs the steps and the private helpers each create
 * their own objects. Distances are in metres with the driving surface at y = 0, and positions are
 * fixed numbers, so markings, cones and the car's start have to be moved together. Barriers and
 * ground have colliders but no rigid body, while cones are dynamic bodies a car can knock over.
 */
using System.Numerics;
using Sideways.Engine;
using Sideways.Engine.Physics;
using Sideways.Engine.Rendering;

namespace Sideways.Vehicle.Demo;

/// <summary>
/// A flat test lot for the cars: painted asphalt with a skid-pad circle of cones, a slalom line, concrete barriers
/// round the edge, the coupé as the player's car and the follow camera.
/// </summary>
public static class DrivingTestScene
{
    /// <summary>Half size of the lot, metres.</summary>
    public const float HalfSize = 150f;

    public static void Build(Scene scene)
    {
        var ctx = GameContext.Current;

        var lighting = new SceneObject("Scene Lighting").AddComponent<SceneLighting>();
        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = MathUtil.Euler(48f, -35f, 0f);
        var sunLight = sun.AddComponent<Light>();
        sunLight.Type = LightType.Directional;
        sunLight.Color = new Color(1f, 0.96f, 0.88f);
        sunLight.Intensity = 1.15f;
        lighting.Sun = sunLight;
        lighting.FogColor = new Color(0.72f, 0.8f, 0.9f);
        lighting.FogDensity = 0.0025f;

        BuildGround();
        BuildMarkings();
        BuildBarriers();
        BuildCones();

        var camObj = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        camObj.Transform.Position = new Vector3(0f, 3f, -8f);
        var cam = camObj.AddComponent<Camera>();
        // Reaches past the ground's longest diagonal, 360 × √2 ≈ 509 m, so the whole lot stays
        // within range.
        cam.FarClip = 800f;
        cam.ClearColor = new Color(0.5f, 0.65f, 0.85f);
        var follow = camObj.AddComponent<KMTV_Camera>();
        // No target is set here: when the camera starts without one, it takes the scene manager's
        // active player vehicle.
        KMTV_SceneManager.Of(ctx).ActivePlayerCamera = follow;

        var build = KMTV_CarTemplates.Find(KMTV_CarTemplates.Falcon)!;
        var prefab = new Prefab("KMTV Demo/" + KMTV_CarTemplates.Falcon, build);
        // Starts the car in the middle of the painted start lines at z = −60, 15 m before the cone
        // gate at z = −45.
        KMTV_SceneManager.SpawnVehicle(prefab, new Vector3(0f, 0f, -60f), Quaternion.Identity,
            registerAsPlayerVehicle: true, isControllable: true, isEngineRunning: true);
    }

    private static void BuildGround()
    {
        var ground = new SceneObject("Lot");
        var visual = new SceneObject("Asphalt", ground.Transform);
        // 150 × 2 + 60 = 360 m, so the asphalt runs 30 m past the barriers on each side. Only this
        // child is scaled; the collider sits on the unscaled parent and takes its size in metres.
        visual.Transform.LocalScale = new Vector3(HalfSize * 2f + 60f, 1f, HalfSize * 2f + 60f);
        var r = visual.AddComponent<MeshRenderer>();
        r.Mesh = Mesh.Plane;
        r.Material = new Material(new Color(0.2f, 0.21f, 0.22f)) { Name = "Asphalt", Smoothness = 0.2f };
        r.CastShadows = false;
        var col = ground.AddComponent<BoxCollider>();
        col.Size = new Vector3(HalfSize * 2f + 60f, 1f, HalfSize * 2f + 60f);
        // Half the thickness of 1 m down, which puts the collider's top at y = 0, level with the
        // visible plane.
        col.Center = new Vector3(0f, -0.5f, 0f);
        col.Material = new PhysicsMaterial(0.9f, 0.9f, 0f) { Name = "Asphalt" };
    }

    private static void BuildMarkings()
    {
        // All the paint goes into one mesh, so the lines are a single object with one renderer.
        var b = new MeshBuilder();
        var paint = Color.White;
        // Skid-pad circle (40 m radius) and a start box.
        const int Segments = 96;
        for (int i = 0; i < Segments; i++)
        {
            float a = MathF.PI * 2f * (i + 0.5f) / Segments;
            // The paint's centre lies 0.01 above the ground and its box is 0.01 high, so it spans
            // 0.005 to 0.015 and does not flicker against the plane at y = 0.
            var p = new Vector3(MathF.Cos(a) * 40f, 0.01f, MathF.Sin(a) * 40f + 20f);
            // Each of the 96 steps covers 2π × 40 / 96 ≈ 2.62 m of the circle and the dash fills
            // 60% of it, about 1.57 m. Turning by −a lays the box's long Z side along the tangent:
            // at a = 90° it points along X.
            b.AddBox(p, new Vector3(0.15f, 0.01f, 2f * MathF.PI * 40f / Segments * 0.6f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, -a), paint);
        }
        for (int i = -3; i <= 3; i++)
            b.AddBox(new Vector3(i * 3f, 0.01f, -60f), new Vector3(0.12f, 0.01f, 5f), paint);
        // Parking rows along one side.
        for (int i = 0; i < 16; i++)
            b.AddBox(new Vector3(-120f + i * 3f, 0.01f, 110f), new Vector3(0.12f, 0.01f, 5.5f), paint);
        var obj = new SceneObject("Markings");
        var r = obj.AddComponent<MeshRenderer>();
        r.Mesh = b.ToMesh("Markings");
        r.Material = new Material(new Color(0.9f, 0.9f, 0.86f)) { Name = "Road Paint", Smoothness = 0.3f };
        r.CastShadows = false;
    }

    private static void BuildBarriers()
    {
        var concrete = new Material(new Color(0.72f, 0.72f, 0.7f)) { Name = "Concrete", Smoothness = 0.1f };
        var red = new Material(new Color(0.75f, 0.1f, 0.08f)) { Name = "Barrier Red", Smoothness = 0.3f };
        const float Length = 6f;
        // 300 / 6 = 50 blocks per side. The cast drops any remainder, so a HalfSize that is not a
        // multiple of 3 would leave a side short at its far end.
        int perSide = (int)(HalfSize * 2f / Length);
        for (int side = 0; side < 4; side++)
        {
            for (int i = 0; i < perSide; i++)
            {
                // Centre of block i: the first lies at −147 and the last at 147, so the row ends
                // at the corners.
                float along = -HalfSize + (i + 0.5f) * Length;
                var pos = side switch
                {
                    0 => new Vector3(along, 0f, HalfSize),
                    1 => new Vector3(along, 0f, -HalfSize),
                    2 => new Vector3(HalfSize, 0f, along),
                    _ => new Vector3(-HalfSize, 0f, along),
                };
                // A block is long in X; the sides that run along Z need a quarter turn.
                var rot = side < 2 ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
                // Blocks are 0.1 m shorter than their spacing, which leaves a narrow gap between
                // neighbours.
                Barrier(pos, rot, Length - 0.1f, i % 2 == 0 ? concrete : red);
            }
        }
        // A short wall in the lot to slide along.
        for (int i = 0; i < 5; i++)
            Barrier(new Vector3(70f, 0f, -40f + i * Length), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f), Length - 0.1f, i % 2 == 0 ? red : concrete);
    }

    private static void Barrier(Vector3 position, Quaternion rotation, float length, Material material)
    {
        var obj = new SceneObject("Barrier");
        obj.Transform.Position = position;
        obj.Transform.Rotation = rotation;
        // The block is a scaled child, so its scale does not also stretch the collider on the
        // parent, whose size is already in metres. Both are raised by half the height of 0.9 to
        // stand on the ground.
        var visual = new SceneObject("Block", obj.Transform);
        visual.Transform.LocalPosition = new Vector3(0f, 0.45f, 0f);
        visual.Transform.LocalScale = new Vector3(length, 0.9f, 0.6f);
        var r = visual.AddComponent<MeshRenderer>();
        r.Mesh = Mesh.Box;
        r.Material = material;
        // Having no rigid body, the barrier stays put when hit, and the follow camera keeps clear
        // of it; that camera looks through hits that have one, such as cones.
        var col = obj.AddComponent<BoxCollider>();
        col.Size = new Vector3(length, 0.9f, 0.6f);
        col.Center = new Vector3(0f, 0.45f, 0f);
        col.Material = new PhysicsMaterial(0.3f, 0.3f, 0.1f) { Name = "Concrete" };
    }

    private static void BuildCones()
    {
        // White, so that the orange and white come from the mesh's vertex colours; all cones share
        // this material.
        var material = new Material(Color.White) { Name = "Cone", Smoothness = 0.4f };
        // Skid-pad circle.
        for (int i = 0; i < 24; i++)
        {
            // 24 cones stand 15° apart on a 36 m radius around the same centre as the painted
            // circle, 4 m inside it.
            float a = MathF.PI * 2f * i / 24f;
            Cone(new Vector3(MathF.Cos(a) * 36f, 0f, MathF.Sin(a) * 36f + 20f), material);
        }
        // Slalom.
        for (int i = 0; i < 10; i++) Cone(new Vector3(-40f, 0f, -80f + i * 15f), material);
        // A gate at the start.
        Cone(new Vector3(-5f, 0f, -45f), material);
        Cone(new Vector3(5f, 0f, -45f), material);
    }

    private static void Cone(Vector3 position, Material material)
    {
        var obj = new SceneObject("Cone");
        obj.Transform.Position = position;
        var r = obj.AddComponent<MeshRenderer>();
        r.Mesh = DemoMeshes.Cone;
        r.Material = material;
        var rb = obj.AddComponent<Rigidbody>();
        rb.Mass = 4f;
        rb.AngularDrag = 0.5f;
        rb.Drag = 0.2f;
        var col = obj.AddComponent<BoxCollider>();
        // A plain box as tall as the cone and slightly narrower than its 0.38 m foot, centred at
        // half height so that it stands on y = 0.
        col.Size = new Vector3(0.34f, 0.7f, 0.34f);
        col.Center = new Vector3(0f, 0.35f, 0f);
        // Well below the box's middle at 0.35, which makes the cone harder to tip.
        rb.CenterOfMass = new Vector3(0f, 0.18f, 0f);
        col.Material = new PhysicsMaterial(0.5f, 0.6f, 0.1f) { Name = "Rubber" };
        // Comes last, once mass, collider and centre of mass are set, so the cones begin at rest
        // rather than being simulated from the first step.
        rb.Sleep();
    }
}
