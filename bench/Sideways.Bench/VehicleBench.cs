/*
 * Times the physics of simulated cars in a headless game context and compares the medians with
 * fixed goals. Run calls Measure once for each car count, zero included, and subtracts the
 * zero-car median to get the cost per car. Measure builds a fresh scene, warms it up, then times
 * bare physics steps and after them whole frames on the same cars. The throttle is set before each
 * step or frame, outside the timed part.
 */
using System.Diagnostics;
using System.Numerics;
using Sideways.Engine;
using Sideways.Engine.Physics;
using Sideways.Vehicle;

/// <summary>
/// Vehicle physics cost: 1, 8 and 32 coupés (full drivetrain, four wheel colliders each) circling on a 20k-triangle
/// track with 30 awake props. Reports the median milliseconds of one 0.02 s physics step, the median of a whole
/// frame with one step (per-step and per-frame hooks of the cars included), and the bytes allocated per step.
/// Args: [steps].
/// </summary>
public static class VehicleBench
{
    public static void Run(string[] args)
    {
        // At least 100 steps, so an argument of 50 still runs 100; a missing or unreadable one
        // gives 600.
        int steps = args.Length > 0 && int.TryParse(args[0], out var s) ? Math.Max(100, s) : 600;
        Console.WriteLine($"track 20,000 triangles, 30 awake props, 4 substeps, single-threaded, {steps} timed steps, each set-up warmed until the JIT settled");
        // The empty track is timed after the cars, on code as settled as theirs.
        var runs = new[] { 1, 8, 32, 0 }.ToDictionary(cars => cars, cars => Measure(cars, steps));
        double baseline = runs[0].StepMedian;
        Console.WriteLine($"no cars (track and props only): physics step median {baseline:F3} ms");
        Sideways.Bench.Figures.Add("physics step, the track and 30 awake props with no car", $"{baseline:F3} ms");
        foreach (int cars in new[] { 1, 8, 32 })
        {
            // The cost per car printed below is the median minus the baseline, divided by the
            // cars: 1.0 ms for 8 cars over a baseline of 0.2 ms is 0.1 ms each.
            var r = runs[cars];
            double goal = cars switch { 1 => 0.22, 8 => 0.40, _ => 0.9 };
            string verdict = r.StepMedian <= goal ? "met" : "missed";
            Sideways.Bench.Figures.Add($"physics step, {cars} real car{(cars == 1 ? "" : "s")}", $"{r.StepMedian:F3} ms (goal <= {goal:F2}: {verdict})");
            Console.WriteLine($"cars {cars,2}: physics step median {r.StepMedian:F3} ms (goal <= {goal:F2}: {verdict}; p95 {r.StepP95:F3}), " +
                              $"frame median {r.FrameMedian:F3} ms, {r.StepBytes:F1} B/step, {r.FrameBytes:F1} B/frame, " +
                              $"{(r.StepMedian - baseline) / cars:F3} ms per car, speeds {r.MinSpeed:F0}-{r.MaxSpeed:F0} km/h, grounded {r.Grounded:P0}");
        }
    }

    /// <summary>
    /// Times are milliseconds and bytes are averages per step or frame. Speeds and the grounded
    /// share, from 0 to 1, are read once, after the last timed frame.
    /// </summary>
    private readonly record struct Result(double StepMedian, double StepP95, double FrameMedian, double StepBytes, double FrameBytes,
        float MinSpeed, float MaxSpeed, float Grounded);

