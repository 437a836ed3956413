/*
 * Describes four cars as data and hands out the delegates that build them. Each entry of All pairs
 * a name with a lambda that makes a new CarBlueprint and passes it, with the given root object, to
 * CarFactory.Build; no blueprint exists until that lambda runs, and each run makes its own.
 * Register passes these delegates to a ResourceStore under prefab paths, while Find returns one by
 * its bare name. A blueprint lists only the values it sets, and the rest stay as CarBlueprint
 * initialises them, so a change there reaches these cars too. TorqueRpm and TorqueNm pair up by
 * index and must keep equal lengths.
 */
using Sideways.Engine;
using Sideways.Engine.Physics;
using Sideways.Vehicle.Templates;

namespace Sideways.Vehicle;

/// <summary>
/// The package's four drivable car templates, built from primitives: a light twitchy starter (Sparrow), the
/// balanced rear-drive coupé (Falcon), a heavy high-torque muscle car (Bison) and a high-grip tuner (Hornet).
/// </summary>
public static class KMTV_CarTemplates
{
    /// <summary>
    /// Each of these names serves three times: as the key that Find compares, as the last part of
    /// the prefab path, and as the blueprint's Name. Changing the text therefore changes the prefab
    /// path, and callers that spell out the old path or name no longer match. As constants they are
    /// also copied into other assemblies that use them, which must be rebuilt to see a new value.
    /// </summary>
    public const string Sparrow = "Sparrow";
    public const string Falcon = "Falcon";
    public const string Bison = "Bison";
    public const string Hornet = "Hornet";

    /// <summary>Every template by name, in catalog order (starter first).</summary>
    public static IReadOnlyList<(string Name, Action<SceneObject> Build)> All { get; } = new (string, Action<SceneObject>)[]
    {
        (Sparrow, root => CarFactory.Build(root, SparrowBlueprint())),
        (Falcon, root => CarFactory.Build(root, FalconBlueprint())),
        (Bison, root => CarFactory.Build(root, BisonBlueprint())),
        (Hornet, root => CarFactory.Build(root, HornetBlueprint())),
    };

    /// <summary>Registers each template as a prefab "<paramref name="folder"/>/&lt;Name&gt;" (for example "Player Cars/Falcon").</summary>
    public static void Register(ResourceStore resources, string folder = "Player Cars")
    {
        // Checked before the loop, so a null store fails here with the parameter's name and
        // nothing has been registered yet.
        ArgumentNullException.ThrowIfNull(resources);
        // Registration only hands over the delegate; no car is built in this loop. The path is the
        // folder, one slash and the name, and slashes at the end of the folder are trimmed first
        // so they don't double up: "Player Cars/" and "Player Cars" both give "Player
        // Cars/Falcon". A null or empty folder gives just "Falcon", without a leading slash.
        // Slashes inside the folder are kept, so "Cars/Player" gives "Cars/Player/Falcon".
        foreach (var (name, build) in All)
            resources.RegisterPrefab(string.IsNullOrEmpty(folder) ? name : folder.TrimEnd('/') + "/" + name, build);
    }

    /// <summary>The builder of a template by name, or null.</summary>
    public static Action<SceneObject>? Find(string name)
    {
        // A linear search is enough for a list this short. The comparison is exact and
        // case-sensitive, and it expects the bare name, not the prefab path: "Falcon" matches,
        // while "falcon" and "Player Cars/Falcon" do not.
        foreach (var (n, build) in All)
            if (n == name) return build;
        // An unknown, empty or null name ends up here rather than throwing, so callers must test
        // the result before invoking it.
        return null;
    }

    /// <summary>The balanced coupé: 1,450 kg, 56 % rear, 370 N·m, limited-slip rear axle.</summary>
    internal static CarBlueprint FalconBlueprint() => new()
    {
        Name = Falcon,
        AntiRollFront = 12000f,
        AntiRollRear = 11000f,
        SidewaysFront = new WheelFrictionCurve(0.16f, 1.08f, 0.9f, 0.95f),
        SidewaysRear = new WheelFrictionCurve(0.16f, 1.02f, 0.9f, 0.9f),
        Paint = new Color(0.72f, 0.06f, 0.05f),
    };

