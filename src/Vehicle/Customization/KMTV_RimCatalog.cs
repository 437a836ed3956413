/*
 * Lists eight rim designs, each with its colours, metallic value and a function that builds its
 * wheel face. Calling a rim's Build with rim radius, tyre width and side makes a new mesh each
 * time; nothing is cached. The builders lay boxes or cylinders around the X axis, the axle, finish
 * with Hub and return the mesh. They do not read Finish or Dish; those only travel with the
 * record.
 */
using System.Numerics;
using Sideways.Engine;
using Sideways.Engine.Rendering;

namespace Sideways.Vehicle.Customization;

/// <summary>The package's rim designs: each builds the face of a wheel for a given tyre size, and has its finish.</summary>
public static class KMTV_RimCatalog
{
    /// <summary>One rim design.</summary>
    public sealed record Rim(string Name, Color Finish, Color Dish, float Metallic, Func<float, float, float, Mesh> Build);

    /// <summary>
    /// The last three Spokes arguments are the spoke count, the thickness as a share of the radius
    /// and the twist in radians: Classic has 5 untwisted spokes, each 0.3 of the radius thick.
    /// </summary>
    public static IReadOnlyList<Rim> All { get; } = new Rim[]
    {
        new("Classic", new Color(0.8f, 0.8f, 0.82f), new Color(0.45f, 0.45f, 0.47f), 0.95f, (r, w, o) => Spokes(r, w, o, 5, 0.3f, 0f)),
        new("Mesh", new Color(0.72f, 0.72f, 0.74f), new Color(0.2f, 0.2f, 0.22f), 0.9f, (r, w, o) => Spokes(r, w, o, 14, 0.09f, 0.25f)),
        new("Deep Dish", new Color(0.92f, 0.92f, 0.95f), new Color(0.12f, 0.12f, 0.13f), 1f, DeepDish),
        new("Turbine", new Color(0.85f, 0.62f, 0.12f), new Color(0.3f, 0.22f, 0.06f), 0.95f, (r, w, o) => Spokes(r, w, o, 12, 0.16f, 0.55f)),
        new("Six Split", new Color(0.1f, 0.1f, 0.11f), new Color(0.05f, 0.05f, 0.05f), 0.6f, SixSplit),
        new("Steelie", new Color(0.92f, 0.92f, 0.9f), new Color(0.6f, 0.6f, 0.6f), 0.3f, Steelie),
        new("Bronze Y", new Color(0.62f, 0.4f, 0.2f), new Color(0.25f, 0.15f, 0.08f), 0.95f, YSpoke),
        new("Neon Blade", new Color(0.1f, 0.85f, 0.95f), new Color(0.05f, 0.08f, 0.1f), 0.7f, (r, w, o) => Spokes(r, w, o, 3, 0.42f, 0.35f)),
    };

