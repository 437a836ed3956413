/*
 * Tests the particle emitter and the trail renderer by their stored data, without drawing
 * anything. Time moves either through Simulate on the emitter itself or through steps of a
 * HeadlessHost, which also updates the components of its scene. The checks after each advance
 * depend on the ones before, since ages, positions and point counts build up within a test.
 */
using System.Numerics;
using Sideways.Engine;
using Sideways.Engine.Rendering;

namespace Sideways.Desktop.Tests.Rendering;

public class EffectTests
{
    [Fact]
    public void Particles_fill_a_fixed_pool_interpolate_and_expire()
    {
        using var host = new HeadlessHost();
        var e = new SceneObject("Smoke").AddComponent<ParticleEmitter>();
        e.MaxParticles = 3;
        for (int i = 0; i < 3; i++) Assert.True(e.Emit(Vector3.Zero, Vector3.UnitY, 2f, 1f, 3f, Color.White, Color.Black.WithAlpha(0)));
        // With all three places taken, Emit reports false instead of growing the pool.
        Assert.False(e.Emit(Vector3.Zero, Vector3.UnitY));
        e.Drag = 0;
        // One second is half of the 2 second life: size 1 to 3 gives 2, red 1 to 0 gives 0.5, and
        // a speed of 1 without drag gives a height of 1.
        e.Simulate(1f);
        var p = e.Particles[0];
        Assert.Equal(2f, p.Size, 3);
        Assert.Equal(0.5f, p.Color.r, 3);
        Assert.Equal(1f, p.Position.Y, 3);
        // Brings the age to 2.01, just past the 2 second life, so the result does not hang on the
        // exact boundary.
        e.Simulate(1.01f);
        Assert.Equal(0, e.ParticleCount);
    }

    [Fact]
    public void Continuous_emission_follows_the_rate_and_allocates_nothing_in_steady_state()
    {
        using var host = new HeadlessHost();
        var e = new SceneObject("Smoke").AddComponent<ParticleEmitter>();
        e.RateOverTime = 30;
        // Far longer than the test runs, so no particle expires and the count shows emission
        // alone.
        e.Lifetime = 100;
        e.Randomness = 0;
        host.Step(60);
        Assert.InRange(e.ParticleCount, 28, 31);

        e.Lifetime = 0.5f;
        // Two seconds of warm-up are four times the new lifetime, so emission and expiry are both
        // under way before the ten measured seconds.
        for (int i = 0; i < 120; i++) e.Simulate(1f / 60f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 600; i++) e.Simulate(1f / 60f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Trails_add_points_as_the_object_moves_and_break_when_emission_stops()
    {
        using var host = new HeadlessHost();
        var t = new SceneObject("Skid").AddComponent<TrailRenderer>();
        t.MinVertexDistance = 0.5f;
        host.Step(1);
        Assert.Equal(1, t.PointCount);
        t.Transform.Position = new Vector3(0, 0, 0.2f);
        host.Step(1);
        Assert.Equal(1, t.PointCount);
        // Distance counts from the last stored point at 0, giving 0.6. From the skipped position
        // 0.2 it would be 0.4, below the minimum of 0.5, and no point would be added.
        t.Transform.Position = new Vector3(0, 0, 0.6f);
        host.Step(1);
        Assert.Equal(2, t.PointCount);
        Assert.False(t.GetPoint(1).StartsSegment);

        // Nothing is stored while this is off. The first point after it returns starts a new
        // segment, so the trail does not bridge the gap from 0.6 to 3.
        t.Emitting = false;
        t.Transform.Position = new Vector3(0, 0, 3f);
        host.Step(1);
        t.Emitting = true;
        host.Step(1);
        Assert.Equal(3, t.PointCount);
        Assert.True(t.GetPoint(2).StartsSegment);
        Assert.Equal(new Vector3(0, 0, 3f), t.GetPoint(2).Position);
    }

    [Fact]
    public void Trails_keep_the_newest_points_and_drop_expired_ones()
    {
        using var host = new HeadlessHost();
        var t = new SceneObject("Skid").AddComponent<TrailRenderer>();
        // Keeps the object's own position out of the trail, so it holds just the points added by
        // hand.
        t.AutoAddPoints = false;
        t.MaxPoints = 4;
        t.Lifetime = 1f;
        t.FadeTime = 0.5f;
        // Six points go into room for four: x = 0 and 1 drop out, and index 0 is then the oldest
        // one left, x = 2.
        for (int i = 0; i < 6; i++) t.AddPoint(new Vector3(i, 0, 0));
        Assert.Equal(4, t.PointCount);
        Assert.Equal(2f, t.GetPoint(0).Position.X);
        Assert.Equal(5f, t.GetPoint(3).Position.X);
        // A point stays at full strength until Lifetime - FadeTime = 0.5, then falls in a straight
        // line: at 0.75 it is (1 - 0.75) / 0.5 = 0.5.
        Assert.Equal(1f, t.FadeAt(0.25f));
        Assert.Equal(0.5f, t.FadeAt(0.75f), 3);
        Assert.Equal(0f, t.FadeAt(1f));
        host.StepSeconds(1.1f);
        Assert.Equal(0, t.PointCount);
    }
}
