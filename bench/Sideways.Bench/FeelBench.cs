using System.Numerics;
using Sideways.Engine;
using Sideways.Engine.Physics;
using Sideways.Vehicle;

/// <summary>
/// How each car drives, measured on a flat lot through the car's own input path: 0–100 km/h, top speed and its
/// gear, launch wheel-spin (peak slip ratio, without and with traction control), steady g on a 40 m circle and the slide a throttle stab adds there, how long a
/// keyboard driver (on/off keys, a 0.3 s handbrake tap, counter-steer) holds a slide over 15° and how fast the car
/// straightens when the keys are let go, creep on a 20 % slope with the handbrake, barrier pass-throughs at top
/// speed, and the rebound of a 5 m drop. One line per car.
/// </summary>
public static class FeelBench
{
    public static void Run(string[] args)
    {
        Console.WriteLine("car     | 0-100  | top speed (gear) | launch slip, with TCS | skidpad | throttle slide | keyboard slide, straighten | slope creep | barriers | drop rebound, settle");
        foreach (var (name, _) in KMTV_CarTemplates.All.Where(c => args.Length == 0 || args.Contains(c.Name)))
        {
            var launch = Launch(name);
            float tcsSlip = Launch(name, tractionControl: true).Slip;
            var pad = Skidpad(name);
            var slide = KeyboardSlide(name);
            float creep = SlopeCreep(name);
            var (through, runs, nose) = Barriers(name, launch.TopKmh);
            var drop = Drop(name);
            Console.WriteLine($"{name,-7} | {launch.To100,4:F1} s | {launch.TopKmh,5:F0} km/h ({launch.Gear}/{launch.Gears}) | {launch.Slip,5:F2}, {tcsSlip,4:F2} | {pad.G,5:F2} g | {pad.PowerSlide,11:F0}° | {slide.Held,5:F1} s{(slide.Spun ? " SPUN" : "")}, {slide.Straighten,4:F1} s | {creep * 1000f,8:F2} mm | {through}/{runs}, nose {nose * 100f:F1} cm | {drop.Rebound * 100f:F1} cm, {drop.Settle:F2} s");
        }
    }

    private readonly record struct LaunchResult(float To100, float TopKmh, int Gear, int Gears, float Slip);

    /// <summary>Full throttle on the W key from a standstill until the speed stops rising.</summary>
    private static LaunchResult Launch(string car, bool tractionControl = false)
    {
        using var lot = new FeelLot(car);
        lot.Car.Stability!.TCS = tractionControl;
        lot.Run(1f);
        lot.Keys[(int)Key.W] = true;
        float t = 0f, to100 = float.NaN, last = 0f, slip = 0f;
        var rear = lot.Car.RearAxle!;
        for (int second = 0; second < 150; second++)
        {
            for (int i = 0; i < 50; i++)
            {
                lot.Host.Step();
                t += FeelLot.Step;
                if (float.IsNaN(to100) && lot.Car.Speed >= 100f) to100 = t;
                if (t < 3f)
                {
                    if (rear.LeftWheel!.WheelCollider!.GetGroundHit(out var l)) slip = MathF.Max(slip, l.ForwardSlip);
                    if (rear.RightWheel!.WheelCollider!.GetGroundHit(out var r)) slip = MathF.Max(slip, r.ForwardSlip);
                }
            }
            if (second > 20 && lot.Car.Speed - last < 0.3f) break;
            last = lot.Car.Speed;
        }
        return new LaunchResult(to100, lot.Car.Speed, lot.Car.CurrentGear + 1, lot.Car.Gearbox!.GearCount, slip);
    }

    private readonly record struct SkidpadResult(float G, float PowerSlide);

