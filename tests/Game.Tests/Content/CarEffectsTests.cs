/*
 * Puts a race car on the Track1 fixture, feeds it scripted inputs and checks the smoke, skid marks
 * and sounds that CarEffects.Attach hangs on it. Each test builds its own Rig, steps the host
 * through Drive, then reads the effect components straight from the car. Most checks compare two
 * phases of one run, such as cruising against sliding or idling against full throttle, so the
 * order of the Drive calls matters. The allocation test hands the car to an AutoDriver instead and
 * calls the components' update methods itself, outside the host's loop.
 */
using System.Reflection;
using Sideways.Engine;
using Sideways.Game.Content.Driver;
using Sideways.Game.Content.Effects;
using Sideways.Game.Content.Sounds;
using Sideways.Game.Content.Tracks;
using Sideways.Vehicle;

namespace Sideways.Game.Tests.Content;

public sealed class CarEffectsTests
{
    /// <summary>
    /// Owns the track fixture and one reused input object, and disposing it disposes the track with
    /// its host. The car is looked up through the track on each access rather than cached.
    /// </summary>
    private sealed class Rig : IDisposable
    {
        public readonly TrackFixture Track = new("Track1", raceCar: 1);
        public readonly KMTV_Inputs Inputs = new();

        public Rig()
        {
            CarEffects.Attach(Car.SceneObject);
            // The second Attach is deliberate: the sliding test asserts that the car holds a
            // single TyreSmoke, so attaching twice must not add a second set.
            CarEffects.Attach(Car.SceneObject);
            var input = Car.CarInput!;
            input.OverridePlayerInputs = true;
            input.OverrideExternalInputs = true;
        }

        public KMTV_CarController Car => Track.Car!;
        public T Effect<T>() where T : Component => Car.SceneObject.GetComponent<T>()!;

        /// <summary>
        /// Sets the inputs first and then steps the host, so they hold for the whole stretch. Steer
        /// and handbrake fall back to zero when left out, which means a call never inherits them
        /// from the one before.
        /// </summary>
        public void Drive(float seconds, float throttle, float steer = 0f, float handbrake = 0f)
        {
            Inputs.throttleInput = throttle;
            Inputs.steerInput = steer;
            Inputs.handbrakeInput = handbrake;
            Car.CarInput!.OverrideInputs(Inputs);
            Track.Host.StepSeconds(seconds);
        }

        public void Dispose() => Track.Dispose();
    }

    [Fact]
    public void Smoke_marks_and_screech_come_from_sliding_not_from_driving_straight()
    {
        using var rig = new Rig();
        var smoke = rig.Effect<TyreSmoke>();
        var marks = rig.Effect<SkidMarks>();
        var screech = rig.Effect<TyreScreech>();
        Assert.Single(rig.Car.SceneObject.Components.OfType<TyreSmoke>());

        // Pull away, then cruise long enough for any launch smoke to clear.
        rig.Drive(3f, throttle: 0.8f);
        // The launch may already have laid marks, so this count is the baseline. Cruising must
        // leave it unchanged, and the slide must then add more than ten points to it.
        int marksAfterLaunch = marks.Strips.Sum(s => s.PointCount);
        rig.Drive(3f, throttle: 0.3f);
        Assert.True(rig.Car.Speed > 30f, $"speed {rig.Car.Speed}");
        Assert.Equal(0, smoke.Emitter!.ParticleCount);
        Assert.Equal(marksAfterLaunch, marks.Strips.Sum(s => s.PointCount));
        Assert.True(screech.Level < 0.05f, $"screech {screech.Level}");

        // Handbrake turn: the rear lets go.
        rig.Drive(0.4f, throttle: 0.6f, steer: 1f, handbrake: 1f);
        // The handbrake is released here and the steering reversed under full throttle, so the
        // checks below read the car while it is still coming out of the turn.
        rig.Drive(0.6f, throttle: 1f, steer: -0.3f);
        Assert.True(smoke.Emitter.ParticleCount > 20, $"{smoke.Emitter.ParticleCount} smoke particles");
        Assert.True(marks.Strips.Sum(s => s.PointCount) > marksAfterLaunch + 10);
        Assert.True(screech.Level > 0.15f, $"screech {screech.Level}");
        foreach (var p in smoke.Emitter.Particles)
        {
            // Only young smoke has to rise: a particle older than half a second may have any
            // vertical speed.
            Assert.True(p.Velocity.Y > 0f || p.Age > 0.5f, "smoke sinks");
            Assert.InRange(p.Color.a, 0f, 0.6f);
        }
        // Skid marks lie on the road, just above it.
        var strip = marks.Strips.First(s => s.PointCount > 0);
        Assert.InRange(strip.GetPoint(0).Position.Y, Track1Environment.RoadY, Track1Environment.RoadY + 0.1f);
    }

