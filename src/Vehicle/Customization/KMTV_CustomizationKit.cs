/*
 * Adds garage options to a finished car as child objects and components, with sizes taken from the
 * car's own paint mesh. Fit attaches the customizer and the managers first, then measures the mesh
 * through BodyShape and passes those measurements to the four Build methods. Each Build method
 * makes a holder under Body, puts that category's manager on it and fills it with parts that start
 * inactive. The geometry is written straight in the paint mesh's coordinates, so it lines up only
 * while Paint sits at Body's origin, unrotated and unscaled.
 */
using System.Numerics;
using Sideways.Engine;
using Sideways.Engine.Rendering;
using Sideways.Vehicle.Templates;

namespace Sideways.Vehicle.Customization;

/// <summary>
/// Fits a built car with everything the garage can change: the customizer, the eight upgrade managers, the upgrade
/// parts, three spoilers, two roof light bars, four decal slots and a neon under-glow, each shaped to the car's body.
/// </summary>
public static class KMTV_CustomizationKit
{
    public const string ManagersName = "Customization";

    /// <summary>
    /// The index picks the shape in BuildSpoilers, so the order must match the switch there. A
    /// fourth name would get the last shape, because that is the default case.
    /// </summary>
    public static IReadOnlyList<string> SpoilerNames { get; } = new[] { "Ducktail", "GT Wing", "Twin Deck" };
    /// <summary>
    /// Index 0 builds the bar in BuildSirens; any other index builds the pair of beacons.
    /// </summary>
    public static IReadOnlyList<string> SirenNames { get; } = new[] { "Light Bar", "Twin Beacons" };

    /// <summary>Fits the car whose root is <paramref name="root"/> (built by the package's car templates).</summary>
    public static KMTV_Customizer Fit(SceneObject root)
    {
        // Nothing here checks for an earlier fit, so call it once per car. The root needs its
        // final name by now, since saveFileName is taken from it.
        ArgumentNullException.ThrowIfNull(root);
        var customizer = root.AddComponent<KMTV_Customizer>();
        customizer.saveFileName = root.Name;

        var managers = new SceneObject(ManagersName, root.Transform);
        managers.AddComponent<KMTV_VehicleUpgrade_PaintManager>();
        managers.AddComponent<KMTV_VehicleUpgrade_WheelManager>();
        managers.AddComponent<KMTV_VehicleUpgrade_UpgradeManager>();
        managers.AddComponent<KMTV_VehicleUpgrade_Engine>();
        managers.AddComponent<KMTV_VehicleUpgrade_Handling>();
        managers.AddComponent<KMTV_VehicleUpgrade_Brake>();
        managers.AddComponent<KMTV_VehicleUpgrade_CustomizationManager>();

        var body = root.Transform.Find("Body")?.SceneObject;
        var paint = body?.Transform.Find("Paint")?.SceneObject.GetComponent<MeshRenderer>();
        // Without a Body or a paint mesh there is nothing to measure. The car keeps its customizer
        // and the managers above, but gets no spoilers, sirens, decals or neon, nor the managers
        // that live on those holders.
        if (body == null || paint?.Mesh == null) return customizer;
        var shape = new BodyShape(paint.Mesh);

        BuildSpoilers(body, shape, paint.Material);
        BuildSirens(body, shape);
        BuildDecals(body, shape);
        BuildNeon(body, shape);
        return customizer;
    }

    // ---- Body measurements ----

    private sealed class BodyShape
    {
        public readonly Mesh Mesh;
        public readonly Bounds Bounds;
        public readonly float RoofZ;
        public readonly float RoofY;

        /// <summary>
        /// Finds the roof by probing down the centre line every 5 cm and keeping the first and last
        /// z whose surface lies less than 4 cm below the highest point.
        /// </summary>
        public BodyShape(Mesh mesh)
        {
            Mesh = mesh;
            Bounds = mesh.Bounds;
            // The roof: where the top of the body stays within a few centimetres of its highest point.
            float top = Bounds.Max.Y, from = float.MaxValue, to = float.MinValue;
            for (float z = Bounds.Min.Z; z <= Bounds.Max.Z; z += 0.05f)
                if (TopAt(0f, z, out var p) && p.Y > top - 0.04f) { from = MathF.Min(from, z); to = MathF.Max(to, z); }
            // Takes the middle of the roof span: from -0.55 to 0.25 gives -0.15. If no probe
            // qualified, from is still above to and the centre of the bounds is used instead.
            RoofZ = from <= to ? (from + to) * 0.5f : Bounds.Center.Z;
            RoofY = TopAt(0f, RoofZ, out var roof) ? roof.Y : top;
        }

