/*
 * Tests the helpers that create audio sources and filters on a scene object, and the component
 * that plays a random sound with a varied pitch. Each test starts its own headless game, builds a
 * bare object and passes it generated silent clips. Lifetimes are checked by stepping the host
 * past the length of a clip rather than by waiting.
 */
using Sideways.Engine;
using Sideways.Engine.Audio;
using Sideways.Engine.Logging;
using Sideways.Game.Options;
using Sideways.Game.Platform;
using Sideways.Game.Tests.Core;

namespace Sideways.Game.Tests.Options;

public class AudioHelperTests
{
    /// <summary>
    /// Silent samples at 48000 per second, so the default half second is an array of 24000 zeros.
    /// </summary>
    private static AudioClip Clip(string name, float seconds = 0.5f) => AudioClip.Create(name, new float[(int)(48000 * seconds)], 1, 48000);

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0f, 20f, 1f)]
    [InlineData(2f, 0f, 1f)]
    public void Zero_distances_make_a_flat_sound_and_any_distance_a_positional_one(float min, float max, float blend)
    {
        using var host = GameFixture.NewHost();
        var car = new SceneObject("Car");
        car.Transform.Position = new System.Numerics.Vector3(5, 0, -4);
        var source = VX_CreateAudioSource.NewAudioSource(car, "Horn", min, max, 0.6f, Clip("horn"), loop: true, playNow: true, destroyAfterFinished: false);
        // The source sits on the car and travels with it.
        Assert.Equal(new System.Numerics.Vector3(5, 0, -4), source.Transform.Position);
        // Moving the car after the source exists shows that the source follows as a child and did
        // not merely copy the position once.
        car.Transform.Position = new System.Numerics.Vector3(6, 2, -4);
        Assert.Equal(new System.Numerics.Vector3(6, 2, -4), source.Transform.Position);
        Assert.Equal(blend, source.SpatialBlend);
        Assert.Equal(0.5f, source.DopplerLevel);
        Assert.Equal(0.6f, source.Volume);
        Assert.True(source.Loop);
        Assert.True(source.IsPlaying);
        Assert.Equal("Horn", source.Name);
        // The hierarchy is car, then container, then source, so the car is the source's
        // grandparent.
        Assert.Equal("All Audio Sources", source.Transform.Parent!.SceneObject.Name);
        Assert.Same(car.Transform, source.Transform.Parent.Parent);
    }

    [Fact]
    public void Sources_share_one_container_and_one_shots_destroy_themselves_after_their_clip()
    {
        using var host = GameFixture.NewHost();
        var car = new SceneObject("Car");
        car.Transform.Position = new System.Numerics.Vector3(3, 1, 2);
        // Three sources with different fates: one never played and not marked for destruction, one
        // played for half a second, and one without a clip that has nothing to wait for.
        var quiet = VX_CreateAudioSource.NewAudioSource(car, "Idle", 0, 0, 1, Clip("idle"), false, playNow: false, destroyAfterFinished: false);
        var shot = VX_CreateAudioSource.NewAudioSource(car, "Bang", 0, 0, 1, Clip("bang", 0.5f), false, true, destroyAfterFinished: true);
        var empty = VX_CreateAudioSource.NewAudioSource(car, "Nothing", 0, 0, 1, null, false, true, destroyAfterFinished: true);

        // The car gets a single child however many sources are made; all three sit inside that
        // container.
        Assert.Single(car.Transform.Children);
        Assert.Equal(3, car.Transform.GetChild(0).ChildCount);
        Assert.False(quiet.IsPlaying);
        Assert.Equal(car.Transform.Position, shot.Transform.Position);
        host.Step();
        Assert.True(empty.SceneObject.IsDestroyed);
        // About 0.4 s in, the 0.5 s clip is still running; the next 0.2 s take it past its end.
        host.StepSeconds(0.4f);
        Assert.False(shot.SceneObject.IsDestroyed);
        host.StepSeconds(0.2f);
        Assert.True(shot.SceneObject.IsDestroyed);
        // Not being played is no reason for removal; only the destroy flag is.
        Assert.False(quiet.SceneObject.IsDestroyed);
    }

    [Fact]
    public void Filters_are_added_for_a_source_and_skipped_without_one()
    {
        using var host = GameFixture.NewHost();
        var source = VX_CreateAudioSource.NewAudioSource(new SceneObject("Car"), "Engine", 1, 50, 1, null, true, false, false);
        var high = VX_CreateAudioSource.NewHighPassFilter(source, 800f, 2);
        var low = VX_CreateAudioSource.NewLowPassFilter(source, 3000f);
        Assert.Equal(800f, high!.CutoffFrequency);
        Assert.Equal(2f, high.ResonanceQ);
        Assert.Equal(3000f, low!.CutoffFrequency);
        Assert.Same(source.SceneObject, low.SceneObject);
        // A missing source gives null instead of an exception, so callers have to expect a null
        // filter.
        Assert.Null(VX_CreateAudioSource.NewLowPassFilter(null, 100f));
        Assert.Null(VX_CreateAudioSource.NewHighPassFilter(null, 100f, 1));
    }

    [Fact]
    public void Play_sound_follows_the_game_speed_and_ignores_empty_slots()
    {
        using var host = GameFixture.NewHost();
        // The component refers to sounds by name, so the clip is registered under the name used in
        // its list below.
        GameSounds.Register(host.Context, "click", Clip("click"));
        var obj = new SceneObject("Button");
        var play = obj.AddComponent<VX_PlaySound>();
        // The test adds no audio source itself; adding the component is enough to have one on the
        // object.
        var source = obj.GetComponent<AudioSource>()!;

        // Whichever slot is picked is empty, and the untouched pitch of 1 shows that the call
        // stopped before setting anything.
        play.sounds = [null, ""];
        play.PlayCurrentSound();
        Assert.Equal(1f, source.Pitch);

        play.sounds = ["click"];
        play.volume = 0.4f;
        play.PlayCurrentSound();
        // A range is checked because the pitch is picked anew for each play.
        Assert.InRange(source.Pitch, 0.9f, 1.1f);
        Assert.Equal(0.4f, source.Volume);

        // Half speed: the picked pitch (0.9 to 1.1) is halved, so 0.45 to 0.55 and nothing near normal pitch.
        host.Context.Clock.TimeScale = 0.5f;
        play.PlayCurrentSound();
        Assert.InRange(source.Pitch, 0.45f, 0.55f);

        // With the game stopped the picked pitch is multiplied by 0, whatever it was.
        host.Context.Clock.TimeScale = 0f;
        play.PlayCurrentSound();
        Assert.Equal(0f, source.Pitch);

        // With no slots there is nothing to pick from; the call only has to return without
        // throwing.
        play.sounds = [];
        play.PlayCurrentSound();
    }
}
