/*
 * Turns a blueprint's numbers into one car's object tree: Build sets up the physics on the root,
 * then the colliders, drivetrain, axles and wheels, and last the visible body and lamps. The
 * helpers share no static state; what ties them together is groundY, the local height of the road,
 * worked out once in Build from the front suspension. Colliders and wheels hang under the root and
 * add groundY themselves, while body and lamp code works in heights above the road under a child
 * already moved there. Side profiles are 2D: X is the car's z, Y is height.
 */
using System.Numerics;
using Sideways.Engine;
using Sideways.Engine.Physics;
using Sideways.Engine.Rendering;

namespace Sideways.Vehicle.Templates;

/// <summary>
/// Builds a complete drivable car from a <see cref="CarBlueprint"/> under a prefab root: rigid body and colliders,
/// drivetrain, axles and wheel colliders, aids, lights with lamps, inputs, and a body made of extruded profiles
/// with tyres and rims that follow the wheels.
/// </summary>
/// <remarks>
/// The root sits at the height of the suspension mounts; the ground under a resting car is at local y = −(tyre
/// radius + rest extension). The root is tagged "Player" and has an empty child "DriftScoring" for the race.
/// </remarks>
internal static class CarFactory
{
    /// <summary>
    /// Expects a root that has not been built yet: nothing here looks for existing parts, so a
    /// second call on the same root would create a second set of children.
    /// </summary>
    public static void Build(SceneObject root, CarBlueprint s)
    {
        root.Tag = "Player";
        // Taken from the front axle, which puts the front mounts exactly at the root's height.
        // With the defaults each front spring sinks 3129 N / 50000 = 0.063 m, the rest extension
        // is 0.192 − 0.063 = 0.129 m, and groundY is about −0.459.
        float groundY = -(s.WheelRadiusFront + s.RestExtension(true));

        var rb = root.AddComponent<Rigidbody>();
        rb.Mass = s.Mass;
        rb.Drag = 0f;
        rb.AngularDrag = 0.05f;
        // The defaults give z = 1.3 − 2.6 × 0.56 = −0.156: the centre of mass lies 16 cm behind
        // the middle of the wheelbase, which is what puts 56 % of the weight on the rear wheels.
        rb.CenterOfMass = s.CenterOfMassLocal(groundY);
        // Height of the box used for the inertia only; it stays 1.2 m whatever the blueprint's
        // roof height is.
        float h = 1.2f;
        // Solid box formula, mass / 12 × the sum of the squares of the two sides across each axis.
        // InertiaScale shrinks all three axes, not just yaw. The defaults give about 2136 for
        // pitch (x), 2321 for yaw (y) and 481 for roll (z).
        rb.InertiaTensor = new Vector3(
            s.Mass / 12f * (h * h + s.Length * s.Length),
            s.Mass / 12f * (s.Width * s.Width + s.Length * s.Length),
            s.Mass / 12f * (s.Width * s.Width + h * h)) * s.InertiaScale;
        rb.MaxAngularVelocity = 12f;
        // At full speed a car covers more than a barrier's thickness in one step.
        rb.EnableCcd = true;

        var car = root.AddComponent<KMTV_CarController>();
        car.MaxSteerAngle = s.SteerLock;
        car.DragArea = s.DragArea;
        car.DownforceArea = s.DownforceArea;
        root.AddComponent<KMTV_CarInput>();
        root.AddComponent<KMTV_Lights>();
        var aids = root.AddComponent<KMTV_Stability>();
        aids.ABS = s.Abs;
        aids.TCS = s.Tcs;
        aids.ESP = s.Esp;
        // A higher value lets the driven wheels spin less in a slide: SlideThrottleFactor starts
        // cutting at a slip of 1.3 − 1.6 × strength, so the default 0.3 allows 0.82.
        aids.TractionHelperStrength = s.TractionHelper;
        // Only the strength comes from the blueprint. DriftAssist is left alone because
        // KMTV_Stability reads it from the player's preferences, and setting it here could
        // override that choice.
        aids.CounterSteerFactor = s.CounterSteer;

        BuildColliders(root, s, groundY);
        BuildDrivetrain(root, s);
        var front = BuildAxle(root, s, true, groundY);
        var rear = BuildAxle(root, s, false, groundY);
        // BuildAxle treats both axles alike apart from their figures; these three flags alone give
        // them their roles, with steering at the front and drive and handbrake at the rear.
        front.IsSteering = true;
        rear.IsPower = true;
        rear.IsHandbrake = true;

        var body = new SceneObject("Body", root.Transform);
        // Lowers the body to the road, so that BuildBody and BuildLamps can use blueprint heights
        // such as BeltHeight directly. Adding groundY again in those methods would sink the parts
        // by the same amount twice.
        body.Transform.LocalPosition = new Vector3(0f, groundY, 0f);
        BuildBody(body, s);
        BuildLamps(body, s);

        new SceneObject("DriftScoring", root.Transform);
    }