        /// <summary>
        /// Callers use plus and minus this value as the nose and tail, which holds only for a mesh
        /// centred on z = 0; HalfWidth relies on x = 0 in the same way.
        /// </summary>
        public float HalfLength => Bounds.Extents.Z;
        public float HalfWidth => Bounds.Extents.X;

        public bool TopAt(float x, float z, out Vector3 point) => TopAt(x, z, out point, out _);

        /// <summary>
        /// Casts straight down from 1 m above the highest point, so the start is always outside the
        /// body. Use the point and normal only when it returns true; x and z may miss the car.
        /// </summary>
        public bool TopAt(float x, float z, out Vector3 point, out Vector3 normal) =>
            SurfaceProbe.Cast(Mesh, new Vector3(x, Bounds.Max.Y + 1f, z), -Vector3.UnitY, out point, out normal);

        /// <summary>
        /// side is -1 or 1. The ray starts 1 m outside that flank and runs inwards across the car.
        /// </summary>
        public bool SideAt(float side, float y, float z, out Vector3 point, out Vector3 normal) =>
            SurfaceProbe.Cast(Mesh, new Vector3(side * (HalfWidth + 1f), y, z), new Vector3(-side, 0, 0), out point, out normal);
    }

    // ---- Spoilers ----

    private static void BuildSpoilers(SceneObject body, BodyShape s, Material paint)
    {
        var holder = new SceneObject("Spoilers", body.Transform);
        var manager = holder.AddComponent<KMTV_VehicleUpgrade_SpoilerManager>();
        // Null when the car was built without a spoiler of its own.
        manager.ownSpoiler = body.Transform.Find("Spoiler")?.SceneObject;
        var trim = new Material(new Color(0.05f, 0.05f, 0.055f)) { Name = "Spoiler Trim", Smoothness = 0.5f, Metallic = 0.3f };
        // The rear is towards negative z: a half-length of 2.2 puts the mount at -1.92, 28 cm in
        // from the tail.
        float z = -s.HalfLength + 0.28f;
        // If the probe misses, the boot height is estimated at 70% of the body's top, so 1.3 gives
        // 0.91.
        float deck = s.TopAt(0f, z, out var p) ? p.Y : s.Bounds.Max.Y * 0.7f;
        float w = s.HalfWidth * 2f;

        for (int i = 0; i < SpoilerNames.Count; i++)
        {
            var part = new SceneObject(SpoilerNames[i], holder.Transform, active: false);
            part.AddComponent<KMTV_VehicleUpgrade_Spoiler>().displayName = SpoilerNames[i];
            // Two builders because each mesh is drawn with one material: painted takes the body's
            // paint, dark the trim.
            var painted = new MeshBuilder();
            var dark = new MeshBuilder();
            switch (i)
            {
                case 0: // A lip kicked up off the boot lid.
                    painted.AddBox(new Vector3(0, deck + 0.05f, -s.HalfLength + 0.14f), new Vector3(w * 0.86f, 0.05f, 0.26f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.32f), Color.White);
                    break;
                case 1: // A wide wing on two uprights, with end plates.
                    // side takes the values -1 and 1, mirroring the parts. The uprights reach from
                    // the deck to 0.34 above it, just under the wing centred at 0.36; change these
                    // heights together.
                    for (int side = -1; side <= 1; side += 2)
                    {
                        dark.AddBox(new Vector3(side * w * 0.3f, deck + 0.17f, z), new Vector3(0.05f, 0.34f, 0.12f), Color.White);
                        painted.AddBox(new Vector3(side * w * 0.47f, deck + 0.36f, z - 0.02f), new Vector3(0.025f, 0.16f, 0.42f), Color.White);
                    }
                    painted.AddBox(new Vector3(0, deck + 0.36f, z), new Vector3(w * 0.95f, 0.035f, 0.36f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.1f), Color.White);
                    break;
                default: // Two stacked elements on swan-neck uprights.
                    for (int side = -1; side <= 1; side += 2)
                    {
                        dark.AddBox(new Vector3(side * w * 0.22f, deck + 0.24f, z + 0.04f), new Vector3(0.04f, 0.48f, 0.1f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.25f), Color.White);
                        dark.AddBox(new Vector3(side * w * 0.49f, deck + 0.48f, z - 0.05f), new Vector3(0.02f, 0.24f, 0.5f), Color.White);
                    }
                    painted.AddBox(new Vector3(0, deck + 0.44f, z - 0.02f), new Vector3(w, 0.035f, 0.32f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.06f), Color.White);
                    painted.AddBox(new Vector3(0, deck + 0.54f, z - 0.2f), new Vector3(w, 0.03f, 0.18f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.35f), Color.White);
                    break;
            }
            Renderer(part, "Paint", painted.ToMesh("Spoiler Body"), paint);
            // The ducktail adds nothing to dark, so it gets no trim renderer.
            if (dark.VertexCount > 0) Renderer(part, "Trim", dark.ToMesh("Spoiler Trim"), trim);
        }
    }

