/*
 * Checks the frame rate display: its colour bands, its number formatting, its behaviour while
 * paused and its F3 toggle. Apart from the colour test, each test creates the display on a
 * headless host and steps simulated time until it refreshes.
 */
using Sideways.Engine;
using Sideways.Engine.UI;
using Sideways.Game.Ui;

namespace Sideways.Game.Tests.Ui;

public class FPSDisplayTests
{
    [Theory]
    [InlineData(60f, "green")]
    [InlineData(30f, "green")]
    [InlineData(29.9f, "red")]
    [InlineData(25f, "red")]
    [InlineData(10.1f, "red")]
    [InlineData(10f, "yellow")]
    [InlineData(8f, "yellow")]
    public void The_rate_colour_bands(float rate, string band)
    {
        // The edges belong to different sides: 30 is still green, while 10 is already yellow, with
        // red for what lies between.
        var expected = band switch { "green" => FPSDisplay.Good, "red" => FPSDisplay.Bad, _ => FPSDisplay.Awful };
        Assert.Equal(expected, FPSDisplay.ColorFor(rate));
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(12, 10)]
    [InlineData(-1, 0)]
    public void A_steady_sixty_shows_sixty_in_green(int decimals, int shownDecimals)
    {
        using var host = new HeadlessHost();
        var fps = FPSDisplay.EnsureCreated(host.Context, visible: true);
        // The number of decimals is limited to 0 through 10, so 12 shows ten and -1 shows none.
        // Without decimals there is no point to split on, hence the single-part case below.
        fps.nbDecimal = decimals;
        Assert.Same(fps, FPSDisplay.EnsureCreated(host.Context));
        host.Step();
        Assert.Equal("", fps.sFPS); // the refresh at start-up had no frames to average
        host.StepSeconds(1.1f);
        var parts = fps.sFPS.Split('.');
        Assert.Equal(shownDecimals, parts.Length == 1 ? 0 : parts[1].Length);
        Assert.Equal(60.0, double.Parse(fps.sFPS), 3);
        Assert.Equal(FPSDisplay.Good, fps.color);
        Assert.Equal(60f, fps.GetFps(), 2);
    }

    [Fact]
    public void Paused_frames_keep_the_last_value_instead_of_an_undefined_one()
    {
        using var host = new HeadlessHost();
        var fps = FPSDisplay.EnsureCreated(host.Context);
        host.StepSeconds(1.1f);
        // At time scale 0 frames still run but game time stands still, so an average over them
        // would have no meaningful value.
        host.Context.Clock.TimeScale = 0f;
        host.StepSeconds(2f);
        Assert.Equal(60f, fps.GetFps(), 2);
        // A refresh with only paused frames behind it (its wait ends as the game resumes) changes nothing.
        fps.RefreshNow();
        Assert.Equal("60.0", fps.sFPS);
        Assert.True(float.IsFinite(fps.GetFps()));
    }

    [Fact]
    public void F3_toggles_the_window()
    {
        using var host = new HeadlessHost();
        var fps = FPSDisplay.EnsureCreated(host.Context);
        Assert.False(fps.visible);
        // Down for one frame and up for the next, so the window toggles once.
        host.Context.Input.State.Keys[(int)Key.F3] = true;
        host.Step();
        host.Context.Input.State.Keys[(int)Key.F3] = false;
        host.Step();
        Assert.True(fps.visible);
        Assert.True(UiSystem.Of(host.Context).Overlay.DrawList.Count > 0);
    }
}
