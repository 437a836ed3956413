using Sideways.Engine;
using Sideways.Game.Ui;

namespace Sideways.Game.Scenes;

/// <summary>Puts the race HUD canvas ("VX_GameplayCanvas") into a gameplay scene being built.</summary>
public static class GameplayHud
{
    public static VX_UICanvasManager Add(Scene scene)
    {
        var hud = GameplayCanvasBuilder.Build(scene);
        var stage = GameContext.Current.GetService<GameLaunchSettings>()?.HudDemo;
        if (HudDemo.TryParse(stage, out var s)) HudDemo.Attach(hud, s);
        return hud;
    }
}
