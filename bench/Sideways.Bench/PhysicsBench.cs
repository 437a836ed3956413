using System.Diagnostics;
using System.Numerics;
using Sideways.Engine;
using Sideways.Engine.Physics;

/// <summary>
/// Physics step cost: a static 20k-triangle track, 30 awake props, and 1 / 8 / 32 chassis boxes of 1,450 kg held up
/// by four downward ray springs each, pushed per substep (a stand-in for the wheel colliders). Reports the median
/// milliseconds per 0.02 s step and the bytes allocated per step. Args: [steps] [substeps].
/// </summary>
public static class PhysicsBench
{
    /// <summary>
    /// Also the length of the ray, so a corner higher than this above the ground gets no support.
    /// </summary>
    private const float RestLength = 0.5f;
    /// <summary>
    /// In N/m per corner: under a gravity of 9.81 m/s², a 1,450 kg car would rest with each spring
    /// pressed in by about 0.09 m.
    /// </summary>
    private const float Spring = 40_000f;
    private const float Damper = 3_500f;

    /// <summary>Four ray springs and a speed-holding drive, all as impulses inside the step.</summary>
    private sealed class RaySprings(Rigidbody rb, PhysicsWorld world, float cruise) : IPhysicsStepListener
    {
        private static readonly Vector3[] Corners =
        [
            new(-0.8f, -0.3f, 1.4f), new(0.8f, -0.3f, 1.4f), new(-0.8f, -0.3f, -1.4f), new(0.8f, -0.3f, -1.4f),
        ];

        /// <summary>
        /// Adds up over corners and substeps until Measure resets it.
        /// </summary>
        public int Hits;

        public void OnPreStep(float stepDt)
        {
            // Hold the cruise speed along the car's forward axis and kill sideways sliding, like tyres would.
            var forward = rb.TransformDirection(Vector3.UnitZ);
            var right = rb.TransformDirection(Vector3.UnitX);
            var v = rb.Velocity;
            // An impulse, limited to what 3,000 N of braking or 6,000 N of drive gives in one
            // step. From rest at 0.02 s the wish of 15 × 1450 is cut to 120 N·s, about 0.08 m/s.
            float push = Math.Clamp((cruise - Vector3.Dot(v, forward)) * rb.Mass, -3000f * stepDt, 6000f * stepDt);
            // The second term takes away half of the sideways speed in each step.
            rb.ApplyImpulseNow(forward * push - right * (Vector3.Dot(v, right) * rb.Mass * 0.5f));
        }

        public void OnPreSubstep(float dt)
        {
            var down = -rb.TransformDirection(Vector3.UnitY);
            foreach (var corner in Corners)
            {
                var origin = rb.TransformPoint(corner);
                if (!world.Raycast(origin, down, out var hit, RestLength, Physics.DefaultRaycastLayers, QueryTriggers.Ignore, rb)) continue;
                Hits++;
                float compression = RestLength - hit.Distance;
                // Despite its name, this is positive when the corner moves up, away from the
                // ground, and negative when it sinks.
                float closing = -Vector3.Dot(rb.GetPointVelocity(origin), down);
                // Sinking at 1 m/s with 0.1 m compression gives 4,000 + 3,500 = 7,500 N. Rising at
                // 2 m/s would give -3,000 N, which becomes 0, so the spring never pulls the car
                // down.
                float force = MathF.Max(0f, Spring * compression - Damper * closing);
                // Multiplied by the substep's dt to turn the force into an impulse, and applied at
                // the corner so that it also rolls and pitches the body.
                rb.ApplyImpulseNow(-down * (force * dt), origin);
            }
        }
    }