    // r: rim radius; w: tyre width; o: +1 for the right side's outward face, −1 for the left.
    private static Mesh Spokes(float r, float w, float o, int count, float thickness, float twist)
    {
        var b = new MeshBuilder();
        // The face sits just outside the tyre's side wall, on the side o selects: a width of 0.2
        // gives x = 0.104 on the right and −0.104 on the left.
        float x = o * (w * 0.5f + 0.004f);
        for (int i = 0; i < count; i++)
        {
            float a = i * MathF.Tau / count;
            var dir = new Vector3(0f, MathF.Cos(a), MathF.Sin(a));
            var centre = new Vector3(x - o * 0.01f, 0f, 0f) + dir * r * 0.45f;
            // The right factor of a quaternion product acts first, so the blade twists about its
            // own long Y axis before it turns about the axle.
            var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -a) * Quaternion.CreateFromAxisAngle(Vector3.UnitY, twist);
            b.AddBox(centre, new Vector3(0.035f, r * 0.82f, r * thickness), rot, Color.White);
        }
        Hub(b, r, x, 0.42f);
        return b.ToMesh("Rim Face");
    }

    private static Mesh DeepDish(float r, float w, float o)
    {
        var b = new MeshBuilder();
        float x = o * (w * 0.5f + 0.004f);
        // A polished lip round the edge, and a small star set deep inside it.
        for (int i = 0; i < 24; i++)
        {
            float a = i * MathF.Tau / 24;
            var dir = new Vector3(0f, MathF.Cos(a), MathF.Sin(a));
            // The 24 centres lie about 0.24 of the radius apart, less than the box width of 0.27;
            // a lower count needs wider boxes.
            b.AddBox(new Vector3(x, 0, 0) + dir * r * 0.92f, new Vector3(0.04f, r * 0.16f, r * 0.27f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -a), Color.White);
        }
        for (int i = 0; i < 4; i++)
        {
            float a = i * MathF.Tau / 4 + 0.4f;
            var dir = new Vector3(0f, MathF.Cos(a), MathF.Sin(a));
            // Subtracting o * 0.05 moves the star towards the car's middle on either side, which
            // gives the dish its depth.
            b.AddBox(new Vector3(x - o * 0.05f, 0, 0) + dir * r * 0.38f, new Vector3(0.03f, r * 0.7f, r * 0.2f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -a), Color.White);
        }
        Hub(b, r, x - o * 0.04f, 0.36f);
        return b.ToMesh("Rim Face");
    }

    private static Mesh SixSplit(float r, float w, float o)
    {
        var b = new MeshBuilder();
        float x = o * (w * 0.5f + 0.004f);
        for (int i = 0; i < 6; i++)
            for (int side = -1; side <= 1; side += 2)
            {
                // Six directions 60 degrees apart, each split into two bars 0.09 radians to either
                // side, about 10 degrees between them.
                float a = i * MathF.Tau / 6 + side * 0.09f;
                var dir = new Vector3(0f, MathF.Cos(a), MathF.Sin(a));
                b.AddBox(new Vector3(x - o * 0.01f, 0, 0) + dir * r * 0.47f, new Vector3(0.035f, r * 0.86f, r * 0.1f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -a), Color.White);
            }
        Hub(b, r, x, 0.34f);
        return b.ToMesh("Rim Face");
    }

    private static Mesh Steelie(float r, float w, float o)
    {
        var b = new MeshBuilder();
        float x = o * (w * 0.5f + 0.002f);
        // Order matters: scaling comes first, while the thin direction is still Y, then the
        // quarter turn lays that direction along the axle, and the move comes last.
        b.AddMesh(Mesh.Cylinder, Matrix4x4.CreateScale(r * 1.9f, 0.02f, r * 1.9f) * Matrix4x4.CreateRotationZ(MathF.PI / 2f) * Matrix4x4.CreateTranslation(x, 0, 0), Color.White);
        // Dark cooling holes round the disc.
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.Tau / 8;
            // Nothing is cut out: the holes are thin dark cylinders, set outward from the disc's
            // centre plane so that they show on its outer face.
            var p = new Vector3(x + o * 0.011f, MathF.Cos(a) * r * 0.62f, MathF.Sin(a) * r * 0.62f);
            b.AddMesh(Mesh.Cylinder, Matrix4x4.CreateScale(r * 0.26f, 0.004f, r * 0.26f) * Matrix4x4.CreateRotationZ(MathF.PI / 2f) * Matrix4x4.CreateTranslation(p), new Color(0.12f, 0.12f, 0.12f));
        }
        Hub(b, r, x + o * 0.01f, 0.5f);
        return b.ToMesh("Rim Face");
    }

    private static Mesh YSpoke(float r, float w, float o)
    {
        var b = new MeshBuilder();
        float x = o * (w * 0.5f + 0.004f);
        for (int i = 0; i < 5; i++)
        {
            float a = i * MathF.Tau / 5;
            var dir = new Vector3(0f, MathF.Cos(a), MathF.Sin(a));
            b.AddBox(new Vector3(x - o * 0.01f, 0, 0) + dir * r * 0.3f, new Vector3(0.035f, r * 0.5f, r * 0.2f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -a), Color.White);
            for (int side = -1; side <= 1; side += 2)
            {
                // Each stem gets two arms 0.28 radians, about 16 degrees, to either side; with
                // stems 72 degrees apart, about 40 degrees remain between the arms of neighbouring
                // stems.
                float b2 = a + side * 0.28f;
                var d2 = new Vector3(0f, MathF.Cos(b2), MathF.Sin(b2));
                b.AddBox(new Vector3(x - o * 0.01f, 0, 0) + d2 * r * 0.72f, new Vector3(0.035f, r * 0.45f, r * 0.12f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -b2), Color.White);
            }
        }
        Hub(b, r, x, 0.4f);
        return b.ToMesh("Rim Face");
    }

    private static void Hub(MeshBuilder b, float r, float x, float size)
    {
        // Size is a share of the rim radius, so the cap grows with the wheel while its 0.05 depth
        // stays fixed. The caller's x already carries the side's sign.
        b.AddMesh(Mesh.Cylinder, Matrix4x4.CreateScale(r * size, 0.05f, r * size)
            * Matrix4x4.CreateRotationZ(MathF.PI / 2f) * Matrix4x4.CreateTranslation(x, 0f, 0f), new Color(0.6f, 0.6f, 0.62f));
    }
}
