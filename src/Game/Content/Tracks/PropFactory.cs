/*
 * Builds small knockable props from low-poly shapes whose colours are stored per vertex, so a
 * single material serves them all. Each public method picks a cached mesh, a collider size and a
 * mass, and hands them to Make, which assembles the scene object. Meshes are built on first
 * request and then shared by later props of the same kind, so changing one in place would alter
 * every prop using it.
 */
using System.Numerics;
using Sideways.Engine;
using Sideways.Engine.Physics;
using Sideways.Engine.Rendering;
using Sideways.Game.Core;

namespace Sideways.Game.Content.Tracks;

/// <summary>
/// Light dynamic props: traffic cones, tyre stacks, oil drums and bins. Each is one object with one mesh, one box
/// collider and a small mass, placed standing on the ground at the point given; it rests asleep until hit.
/// </summary>
internal static class PropFactory
{
    private static readonly Material PropMaterial = new() { Name = "Prop", Smoothness = 0.35f };
    private static readonly Lazy<Mesh> ConeMesh = new(BuildCone);
    private static readonly Lazy<Mesh> BarrelMesh = new(BuildBarrel);
    private static readonly Lazy<Mesh> BinMesh = new(BuildBin);
    /// <summary>
    /// Slot n - 1 caches the stack of n tyres. The array length is also the tallest stack allowed,
    /// as TyreStack clamps to it.
    /// </summary>
    private static readonly Mesh?[] TyreMeshes = new Mesh?[8];

    public const float ConeMass = 2.5f;
    public const float TyreMass = 9f;

    public static SceneObject Cone(Transform parent, Vector3 ground) =>
        Make(parent, "Traffic Cone", ground, ConeMesh.Value, new Vector3(0.36f, 0.72f, 0.36f), ConeMass);

    public static SceneObject TyreStack(Transform parent, Vector3 ground, int tyres)
    {
        // Keeps the index below in range: 0 becomes 1 tyre and 12 becomes 8.
        tyres = Math.Clamp(tyres, 1, TyreMeshes.Length);
        var mesh = TyreMeshes[tyres - 1] ??= BuildTyres(tyres);
        // Collider height and mass grow with the clamped count: 3 tyres give a box 0.75 m high
        // weighing 27 kg.
        return Make(parent, "Tyre Stack", ground, mesh, new Vector3(0.66f, tyres * 0.25f, 0.66f), TyreMass * tyres);
    }

    public static SceneObject Barrel(Transform parent, Vector3 ground) =>
        Make(parent, "Oil Drum", ground, BarrelMesh.Value, new Vector3(0.58f, 0.88f, 0.58f), 18f);

    public static SceneObject Bin(Transform parent, Vector3 ground) =>
        Make(parent, "Wheelie Bin", ground, BinMesh.Value, new Vector3(0.6f, 1.05f, 0.7f), 15f);

    /// <summary>
    /// The mesh must be modelled with its base at y = 0, since the object's origin is its foot and
    /// not its centre.
    /// </summary>
    private static SceneObject Make(Transform parent, string name, Vector3 ground, Mesh mesh, Vector3 box, float mass)
    {
        // On the prop layer: knocking a cone over is not a crash that wipes the drift.
        var o = new SceneObject(name, parent) { Layer = RaceLayers.PropLayer };
        // Starts 5 mm clear of the ground so that the box does not begin in contact with it.
        o.Transform.Position = ground + new Vector3(0, 0.005f, 0);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = PropMaterial;
        // Raising the box centre by half its height puts its underside at the origin; the cone's
        // 0.72 m box is centred at 0.36.
        WorldPhysics.DynamicBox(o, new Vector3(0, box.Y * 0.5f, 0), box, mass);
        o.AddComponent<VX_Prop>();
        return o;
    }