    /// <summary>
    /// Approximates the car by two boxes stacked at the belt line. The lower one starts at
    /// BodyBottom, 0.24 m above the road by default, so at rest the wheels carry the car and the
    /// box does not touch the ground.
    /// </summary>
    private static void BuildColliders(SceneObject root, CarBlueprint s, float groundY)
    {
        var material = new PhysicsMaterial(0.25f, 0.3f, 0.05f) { Name = "Car Body" };
        var lower = new SceneObject("Body Collider", root.Transform);
        var box = lower.AddComponent<BoxCollider>();
        box.Size = new Vector3(s.Width - 0.06f, s.BeltHeight - s.BodyBottom, s.Length - 0.1f);
        box.Center = new Vector3(0f, groundY + (s.BodyBottom + s.BeltHeight) * 0.5f, 0f);
        box.Material = material;
        var cabin = new SceneObject("Cabin Collider", root.Transform);
        var cbox = cabin.AddComponent<BoxCollider>();
        // Takes 0.3 m off the glass length at the belt, because windscreen and rear window slope
        // and a full-length box would stick out at the roof. The defaults give 0.75 + 1.35 − 0.3 =
        // 1.8 m.
        float cabinLength = s.CabinFront - s.CabinRear - 0.3f;
        cbox.Size = new Vector3(s.Width - 0.35f, s.RoofHeight - s.BeltHeight, cabinLength);
        cbox.Center = new Vector3(0f, groundY + (s.BeltHeight + s.RoofHeight) * 0.5f, (s.CabinFront + s.CabinRear) * 0.5f);
        cbox.Material = material;
    }

    private static void BuildDrivetrain(SceneObject root, CarBlueprint s)
    {
        var obj = new SceneObject("Drivetrain", root.Transform);
        var engine = obj.AddComponent<KMTV_Engine>();
        engine.SetTorqueCurve(s.TorqueRpm, s.TorqueNm);
        engine.IdleRpm = s.IdleRpm;
        engine.RevLimitRpm = s.RevLimit;
        engine.Inertia = s.EngineInertia;
        // Starts the engine already turning at idle speed, not from a standstill.
        engine.EngineRpm = s.IdleRpm;
        var clutch = obj.AddComponent<KMTV_Clutch>();
        clutch.MaxTorque = s.ClutchTorque;
        var gearbox = obj.AddComponent<KMTV_Gearbox>();
        gearbox.GearRatios = s.Gears;
        gearbox.ReverseRatio = s.ReverseRatio;
        gearbox.ShiftTime = s.ShiftTime;
        var diff = obj.AddComponent<KMTV_Differential>();
        diff.Type = s.Differential;
        // Multiplies with the gear ratio: in first gear the default car turns the engine 3.794 ×
        // 3.538 ≈ 13.4 times per wheel turn, in sixth about 2.8 times.
        diff.FinalDriveRatio = s.FinalDrive;
        diff.LimitedSlipMaxTorque = s.LsdMaxTorque;
        diff.LimitedSlipStiffness = s.LsdStiffness;
    }

