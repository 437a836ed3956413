using System.Numerics;
using Sideways.Engine;
using Sideways.Engine.Rendering;
using Sideways.Game.Core;
using Sideways.Vehicle;

namespace Sideways.Game.Content.Tracks;

/// <summary>
/// The start screen's 3D backdrop: a dark showroom stage with a glossy floor, a turntable under the selected car,
/// a curved wall of light strips with the game's name, and a camera circling the car slowly. The menu itself is
/// drawn on top by the start screen.
/// </summary>
public static class StartScreenBackdrop
{
    /// <summary>Height of the turntable's top (and of the floor collider).</summary>
    public const float StageY = 0.15f;

    /// <summary>
    /// Builds the stage into the scene being built. The car shown is the prefab <paramref name="carPrefab"/> or, when
    /// null, the catalog car the player selected ("SelectedPlayerCarIndex"); with no car registered the stage is empty.
    /// With <paramref name="displayCar"/> false the stage stays empty for a caller that brings its own cars.
    /// </summary>
    public static TrackLayout Build(Scene scene, string? carPrefab = null, bool displayCar = true)
    {
        var root = new SceneObject("StartScreen");
        var mats = new EnvironmentMaterials();
        var batch = new StaticBatch(cellSize: 0f);
        var floor = new Material { Name = "Showroom Floor", Smoothness = 0.85f, Metallic = 0.15f };
        var orange = EnvironmentMaterials.Emissive("Strip Orange", new Color(1.3f, 0.45f, 0.08f));
        var cyan = EnvironmentMaterials.Emissive("Strip Cyan", new Color(0.1f, 0.9f, 1.3f));
        var dim = EnvironmentMaterials.Emissive("Floor Lines", new Color(0.05f, 0.09f, 0.13f), new Color(0.1f, 0.12f, 0.15f));

        // Floor, rings of faint light in it, and the turntable.
        EnvironmentKit.Rect(batch, floor, -150, -150, 150, 150, 0f, new Color(0.05f, 0.05f, 0.06f));
        for (int k = 1; k <= 6; k++) EnvironmentKit.Ring(batch, dim, new Vector3(0, 0.004f, 0), 4.5f + k * 2.6f, 0.06f, Color.White, 96);
        for (int k = 0; k < 24; k++)
        {
            float a = k / 24f * MathF.Tau;
            var d = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            EnvironmentKit.Line(batch, dim, d * 4.6f + new Vector3(0, 0.004f, 0), d * 20f + new Vector3(0, 0.004f, 0), 0.05f, Color.White);
        }
        batch.Add(mats.Metal, LowPoly.CylinderFine, new Vector3(0, StageY * 0.5f, 0), new Vector3(7.4f, StageY, 7.4f), new Color(0.16f, 0.16f, 0.18f));
        batch.Add(orange, LowPoly.CylinderFine, new Vector3(0, StageY - 0.03f, 0), new Vector3(7.5f, 0.05f, 7.5f), Color.White);
        EnvironmentKit.Ring(batch, mats.Paint, new Vector3(0, StageY + 0.002f, 0), 3.3f, 0.08f, new Color(0.3f, 0.3f, 0.33f), 64);

        // Curved wall of panels behind the stage, every other one with a light strip.
        const float wallR = 17f, wallH = 9f;
        for (int k = 0; k < 45; k++)
        {
            float a = (90f + k * 8f) * MathUtil.Deg2Rad;
            var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            var rot = MathUtil.LookRotation(dir);
            var p = dir * wallR;
            var shade = (k % 3) switch { 0 => new Color(0.08f, 0.08f, 0.1f), 1 => new Color(0.1f, 0.1f, 0.12f), _ => new Color(0.065f, 0.065f, 0.08f) };
            batch.Box(mats.Structure, p + new Vector3(0, wallH * 0.5f, 0), new Vector3(2.3f, wallH, 0.4f), rot, shade);
            if ((k & 1) == 0)
                batch.Box((k / 2 & 1) == 0 ? orange : cyan, p - dir * 0.22f + new Vector3(0, wallH * 0.5f, 0), new Vector3(0.12f, wallH - 1f, 0.05f), rot, Color.White);
        }
        // The name on two opposite sides of the ring, so the orbiting camera always finds one.
        foreach (var facing in new[] { Vector3.UnitZ, -Vector3.UnitZ })
        {
            var rot = MathUtil.LookRotation(facing);
            EnvironmentKit.Lettering(root.Transform, "Backdrop Title", facing * (wallR - 0.6f) + new Vector3(0, 6.2f, 0), rot,
                "SIDEWAYS", new Color(1f, 0.55f, 0.15f), 2.4f);
            EnvironmentKit.Lettering(root.Transform, "Backdrop Slogan", facing * (wallR - 0.6f) + new Vector3(0, 4.3f, 0), rot,
                "DRIFT  ·  SCORE  ·  UPGRADE", new Color(0.6f, 0.9f, 1f), 0.7f);
        }

        // A lighting truss over the stage, with glowing lamp heads.
        var lamp = EnvironmentMaterials.Emissive("Truss Lamp", new Color(1.4f, 1.3f, 1.1f));
        for (int k = 0; k < 12; k++)
        {
            float a = k / 12f * MathF.Tau;
            var p = new Vector3(MathF.Cos(a) * 6.5f, 7.5f, MathF.Sin(a) * 6.5f);
            batch.Box(mats.Metal, p, new Vector3(3.4f, 0.25f, 0.25f), MathUtil.LookRotation(new Vector3(-MathF.Sin(a), 0, MathF.Cos(a))), Palette.DarkSteel);
            batch.Add(lamp, LowPoly.Cylinder, p - new Vector3(0, 0.25f, 0), new Vector3(0.35f, 0.2f, 0.35f), Color.White);
        }

        // Lights: a soft key from the front, a warm and a cold rim from behind, and a dim overhead sun for shadows.
        AddLight(root.Transform, "Key Light", new Vector3(6f, 6f, -5f), LightType.Spot, new Color(1f, 0.95f, 0.88f), 7f, 22f, new Vector3(0, 0.5f, 0));
        AddLight(root.Transform, "Rim Warm", new Vector3(6f, 3f, 6f), LightType.Point, new Color(1f, 0.55f, 0.2f), 3f, 14f, null);
        AddLight(root.Transform, "Rim Cold", new Vector3(-6f, 3f, 6f), LightType.Point, new Color(0.55f, 0.75f, 1f), 2.2f, 14f, null);
        AddLight(root.Transform, "Back Fill", new Vector3(-6f, 5f, 2f), LightType.Spot, new Color(1f, 0.97f, 0.92f), 4f, 18f, new Vector3(0, 0.5f, 0));
        var sun = SkyKit.Sun(root.Transform, "Top Light", new Vector3(0.15f, -1f, 0.25f), new Color(0.85f, 0.88f, 1f), 0.55f);
        var lighting = SkyKit.Lighting(root.Transform, sun, sky: new Color(0.012f, 0.012f, 0.02f), horizon: new Color(0.05f, 0.04f, 0.07f),
            ground: new Color(0.03f, 0.03f, 0.035f), ambientIntensity: 0.7f, ambient: new Color(0.05f, 0.05f, 0.06f),
            fog: new Color(0.02f, 0.02f, 0.03f), fogDensity: 0.02f, sunDisc: false);

        WorldPhysics.StaticBox(root.Transform, "Floor Collider", new Vector3(0, StageY - 0.5f, 0), new Vector3(60f, 1f, 60f));
        var below = new SceneObject("OutOfBounds 0", root.Transform);
        var belowBox = Bounds.FromMinMax(new Vector3(-100, -30, -100), new Vector3(100, -5, 100));
        below.Transform.Position = belowBox.Center;
        WorldPhysics.Trigger(below, belowBox.Size);

        var spot = new SceneObject("Car Spot", root.Transform);
        spot.Transform.Position = new Vector3(0, StageY + 0.4f, 0);
        spot.Transform.Rotation = MathUtil.LookRotation(new Vector3(1f, 0, -0.35f));

        batch.Build(root.Transform, "StartScreen");

        var camObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = camObject.AddComponent<Camera>();
        camObject.AddComponent<Sideways.Engine.Audio.AudioListener>();
        camera.FieldOfView = 45f;
        camera.FarClip = 400f;
        camObject.AddComponent<Options.VX_QualitySettingsApplier>();
        var orbit = camObject.AddComponent<OrbitCamera>();
        orbit.Target = new Vector3(0, StageY, 0);
        orbit.Distance = 7.8f;
        orbit.Height = 1.9f;
        // Start on the car's front three-quarter and circle from there.
        orbit.Angle = 40f;
        orbit.Speed = 7f;

        var car = displayCar ? SpawnDisplayCar(carPrefab, spot.Transform) : null;
        return new TrackLayout
        {
            Name = "StartScreen",
            Root = root,
            SpawnPoints = new[] { spot.Transform },
            OutOfBoundsVolumes = new[] { below },
            OutOfBoundsBoxes = new[] { belowBox },
            DrivableArea = new Bounds(new Vector3(0, StageY, 0), new Vector3(7.4f, 0, 7.4f)),
            CameraStartPosition = camObject.Transform.Position,
            CameraStartRotation = camObject.Transform.Rotation,
            Lighting = lighting,
            Sun = sun,
            DisplayCar = car,
            Camera = camera,
        };
    }

    private static SceneObject? SpawnDisplayCar(string? prefabPath, Transform spot)
    {
        var ctx = GameContext.Current;
        if (prefabPath == null)
        {
            var cars = VX_PlayerCars.Instance?.playerCars;
            if (cars == null || cars.Length == 0) return null;
            int index = Math.Clamp(ctx.Preferences.GetInt("SelectedPlayerCarIndex", 0), 0, cars.Length - 1);
            prefabPath = cars[index].car;
        }
        var prefab = ctx.Resources.LoadPrefab(prefabPath);
        if (prefab == null) return null;
        var car = KMTV_SceneManager.SpawnVehicle(prefab, spot.Position, spot.Rotation, false, false, false);
        return car?.SceneObject;
    }

    private static void AddLight(Transform parent, string name, Vector3 position, LightType type, Color color, float intensity, float range, Vector3? target)
    {
        var o = new SceneObject(name, parent);
        o.Transform.Position = position;
        if (target is Vector3 at) o.Transform.Rotation = MathUtil.LookRotation(at - position);
        var l = o.AddComponent<Light>();
        l.Type = type;
        l.Color = color;
        l.Intensity = intensity;
        l.Range = range;
        l.SpotAngle = 55f;
        l.Shadows = false;
    }
}