    [Fact]
    public void The_quality_level_sets_the_smoke_pool_and_the_skid_mark_rings_and_a_change_applies_while_driving()
    {
        using var rig = new Rig();
        var quality = Sideways.Engine.Rendering.QualitySettings.Of(rig.Track.Host.Context);
        rig.Drive(0.5f, throttle: 0.5f);
        var smoke = rig.Effect<TyreSmoke>();
        var marks = rig.Effect<SkidMarks>();
        Assert.Equal(quality.Settings.ParticleBudget, smoke.Emitter!.MaxParticles);

        quality.SetQualityLevel(0);
        rig.Drive(0.1f, throttle: 0.5f);
        var low = quality.Levels[0];
        Assert.Equal(low.ParticleBudget, smoke.Emitter.MaxParticles);
        // Every strip is checked, so the strips that existed before the quality change must have
        // taken the new size too.
        Assert.All(marks.Strips, s => Assert.Equal(low.SkidMarkPoints, s.MaxPoints));
        // Guards the checks above: if levels 0 and 2 had equal budgets, matching the low level
        // would say nothing about a change.
        Assert.True(low.ParticleBudget < quality.Levels[2].ParticleBudget && low.SkidMarkPoints < quality.Levels[2].SkidMarkPoints);
    }

    [Fact]
    public void Engine_note_follows_rpm_and_throttle()
    {
        using var rig = new Rig();
        var engine = rig.Effect<EngineSound>();
        rig.Drive(1f, throttle: 0f);
        float idleRpm = engine.Generator!.Rpm, idleVolume = engine.Source!.Volume;
        Assert.True(engine.Generator.Load < 0.3f, $"idle load {engine.Generator.Load}");
        rig.Drive(1.5f, throttle: 1f);
        Assert.True(engine.Source.IsPlaying);
        // Precision 0 rounds both values to whole numbers before comparing, so the sound has to
        // track the car's rpm almost exactly.
        Assert.Equal(rig.Car.EngineRpm, engine.Generator.Rpm, 0);
        Assert.True(engine.Generator.Rpm > idleRpm * 1.5f, $"rpm {idleRpm} -> {engine.Generator.Rpm}");
        Assert.True(engine.Generator.Load > 0.8f, $"load {engine.Generator.Load}");
        Assert.True(engine.Source.Volume > idleVolume + 0.2f, $"volume {idleVolume} -> {engine.Source.Volume}");
    }

    [Fact]
    public void Effects_and_driver_allocate_nothing_once_running()
    {
        using var rig = new Rig();
        var driver = AutoDriver.Attach(rig.Car.SceneObject, rig.Track.Layout.RacingLine);
        rig.Track.Host.StepSeconds(9.5f);
        // The delegates are built before measuring starts, so the cost of reflection stays out of
        // the count. Calling them directly also leaves physics and the rest of the frame out.
        var updates = new[]
        {
            Hook(driver, "OnFixedUpdate"),
            Hook(rig.Effect<TyreSmoke>(), "OnUpdate"), Hook(rig.Effect<SkidMarks>(), "OnUpdate"),
            Hook(rig.Effect<EngineSound>(), "OnUpdate"), Hook(rig.Effect<TyreScreech>(), "OnUpdate"), Hook(rig.Effect<SurfaceSound>(), "OnUpdate"),
        };
        // One unmeasured call each, so first-call work falls outside the windows.
        foreach (var u in updates) u();
        // A steady cost shows in every window of 300 frames; a one-off (the runtime swapping in optimised code
        // mid-window on a busy machine) in one window at most, so one clean window of three is the pass.
        var windows = new List<long>();
        // Stops at the first window that allocated nothing, so the last entry alone decides the
        // test. Windows of 4096 and 0 bytes end after two and pass; 64, 64, 64 runs all three and
        // fails.
        for (int w = 0; w < 3 && (windows.Count == 0 || windows[^1] != 0); w++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 300; i++)
                foreach (var u in updates) u();
            windows.Add(GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.True(windows[^1] == 0, $"bytes allocated per window of 300 frames: {string.Join(", ", windows)}");
    }

    /// <summary>
    /// Binds a non-public, parameterless void method to its component. The name is matched as text,
    /// so renaming an update method or making it public makes the lookup return null and the test
    /// throw.
    /// </summary>
    private static Action Hook(Component c, string name) =>
        (Action)c.GetType().GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic)!.CreateDelegate(typeof(Action), c);
}
