using Sideways.Engine;

namespace Sideways.Desktop;

/// <summary>Something drawn over the 3D scene in screen pixels each frame (the UI, debug overlays).</summary>
public interface IScreenPass
{
    /// <summary>Draws into the window; raylib's 2D state is current (origin top left, pixels).</summary>
    void Draw(GameContext context, int width, int height);
}
