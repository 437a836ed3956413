using System.Numerics;
using Sideways.Engine;
using Sideways.Engine.UI;
using Sideways.Game.Tests.Garage;

namespace Sideways.Game.Tests.Ui;

/// <summary>Every text the main menu's panels show is at least 12 pixels tall on the screens players have.</summary>
public class ScreenTextSizeTests
{
    // The type as the last frame drew it: after the canvas scale, every scale on the way and best fit shrinking a long
    // line into its box (a text's own font size alone misses the last two). A drawn size is the font's line height
    // (ascent to descent); the letters themselves are an em, which in DejaVu Sans is 1/1.164 of it. Thin regular
    // letters need an em of 12 to be read; the bold labels (capitals mostly) read at a line of 12.
    private const float EmPerLine = 1f / 1.164f;

    private static float Readable(in UiDrawCommand c) => c.Bold ? c.FontSize : c.FontSize * EmPerLine;

    private static void Small(GameContext context, string screen, List<string> into)
    {
        foreach (var canvas in context.FindAll<Canvas>())
            foreach (ref readonly var c in canvas.DrawList.Commands)
                if (c.Kind == UiDrawKind.Text && c.Color.a >= 0.05f && Readable(c) < 12f && c.Text != null)
                    into.Add($"{screen}: '{c.Text.Substring(c.TextStart, c.TextLength)}' {Readable(c):F1} px");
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
            Small(f.Context, entry.Length > 0 ? entry : "garage", small);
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
        void Check(string screen) => Small(hud.Context, screen, small);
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