    /// <summary>
    /// Steady cornering on a 40 m circle: the speed creeps up while a steering controller holds the line; the best
    /// lateral g held for a second within 1.5 m of it. Then, a little under that speed, a second of full throttle:
    /// the largest body slip it brings (a rear-drive car should step out).
    /// </summary>
    private static SkidpadResult Skidpad(string car)
    {
        const float R = 40f;
        var centre = new Vector3(R, 0f, 0f); // turning right from the start
        float best = 0f, limitSpeed = 0f;
        using (var lot = new FeelLot(car))
        {
            float target = 10f, window = 0f, integral = 0f;
            int windowSteps = 0;
            for (int i = 0; i < 50 * 150; i++)
            {
                var (steer, off) = Follow(lot, centre, R, ref integral);
                float v = lot.Car.Speed / 3.6f;
                float throttle = Math.Clamp((target - v) * 0.4f + 0.15f, 0f, 1f);
                lot.Drive(throttle, 0f, steer);
                lot.Host.Step();
                target += 0.15f * FeelLot.Step;
                float g = MathF.Abs(lot.Car.YawRate) * v / 9.81f;
                if (MathF.Abs(off) < 1.5f && MathF.Abs(lot.Car.BodySlipAngle) < 0.25f)
                {
                    window += g;
                    if (++windowSteps == 50)
                    {
                        if (window / 50f > best) { best = window / 50f; limitSpeed = v; }
                        window = 0f;
                        windowSteps = 0;
                    }
                }
                else { window = 0f; windowSteps = 0; }
                if (MathF.Abs(off) > 6f || target > 45f) break;
            }
        }

        float slide = 0f;
        using (var lot = new FeelLot(car))
        {
            float target = limitSpeed * 0.9f, integral = 0f;
            for (int i = 0; i < 50 * 40; i++)
            {
                var (steer, _) = Follow(lot, centre, R, ref integral);
                float v = lot.Car.Speed / 3.6f;
                lot.Drive(Math.Clamp((target - v) * 0.4f + 0.15f, 0f, 1f), 0f, steer);
                lot.Host.Step();
            }
            var (hold, _) = Follow(lot, centre, R, ref integral);
            lot.Drive(1f, 0f, hold);
            for (int i = 0; i < 50; i++)
            {
                lot.Host.Step();
                slide = MathF.Max(slide, MathF.Abs(lot.Car.BodySlipAngle) * MathUtil.Rad2Deg);
            }
        }
        return new SkidpadResult(best, slide);
    }

    /// <summary>Steering toward the circle's tangent plus a pull onto its radius; returns the input and the radial error.</summary>
    private static (float Steer, float Off) Follow(FeelLot lot, Vector3 centre, float radius, ref float integral)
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

    private readonly record struct SlideResult(float Held, float Straighten, bool Spun);

    /// <summary>
    /// A keyboard driver: up to speed in a straight line, then right and a 0.3 s handbrake tap with the throttle
    /// held; checking every 0.1 s as a person would, it counter-steers (left key) while the slide grows past 15° or
    /// stands past 45°, steers back in (right key) below 15°, and lifts past 55°. After 6 s it lets go of every key.
    /// </summary>
    private static SlideResult KeyboardSlide(string car)
    {
        using var lot = new FeelLot(car);
        var keys = lot.Keys;
        lot.Run(0.5f);
        keys[(int)Key.W] = true;
        while (lot.Car.Speed < 65f) lot.Host.Step();

        keys[(int)Key.D] = true;
        keys[(int)Key.Space] = true;
        lot.Run(0.3f);
        keys[(int)Key.Space] = false;

        float held = 0f, streak = 0f, peak = 0f, lastSlide = 0f;
        int frame = 0;
        for (float t = 0f; t < 6f; t += FeelLot.Step, frame++)
        {
            float slide = -lot.Car.BodySlipAngle * MathUtil.Rad2Deg; // the tail out to the left while turning right
            peak = MathF.Max(peak, MathF.Abs(slide));
            if (frame % 5 == 0)
            {
                bool growing = slide > lastSlide;
                lastSlide = slide;
                keys[(int)Key.A] = slide > 45f || (slide > 15f && growing);
                keys[(int)Key.D] = slide < 15f;
                keys[(int)Key.W] = slide < 55f;
            }
            lot.Host.Step();
            if (MathF.Abs(slide) > 15f) { streak += FeelLot.Step; held = MathF.Max(held, streak); }
            else streak = 0f;
        }

        keys[(int)Key.A] = keys[(int)Key.D] = keys[(int)Key.W] = false;
        float straighten = float.NaN;
        for (float t = 0f; t < 6f; t += FeelLot.Step)
        {
            lot.Host.Step();
            bool straight = MathF.Abs(lot.Car.BodySlipAngle) < 5f * MathUtil.Deg2Rad && MathF.Abs(lot.Car.YawRate) < 0.3f;
            if (straight || lot.Car.Speed < 5f) { straighten = t; break; }
            peak = MathF.Max(peak, MathF.Abs(lot.Car.BodySlipAngle) * MathUtil.Rad2Deg);
        }
        return new SlideResult(held, straighten, peak > 100f);
    }

