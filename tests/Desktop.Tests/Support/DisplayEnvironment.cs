namespace Sideways.Desktop.Tests.Support;

/// <summary>
/// Whether window tests can run here. Without a display they are skipped, unless SIDEWAYS_REQUIRE_WINDOW=1 says
/// this machine must run them (CI under Xvfb), in which case they fail instead.
/// </summary>
public static class DisplayEnvironment
{
    public static bool Required => Environment.GetEnvironmentVariable("SIDEWAYS_REQUIRE_WINDOW") == "1";

    public static bool Available =>
        !OperatingSystem.IsLinux() ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    public const string SkipReason =
        "No display (DISPLAY and WAYLAND_DISPLAY are empty): window tests skipped. Run them under xvfb-run, or set SIDEWAYS_REQUIRE_WINDOW=1 to make this a failure.";

    /// <summary>Called first in a window test: fails it when a display is required but missing.</summary>
    public static void Require()
    {
        Assert.True(Available, "SIDEWAYS_REQUIRE_WINDOW=1 but there is no display (DISPLAY and WAYLAND_DISPLAY are empty).");
    }
}
