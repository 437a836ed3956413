/*
 * Checks clips whose samples are made by a callback on first need rather than at creation. Counted
 * wraps a ready clip in such a callback and counts its runs, so the tests can tell when synthesis
 * happens and that it happens once. The mixer is tried in both modes: waiting for the samples
 * during a render, and with WaitsForSynthesis off, playing silence until a worker has delivered
 * them.
 */
using Sideways.Engine.Audio;

namespace Sideways.Engine.Tests.Audio;

public class OnDemandClipTests
{
    /// <summary>
    /// Returns a reader for the count, since the callback runs later and may run on another thread;
    /// hence the interlocked write and volatile read. Without make, the source's own samples are
    /// handed over.
    /// </summary>
    private static (AudioClip Clip, Func<int> Made) Counted(AudioClip source, Func<float[]>? make = null)
    {
        int made = 0;
        var clip = AudioClip.CreateOnDemand(source.Name, source.Channels, source.SampleRate, source.Frames, () =>
        {
            Interlocked.Increment(ref made);
            return make?.Invoke() ?? source.Samples;
        });
        return (clip, () => Volatile.Read(ref made));
    }

    [Theory]
    [InlineData(true)]   // opens loud: it starts with a short fade
    [InlineData(false)]  // opens from silence: it starts at once
    public void AMixerThatWaitsRendersAnOnDemandClipExactlyAsAReadyOne(bool opensLoud)
    {
        AudioClip Music() => opensLoud ? Signals.Constant(0.8f, 0.3) : Signals.Sine(440, 0.3, 0.5f);
        var (lazy, made) = Counted(Music());
        float[] Render(AudioClip music)
        {
            var mixer = new AudioMixer();
            Signals.Play(mixer, Signals.Sine(300, 0.3), volume: 0.5f);
            Signals.Play(mixer, music);
            return mixer.RenderToBuffer(0.2);
        }

        // Compares sample for sample without tolerance, so waiting may not shift the start or
        // alter the fade.
        Assert.Equal(Render(Music()), Render(lazy));
        Assert.Equal(1, made());
    }

    [Fact]
    public void NothingIsMadeWhileTheMixerOnlyMovesTimeOnAndTheLengthIsKnownAtOnce()
    {
        var (clip, made) = Counted(Signals.Sine(220, 0.5));
        var mixer = new AudioMixer();
        var voice = Signals.Play(mixer, clip, loop: false);
        mixer.Advance(0.2);

        // Length comes from the declared frames and rate, which is also how the voice below can
        // end at 0.6 s with no samples made.
        Assert.Equal((0, false, 0.5f), (made(), clip.IsSynthesized, clip.Length));
        Assert.Equal(0.2f, voice.Time, 3);
        mixer.Advance(0.4);
        Assert.False(voice.IsPlaying);
        Assert.Equal(0, made());
    }

    [Fact]
    public void ALiveMixerGoesOnInSilenceWhileAWorkerMakesTheClipThenFadesItIn()
    {
        using var release = new ManualResetEventSlim();
        var (clip, made) = Counted(Signals.Constant(0.5f, 2), () =>
        {
            // Holds the callback until the silent render has been checked; otherwise a quick
            // worker could finish first.
            release.Wait();
            return Signals.Constant(0.5f, 2).Samples;
        });
        var mixer = new AudioMixer { WaitsForSynthesis = false };
        var voice = Signals.Play(mixer, clip);

        Assert.Equal(0f, Signals.Peak(mixer.RenderToBuffer(0.1), 0));
        // The voice's clock runs on through the silence, so the clip joins at its current
        // position.
        Assert.Equal(0.1f, voice.Time, 3);
        release.Set();
        Assert.True(SpinWait.SpinUntil(() => clip.IsSynthesized, TimeSpan.FromSeconds(60)), "the worker made the clip");

        var joined = mixer.RenderToBuffer(0.1);
        Assert.True(Math.Abs(joined[0]) < 0.05f, "it fades in rather than starting with a step");
        // A quarter of the stereo array is half its frames, so the peak is taken after the first
        // 0.05 s.
        Assert.Equal(0.5f, Signals.Peak(joined, 0, fromFrame: joined.Length / 4), 3);
        Assert.Equal(1, made());
    }

    [Fact]
    public void AClipMadeWithTheWrongLengthIsAnError()
    {
        var clip = AudioClip.CreateOnDemand("short", 1, Signals.Rate, 100, () => new float[99]);
        // The declared 100 frames meet only 99 samples when Samples is read, not when the clip is
        // created.
        Assert.Throws<InvalidOperationException>(() => clip.Samples);
    }
}