    /// <summary>Light, short and nervous: little torque, a short wheelbase, an easy tail. The car you learn on.</summary>
    internal static CarBlueprint SparrowBlueprint() => new()
    {
        Name = Sparrow,
        Mass = 1080f,
        RearWeight = 0.53f,
        ComHeight = 0.46f,
        Wheelbase = 2.35f,
        TrackFront = 1.44f,
        TrackRear = 1.45f,
        InertiaScale = 0.8f,
        WheelRadiusFront = 0.3f,
        WheelRadiusRear = 0.3f,
        WheelWidthFront = 0.19f,
        WheelWidthRear = 0.2f,
        WheelMass = 15f,
        SpringFront = 38000f,
        SpringRear = 36000f,
        AntiRollFront = 9000f,
        AntiRollRear = 10000f,
        TorqueRpm = new[] { 1000f, 2000f, 3000f, 4000f, 5000f, 6000f, 7000f },
        TorqueNm = new[] { 135f, 168f, 192f, 205f, 210f, 198f, 168f },
        RevLimit = 7300f,
        EngineInertia = 0.16f,
        ClutchTorque = 380f,
        Gears = new[] { 3.6f, 2.19f, 1.52f, 1.16f, 0.94f },
        FinalDrive = 4.5f,
        LsdMaxTorque = 300f,
        BrakeFront = 4200f,
        BrakeRear = 2600f,
        Handbrake = 3400f,
        SteerLock = 33f,
        SidewaysFront = new WheelFrictionCurve(0.16f, 1.0f, 0.9f, 0.88f),
        SidewaysRear = new WheelFrictionCurve(0.15f, 0.97f, 0.9f, 0.85f),
        Forward = new WheelFrictionCurve(0.1f, 1.0f, 0.8f, 0.82f),
        DragArea = 0.7f,
        DownforceArea = 0.1f,
        TractionHelper = 0.35f,
        Paint = new Color(0.95f, 0.72f, 0.08f),
        Length = 3.85f,
        Width = 1.68f,
        BeltHeight = 0.86f,
        RoofHeight = 1.36f,
        CabinFront = 0.55f,
        CabinRear = -1.5f,
        RoofLength = 1.15f,
        RoofOffset = -0.55f,
        HoodHeightFront = 0.7f,
        BodyBottom = 0.22f,
        RimColor = new Color(0.25f, 0.25f, 0.27f),
    };

