using System.Numerics;
using Sideways.Engine;
using Sideways.Engine.Physics;
using Sideways.Vehicle;

/// <summary>
/// Driving trials shared by the feel benchmark and the vehicle tests: each builds its own lot, drives the car through
/// its real keyboard path (or its input record where a pad is meant) and returns what it measured.
/// </summary>
internal static class FeelTrials
{
    /// <summary>Seconds over 15° that count as holding a slide.</summary>
    public const float HoldSeconds = 3f;

    /// <summary>Slide angle, degrees, over which the car counts as sliding.</summary>
    public const float SlideDegrees = 15f;

    /// <summary>How often the keyboard players look at the car and change keys, seconds.</summary>
    public static readonly float[] Reactions = { 0.02f, 0.1f, 0.2f };

    /// <summary>The slide angles, degrees, past which the keyboard players counter-steer.</summary>
    public static readonly float[] Aims = { 20f, 30f, 40f };

    /// <summary>The speeds, km/h, at which the keyboard players turn in.</summary>
    public static readonly float[] EntrySpeeds = { 55f, 65f, 80f };

    public readonly record struct SlideRun(float Held, float Peak, bool Spun);

    /// <summary>
    /// A keyboard player (on/off keys, throttle held): up to <paramref name="entryKmh"/> in a straight line, then the
    /// right key and a 0.3 s handbrake tap; checking every <paramref name="reaction"/> s, counter-steers (left key)
    /// while the slide is over <paramref name="aim"/>°, steers back in (right key) once it has collapsed below
    /// <paramref name="collapse"/>°, and in between holds neither key (with <paramref name="keepKey"/>, keeps the last
    /// one instead). Returns the longest time over 15° in 10 s and the largest angle.
    /// </summary>
    public static SlideRun KeyboardPlayer(string car, KMTV_DriftAssistLevel level, float reaction, float aim,
        float entryKmh = 65f, bool keepKey = false, float collapse = SlideDegrees)
    {
        using var lot = new FeelLot(car);
        lot.Car.Stability!.AssistLevel = level;
        var keys = lot.Keys;
        TurnIn(lot, entryKmh);
        int every = Math.Max(1, (int)MathF.Round(reaction / FeelLot.Step));
        float held = 0f, streak = 0f, peak = 0f;
        for (int frame = 0; frame < 500; frame++)
        {
            float slide = SlideAngle(lot);
            if (frame % every == 0)
            {
                if (slide > aim) { keys[(int)Key.A] = true; keys[(int)Key.D] = false; }
                else if (slide < collapse) { keys[(int)Key.A] = false; keys[(int)Key.D] = true; }
                else if (!keepKey) keys[(int)Key.A] = keys[(int)Key.D] = false;
            }
            lot.Host.Step();
            slide = SlideAngle(lot);
            peak = MathF.Max(peak, MathF.Abs(slide));
            if (slide > SlideDegrees) { streak += FeelLot.Step; held = MathF.Max(held, streak); }
            else streak = 0f;
            if (MathF.Abs(slide) > 100f) break;
        }
        return new SlideRun(held, peak, peak > 100f);
    }

    /// <summary>How many of the keyboard family (every reaction, aim and entry speed) hold a slide for 3 s.</summary>
    public static (int Held, int Players) KeyboardFamily(string car, KMTV_DriftAssistLevel level, bool keepKey = false,
        float collapse = SlideDegrees)
    {
        int held = 0, players = 0;
        foreach (float reaction in Reactions)
        foreach (float aim in Aims)
        foreach (float entry in EntrySpeeds)
        {
            var run = KeyboardPlayer(car, level, reaction, aim, entry, keepKey, collapse);
            players++;
            if (run.Held >= HoldSeconds && !run.Spun) held++;
        }
        return (held, players);
    }

    /// <summary>
    /// A slide caught and held for 2 s by a keyboard player (aiming for 30°, checking every 0.1 s), then the hands
    /// off the steering with the throttle held: the slide angle at letting go, how long the slide then stays over 15°
    /// (within 15 s), and whether the car spun.
    /// </summary>
    public static (float AtRelease, SlideRun Run) HandsOff(string car, KMTV_DriftAssistLevel level, float entryKmh = 65f)
    {
        using var lot = new FeelLot(car);
        lot.Car.Stability!.AssistLevel = level;
        TurnIn(lot, entryKmh);
        var keys = lot.Keys;
        for (int frame = 0; frame < 100; frame++)
        {
            float s = SlideAngle(lot);
            if (frame % 5 == 0)
            {
                if (s > 30f) { keys[(int)Key.A] = true; keys[(int)Key.D] = false; }
                else if (s < SlideDegrees) { keys[(int)Key.A] = false; keys[(int)Key.D] = true; }
            }
            lot.Host.Step();
        }
        float atRelease = SlideAngle(lot);
        keys[(int)Key.A] = keys[(int)Key.D] = false;
        float held = 0f, peak = 0f;
        for (int frame = 0; frame < 750; frame++)
        {
            lot.Host.Step();
            float slide = MathF.Abs(SlideAngle(lot));
            peak = MathF.Max(peak, slide);
            if (slide > 100f) break;
            if (slide < SlideDegrees) break;
            held += FeelLot.Step;
        }
        return (atRelease, new SlideRun(held, peak, peak > 100f));
    }