    private static KMTV_Axle BuildAxle(SceneObject root, CarBlueprint s, bool front, float groundY)
    {
        var obj = new SceneObject(front ? "Axle_Front" : "Axle_Rear", root.Transform);
        var axle = obj.AddComponent<KMTV_Axle>();
        // The blueprint's brake figure is halved here, 5900 to 2950 at the front and 3900 to 1950
        // at the rear, whereas the handbrake torque below is passed on whole.
        axle.MaxBrakeTorque = (front ? s.BrakeFront : s.BrakeRear) * 0.5f;
        axle.HandbrakeTorque = s.Handbrake;
        axle.AntiRollStiffness = front ? s.AntiRollFront : s.AntiRollRear;
        // Links both ways: the axle holds its wheels and each wheel gets the axle. The wheel
        // objects themselves are children of the root, not of the axle object.
        axle.LeftWheel = BuildWheel(root, s, front, true, groundY, axle);
        axle.RightWheel = BuildWheel(root, s, front, false, groundY, axle);
        return axle;
    }

    private static KMTV_Wheel BuildWheel(SceneObject root, CarBlueprint s, bool front, bool left, float groundY, KMTV_Axle axle)
    {
        float radius = front ? s.WheelRadiusFront : s.WheelRadiusRear;
        float width = front ? s.WheelWidthFront : s.WheelWidthRear;
        float track = front ? s.TrackFront : s.TrackRear;
        float z = (front ? 0.5f : -0.5f) * s.Wheelbase;
        // Left is negative x throughout this class; the mirrored loops use side = −1 for it as
        // well.
        float x = (left ? -0.5f : 0.5f) * track;
        // Places the mount so that a wheel hanging at its rest extension just touches the road.
        // Front and rear may differ in radius and spring load: by default the front mounts are at
        // 0 and the rear ones at about −0.012.
        float mountY = groundY + radius + s.RestExtension(front);
        string tag = (front ? "F" : "R") + (left ? "L" : "R");

        var obj = new SceneObject("Wheel_" + tag, root.Transform);
        obj.Transform.LocalPosition = new Vector3(x, mountY, z);
        var wc = obj.AddComponent<WheelCollider>();
        wc.Radius = radius;
        wc.Mass = s.WheelMass;
        wc.SuspensionDistance = s.SuspensionDistance;
        wc.TargetPosition = s.TargetPosition;
        float k = front ? s.SpringFront : s.SpringRear;
        // Mass in kilograms carried by this one wheel, by default 319 at the front and 406 at the
        // rear. RestExtension uses the same share times 9.81, so a change to the weight split has
        // to reach both.
        float corner = s.Mass * (front ? 1f - s.RearWeight : s.RearWeight) * 0.5f;
        wc.Spring = k;
        // Critical damping of a spring and mass is 2√(k·m); DampingRatio takes a share of it. The
        // default front gives 0.9 × √(50000 × 319) ≈ 3594, the rear about 4055, so stiffer springs
        // get stronger dampers without further tuning.
        wc.Damper = 2f * s.DampingRatio * MathF.Sqrt(k * corner);
        wc.ForwardFriction = s.Forward;
        wc.SidewaysFriction = front ? s.SidewaysFront : s.SidewaysRear;
        var wheel = obj.AddComponent<KMTV_Wheel>();
        wheel.Axle = axle;
        wheel.IsLeft = left;

        var model = new SceneObject("WheelModel_" + tag, root.Transform);
        // Resting pose, with the wheel centre one radius above the road. It holds only until
        // KMTV_Wheel.UpdateModel writes the collider's world pose over it, which it does every
        // late update once WheelModel is set.
        model.Transform.LocalPosition = new Vector3(x, mountY - s.RestExtension(front), z);
        BuildWheelModel(model, radius, width, left ? -1f : 1f, s.RimColor);
        wheel.WheelModel = model.Transform;
        return wheel;
    }

