using System.Numerics;
using Sideways.Engine;
using Sideways.Engine.Physics;
using Sideways.Engine.Rendering;
using Sideways.Game.Core;
using Sideways.Vehicle;

namespace Sideways.Game.Content.Tracks;

/// <summary>
/// A parked police car: one of the vehicle package's car templates in black with white doors and "POLICE" on its
/// sides, engine off and out of anyone's control, with a light bar on the roof (a red lamp left, a blue lamp right,
/// each an emissive box with a point light) flashed by <see cref="VX_PoliceSiren"/>.
/// </summary>
internal static class PoliceCarSlot
{
    public const string Template = KMTV_CarTemplates.Falcon;
    public const string PoliceTag = "Police";

    public sealed record Result(SceneObject Car, SceneObject[] RedLamps, SceneObject[] BlueLamps, Light[] RedLights, Light[] BlueLights);

    public static Result Place(Vector3 ground, Vector3 facing)
    {
        var car = new SceneObject("Police Car");
        var build = KMTV_CarTemplates.Find(Template) ?? throw new InvalidOperationException($"No car template '{Template}'.");
        build(car);
        // Templates are tagged as the player's car; this one must never be taken for it (out-of-bounds, cameras).
        // It stays a root object, as every car is.
        car.Tag = PoliceTag;
        car.Transform.Position = ground + new Vector3(0, 0.6f, 0);
        car.Transform.Rotation = MathUtil.LookRotation(facing);

        var controller = car.GetComponent<KMTV_CarController>()!;
        controller.CanControl = false;
        controller.SetEngine(false);
        KMTV_SceneManager.SettleOnGround(controller);

        var (width, length, roof, bodyY) = Measure(car);
        Livery(car, width, length, bodyY);
        var body = car.Transform.Find("Body") ?? car.Transform;
        var bar = new SceneObject("Light Bar", body);
        bar.Transform.LocalPosition = new Vector3(0, roof + 0.05f, -0.2f);
        var barBase = new SceneObject("Light Bar Base", bar.Transform);
        barBase.Transform.LocalScale = new Vector3(1.25f, 0.08f, 0.32f);
        var br = barBase.AddComponent<MeshRenderer>();
        br.Mesh = Mesh.Box;
        br.Material = new Material(new Color(0.05f, 0.05f, 0.06f)) { Name = "Light Bar Base", Smoothness = 0.6f };

        var (red, redLight) = Lamp(bar.Transform, "Siren Red", new Vector3(-0.33f, 0.1f, 0f), new Color(1f, 0.06f, 0.04f), new Color(1.8f, 0.09f, 0.06f));
        var (blue, blueLight) = Lamp(bar.Transform, "Siren Blue", new Vector3(0.33f, 0.1f, 0f), new Color(0.1f, 0.25f, 1f), new Color(0.12f, 0.33f, 1.9f));

        var siren = car.AddComponent<VX_PoliceSiren>();
        siren.redLights = new[] { redLight };
        siren.blueLights = new[] { blueLight };
        siren.SetSiren(true);
        return new Result(car, new[] { red }, new[] { blue }, new[] { redLight }, new[] { blueLight });
    }

    // Width, length, roof height and ground height of the template, read from its body collider and paint mesh.
    private static (float Width, float Length, float Roof, float Ground) Measure(SceneObject car)
    {
        float width = 1.8f, length = 4.4f, roof = 1.32f;
        var collider = car.Transform.Find("Body Collider")?.SceneObject.GetComponent<BoxCollider>();
        if (collider != null)
        {
            width = collider.Size.X + 0.06f;
            length = collider.Size.Z + 0.1f;
        }
        var paint = car.Transform.Find("Body/Paint")?.SceneObject.GetComponent<MeshRenderer>();
        if (paint?.Mesh != null) roof = paint.Mesh.Bounds.Max.Y;
        return (width, length, roof, 0f);
    }

    private static void Livery(SceneObject car, float width, float length, float ground)
    {
        var paintObject = car.Transform.Find("Body/Paint");
        var paint = paintObject?.SceneObject.GetComponent<MeshRenderer>();
        if (paint != null)
        {
            var black = paint.Material.Clone();
            black.Color = new Color(0.035f, 0.035f, 0.04f);
            paint.Material = black;
        }
        var body = car.Transform.Find("Body") ?? car.Transform;
        var white = new Material(new Color(0.93f, 0.93f, 0.93f)) { Name = "Police White", Metallic = 0.3f, Smoothness = 0.75f };
        foreach (int side in new[] { -1, 1 })
        {
            var door = new SceneObject("Door Panel", body);
            door.Transform.LocalPosition = new Vector3(side * (width * 0.5f - 0.012f), ground + 0.58f, 0.05f);
            door.Transform.LocalScale = new Vector3(0.03f, 0.36f, length * 0.42f);
            var r = door.AddComponent<MeshRenderer>();
            r.Mesh = Mesh.Box;
            r.Material = white;
            var label = new SceneObject("Police Lettering", body);
            label.Transform.LocalPosition = new Vector3(side * (width * 0.5f + 0.01f), ground + 0.6f, 0.05f);
            // Readable for someone looking at this side: the text faces back along the inward direction.
            label.Transform.LocalRotation = MathUtil.LookRotation(new Vector3(-side, 0, 0));
            var t = label.AddComponent<TextMesh>();
            t.Text = "POLICE";
            t.Color = new Color(0.05f, 0.1f, 0.35f);
            t.CharacterSize = 0.26f;
            t.FontSize = 10;
        }
    }

    private static (SceneObject, Light) Lamp(Transform bar, string name, Vector3 local, Color color, Color glow)
    {
        var o = new SceneObject(name, bar);
        o.Transform.LocalPosition = local;
        o.Transform.LocalScale = new Vector3(0.52f, 0.13f, 0.28f);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = Mesh.Box;
        r.Material = new Material { Name = name, Color = color, Emission = glow, Smoothness = 0.8f };
        r.CastShadows = false;
        var lo = new SceneObject(name + " Light", bar);
        lo.Transform.LocalPosition = local + new Vector3(0, 0.4f, 0);
        var l = lo.AddComponent<Light>();
        l.Type = LightType.Point;
        l.Color = glow;
        l.Intensity = 0f;
        l.Range = 12f;
        l.Shadows = false;
        var g = o.AddComponent<LampGlow>();
        g.Light = l;
        g.Emission = glow;
        g.FullIntensity = 1f;
        return (o, l);
    }
}
