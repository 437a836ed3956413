/*
 * Runs AudioSource, AudioListener and AudioLowPassFilter on scene objects in a HeadlessHost and
 * measures what the context's mixer renders. Each test sets a transform or component property,
 * calls host.Step so the scene's state reaches the mixer, then renders a buffer and checks its
 * peak. Listener pause and source disabling are checked without a step in between.
 */
using System.Numerics;
using Sideways.Engine.Audio;

namespace Sideways.Engine.Tests.Audio;

public class AudioComponentTests
{
    [Fact]
    public void Source_FollowsTransformsAgainstTheListener_AndStopsWhenDisabled()
    {
        using var host = new HeadlessHost();
        var mixer = host.Context.Audio;
        var ears = new SceneObject("ears");
        ears.AddComponent<AudioListener>();
        // Created inactive so that the clip, loop and distances are all set before activation
        // starts playback.
        var car = new SceneObject("car", active: false);
        car.Transform.Position = new Vector3(0f, 0f, 20f);
        var source = car.AddComponent<AudioSource>();
        source.Clip = Signals.Sine(300, 1, 0.8f);
        source.Loop = true;
        source.SpatialBlend = 1f;
        source.MinDistance = 2f;
        source.MaxDistance = 10f;
        car.SetActive(true); // plays on creation
        host.Step();

        Assert.True(source.IsPlaying);
        // At 20 m the source is beyond its 10 m maximum, so it plays but is silent.
        Assert.Equal(0f, Signals.Peak(mixer.RenderToBuffer(0.05), 0));

        // Levels glide to a new placement within a few tens of milliseconds.
        car.Transform.Position = new Vector3(0f, 0f, 6f);
        host.Step();
        // Halfway between 2 m and 10 m: (10 - 6) / (10 - 2) = 0.5, and 0.8 * 0.5 = 0.4.
        Assert.Equal(0.4f, Settled(mixer.RenderToBuffer(0.15)), 2);

        ears.Transform.Position = new Vector3(0f, 0f, 5f);
        host.Step();
        // The listener is now 1 m away, inside the minimum distance, so the full 0.8 returns.
        Assert.Equal(0.8f, Settled(mixer.RenderToBuffer(0.15)), 2);

        AudioListener.Paused = true;
        Assert.Equal(0f, Settled(mixer.RenderToBuffer(0.3)));
        AudioListener.Paused = false;
        Assert.Equal(0.8f, Settled(mixer.RenderToBuffer(0.3)), 2);

        source.Enabled = false;
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, Settled(mixer.RenderToBuffer(0.15)));

        host.Context.Destroy(car);
        host.Step();
        // Rendering past the release fade lets the mixer drop the voice before the count.
        mixer.RenderToBuffer(AudioMixer.ReleaseFadeSeconds + 0.01);
        Assert.Equal(0, mixer.VoiceCount);
    }

    // Peak of the last third of a render: where a glide or fade has settled.
    private static float Settled(float[] buf) => Signals.Peak(buf, 0, fromFrame: buf.Length / 2 * 2 / 3);

    [Fact]
    public void FilterComponents_ApplyToTheSourceOnTheirObject()
    {
        using var host = new HeadlessHost();
        var mixer = host.Context.Audio;
        var radio = new SceneObject("radio");
        var source = radio.AddComponent<AudioSource>();
        source.Clip = Signals.Sine(6000, 1, 0.5f);
        source.Loop = true;
        source.Play();
        var filter = radio.AddComponent<AudioLowPassFilter>();
        filter.CutoffFrequency = 500f;
        host.Step();

        // Discarded so that the filter's onset does not count towards the peak.
        mixer.RenderToBuffer(0.05);
        Assert.True(Signals.Peak(mixer.RenderToBuffer(0.05), 0) < 0.02);

        filter.Enabled = false;
        host.Step();
        Assert.Equal(0.5f, Signals.Peak(mixer.RenderToBuffer(0.05), 0), 2);
    }
}