    public static void Run(string[] args)
    {
        int steps = args.Length > 0 && int.TryParse(args[0], out var s) ? Math.Max(100, s) : 600;
        int substeps = args.Length > 1 && int.TryParse(args[1], out var ss) ? ss : 4;
        Console.WriteLine($"track 20,000 triangles, 30 awake props, {substeps} substeps, single-threaded, {steps} timed steps after the JIT settled");
        // The stand-in cars drive straight and would leave the track in a long warm-up, so the JIT settles on a
        // set-up of eight cars rebuilt every 500 steps; the code is then warm for every count, the empty track too.
        Scene? warm = null;
        int warmSteps = 0;
        var warmup = Sideways.Bench.JitSettle.Run(() =>
        {
            if (warm == null || ++warmSteps % 500 == 0)
            {
                warm?.Dispose();
                warm = Scene.Build(8, substeps, multithreaded: false);
            }
            warm.World.Step(0.02f);
        });
        warm?.Dispose();
        Console.WriteLine(warmup);
        var runs = new[] { 0, 1, 8, 32 }.ToDictionary(cars => cars, cars => Measure(cars, steps, substeps, multithreaded: false));
        double baseline = runs[0].Median;
        foreach (int cars in new[] { 0, 1, 8, 32 })
        {
            var (median, p95, bytes, hits) = runs[cars];
            Console.WriteLine($"cars {cars,2}: median {median:F3} ms/step, p95 {p95:F3} ms, {bytes:F1} B/step, " +
                              $"{(cars > 0 ? $"{(median - baseline) / cars:F3} ms per car, " : "")}{hits:F1} wheel hits/substep");
        }
        foreach (int sub in new[] { 1, 2, 8 })
        {
            if (sub == substeps) continue;
            var (median, _, bytes, _) = Measure(1, steps, sub, multithreaded: false);
            Console.WriteLine($"1 car, {sub} substeps: median {median:F3} ms/step, {bytes:F1} B/step");
        }
        var mt = Measure(32, steps, substeps, multithreaded: true);
        Console.WriteLine($"32 cars multithreaded: median {mt.Median:F3} ms/step");
    }

    /// <summary>The track, the props and <c>cars</c> stand-in cars in a context of their own.</summary>
    private sealed class Scene : IDisposable
    {
        public required GameContext Context { get; init; }
        public required PhysicsWorld World { get; init; }
        public required List<RaySprings> Listeners { get; init; }

        public void Dispose() => Context.Dispose();

        public static Scene Build(int cars, int substeps, bool multithreaded)
        {
            var ctx = new GameContext();
            var settings = PhysicsSettings.Of(ctx);
            settings.SubstepCount = substeps;
            settings.Multithreaded = multithreaded;
            BenchTrack.Build();
            var rng = new Random(7);
            for (int i = 0; i < 30; i++)
            {
                var o = new SceneObject("Prop" + i);
                // Beside the cars' lanes: the props stay awake on the mesh without being hit, so steps stay steady.
                float px = 100f + (i % 6) * 3f, pz = -20f + (i / 6) * 3f;
                o.Transform.Position = new Vector3(px, BenchTrack.Height(px, pz) + 1f, pz);
                var size = i % 2 == 0 ? new Vector3(0.5f, 0.5f, 0.5f) : new Vector3(0.4f, 0.9f, 0.4f); // crates and cones
                o.AddComponent<BoxCollider>().Size = size;
                var rb = o.AddComponent<Rigidbody>();
                rb.Mass = 5f + (float)rng.NextDouble() * 20f;
                rb.NeverSleep = true;
            }
            var world = PhysicsWorld.For(ctx.Scenes.ActiveScene);
            var listeners = new List<RaySprings>();
            for (int i = 0; i < cars; i++)
            {
                float x = -100f + (i % 16) * 12f;
                float z = -150f + (i / 16) * 20f;
                var car = new SceneObject("Car" + i);
                car.Transform.Position = new Vector3(x, BenchTrack.Height(x, z) + 0.9f, z);
                var body = new SceneObject("Body", car.Transform);
                body.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 0.6f, 4.4f);
                var cabin = new SceneObject("Cabin", car.Transform);
                cabin.Transform.LocalPosition = new Vector3(0f, 0.5f, -0.3f);
                cabin.AddComponent<BoxCollider>().Size = new Vector3(1.6f, 0.5f, 2.2f);
                var rb = car.AddComponent<Rigidbody>();
                rb.Mass = 1450f;
                rb.CenterOfMass = new Vector3(0f, -0.2f, 0f);
                rb.NeverSleep = true;
                var l = new RaySprings(rb, world, cruise: 15f);
                world.AddStepListener(l);
                listeners.Add(l);
            }
            return new Scene { Context = ctx, World = world, Listeners = listeners };
        }
    }

    private static (double Median, double P95, double BytesPerStep, double HitsPerSubstep) Measure(int cars, int steps, int substeps, bool multithreaded)
    {
        using var scene = Scene.Build(cars, substeps, multithreaded);
        var (ctx, world, listeners) = (scene.Context, scene.World, scene.Listeners);
        for (int i = 0; i < 300; i++) ctx.Frame(0.02f); // pools, contact caches, props settled
        for (int i = 0; i < 50; i++) world.Step(0.02f);
        foreach (var l in listeners) l.Hits = 0;

        var times = new double[steps];
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < steps; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            world.Step(0.02f);
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(times);
        double hits = cars == 0 ? 0 : listeners.Sum(l => (double)l.Hits) / (steps * substeps * cars);
        return (times[steps / 2], times[steps * 95 / 100], bytes / (double)steps, hits);
    }
}