    private static void BuildWheelModel(SceneObject model, float radius, float width, float outward, Color rim)
    {
        var tyre = new SceneObject("Tyre", model.Transform);
        tyre.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        // Scale is applied before the rotation, so the middle component runs along the cylinder's
        // own axis and becomes the tyre's width, while the other two are its diameter.
        tyre.Transform.LocalScale = new Vector3(radius * 2f, width, radius * 2f);
        var tr = tyre.AddComponent<MeshRenderer>();
        tr.Mesh = Mesh.Cylinder;
        tr.Material = new Material(new Color(0.05f, 0.05f, 0.055f)) { Name = "Tyre", Smoothness = 0.15f };

        var rimObj = new SceneObject("Rim", model.Transform);
        // The dish is 4 mm wider than the tyre and shifted 6 mm outward. Its outer face therefore
        // stands 8 mm proud of the tyre, and its inner face ends 4 mm inside it, so no two faces
        // share a plane.
        rimObj.Transform.LocalPosition = new Vector3(outward * 0.006f, 0f, 0f);
        rimObj.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        rimObj.Transform.LocalScale = new Vector3(radius * 1.36f, width + 0.004f, radius * 1.36f);
        var rr = rimObj.AddComponent<MeshRenderer>();
        rr.Mesh = Mesh.Cylinder;
        rr.Material = new Material(rim * 0.7f) { Name = "Rim Dish", Metallic = 0.8f, Smoothness = 0.7f };

        var spokes = new SceneObject("Spokes", model.Transform);
        var sr = spokes.AddComponent<MeshRenderer>();
        // The spokes' radius of 0.68 matches the dish's diameter of 1.36 times the tyre radius;
        // change the two together.
        sr.Mesh = CarMeshes.WheelSpokes(radius * 0.68f, width, outward, Color.White, new Color(0.6f, 0.6f, 0.62f));
        sr.Material = new Material(rim) { Name = "Rim", Metallic = 0.95f, Smoothness = 0.85f };
    }

    // ---- Body ----

