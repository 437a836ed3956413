/*
 * Times the update work of particle emitters and trails by stepping a headless host with no
 * renderer set up here. Run fills the scene, steps until the load is steady, then measures 3000
 * further steps as one block and divides by the frame count. Circler keeps the trail objects
 * moving.
 */
using System.Diagnostics;
using System.Numerics;
using Sideways.Engine;
using Sideways.Engine.Rendering;

/// <summary>
/// CPU cost of the rendering model's effects per frame, headless: 16 smoke emitters kept full (512 particles each)
/// and 8 skid strips laying points as their wheels move. Reports microseconds and bytes allocated per frame.
/// </summary>
public static class RenderBench
{
    private sealed class Circler : Component
    {
        public float Phase;
        protected override void OnUpdate()
        {
            float a = Clock.Time * 2f + Phase;
            Transform.Position = new Vector3(MathF.Cos(a) * 20f, 0f, MathF.Sin(a) * 20f);
        }
    }

    public static void Run(string[] args)
    {
        using var host = new HeadlessHost(frameTime: 1f / 60f);
        for (int i = 0; i < 16; i++)
        {
            var e = new SceneObject("Smoke " + i).AddComponent<ParticleEmitter>();
            e.MaxParticles = 512;
            // 400 per second living 1.5 s would give 600 particles, above the cap of 512, so each
            // emitter stays full.
            e.RateOverTime = 400f;
            e.Lifetime = 1.5f;
        }
        for (int i = 0; i < 8; i++)
        {
            var o = new SceneObject("Wheel " + i);
            o.AddComponent<Circler>().Phase = i;
            var t = o.AddComponent<TrailRenderer>();
            t.MaxPoints = 1024;
            t.Lifetime = 10f;
        }
        // 600 steps of 1/60 s make 10 s, one full trail lifetime, so old points already expire
        // when measuring starts.
        host.Step(600);

        const int frames = 3000;
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        host.Step(frames);
        sw.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        int particles = 0;
        foreach (var e in host.Context.Registry<ParticleEmitter>()) particles += e.ParticleCount;
        Console.WriteLine($"frames: {frames}, live particles: {particles}");
        Console.WriteLine($"per frame: {sw.Elapsed.TotalMilliseconds * 1000 / frames:0.0} µs, {(double)bytes / frames:0.0} bytes allocated");
    }
}
