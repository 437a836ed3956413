/*
 * Measures the engine's own cost per frame with behaviours that do almost no work. Run fills a
 * headless scene with objects carrying a Spinner and a Bobber, steps frames until JIT compilation
 * has settled, then times 3000 frames one by one and reports times, allocations and collections.
 */
using System.Diagnostics;
using System.Numerics;
using Sideways.Engine;

/// <summary>Engine overhead per frame: 1,000 objects with two behaviours each, headless, fixed frame time.</summary>
public static class EngineBench
{
    private sealed class Spinner : Component
    {
        private float _angle;
        protected override void OnUpdate()
        {
            _angle += 90f * Clock.DeltaTime;
            Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _angle * MathUtil.Deg2Rad);
        }
    }

    /// <summary>
    /// Covers the start, physics step and late update callbacks, while Spinner covers the ordinary
    /// update.
    /// </summary>
    private sealed class Bobber : Component
    {
        private Vector3 _origin;
        /// <summary>
        /// The bob is added to this stored start position, so the offsets do not accumulate.
        /// </summary>
        protected override void OnStart() => _origin = Transform.LocalPosition;
        protected override void OnFixedUpdate() =>
            Transform.LocalPosition = _origin + new Vector3(0, MathF.Sin((float)Clock.FixedTime), 0);
        /// <summary>
        /// Left empty on purpose: the call itself is what gets measured.
        /// </summary>
        protected override void OnLateUpdate() { }
    }

    public static void Run(string[] args)
    {
        int objects = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 1000;
        using var host = new HeadlessHost(frameTime: 1f / 60f);
        for (int i = 0; i < objects; i++)
        {
            var o = new SceneObject("o" + i);
            // Rows of 32 on the ground plane: object 33 sits at x 1, z 1.
            o.Transform.LocalPosition = new Vector3(i % 32, 0, i / 32);
            o.AddComponent<Spinner>();
            o.AddComponent<Bobber>();
        }
        var warmup = Sideways.Bench.JitSettle.Run(() => host.Context.Frame(1f / 60f));

        const int frames = 3000;
        // Allocated before the baseline below, so the array is not counted as engine memory.
        var times = new double[frames];
        long allocBefore = GC.GetAllocatedBytesForCurrentThread();
        int gcBefore = GC.CollectionCount(0);
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            host.Context.Frame(1f / 60f);
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        // Read before the sorting and printing, whose allocations would otherwise be added.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocBefore;
        // Sorting turns positions into percentiles: index 1500 is the median and 2850 is p95.
        Array.Sort(times);
        Console.WriteLine($"objects: {objects} x 2 behaviours (update + physics step + late update); {warmup}");
        Console.WriteLine($"frame: median {times[frames / 2]:F4} ms, p95 {times[frames * 95 / 100]:F4} ms, max {times[^1]:F4} ms");
        Sideways.Bench.Figures.Add($"engine frame, {objects.ToString("N0", System.Globalization.CultureInfo.InvariantCulture)} objects × 2 behaviours (median, JIT settled)", $"{times[frames / 2]:F4} ms");
        Sideways.Bench.Figures.Add("engine frame, allocated", $"{allocated / (double)frames:F1} B/frame");
        Console.WriteLine($"allocated: {allocated / (double)frames:F1} B/frame over {frames} frames; gen0 collections {GC.CollectionCount(0) - gcBefore}");
    }
}
