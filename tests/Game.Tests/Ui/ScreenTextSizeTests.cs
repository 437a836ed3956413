using System.Numerics;
using Sideways.Engine.UI;
using Sideways.Game.Tests.Garage;

namespace Sideways.Game.Tests.Ui;

/// <summary>Every text the main menu's panels show is at least 12 pixels tall on the screens players have.</summary>
public class ScreenTextSizeTests
{
    // The type's height on screen: its size through every scale between it and its canvas.
    private static float Pixels(Text text, Canvas canvas)
    {
        float scale = canvas.ScaleFactor;
        for (var t = text.Transform; t != null && t != canvas.Transform; t = t.Parent) scale *= t.LocalScale.Y;
        return text.FontSize * scale;
    }

    [Theory]
    [InlineData(1024, 768)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void No_menu_text_is_drawn_under_12_pixels(int width, int height)
    {
        using var f = new MenuFixture();
        f.State.ScreenSize = new Vector2(width, height);
        var small = new List<string>();
        foreach (var entry in new[] { "", "Play", "Store", "Options", "Credits", "ReplaysButton", "Rewards", "Modify Car" })
        {
            if (entry.Length > 0) new KeyWalk(f.Host).Press(entry);
            f.Host.Step(2);
            foreach (var canvas in f.Context.FindAll<Canvas>())
            {
                foreach (var text in canvas.SceneObject.GetComponentsInChildren<Text>())
                {
                    if (text.Content.Length == 0 || text.Color.a < 0.05f) continue;
                    float px = Pixels(text, canvas);
                    if (px < 12f) small.Add($"{entry}: '{text.Content}' ({text.SceneObject.Name}) {px:F1} px");
                }
            }
            if (entry.Length > 0) new KeyWalk(f.Host).Tap(Sideways.Engine.Key.Escape);
        }
        Assert.True(small.Count == 0, $"{small.Count} texts under 12 px at {width}×{height}:\n" + string.Join("\n", small.Distinct()));
    }

    [Theory]
    [InlineData(1024, 768)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void No_race_text_is_drawn_under_12_pixels(int width, int height)
    {
        using var hud = new HudRaceFixture();
        hud.Context.Input.State.ScreenSize = new Vector2(width, height);
        hud.Start();
        var keys = new KeyWalk(hud.Host);
        var small = new List<string>();
        void Check(string screen)
        {
            foreach (var canvas in hud.Context.FindAll<Canvas>())
                foreach (var text in canvas.SceneObject.GetComponentsInChildren<Text>())
                {
                    float px = Pixels(text, canvas);
                    if (text.Content.Length > 0 && text.Color.a >= 0.05f && px < 12f) small.Add($"{screen}: '{text.Content}' ({text.SceneObject.Name}) {px:F1} px");
                }
        }
        Check("race");
        keys.Tap(Sideways.Engine.Key.Escape);
        Check("pause");
        keys.Press("OptionsButton");
        Check("options");
        keys.Tap(Sideways.Engine.Key.Escape);
        keys.Tap(Sideways.Engine.Key.Escape);
        hud.Race.currentTimer = 0.01f;
        hud.Host.Step(120);
        Check("results");
        Assert.True(small.Count == 0, $"{small.Count} texts under 12 px at {width}×{height}:\n" + string.Join("\n", small.Distinct()));
    }
}
