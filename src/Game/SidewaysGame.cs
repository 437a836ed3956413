using Sideways.Engine;

namespace Sideways.Game;

/// <summary>The one place that wires the game into an engine instance: build list, prefabs, services.</summary>
public static class SidewaysGame
{
    /// <summary>Registers everything the game needs on a fresh context. Scene 0 is the start screen.</summary>
    public static void Configure(GameContext context)
    {
        var scenes = context.Scenes;
        scenes.Register("Showcase", Showcase.RenderShowcaseScene.Build);
    }
}