    private static Mesh BuildCone()
    {
        var b = new MeshBuilder();
        // Matrices apply left to right, so scaling comes first and leaves the offset unscaled: a
        // 0.04 slab centred at 0.02 spans 0 to 0.04.
        var base_ = Matrix4x4.CreateScale(0.42f, 0.04f, 0.42f) * Matrix4x4.CreateTranslation(0, 0.02f, 0);
        b.AddMesh(Mesh.Box, base_, Palette.TyreBlack);
        // The sections meet end to end: this one spans 0.04 to 0.30, the white band 0.30 to 0.44
        // and the tip 0.44 to 0.74.
        b.AddMesh(LowPoly.Frustum, Matrix4x4.CreateScale(0.3f, 0.26f, 0.3f) * Matrix4x4.CreateTranslation(0, 0.17f, 0), Palette.ConeOrange);
        b.AddMesh(LowPoly.Frustum, Matrix4x4.CreateScale(0.19f, 0.14f, 0.19f) * Matrix4x4.CreateTranslation(0, 0.37f, 0), Palette.KerbWhite);
        b.AddMesh(LowPoly.Cone, Matrix4x4.CreateScale(0.115f, 0.3f, 0.115f) * Matrix4x4.CreateTranslation(0, 0.59f, 0), Palette.ConeOrange);
        return b.ToMesh("Traffic Cone");
    }

    private static Mesh BuildTyres(int count)
    {
        var b = new MeshBuilder();
        for (int k = 0; k < count; k++)
        {
            // Centres sit 0.25 apart, the pitch TyreStack uses for the collider, while a tyre is
            // 0.23 high, leaving a 2 cm gap between neighbours.
            float y = 0.125f + k * 0.25f;
            b.AddMesh(LowPoly.CylinderSmooth, Matrix4x4.CreateScale(0.64f, 0.23f, 0.64f) * Matrix4x4.CreateTranslation(0, y, 0), Palette.TyreBlack);
            // The rim hole and a painted sidewall stripe on every other tyre.
            b.AddMesh(LowPoly.CylinderSmooth, Matrix4x4.CreateScale(0.36f, 0.232f, 0.36f) * Matrix4x4.CreateTranslation(0, y + 0.001f, 0), new Color(0.02f, 0.02f, 0.02f));
            // Odd k only, so a single tyre has no stripe. The band is slightly wider than the
            // tyre, which keeps it visible outside the sidewall.
            if (k % 2 == 1)
                b.AddMesh(LowPoly.CylinderSmooth, Matrix4x4.CreateScale(0.645f, 0.05f, 0.645f) * Matrix4x4.CreateTranslation(0, y, 0), Palette.KerbWhite);
        }
        return b.ToMesh($"Tyre Stack {count}");
    }

    private static Mesh BuildBarrel()
    {
        var b = new MeshBuilder();
        var blue = new Color(0.1f, 0.28f, 0.65f);
        b.AddMesh(LowPoly.CylinderSmooth, Matrix4x4.CreateScale(0.58f, 0.88f, 0.58f) * Matrix4x4.CreateTranslation(0, 0.44f, 0), blue);
        // The hoops stand 7.5 mm proud of the drum. Multiplying by 0.7 scales alpha as well, so
        // the added 0.3 brings it back to 1.
        foreach (float y in new[] { 0.3f, 0.6f })
            b.AddMesh(LowPoly.CylinderSmooth, Matrix4x4.CreateScale(0.595f, 0.03f, 0.595f) * Matrix4x4.CreateTranslation(0, y, 0), blue * 0.7f + new Color(0, 0, 0, 0.3f));
        return b.ToMesh("Oil Drum");
    }

    private static Mesh BuildBin()
    {
        var b = new MeshBuilder();
        var green = new Color(0.12f, 0.35f, 0.18f);
        b.AddBox(new Vector3(0, 0.48f, 0), new Vector3(0.58f, 0.9f, 0.68f), green);
        b.AddBox(new Vector3(0, 0.96f, -0.02f), new Vector3(0.62f, 0.06f, 0.74f), green * 0.8f + new Color(0, 0, 0, 0.2f));
        // The quarter turn about Z lays the cylinder's axis along X as an axle; radius 0.09 at
        // height 0.09 makes the wheels just touch the ground.
        foreach (float x in new[] { -0.26f, 0.26f })
            b.AddMesh(LowPoly.Cylinder, Matrix4x4.CreateScale(0.18f, 0.05f, 0.18f) * Matrix4x4.CreateRotationZ(MathF.PI / 2) * Matrix4x4.CreateTranslation(x, 0.09f, 0.3f), Palette.TyreBlack);
        return b.ToMesh("Wheelie Bin");
    }
}