    private static Result Measure(int count, int steps)
    {
        using var ctx = new GameContext();
        ctx.Input.Simulated = true;
        // Must come before the track and the props, which are created without being handed a
        // context.
        ctx.MakeCurrent();
        BenchTrack.Build();
        for (int i = 0; i < 30; i++)
        {
            var o = new SceneObject("Prop" + i);
            // Six columns and five rows, 3 m apart: prop 7 stands at x = 123, z = -17. Each starts
            // 1 m above the track and drops onto it.
            float px = 120f + (i % 6) * 3f, pz = -20f + (i / 6) * 3f;
            o.Transform.Position = new Vector3(px, BenchTrack.Height(px, pz) + 1f, pz);
            o.AddComponent<BoxCollider>().Size = i % 2 == 0 ? new Vector3(0.5f, 0.5f, 0.5f) : new Vector3(0.4f, 0.9f, 0.4f);
            var rb = o.AddComponent<Rigidbody>();
            rb.Mass = 5f + i;
            // A prop that fell asleep would cost less, and the load would shrink during the run.
            rb.NeverSleep = true;
        }
        // The templates must be registered before SpawnVehicle asks for one by name.
        KMTV_CarTemplates.Register(ctx.Resources);
        var world = PhysicsWorld.For(ctx.Scenes.ActiveScene);
        var cars = new List<KMTV_CarController>();
        var inputs = new KMTV_Inputs(0f, 0f, 0.25f);
        for (int i = 0; i < count; i++)
        {
            // A grid of circles, 30 m apart, so the cars never meet.
            float x = -150f + (i % 8) * 35f, z = -150f + (i / 8) * 35f;
            // Eight cars to a row, 35 m apart: car 9 starts at x = -115, z = -115, half a metre
            // above the ground.
            var car = KMTV_SceneManager.SpawnVehicle("Player Cars/" + KMTV_CarTemplates.Falcon, new Vector3(x, BenchTrack.Height(x, z) + 0.5f, z),
                Quaternion.Identity, i == 0, true, true)!;
            car.Rigidbody!.NeverSleep = true;
            // Both overrides are on so that the car is driven by the values from Steer.
            car.CarInput!.OverridePlayerInputs = true;
            car.CarInput.OverrideExternalInputs = true;
            cars.Add(car);
        }

        void Steer()
        {
            foreach (var car in cars)
            {
                // Throttle falls as speed nears 40: full 0.6 up to 28, 0.5 at 30, and 0 from 40
                // on. Only this field changes; the others keep the values given at construction.
                inputs.throttleInput = Math.Clamp((40f - car.Speed) * 0.05f, 0f, 0.6f);
                car.CarInput!.OverrideInputs(inputs);
            }
        }

        // 300 frames are 6 s of simulated time, in which cars and props land and the cars pick up
        // speed.
        for (int i = 0; i < 300; i++) { Steer(); ctx.Frame(0.02f); }
        Sideways.Bench.JitSettle.Run(() => { Steer(); ctx.Frame(0.02f); });

        var stepTimes = new double[steps];
        long stepBytes = 0;
        for (int i = 0; i < steps; i++)
        {
            Steer();
            // Read before the clock starts, so the call itself is not timed. It counts this
            // thread's allocations only.
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            // Steps the world directly, which leaves out the rest of the frame that the second
            // loop times.
            world.Step(0.02f);
            stepTimes[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            stepBytes += GC.GetAllocatedBytesForCurrentThread() - b0;
        }
        var frameTimes = new double[steps];
        long frameBytes = 0;
        for (int i = 0; i < steps; i++)
        {
            Steer();
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            ctx.Frame(0.02f);
            frameTimes[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            frameBytes += GC.GetAllocatedBytesForCurrentThread() - b0;
        }
        Array.Sort(stepTimes);
        Array.Sort(frameTimes);
        // Without cars the minimum starts at 0, or float.MaxValue would be printed as a speed.
        float min = cars.Count > 0 ? float.MaxValue : 0f, max = 0f;
        int grounded = 0, wheels = 0;
        foreach (var car in cars)
        {
            min = MathF.Min(min, car.Speed);
            max = MathF.Max(max, car.Speed);
            foreach (var w in car.AllWheels) { wheels++; if (w.IsGrounded) grounded++; }
        }
        // The sorted arrays are indexed directly: of 600 steps, entry 300 is the median and entry
        // 570 the 95th percentile. With no wheels the grounded share is given as 1, which avoids
        // dividing by zero.
        return new Result(stepTimes[steps / 2], stepTimes[steps * 95 / 100], frameTimes[steps / 2],
            stepBytes / (double)steps, frameBytes / (double)steps, min, max, wheels > 0 ? grounded / (float)wheels : 1f);
    }
}
