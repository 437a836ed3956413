/*
 * Checks at several window sizes that HUD panels stay inside the window and do not cover each
 * other. Both tests set the screen size, start a race, gather the panels' screen rectangles by
 * name and compare each pair once. The first covers the panels seen while driving plus the frame
 * rate window, the second the results panel.
 */
using System.Numerics;
using Sideways.Engine;
using Sideways.Engine.UI;
using Sideways.Game.Ui;

namespace Sideways.Game.Tests.Ui;

public class HudLayoutTests
{
    // The race panels that can be on screen together (the crash notice takes the running drift's place).
    private static readonly string[] Panels =
    [
        "ScoreCard", "NetworkPlayerScores", "CountDownPanel", "PauseButton", "PauseHint", "DriftMeter",
        "CurrentPointsPanel", "TotalPointsPanel", "Speedometer", "ResetOffer", "ZonePanel",
    ];

    [Theory]
    [InlineData(1024, 768)]
    [InlineData(1280, 720)]
    [InlineData(1366, 768)]
    [InlineData(1280, 1024)]
    [InlineData(1600, 900)]
    [InlineData(1920, 1080)]
    public void No_race_panel_overlaps_another_or_the_frame_rate_window(int width, int height)
    {
        using var hud = new HudRaceFixture();
        // Set before Start, so that the HUD is laid out for this size from its first frame.
        hud.Context.Input.State.ScreenSize = new Vector2(width, height);
        hud.Start();
        var panel = hud.Hud.gamePlayPanel!.Transform;
        var rects = new List<(string Name, Rect Rect)>();
        foreach (var name in Panels)
        {
            var rt = panel.Find(name)!.SceneObject.GetComponent<RectTransform>()!;
            rects.Add((name, rt.GetScreenRect()));
        }
        rects.Add(("DriftLostPanel", panel.Find("DriftLostPanel")!.SceneObject.GetComponent<RectTransform>()!.GetScreenRect()));
        // This window has no scene object to look up, so its rectangle is computed by docking its
        // start rectangle to the screen size.
        rects.Add(("F3 window", FPSDisplay.Docked(new FPSDisplay().startRect, new Vector2(width, height))));

        foreach (var (name, r) in rects)
            Assert.True(r.XMin >= 0 && r.YMin >= 0 && r.XMax <= width && r.YMax <= height, $"{name} {r} leaves the {width}×{height} window");
        // Starting j after i visits each pair once: 13 rectangles make 78 pairs.
        for (int i = 0; i < rects.Count; i++)
        for (int j = i + 1; j < rects.Count; j++)
        {
            // These two take turns in the same place. DriftLostPanel was added later and so has
            // the higher index, which is why one order of the names is enough.
            if (rects[i].Name == "CurrentPointsPanel" && rects[j].Name == "DriftLostPanel") continue;
            Assert.False(rects[i].Rect.Overlaps(rects[j].Rect), $"{rects[i].Name} {rects[i].Rect} overlaps {rects[j].Name} {rects[j].Rect} at {width}×{height}");
        }
    }

    [Theory]
    [InlineData(1024, 768)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void The_zone_table_sits_beside_the_results_card_inside_the_window(int width, int height)
    {
        using var hud = new HudRaceFixture();
        hud.Context.Input.State.ScreenSize = new Vector2(width, height);
        hud.Start();
        var results = hud.Hud.gameOverPanel!;
        // The panel is switched on by hand, which saves running a race to its end; the step after
        // it lets the layout settle before the rectangles are read.
        results.SetActive(true);
        hud.Host.Step();
        // The order matters: the window check takes only the first two, while the overlap check
        // covers all three.
        var rects = new[] { "ZoneTable", "ResultsCard", "NetworkPlayerEndScores" }
            .Select(n => (Name: n, Rect: results.Transform.Find(n)!.SceneObject.GetComponent<RectTransform>()!.GetScreenRect())).ToList();
        // The online list beside the card is empty offline, where the zone table is shown.
        foreach (var (name, r) in rects.Take(2))
            Assert.True(r.XMin >= 0 && r.YMin >= 0 && r.XMax <= width && r.YMax <= height, $"{name} {r} leaves the {width}×{height} window");
        for (int i = 0; i < rects.Count; i++)
        for (int j = i + 1; j < rects.Count; j++)
            Assert.False(rects[i].Rect.Overlaps(rects[j].Rect), $"{rects[i].Name} {rects[i].Rect} overlaps {rects[j].Name} {rects[j].Rect} at {width}×{height}");
    }
}
