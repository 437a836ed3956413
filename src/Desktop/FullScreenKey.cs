using Sideways.Engine;
using Sideways.Engine.Rendering;

namespace Sideways.Desktop;

/// <summary>
/// F11 flips full screen. It is read inside each frame, right after the input poll, so a tap shorter than a slow
/// frame (seen only in the window's queue of pressed keys) still counts.
/// </summary>
public static class FullScreenKey
{
    public static void Attach(GameContext context, DisplaySettings display)
    {
        ArgumentNullException.ThrowIfNull(context);
        ArgumentNullException.ThrowIfNull(display);
        context.FrameStarted += () =>
        {
            if (context.Input.GetKeyDown(Key.F11)) display.FullScreen = !display.FullScreen;
        };
    }
}