    /// <summary>Heavy, long and brutal: a big torque wave that lights the rear tyres anywhere, slow to turn in.</summary>
    internal static CarBlueprint BisonBlueprint() => new()
    {
        Name = Bison,
        Mass = 1720f,
        RearWeight = 0.5f,
        ComHeight = 0.52f,
        Wheelbase = 2.8f,
        TrackFront = 1.58f,
        TrackRear = 1.6f,
        InertiaScale = 0.9f,
        WheelRadiusFront = 0.345f,
        WheelRadiusRear = 0.355f,
        WheelWidthFront = 0.25f,
        WheelWidthRear = 0.29f,
        WheelMass = 24f,
        SpringFront = 58000f,
        SpringRear = 52000f,
        DampingRatio = 0.35f,
        AntiRollFront = 15000f,
        AntiRollRear = 12000f,
        TorqueRpm = new[] { 1000f, 1800f, 2600f, 3400f, 4200f, 5000f, 5800f },
        TorqueNm = new[] { 360f, 450f, 520f, 555f, 565f, 530f, 460f },
        RevLimit = 6200f,
        EngineInertia = 0.38f,
        ClutchTorque = 900f,
        Gears = new[] { 2.97f, 2.07f, 1.43f, 1.0f, 0.84f, 0.56f },
        ReverseRatio = 3.28f,
        FinalDrive = 3.42f,
        Differential = KMTV_DifferentialType.Limited,
        LsdMaxTorque = 900f,
        LsdStiffness = 120f,
        BrakeFront = 6600f,
        BrakeRear = 4200f,
        Handbrake = 5200f,
        SteerLock = 30f,
        SidewaysFront = new WheelFrictionCurve(0.17f, 1.06f, 0.9f, 0.92f),
        SidewaysRear = new WheelFrictionCurve(0.17f, 1.04f, 0.9f, 0.92f),
        Forward = new WheelFrictionCurve(0.1f, 1.0f, 0.8f, 0.8f),
        DragArea = 0.95f,
        DownforceArea = 0.05f,
        TractionHelper = 0.3f,
        Paint = new Color(0.07f, 0.2f, 0.42f),
        Length = 4.8f,
        Width = 1.94f,
        BeltHeight = 0.96f,
        RoofHeight = 1.33f,
        CabinFront = 0.05f,
        CabinRear = -1.7f,
        RoofLength = 0.95f,
        RoofOffset = -0.85f,
        HoodHeightFront = 0.9f,
        BodyBottom = 0.26f,
        BonnetScoop = true,
        RacingStripes = true,
        RimColor = new Color(0.85f, 0.85f, 0.86f),
    };

    /// <summary>Sticky and sharp: stiff springs, wide grippy tyres, downforce and a rev-happy engine; drifts need commitment.</summary>
    internal static CarBlueprint HornetBlueprint() => new()
    {
        Name = Hornet,
        Mass = 1310f,
        RearWeight = 0.53f,
        ComHeight = 0.45f,
        Wheelbase = 2.55f,
        TrackFront = 1.56f,
        TrackRear = 1.58f,
        WheelRadiusFront = 0.33f,
        WheelRadiusRear = 0.335f,
        WheelWidthFront = 0.245f,
        WheelWidthRear = 0.265f,
        WheelMass = 18f,
        SuspensionDistance = 0.2f,
        SpringFront = 62000f,
        SpringRear = 60000f,
        DampingRatio = 0.5f,
        AntiRollFront = 22000f,
        AntiRollRear = 14000f,
        TorqueRpm = new[] { 1000f, 2000f, 3000f, 4000f, 5000f, 6000f, 7000f, 7800f },
        TorqueNm = new[] { 180f, 250f, 330f, 345f, 348f, 340f, 318f, 280f },
        RevLimit = 8000f,
        EngineInertia = 0.2f,
        ClutchTorque = 640f,
        Gears = new[] { 3.45f, 2.33f, 1.72f, 1.32f, 1.06f, 0.86f },
        FinalDrive = 3.9f,
        LsdMaxTorque = 650f,
        LsdStiffness = 100f,
        BrakeFront = 6400f,
        BrakeRear = 4200f,
        SteerLock = 30f,
        Forward = new WheelFrictionCurve(0.1f, 1.12f, 0.8f, 0.9f),
        SidewaysFront = new WheelFrictionCurve(0.15f, 1.1f, 0.9f, 0.95f),
        SidewaysRear = new WheelFrictionCurve(0.15f, 1.09f, 0.9f, 0.94f),
        DragArea = 0.78f,
        DownforceArea = 0.7f,
        TractionHelper = 0.3f,
        Paint = new Color(0.92f, 0.93f, 0.95f),
        Accent = new Color(0.05f, 0.12f, 0.35f),
        Length = 4.35f,
        Width = 1.82f,
        BeltHeight = 0.86f,
        RoofHeight = 1.27f,
        CabinFront = 0.65f,
        CabinRear = -1.3f,
        RoofLength = 1.0f,
        RoofOffset = -0.3f,
        HoodHeightFront = 0.66f,
        BodyBottom = 0.2f,
        Spoiler = true,
        RimColor = new Color(0.95f, 0.75f, 0.15f),
    };
}
