/*
 * Registers hits on a CollisionSounds component, steps the host and inspects the audio sources
 * that appear under the car. Nothing really collides: impact strength and looseness are passed in
 * directly, and the sources are only looked for after a step.
 */
using Sideways.Engine;
using Sideways.Engine.Audio;
using Sideways.Game.Content.Sounds;
using Sideways.Game.Core;
using Sideways.Game.Options;
using Sideways.Game.Platform;
using Sideways.Game.Tests.Core;

namespace Sideways.Game.Tests.Content;

public class CollisionSoundsTests
{
    [Theory]
    [InlineData(0.5f, true, null)]
    [InlineData(3f, true, "cone_tap")]
    [InlineData(20f, true, "cone_tap")]         // a cone is a cone, however hard
    [InlineData(1f, false, null)]
    [InlineData(4f, false, "barrier_thump")]
    [InlineData(12f, false, "crash_")]
    public void A_hit_sounds_by_what_was_hit_and_how_hard(float impact, bool loose, string? clip)
    {
        using var host = GameFixture.NewHost();
        var sounds = new SceneObject("Car").AddComponent<CollisionSounds>();
        sounds.Register(impact, loose);
        sounds.Register(impact * 0.5f, loose); // a second contact of the same knock: one sound
        host.Step();

        var made = Sounds(sounds);
        if (clip == null)
        {
            Assert.Empty(made);
            return;
        }
        var source = Assert.Single(made);
        // The table holds the start of a clip's name, so "crash_" accepts any clip whose name
        // begins that way.
        Assert.StartsWith(clip, source.Clip!.Name);
        Assert.True(source.IsPlaying);
        Assert.InRange(source.Volume, 0.2f, 1f);
    }

    [Fact]
    public void A_wiped_drift_crash_is_not_doubled_but_a_cone_still_taps()
    {
        using var host = GameFixture.NewHost();
        var car = new SceneObject("Car");
        var sounds = car.AddComponent<CollisionSounds>();
        // The clip is 48000 mono samples at 48000 a second, so this crash lasts one second and is
        // still playing when both hits below are registered.
        VX_CreateAudioSource.NewAudioSource(car, VX_PlayerManager.CrashSoundName, 0f, 0f, 0.75f,
            AudioClip.Create("crash", new float[48000], 1, 48000), loop: false, playNow: true, destroyAfterFinished: true);
        sounds.Register(15f, loose: false);
        host.Step();
        Assert.Empty(Sounds(sounds));
        sounds.Register(3f, loose: true);
        host.StepSeconds(0.2f);
        Assert.Single(Sounds(sounds));
    }

    /// <summary>
    /// Filtering by name matters because the car can carry other sources: the crash source made in
    /// the test above would otherwise be counted.
    /// </summary>
    private static List<AudioSource> Sounds(CollisionSounds sounds) =>
        sounds.SceneObject.GetComponentsInChildren<AudioSource>(true).Where(s => s.Name == CollisionSounds.SoundName).ToList();
}