    /// <summary>Metres moved in 60 s on a 20 % slope, facing down it, with the handbrake on.</summary>
    private static float SlopeCreep(string car)
    {
        using var lot = new FeelLot(car, Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.Atan(0.2f)), 400f);
        lot.Drive(0f, 0f, 0f, 1f);
        lot.Run(3f);
        var start = lot.Body.Position;
        lot.Run(60f);
        return Vector3.Distance(start, lot.Body.Position);
    }

    /// <summary>Runs into barriers 0.6 m and 0.82 m thick at top speed, head-on and at 20°, the wall's distance swept over one step.</summary>
    private static (int Through, int Runs, float Nose) Barriers(string car, float topKmh)
    {
        float speed = topKmh / 3.6f;
        int through = 0, runs = 0;
        float deepest = 0f;
        foreach (float thickness in new[] { 0.6f, 0.82f })
        foreach (float yaw in new[] { 0f, 20f })
        for (int k = 0; k < 8; k++)
        {
            float wallZ = 12f + speed * FeelLot.Step * k / 8f;
            using var lot = new FeelLot(car, size: 400f);
            var wall = new SceneObject("Barrier");
            wall.Transform.Position = new Vector3(0f, 0.6f, wallZ + thickness * 0.5f);
            wall.AddComponent<BoxCollider>().Size = new Vector3(40f, 1.2f, thickness);
            lot.Drive(0f);
            lot.Run(0.5f);
            var heading = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathUtil.Deg2Rad);
            lot.Body.Rotation = heading;
            lot.Body.Velocity = Vector3.Transform(Vector3.UnitZ, heading) * speed;
            foreach (var wc in lot.Car.SceneObject.GetComponentsInChildren<WheelCollider>()) wc.AngularVelocity = speed / wc.Radius;
            lot.Drive(1f);
            var box = lot.Car.SceneObject.Transform.Find("Body Collider")!.SceneObject.GetComponent<BoxCollider>()!;
            var nose = box.Center + new Vector3(0f, 0f, 0.5f * box.Size.Z);
            for (int i = 0; i < 75; i++)
            {
                lot.Host.Step();
                float front = lot.Car.SceneObject.Transform.TransformPoint(nose).Z;
                if (front < wallZ + thickness) deepest = MathF.Max(deepest, front - wallZ);
            }
            runs++;
            if (lot.Body.Position.Z > wallZ) through++;
        }
        return (through, runs, deepest);
    }

    /// <summary>A drop from 5 m: the highest rise after the lowest point of the landing, and the time to come to rest.</summary>
    private static (float Rebound, float Settle) Drop(string car)
    {
        using var lot = new FeelLot(car, size: 400f);
        lot.Drive(0f);
        lot.Run(2f);
        float rest = lot.Body.Position.Y;
        lot.Body.Position += new Vector3(0f, 5f, 0f);
        lot.Body.Velocity = Vector3.Zero;
        float landed = -1f, bottom = float.MaxValue, rebound = 0f, settled = -1f, t = 0f;
        for (int i = 0; i < 250; i++, t += FeelLot.Step)
        {
            lot.Host.Step();
            float y = lot.Body.Position.Y - rest;
            if (landed < 0f && y < 0.05f) landed = t;
            if (landed < 0f) continue;
            bottom = MathF.Min(bottom, y);
            if (y > bottom) rebound = MathF.Max(rebound, y);
            bool still = MathF.Abs(y) < 0.02f && MathF.Abs(lot.Body.Velocity.Y) < 0.05f;
            if (!still) settled = -1f;
            else if (settled < 0f) settled = t;
        }
        return (rebound, settled < 0f ? float.NaN : settled - landed);
    }
}
