namespace Sideways.Engine;

/// <summary>Draws the rendering model and the UI of a game once per frame (the desktop window; nothing headless).</summary>
public interface IRenderer
{
    void Render(GameContext context);
}