    // ---- Sirens ----

    private static void BuildSirens(SceneObject body, BodyShape s)
    {
        var holder = new SceneObject("Sirens", body.Transform);
        holder.AddComponent<KMTV_VehicleUpgrade_SirenManager>();
        var baseMat = new Material(new Color(0.08f, 0.08f, 0.09f)) { Name = "Siren Base", Smoothness = 0.5f, Metallic = 0.5f };
        float y = s.RoofY, z = s.RoofZ;
        for (int i = 0; i < SirenNames.Count; i++)
        {
            var part = new SceneObject(SirenNames[i], holder.Transform, active: false);
            var siren = part.AddComponent<KMTV_VehicleUpgrade_Siren>();
            siren.displayName = SirenNames[i];
            // The lenses are made anew for each siren, so changing the glow of one leaves the
            // other alone; the base material is shared.
            var red = Lens("Red Lens", new Color(0.5f, 0.03f, 0.03f));
            var blue = Lens("Blue Lens", new Color(0.03f, 0.08f, 0.5f));
            var b = new MeshBuilder();
            var rb = new MeshBuilder();
            var bb = new MeshBuilder();
            if (i == 0)
            {
                // The base spans y to y + 0.06 and the lenses start at y + 0.055, sinking 5 mm
                // into it so no gap shows. Each lens runs from 0.02 to 0.56 off centre, leaving 4
                // cm between the colours.
                b.AddBox(new Vector3(0, y + 0.03f, z), new Vector3(1.15f, 0.06f, 0.24f), Color.White);
                rb.AddBox(new Vector3(-0.29f, y + 0.1f, z), new Vector3(0.54f, 0.09f, 0.2f), Color.White);
                bb.AddBox(new Vector3(0.29f, y + 0.1f, z), new Vector3(0.54f, 0.09f, 0.2f), Color.White);
            }
            else
            {
                for (int side = -1; side <= 1; side += 2)
                {
                    // Scale has to come before translation; the other way round, the 0.32 offset
                    // would shrink to 0.064.
                    b.AddMesh(Mesh.Cylinder, Matrix4x4.CreateScale(0.2f, 0.05f, 0.2f) * Matrix4x4.CreateTranslation(side * 0.32f, y + 0.025f, z), Color.White);
                    (side < 0 ? rb : bb).AddMesh(Mesh.Sphere, Matrix4x4.CreateScale(0.17f, 0.2f, 0.17f) * Matrix4x4.CreateTranslation(side * 0.32f, y + 0.1f, z), Color.White);
                }
            }
            Renderer(part, "Base", b.ToMesh("Siren Base"), baseMat);
            siren.redLenses = new[] { Renderer(part, "Red", rb.ToMesh("Siren Red"), red) };
            siren.blueLenses = new[] { Renderer(part, "Blue", bb.ToMesh("Siren Blue"), blue) };
            siren.redLights = new[] { PointLight(part, "Red Light", new Vector3(-0.35f, y + 0.25f, z), new Color(1f, 0.1f, 0.05f)) };
            siren.blueLights = new[] { PointLight(part, "Blue Light", new Vector3(0.35f, y + 0.25f, z), new Color(0.15f, 0.35f, 1f)) };
        }
    }

    /// <summary>
    /// The emission is a fifth of the lens colour, a faint glow: a red of 0.5 emits 0.1.
    /// </summary>
    private static Material Lens(string name, Color color) => new(color) { Name = name, Smoothness = 0.9f, Emission = color * 0.2f };

    private static Light PointLight(SceneObject parent, string name, Vector3 position, Color color)
    {
        var o = new SceneObject(name, parent.Transform);
        o.Transform.LocalPosition = position;
        var l = o.AddComponent<Light>();
        l.Type = LightType.Point;
        l.Color = color;
        // The light adds nothing to the scene until its intensity is raised.
        l.Intensity = 0f;
        l.Range = 7f;
        l.Shadows = false;
        return l;
    }

    // ---- Decals ----

