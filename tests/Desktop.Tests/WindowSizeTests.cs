namespace Sideways.Desktop.Tests;

public class WindowSizeTests
{
    [Theory]
    [InlineData(1920, 1080, 1728, 972)]   // 90 % of a 16:9 monitor
    [InlineData(2560, 1440, 2304, 1296)]
    [InlineData(1280, 720, 1152, 648)]    // smaller than the reference: still 90 %, never past the edges
    [InlineData(1366, 768, 1228, 690)]    // not quite 16:9: the width decides
    [InlineData(1920, 1200, 1728, 972)]   // 16:10: the width decides, bars top and bottom stay free
    [InlineData(3440, 1440, 2304, 1296)]  // ultra-wide: the height decides
    [InlineData(1080, 1920, 972, 546)]    // a monitor turned on its side
    [InlineData(0, 0, 1280, 720)]         // size unknown: the reference window
    public void The_window_keeps_16_to_9_within_90_percent_of_the_monitor(int monitorW, int monitorH, int w, int h)
    {
        var (width, height) = WindowSize.ForMonitor(monitorW, monitorH);
        Assert.Equal((w, h), (width, height));
        if (monitorW > 0)
        {
            Assert.True(width <= monitorW * 0.9f && height <= monitorH * 0.9f);
            Assert.InRange(width / (double)height, 16 / 9.0 - 0.01, 16 / 9.0 + 0.01);
        }
    }

    [Theory]
    [InlineData(1024, 768, true)]
    [InlineData(1366, 768, true)]
    [InlineData(1280, 720, true)]
    [InlineData(1280, 1024, true)]    // narrow: a 90 % window would shrink the type below reading size
    [InlineData(1600, 900, false)]
    [InlineData(1920, 1080, false)]
    [InlineData(0, 0, false)]         // size unknown: the reference window
    public void Small_screens_open_the_window_maximised(int monitorW, int monitorH, bool maximised) =>
        Assert.Equal(maximised, WindowSize.OpensMaximised(monitorW, monitorH));
}

public class FullScreenKeyTests
{
    [Fact]
    public void A_tap_seen_only_in_the_key_queue_flips_full_screen_in_its_frame()
    {
        using var host = new Sideways.Engine.HeadlessHost();
        var display = Sideways.Engine.Rendering.DisplaySettings.Of(host.Context);
        FullScreenKey.Attach(host.Context, display);
        bool before = display.FullScreen;
        var state = host.Context.Input.State;

        // Pressed and released between two polls: only the queue holds it, so the key is not down at the frame's end.
        state.MarkPressed(Sideways.Engine.Key.F11);
        host.Step();
        Assert.Equal(!before, display.FullScreen);
        state.Keys[(int)Sideways.Engine.Key.F11] = false;
        host.Step(3);
        Assert.Equal(!before, display.FullScreen); // once per tap
        state.MarkPressed(Sideways.Engine.Key.F11);
        host.Step();
        Assert.Equal(before, display.FullScreen);
    }
}
