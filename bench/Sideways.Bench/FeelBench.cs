using System.Numerics;
using Sideways.Engine;
using Sideways.Engine.Physics;
using Sideways.Vehicle;

/// <summary>
/// How each car drives, measured on a flat lot through the car's own input path (see <see cref="FeelTrials"/>):
/// 0–100 km/h, top speed and its gear, launch wheel-spin (peak slip ratio, without and with traction control), the
/// steady limit on a 40 m circle, how many of a family of 27 keyboard players hold a slide over 15° for 3 s, how long
/// a slide lasts with the hands off the steering and the throttle held, the largest body slip of a second of full lock
/// on the throttle at 20, 30 and 40 km/h, creep on a 20 % slope with the handbrake, barrier runs at top speed from
/// head-on to 30° (pass-throughs, cars left inside the wall), and the rebound of a 5 m drop. One line per car.
/// </summary>
public static class FeelBench
{
    private static readonly float[] BarrierYaws = { 0f, 10f, 20f, 30f };
    private static readonly float[] LowSpeeds = { 20f, 30f, 40f };

    /// <summary>Arguments: car names to measure only those; <c>--assist off|light|full</c> (Light by default).</summary>
    public static void Run(string[] args)
    {
        var level = KMTV_DriftAssistLevel.Light;
        int a = Array.IndexOf(args, "--assist");
        if (a >= 0 && a + 1 < args.Length) level = Enum.Parse<KMTV_DriftAssistLevel>(args[a + 1], ignoreCase: true);
        var cars = args.Where((x, i) => x != "--assist" && (i == 0 || args[i - 1] != "--assist")).ToArray();
        Console.WriteLine($"drift assist: {level}");
        if (args.Contains("--barriers"))
        {
            // A wider sweep of barrier runs: speeds from 150 km/h to top speed, angles every 5°.
            cars = cars.Where(c => c != "--barriers").ToArray();
            var yaws = new[] { 0f, 5f, 10f, 15f, 20f, 25f, 30f };
            foreach (var (name, _) in KMTV_CarTemplates.All.Where(c => cars.Length == 0 || cars.Contains(c.Name)))
            {
                float top = Launch(name).TopKmh;
                foreach (float kmh in new[] { 150f, 170f, 182f, 200f, top })
                {
                    if (kmh > top + 1f) continue;
                    foreach (float slide in new[] { 0f, 20f, -20f })
                    {
                        var w = FeelTrials.Barriers(name, kmh, yaws, slide);
                        Console.WriteLine($"{name,-7} {kmh,4:F0} km/h, sliding {slide,3:F0}°: {w.Through} through, {w.Inside} inside of {w.Runs}, nose {w.Nose * 100f:F0} cm");
                    }
                }
            }
            return;
        }
        if (args.Contains("--family"))
        {
            // Every keyboard player on its own: held seconds and peak angle, keys released or kept between the marks.
            cars = cars.Where(c => c != "--family").ToArray();
            foreach (var (name, _) in KMTV_CarTemplates.All.Where(c => cars.Length == 0 || cars.Contains(c.Name)))
            foreach (bool keep in new[] { false, true })
            {
                var line = new System.Text.StringBuilder($"{name,-7} {(keep ? "keep" : "free")}:");
                foreach (float reaction in FeelTrials.Reactions)
                foreach (float aim in FeelTrials.Aims)
                foreach (float entry in FeelTrials.EntrySpeeds)
                {
                    var run = FeelTrials.KeyboardPlayer(name, level, reaction, aim, entry, keep);
                    line.Append($" {run.Held:F1}{(run.Spun ? "S" : "")}");
                }
                Console.WriteLine(line);
            }
            return;
        }
        Console.WriteLine("car     | 0-100  | top speed (gear) | launch slip, with TCS | skidpad (km/h, r) | keyboard family | hands off | low-speed slip 20/30/40 | slope creep | barriers 0-30°: through, inside | drop rebound, settle");
        foreach (var (name, _) in KMTV_CarTemplates.All.Where(c => cars.Length == 0 || cars.Contains(c.Name)))
        {
            var launch = Launch(name);
            float tcsSlip = Launch(name, tractionControl: true).Slip;
            var pad = FeelTrials.Skidpad(name, level);
            var family = FeelTrials.KeyboardFamily(name, level, keepKey: true);
            var late = FeelTrials.KeyboardFamily(name, level, keepKey: true, collapse: 5f);
            var loose = FeelTrials.KeyboardFamily(name, level);
            var hands = FeelTrials.HandsOff(name, level);
            string low = string.Join("/", LowSpeeds.Select(v => $"{FeelTrials.LowSpeedTurn(name, level, v):F0}°"));
            float creep = SlopeCreep(name);
            var walls = FeelTrials.Barriers(name, launch.TopKmh, BarrierYaws);
            var drop = Drop(name);
            Console.WriteLine($"{name,-7} | {launch.To100,4:F1} s | {launch.TopKmh,5:F0} km/h ({launch.Gear}/{launch.Gears}) | {launch.Slip,5:F2}, {tcsSlip,4:F2} | {pad.G,4:F2} g ({pad.Kmh:F0}, {pad.Radius:F1} m) | {family.Held,2} of {family.Players} hold 3 s ({late.Held} steering in at 5°, {loose.Held} keys off) | {hands.Run.Held,4:F1} s from {hands.AtRelease:F0}°{(hands.Run.Spun ? " SPUN" : "")} | {low} | {creep * 1000f,5:F2} mm | {walls.Through}, {walls.Inside} of {walls.Runs}, nose {walls.Nose * 100f:F0} cm | {drop.Rebound * 100f:F1} cm, {drop.Settle:F2} s");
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