    /// <summary>
    /// Full right lock for 1 s with the throttle held from <paramref name="kmh"/>, no handbrake, then 1 s with the
    /// keys let go: the largest body slip angle, degrees.
    /// </summary>
    public static float LowSpeedTurn(string car, KMTV_DriftAssistLevel level, float kmh)
    {
        using var lot = new FeelLot(car);
        lot.Car.Stability!.AssistLevel = level;
        var keys = lot.Keys;
        lot.Run(0.5f);
        keys[(int)Key.W] = true;
        while (lot.Car.Speed < kmh) lot.Host.Step();
        keys[(int)Key.D] = true;
        float peak = 0f;
        for (int frame = 0; frame < 100; frame++)
        {
            if (frame == 50) keys[(int)Key.D] = keys[(int)Key.W] = false;
            lot.Host.Step();
            peak = MathF.Max(peak, MathF.Abs(lot.Car.BodySlipAngle) * MathUtil.Rad2Deg);
        }
        return peak;
    }

    public readonly record struct BarrierRun(bool Through, bool Inside, float Nose);

    /// <summary>
    /// A run at <paramref name="speed"/> m/s into a 40 m wide barrier <paramref name="thickness"/> thick whose face
    /// is at z = <paramref name="wallZ"/>, the car yawed by <paramref name="yawDegrees"/> and moving along its nose:
    /// whether it ended beyond the face, whether a corner of its body is left inside the wall after 1.5 s, and how
    /// deep the nose went in.
    /// </summary>
    public static BarrierRun Barrier(string car, float speed, float thickness, float yawDegrees, float wallZ, float slideDegrees = 0f)
    {
        using var lot = new FeelLot(car, size: 400f);
        var wall = new SceneObject("Barrier");
        var wallCentre = new Vector3(0f, 0.6f, wallZ + thickness * 0.5f);
        var wallSize = new Vector3(40f, 1.2f, thickness);
        wall.Transform.Position = wallCentre;
        wall.AddComponent<BoxCollider>().Size = wallSize;
        lot.Drive(0f);
        lot.Run(0.5f);

        var heading = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathUtil.Deg2Rad);
        lot.Body.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (yawDegrees + slideDegrees) * MathUtil.Deg2Rad);
        lot.Body.Velocity = Vector3.Transform(Vector3.UnitZ, heading) * speed;
        foreach (var wc in lot.Car.SceneObject.GetComponentsInChildren<WheelCollider>()) wc.AngularVelocity = speed / wc.Radius;
        lot.Drive(1f);
        var box = lot.Car.SceneObject.Transform.Find("Body Collider")!.SceneObject.GetComponent<BoxCollider>()!;
        var t = lot.Car.SceneObject.Transform;
        float deepest = 0f;
        for (int i = 0; i < 75; i++)
        {
            lot.Host.Step();
            for (int c = 0; c < 8; c++)
            {
                var p = t.TransformPoint(Corner(box, c));
                if (MathF.Abs(p.X) < wallSize.X * 0.5f && p.Z < wallZ + thickness) deepest = MathF.Max(deepest, p.Z - wallZ);
            }
        }
        bool inside = false;
        for (int c = 0; c < 8; c++)
        {
            var d = Vector3.Abs(t.TransformPoint(Corner(box, c)) - wallCentre) - wallSize * 0.5f;
            // A few centimetres are the contact's own resting overlap.
            inside |= d.X < -0.05f && d.Y < -0.05f && d.Z < -0.05f;
        }
        return new BarrierRun(lot.Body.Position.Z > wallZ, inside, deepest);
    }

    /// <summary>Barrier runs at top speed on the 0.6 m and 0.82 m walls at every angle, the wall swept over one step's travel.</summary>
    public static (int Through, int Inside, int Runs, float Nose) Barriers(string car, float topKmh, float[] yaws, float slideDegrees = 0f)
    {
        float speed = topKmh / 3.6f;
        int through = 0, inside = 0, runs = 0;
        float nose = 0f;
        foreach (float thickness in new[] { 0.6f, 0.82f })
        foreach (float yaw in yaws)
        for (int k = 0; k < 8; k++)
        {
            var run = Barrier(car, speed, thickness, yaw, 12f + speed * FeelLot.Step * k / 8f, slideDegrees);
            runs++;
            if (run.Through) through++;
            if (run.Inside) inside++;
            nose = MathF.Max(nose, run.Nose);
        }
        return (through, inside, runs, nose);
    }

    public readonly record struct SkidpadRun(float G, float Kmh, float Radius);

    /// <summary>
    /// Steady cornering on a 40 m circle (a pad driver's analogue inputs): the target speed is raised in steps of
    /// 0.25 m/s, each held for 6 s with a steering controller on the line and the throttle holding the speed; a step
    /// counts when over its last 3 s the car stayed within 2 m of the line and under 12° of slip, and its g is the
    /// mean speed squared over the mean radius of those 3 s. The highest counted g (the steady limit).
    /// </summary>
    public static SkidpadRun Skidpad(string car, KMTV_DriftAssistLevel level = KMTV_DriftAssistLevel.Light)
    {
        const float R = 40f;
        var centre = new Vector3(R, 0f, 0f); // turning right from the start
        using var lot = new FeelLot(car);
        lot.Car.Stability!.AssistLevel = level;
        var best = new SkidpadRun(0f, 0f, R);
        float integral = 0f;
        int misses = 0;
        // First onto the circle at the starting speed.
        for (int i = 0; i < 500; i++)
        {
            var (steer, _) = Follow(lot, centre, R, ref integral);
            lot.Drive(Math.Clamp((12f - lot.Car.Speed / 3.6f) * 0.5f + 0.2f, 0f, 0.5f), 0f, steer);
            lot.Host.Step();
        }
        for (float target = 12f; target < 40f && misses < 2; target += 0.25f)
        {
            float speedSum = 0f, radiusSum = 0f;
            int n = 0;
            bool steady = true;
            for (int i = 0; i < 300; i++)
            {
                var (steer, off) = Follow(lot, centre, R, ref integral);
                float v = lot.Car.Speed / 3.6f;
                lot.Drive(Math.Clamp((target - v) * 2f + 0.3f, 0f, 1f), 0f, steer);
                lot.Host.Step();
                if (i < 150) continue;
                var p = lot.Body.Position;
                float r = new Vector2(p.X - centre.X, p.Z - centre.Z).Length();
                steady &= MathF.Abs(r - R) < 2f && MathF.Abs(lot.Car.BodySlipAngle) < 12f * MathUtil.Deg2Rad;
                speedSum += lot.Car.Speed / 3.6f;
                radiusSum += r;
                n++;
            }
            float vMean = speedSum / n, rMean = radiusSum / n;
            // Short of the target speed the car is at its limit already: the throttle cannot hold more.
            if (!steady || vMean < target - 0.5f)
            {
                // Misses count once the car has held the circle at some speed (the first steps may still settle).
                if (best.G > 0f) misses++;
                continue;
            }
            float g = vMean * vMean / rMean / 9.81f;
            if (g > best.G) best = new SkidpadRun(g, vMean * 3.6f, rMean);
        }
        return best;
    }

    /// <summary>Steering toward the circle's tangent plus a pull onto its radius; returns the input and the radial error.</summary>
    public static (float Steer, float Off) Follow(FeelLot lot, Vector3 centre, float radius, ref float integral)
    {
        var p = lot.Body.Position;
        var radial = new Vector3(p.X - centre.X, 0f, p.Z - centre.Z);
        float dist = radial.Length();
        radial /= MathF.Max(dist, 1e-3f);
        var tangent = new Vector3(radial.Z, 0f, -radial.X);
        var v = lot.Body.Velocity;
        var heading = Vector3.Transform(Vector3.UnitZ, lot.Body.Rotation);
        var dir = v.Length() > 2f ? Vector3.Normalize(new Vector3(v.X, 0f, v.Z)) : Vector3.Normalize(new Vector3(heading.X, 0f, heading.Z));
        float err = Vector3.Cross(dir, tangent).Y;
        float off = dist - radius;
        integral = Math.Clamp(integral + off * 0.05f * FeelLot.Step, -1f, 1f);
        float steer = err * 3f + off * 0.15f + integral;
        return (Math.Clamp(steer, -1f, 1f), off);
    }

    /// <summary>Up to speed on the W key, then the right key and a 0.3 s handbrake tap (the throttle stays held).</summary>
    private static void TurnIn(FeelLot lot, float entryKmh)
    {
        var keys = lot.Keys;
        lot.Run(0.5f);
        keys[(int)Key.W] = true;
        while (lot.Car.Speed < entryKmh) lot.Host.Step();
        keys[(int)Key.D] = true;
        keys[(int)Key.Space] = true;
        lot.Run(0.3f);
        keys[(int)Key.Space] = false;
    }

    /// <summary>The slide angle of a right turn, degrees: positive with the tail out to the left.</summary>
    private static float SlideAngle(FeelLot lot) => -lot.Car.BodySlipAngle * MathUtil.Rad2Deg;

    private static Vector3 Corner(BoxCollider box, int i) => box.Center + 0.5f * new Vector3(
        (i & 1) == 0 ? -box.Size.X : box.Size.X, (i & 2) == 0 ? -box.Size.Y : box.Size.Y, (i & 4) == 0 ? -box.Size.Z : box.Size.Z);
}