    private static void BuildDecals(SceneObject body, BodyShape s)
    {
        var holder = new SceneObject("Decals", body.Transform);
        var manager = holder.AddComponent<KMTV_VehicleUpgrade_DecalManager>();
        manager.decals = KMTV_DecalTextures.CreateMaterials();
        float hl = s.HalfLength;
        // 42% of the way up the body: a bottom at 0.2 and a top at 1.2 give 0.62.
        float midY = s.Bounds.Min.Y + (s.Bounds.Max.Y - s.Bounds.Min.Y) * 0.42f;

        // Front: on the bonnet, read from the front of the car.
        if (s.TopAt(0f, hl - 0.6f, out var p, out var n))
            Slot(holder, 0, "Decal Front", p, n, Vector3.UnitZ, 0.95f, 0.48f);
        // Back: on the boot lid, read from behind.
        if (s.TopAt(0f, -hl + 0.42f, out p, out n))
            Slot(holder, 1, "Decal Back", p, n, -Vector3.UnitZ, 0.8f, 0.32f);
        // Sides: along the doors, their tops towards the sky.
        if (s.SideAt(-1f, midY, 0f, out p, out n))
            Slot(holder, 2, "Decal Left", p, n, Vector3.UnitY, 1.7f, 0.5f);
        // A slot whose probe misses is not built; the others keep their location numbers, so
        // location is not a child index.
        if (s.SideAt(1f, midY, 0f, out p, out n))
            Slot(holder, 3, "Decal Right", p, n, Vector3.UnitY, 1.7f, 0.5f);
    }

    /// <summary>
    /// Builds one flat quad touching the body at a single probed point, so on a strongly curved
    /// panel its edges drift from the surface.
    /// </summary>
    private static void Slot(SceneObject parent, int location, string name, Vector3 point, Vector3 normal, Vector3 upHint, float width, float height)
    {
        var o = new SceneObject(name, parent.Transform, active: false);
        o.AddComponent<KMTV_VehicleUpgrade_Decal>().location = location;
        // Removes the part of the hint that points along the normal, so up lies in the surface.
        // The hint must not be parallel to the normal, or a zero vector is normalized. On the left
        // door, normal (-1, 0, 0) and hint (0, 1, 0) give right = (0, 0, 1), so the width runs
        // along the car.
        var up = Vector3.Normalize(upHint - normal * Vector3.Dot(upHint, normal));
        var right = Vector3.Cross(up, normal);
        // Lifts the quad 12 mm off the paint to keep the two surfaces from flickering through each
        // other.
        var c = point + normal * 0.012f;
        var b = new MeshBuilder();
        CarMeshes.Quad(b, c - right * width / 2 - up * height / 2, c + right * width / 2 - up * height / 2,
            c + right * width / 2 + up * height / 2, c - right * width / 2 + up * height / 2, normal, Color.White);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = b.ToMesh(name);
        r.CastShadows = false;
        // Setting null hides the renderer on this object, so it must come after the MeshRenderer
        // is added; without one the setter does nothing.
        o.AddComponent<DecalProjector>().Material = null;
    }

    // ---- Neon ----

    private static void BuildNeon(SceneObject body, BodyShape s)
    {
        var holder = new SceneObject("Neon", body.Transform);
        var manager = holder.AddComponent<KMTV_VehicleUpgrade_NeonManager>();
        manager.neons = KMTV_NeonColors.CreateMaterials();
        var slot = new SceneObject("Neon Glow", holder.Transform, active: false);
        slot.AddComponent<KMTV_VehicleUpgrade_Neon>();
        var quad = new SceneObject("Glow", slot.Transform);
        // The glow reaches past the body, 45 cm at each side and 35 cm at each end, so it shows
        // around the car.
        float hw = s.HalfWidth + 0.45f, hl = s.HalfLength + 0.35f;
        var b = new MeshBuilder();
        const float y = 0.025f;
        CarMeshes.Quad(b, new Vector3(-hw, y, -hl), new Vector3(hw, y, -hl), new Vector3(hw, y, hl), new Vector3(-hw, y, hl), Vector3.UnitY, Color.White);
        var r = quad.AddComponent<MeshRenderer>();
        r.Mesh = b.ToMesh("Neon Glow");
        r.CastShadows = false;
        // Hides the quad until a neon material is set; as with decals, the renderer must exist
        // first.
        quad.AddComponent<DecalProjector>().Material = null;
        var light = new SceneObject("Glow Light", slot.Transform);
        light.Transform.LocalPosition = new Vector3(0, 0.18f, 0);
        var l = light.AddComponent<Light>();
        l.Type = LightType.Point;
        // Unlike the siren lights this one has its full intensity from the start; the inactive
        // slot above it keeps it off.
        l.Intensity = 2.2f;
        l.Range = 3.6f;
        l.Shadows = false;
    }

    /// <summary>
    /// Leaves the new child's transform alone, so the mesh must already be in body coordinates. The
    /// renderer is returned so that a siren can hold on to its lenses.
    /// </summary>
    private static MeshRenderer Renderer(SceneObject parent, string name, Mesh mesh, Material material)
    {
        var o = new SceneObject(name, parent.Transform);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return r;
    }
}
