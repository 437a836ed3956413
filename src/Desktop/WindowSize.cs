namespace Sideways.Desktop;

/// <summary>
/// The size of the game's first window: the reference 16:9 shape, as large as fits in 90 % of the monitor, so the
/// window opens big on any desktop and still leaves the taskbar and title bar in view.
/// </summary>
public static class WindowSize
{
    public const int ReferenceWidth = 1280;
    public const int ReferenceHeight = 720;
    public const float MonitorShare = 0.9f;

    /// <summary>The window for a monitor of this size; the reference size when the monitor's size is unknown.</summary>
    public static (int Width, int Height) ForMonitor(int monitorWidth, int monitorHeight)
    {
        if (monitorWidth <= 0 || monitorHeight <= 0) return (ReferenceWidth, ReferenceHeight);
        float scale = MathF.Min(monitorWidth * MonitorShare / ReferenceWidth, monitorHeight * MonitorShare / ReferenceHeight);
        // Even sizes keep the picture's centre on a whole pixel.
        int width = (int)(ReferenceWidth * scale) & ~1;
        int height = (int)(width * (float)ReferenceHeight / ReferenceWidth) & ~1;
        return (width, height);
    }

    /// <summary>Screens this small or smaller (in either direction) open the window maximised.</summary>
    public const int SmallScreenWidth = 1366, SmallScreenHeight = 768;

    /// <summary>True when the window should open maximised on a monitor of this size.</summary>
    public static bool OpensMaximised(int monitorWidth, int monitorHeight) =>
        monitorWidth > 0 && monitorHeight > 0 && (monitorWidth <= SmallScreenWidth || monitorHeight <= SmallScreenHeight);
}
