using Sideways.Engine;

namespace Sideways.Game.Scenes;

/// <summary>Puts the race HUD canvas ("VX_GameplayCanvas") into a gameplay scene being built.</summary>
public static class GameplayHud
{
    public static void Add(Scene scene)
    {
        // The HUD canvas builder lands with the HUD work.
    }
}
