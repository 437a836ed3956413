using Sideways.Engine.Audio;

namespace Sideways.Desktop.Tests;

public sealed class HeadlessSoundTests
{
    // Without a device the mixer's clock follows the frames; a frame that claims a day must not render a day of sound.
    [Theory]
    [InlineData(1f / 60f, 800)]
    [InlineData(0.1f, 4800)]
    [InlineData(86400f, 4800)]
    [InlineData(3.4e38f, 4800)]
    [InlineData(float.PositiveInfinity, 4800)]
    [InlineData(float.NaN, 0)]
    [InlineData(-1f, 0)]
    public void OneFrameAdvancesTheSoundByAtMostTheLongestFrame(float dt, long frames)
    {
        var mixer = new AudioMixer(48000);
        using var output = new RaylibAudioOutput(useDevice: false);
        output.Update(mixer, dt);
        Assert.Equal(frames, mixer.FramesRendered);
    }
}