    private static void BuildBody(SceneObject body, CarBlueprint s)
    {
        float L = s.Length, W = s.Width;
        float hl = L * 0.5f;
        var paint = new Material(s.Paint) { Name = "Paint", Metallic = 0.35f, Smoothness = 0.75f };
        var b = new MeshBuilder();

        // Lower body: a side profile with wheel arches, extruded across the car.
        var profile = new List<Vector2>();
        float bottom = s.BodyBottom;
        // The outline runs forward along the underside, up the nose and back over the bonnet and
        // belt line to the tail. New points must keep this direction, or the outline crosses
        // itself.
        profile.Add(new Vector2(-hl + 0.1f, bottom));
        // The rear arch comes first because z rises along the underside. The default arches span
        // about −1.68 to −0.92 and 0.92 to 1.68, which leaves room for the end points at −2.1 and
        // 2.08.
        AddArch(profile, -s.Wheelbase * 0.5f, s.WheelRadiusRear, bottom);
        AddArch(profile, s.Wheelbase * 0.5f, s.WheelRadiusFront, bottom);
        profile.Add(new Vector2(hl - 0.12f, bottom));
        profile.Add(new Vector2(hl, bottom + 0.16f));
        profile.Add(new Vector2(hl - 0.05f, s.HoodHeightFront));
        profile.Add(new Vector2(hl - 0.35f, s.HoodHeightFront + 0.07f));
        profile.Add(new Vector2(s.CabinFront, s.BeltHeight));
        profile.Add(new Vector2(s.CabinRear, s.BeltHeight + 0.02f));
        profile.Add(new Vector2(-hl + 0.18f, s.BeltHeight - 0.02f));
        profile.Add(new Vector2(-hl, s.BeltHeight - 0.14f));
        profile.Add(new Vector2(-hl + 0.02f, bottom + 0.16f));
        CarMeshes.Extrude(b, profile, W * 0.5f, W * 0.5f - 0.04f, bottom, s.BeltHeight, Color.White);

        // Roof panel over the greenhouse.
        float roofFront = s.RoofOffset + s.RoofLength * 0.5f, roofRear = s.RoofOffset - s.RoofLength * 0.5f;
        // Shared by the roof panel and the top of the glass, so the two meet; 0.66 m on the
        // default width.
        float roofHalf = W * 0.5f - 0.24f;
        // Overlaps the glass by 6 cm at front and rear and starts 1 cm below its top edge, so the
        // joint is covered.
        var roof = new List<Vector2>
        {
            new(roofRear - 0.06f, s.RoofHeight - 0.01f), new(roofFront + 0.06f, s.RoofHeight - 0.01f),
            new(roofFront, s.RoofHeight + 0.025f), new(roofRear, s.RoofHeight + 0.025f),
        };
        CarMeshes.Extrude(b, roof, roofHalf + 0.01f, roofHalf, s.RoofHeight - 0.01f, s.RoofHeight + 0.025f, Color.White);

        // Mirrors.
        for (int side = -1; side <= 1; side += 2)
            b.AddBox(new Vector3(side * (W * 0.5f + 0.05f), s.BeltHeight + 0.1f, s.CabinFront - 0.22f), new Vector3(0.13f, 0.08f, 0.09f), Color.White);
        if (s.BonnetScoop)
            b.AddBox(new Vector3(0f, (s.HoodHeightFront + s.BeltHeight) * 0.5f + 0.09f, (hl + s.CabinFront) * 0.5f), new Vector3(0.5f, 0.1f, 0.6f), Color.White);
        // The mesh is made here from what b holds, so painted parts such as the mirrors and the
        // scoop have to be added before this line.
        Renderer(body, "Paint", b.ToMesh("Body"), paint);

        // Greenhouse: tinted glass leaning inward.
        var glass = new MeshBuilder();
        var cabin = new List<Vector2>
        {
            new(s.CabinRear, s.BeltHeight + 0.01f), new(s.CabinFront, s.BeltHeight + 0.01f),
            new(roofFront, s.RoofHeight), new(roofRear, s.RoofHeight),
        };
        // Half the width narrows from 0.83 m at the belt to 0.66 m at the roof by default, which
        // gives the side windows their lean.
        CarMeshes.Extrude(glass, cabin, W * 0.5f - 0.07f, roofHalf, s.BeltHeight, s.RoofHeight, Color.White);
        Renderer(body, "Glass", glass.ToMesh("Glass"), new Material(new Color(0.06f, 0.08f, 0.11f)) { Name = "Glass", Smoothness = 0.95f, Metallic = 0.2f });

        // Black trim: bumpers' lower lips, grille, sills, arch edges, diffuser.
        var trim = new MeshBuilder();
        // White despite its name: the trim gets its shade from the Accent colour of the material
        // it is drawn with below.
        var dark = Color.White;
        trim.AddBox(new Vector3(0f, bottom + 0.07f, hl - 0.06f), new Vector3(W * 0.94f, 0.14f, 0.16f), dark);
        trim.AddBox(new Vector3(0f, bottom + 0.07f, -hl + 0.07f), new Vector3(W * 0.94f, 0.14f, 0.16f), dark);
        trim.AddBox(new Vector3(0f, bottom + 0.29f, hl + 0.005f), new Vector3(W * 0.42f, 0.13f, 0.04f), dark);
        // A dark panel behind the rear lamps, so they read on any paint.
        trim.AddBox(new Vector3(0f, s.BeltHeight - 0.1f, -hl + 0.001f), new Vector3(W * 0.9f, 0.15f, 0.02f), dark);
        for (int side = -1; side <= 1; side += 2)
        {
            // The sill must fit between the arches. By default it is 1.75 m long and ends about 4
            // cm short of each; the 0.85 does not follow the wheel radius, so much larger wheels
            // would cut into it.
            trim.AddBox(new Vector3(side * (W * 0.5f - 0.02f), bottom + 0.04f, 0f), new Vector3(0.07f, 0.08f, s.Wheelbase - 0.85f), dark);
            // Pillars framing the glass make the cabin read as a cabin.
            float rise = s.RoofHeight - s.BeltHeight, run = s.CabinFront - roofFront;
            // The pillar does not lean sideways as the glass does, so it stands at the mean of the
            // glass's half widths at belt and roof, plus 5 mm to show outside it.
            float pillarX = side * ((W * 0.5f - 0.07f + roofHalf) * 0.5f + 0.005f);
            // A box as long as the windscreen's slope, tilted back about x by the slope's angle.
            // With the default rise of 0.42 and run of 0.575 it is 0.71 m long and leans about 54°
            // from upright.
            trim.AddBox(new Vector3(pillarX, (s.BeltHeight + s.RoofHeight) * 0.5f, (s.CabinFront + roofFront) * 0.5f),
                new Vector3(0.05f, MathF.Sqrt(rise * rise + run * run), 0.06f),
                Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.Atan2(run, rise)), dark);
        }
        Renderer(body, "Trim", trim.ToMesh("Trim"), new Material(s.Accent) { Name = "Trim", Smoothness = 0.35f });

        // Chrome: exhaust tips, badges.
        var chrome = new MeshBuilder();
        // Matrices apply from left to right: the upright cylinder is sized, laid along z, then
        // moved. Rotating after the move would swing the tip around the body's origin.
        for (int side = -1; side <= 1; side += 2)
            chrome.AddMesh(Mesh.Cylinder, Matrix4x4.CreateScale(0.09f, 0.18f, 0.09f) * Matrix4x4.CreateRotationX(MathF.PI / 2f)
                * Matrix4x4.CreateTranslation(side * 0.42f, bottom + 0.06f, -hl - 0.02f), Color.White);
        Renderer(body, "Chrome", chrome.ToMesh("Chrome"), new Material(new Color(0.8f, 0.8f, 0.82f)) { Name = "Chrome", Metallic = 1f, Smoothness = 0.9f });

        // Number plates front and back.
        var plates = new MeshBuilder();
        plates.AddBox(new Vector3(0f, bottom + 0.3f, -hl - 0.012f), new Vector3(0.52f, 0.12f, 0.02f), Color.White);
        // The front plate sits at the height of the lower lip, whose face is at hl + 0.02; its own
        // face at hl + 0.03 keeps it 1 cm in front.
        plates.AddBox(new Vector3(0f, bottom + 0.1f, hl + 0.02f), new Vector3(0.52f, 0.12f, 0.02f), Color.White);
        Renderer(body, "Plates", plates.ToMesh("Plates"), new Material(new Color(0.92f, 0.9f, 0.78f)) { Name = "Plate", Smoothness = 0.5f });

        if (s.RacingStripes) BuildStripes(body, s, profile);
        if (s.Spoiler) BuildSpoiler(body, s, paint);
    }

    /// <summary>
    /// Adds the cut-out around one wheel, 6 cm larger than the tyre. The angle is the one at which
    /// the circle meets the underside: for the default front, asin((0.24 − 0.33) / 0.39) ≈ −13°, so
    /// the arc runs from 193° over the top to −13°.
    /// </summary>
    private static void AddArch(List<Vector2> profile, float z, float wheelRadius, float bottom)
    {
        float r = wheelRadius + 0.06f;
        float cy = wheelRadius;
        // Keeps Asin within its domain, where it would otherwise return NaN for an underside
        // further than r from the wheel centre. Once the clamp acts, the arc's ends no longer lie
        // exactly at the height of the underside.
        float s = Math.Clamp((bottom - cy) / r, -0.99f, 0.99f);
        float a = MathF.Asin(s) * MathUtil.Rad2Deg; // below the centre: negative
        // From the rear side of the arch over the top to the front side (z increasing).
        foreach (var p in CarMeshes.Arc(new Vector2(z, cy), r, 180f - a, a, 14)) profile.Add(p);
    }

    private static void BuildStripes(SceneObject body, CarBlueprint s, List<Vector2> profile)
    {
        var b = new MeshBuilder();
        // Two bands following the top of the body from nose to tail, and across the roof.
        float hl = s.Length * 0.5f;
        // These points repeat the bonnet line of the profile in BuildBody; if that line changes,
        // they must follow, or the stripes sink into the paint or float above it.
        var top = new List<Vector2>
        {
            new(hl - 0.05f, s.HoodHeightFront), new(hl - 0.35f, s.HoodHeightFront + 0.07f), new(s.CabinFront, s.BeltHeight),
        };
        for (int side = -1; side <= 1; side += 2)
        {
            float x = side * 0.17f;
            // Each neighbouring pair of points makes one band, so three points give two. The
            // windscreen and rear window stay bare, since the boot and roof bands are added
            // separately below.
            for (int i = 0; i + 1 < top.Count; i++) Band(b, top[i], top[i + 1], x, 0.1f);
            Band(b, new Vector2(s.CabinRear, s.BeltHeight + 0.02f), new Vector2(-hl + 0.18f, s.BeltHeight - 0.02f), x, 0.1f);
            float rf = s.RoofOffset + s.RoofLength * 0.5f, rr = s.RoofOffset - s.RoofLength * 0.5f;
            Band(b, new Vector2(rf, s.RoofHeight + 0.026f), new Vector2(rr, s.RoofHeight + 0.026f), x, 0.1f);
        }
        Renderer(body, "Stripes", b.ToMesh("Stripes"), new Material(s.StripeColor) { Name = "Stripes", Metallic = 0.3f, Smoothness = 0.75f });
    }

    // A flat band lying on the segment a→b (profile points), lifted slightly so it shows above the paint.
    private static void Band(MeshBuilder b, Vector2 a, Vector2 c, float x, float halfWidth)
    {
        var e = c - a;
        // Perpendicular to the segment in the side view. The two points must differ, as
        // normalizing a zero vector gives NaN.
        var n2 = Vector2.Normalize(new Vector2(-e.Y, e.X));
        // The perpendicular's direction depends on which way the segment runs. Bands drawn from
        // nose to tail get one pointing down, so it is flipped to face up and out of the body.
        if (n2.Y < 0f) n2 = -n2;
        var lift = new Vector3(0f, n2.Y, n2.X) * 0.004f;
        var p0 = new Vector3(x - halfWidth, a.Y, a.X) + lift;
        var p1 = new Vector3(x + halfWidth, a.Y, a.X) + lift;
        var p2 = new Vector3(x + halfWidth, c.Y, c.X) + lift;
        var p3 = new Vector3(x - halfWidth, c.Y, c.X) + lift;
        CarMeshes.Quad(b, p0, p1, p2, p3, Vector3.Normalize(new Vector3(0f, n2.Y, n2.X)), Color.White);
    }

    /// <summary>
    /// Looks only: it adds no collider, and downforce comes from the blueprint's DownforceArea
    /// whether or not the car has a spoiler.
    /// </summary>
    private static void BuildSpoiler(SceneObject body, CarBlueprint s, Material paint)
    {
        var b = new MeshBuilder();
        float hl = s.Length * 0.5f;
        float z = -hl + 0.22f;
        float y = s.BeltHeight + 0.2f;
        b.AddBox(new Vector3(0f, y, z), new Vector3(s.Width * 0.88f, 0.035f, 0.28f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.12f), Color.White);
        for (int side = -1; side <= 1; side += 2)
        {
            b.AddBox(new Vector3(side * 0.45f, s.BeltHeight + 0.09f, z + 0.02f), new Vector3(0.04f, 0.2f, 0.1f), Color.White);
            // End plates at 0.44 of the width on each side, exactly the ends of a wing 0.88 of the
            // width across.
            b.AddBox(new Vector3(side * s.Width * 0.44f, y + 0.03f, z), new Vector3(0.02f, 0.12f, 0.32f), Color.White);
        }
        Renderer(body, "Spoiler", b.ToMesh("Spoiler"), paint);
    }

    // ---- Lamps ----

    private static void BuildLamps(SceneObject body, CarBlueprint s)
    {
        float hl = s.Length * 0.5f, W = s.Width;
        var headColour = new Color(1f, 0.96f, 0.86f);
        var red = new Color(1f, 0.06f, 0.03f);
        var amber = new Color(1f, 0.55f, 0.05f);
        for (int side = -1; side <= 1; side += 2)
        {
            string n = side < 0 ? "L" : "R";
            var head = Lamp(body, "Headlight_" + n, KMTV_LightType.HeadlightLowBeam,
                new Vector3(side * (W * 0.5f - 0.26f), s.HoodHeightFront - 0.06f, hl - 0.05f), new Vector3(0.34f, 0.09f, 0.08f),
                new Color(0.85f, 0.85f, 0.82f), headColour);
            // The light sits 10 cm ahead of the lamp's centre, outside the lens, which reaches
            // only 4 cm forward. Multiplying by side mirrors the 4° turn between left and right.
            head.Emitter = AddLight(head.SceneObject, LightType.Spot, headColour, 3f, 45f, 55f, new Vector3(0f, 0f, 0.1f), MathUtil.Euler(6f, side * 4f, 0f));
            // Repeats the intensity given to AddLight; keep the two equal when changing the
            // brightness.
            head.MaxIntensity = 3f;
            var high = Lamp(body, "HighBeam_" + n, KMTV_LightType.HeadlightHighBeam,
                new Vector3(side * (W * 0.5f - 0.52f), s.HoodHeightFront - 0.07f, hl - 0.04f), new Vector3(0.12f, 0.07f, 0.07f),
                new Color(0.85f, 0.85f, 0.85f), headColour);
            // Compared with the low beam, the cone is narrower (30 against 55) and the range
            // longer (80 against 45) at the same intensity.
            high.Emitter = AddLight(high.SceneObject, LightType.Spot, headColour, 3f, 80f, 30f, new Vector3(0f, 0f, 0.1f), MathUtil.Euler(2f, 0f, 0f));
            high.MaxIntensity = 3f;

            // Tail and brake lamps are glowing lenses only: a point light there would paint the whole rear red.
            Lamp(body, "Taillight_" + n, KMTV_LightType.Brakelight,
                new Vector3(side * (W * 0.5f - 0.24f), s.BeltHeight - 0.1f, -hl + 0.005f), new Vector3(0.38f, 0.1f, 0.05f),
                new Color(0.62f, 0.05f, 0.04f), red);
            // Its rear face at −hl − 0.015 stands 6 mm out from the dark trim panel, whose face is
            // at −hl − 0.009; moved further forward it would vanish behind the panel.
            Lamp(body, "Reverse_" + n, KMTV_LightType.Reverselight,
                new Vector3(side * (W * 0.5f - 0.5f), s.BeltHeight - 0.1f, -hl + 0.01f), new Vector3(0.1f, 0.06f, 0.05f),
                new Color(0.55f, 0.55f, 0.58f), new Color(1f, 1f, 1f));
            // Indicators are the one kind of lamp whose type depends on the side, so that left and
            // right can be told apart.
            Lamp(body, "IndicatorFront_" + n, side < 0 ? KMTV_LightType.IndicatorLeft : KMTV_LightType.IndicatorRight,
                new Vector3(side * (W * 0.5f - 0.06f), s.HoodHeightFront - 0.08f, hl - 0.1f), new Vector3(0.08f, 0.06f, 0.1f),
                new Color(0.7f, 0.4f, 0.05f), amber);
            Lamp(body, "IndicatorRear_" + n, side < 0 ? KMTV_LightType.IndicatorLeft : KMTV_LightType.IndicatorRight,
                new Vector3(side * (W * 0.5f - 0.045f), s.BeltHeight - 0.1f, -hl + 0.04f), new Vector3(0.07f, 0.1f, 0.08f),
                new Color(0.7f, 0.4f, 0.05f), amber);
        }
    }

    /// <summary>
    /// Builds a lamp as an unscaled holder with the scaled lens as its child. A light attached to
    /// the holder later thus keeps its offset in metres, which the lens's scale would otherwise
    /// shrink. Emitter is left unset here; only the headlamps get one from the caller.
    /// </summary>
    private static KMTV_Light Lamp(SceneObject parent, string name, KMTV_LightType type, Vector3 position, Vector3 size, Color lens, Color glow)
    {
        var obj = new SceneObject(name, parent.Transform);
        obj.Transform.LocalPosition = position;
        var lensObj = new SceneObject("Lens", obj.Transform);
        lensObj.Transform.LocalScale = size;
        var r = lensObj.AddComponent<MeshRenderer>();
        r.Mesh = Mesh.Box;
        // A new material for each lamp, so that a change to one lens's material does not show on
        // the others.
        r.Material = new Material(lens) { Name = name, Smoothness = 0.9f };
        r.CastShadows = false;
        var lamp = obj.AddComponent<KMTV_Light>();
        lamp.LightType = type;
        lamp.Lens = r;
        lamp.EmissionColor = glow;
        return lamp;
    }

    private static Light AddLight(SceneObject lamp, LightType type, Color color, float intensity, float range, float angle, Vector3 offset, Quaternion rotation)
    {
        var obj = new SceneObject("Light", lamp.Transform);
        obj.Transform.LocalPosition = offset;
        obj.Transform.LocalRotation = rotation;
        var l = obj.AddComponent<Light>();
        l.Type = type;
        l.Color = color;
        l.Intensity = intensity;
        l.Range = range;
        l.SpotAngle = angle;
        l.Shadows = false;
        return l;
    }

    /// <summary>
    /// Adds one child with one mesh and one material, which is why BuildBody gathers its parts by
    /// material. The child gets no pose of its own, so vertices must already be in the parent's
    /// space.
    /// </summary>
    private static void Renderer(SceneObject parent, string name, Mesh mesh, Material material)
    {
        var obj = new SceneObject(name, parent.Transform);
        var r = obj.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
    }
}
