using System.Numerics;
using Sideways.Engine;
using Sideways.Engine.UI;
using Sideways.Game.Core;
using Sideways.Game.Ui;

namespace Sideways.Game.Levels;

/// <summary>
/// The level scene's own canvas, above the race HUD: the level card at the top centre (level number, time left,
/// target, the level's name and a bar of banked points) and the time-out card with its two ways out. Every level
/// controller writes the same texts; only the active one runs.
/// </summary>
internal static class LevelCanvasBuilder
{
    /// <summary>Above the race HUD, below the information line.</summary>
    public const int SortOrder = 20;

    public const string CanvasName = "LevelCanvas";
    public const string TimeOutPanelName = "TimeOutPanel";

    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Color TimeOutRed = Color.FromBytes(235, 77, 75);

    /// <summary>What the level controllers and the loader are wired to.</summary>
    internal sealed record Parts(LevelHud Hud, Text RequiredPoints, Text Timer, Text LevelNumber, SceneObject TimeOutPanel);

    public static Parts Build()
    {
        var root = HudStyle.CanvasRoot(CanvasName, SortOrder);
        var hud = root.AddComponent<LevelHud>();

        // ---- the level card ----
        var card = HudStyle.RectAt(root.Transform, "LevelPanel", new(0.5f, 1), new(0.5f, 1), new(0, -26), new(820, 124));
        HudStyle.Panel(card, HudStyle.PanelBackground, 30);
        var stripe = HudStyle.RectAt(card.Transform, "Accent", new(0.5f, 1), new(0.5f, 1), new(0, -8), new(700, 5));
        HudStyle.Panel(stripe, HudStyle.Drift, 2.5f, shadow: false).OutlineWidth = 0;
        var c = card.Transform;

        HudStyle.Label(c, "LevelCaption", "LEVEL", 20, HudStyle.Muted, TextAnchor.MiddleCenter, AnchorPreset.Left, new(40, 30), new(170, 26));
        var number = HudStyle.Label(c, "LevelNumber", "", 60, HudStyle.Drift, TextAnchor.MiddleCenter, AnchorPreset.Left, new(40, -14), new(170, 70));

        HudStyle.Label(c, "TimeCaption", "TIME LEFT", 20, HudStyle.Muted, TextAnchor.MiddleCenter, AnchorPreset.Center, new(0, 30), new(300, 26));
        var timer = HudStyle.Label(c, "LevelTimer", "", 68, HudStyle.TextColor, TextAnchor.MiddleCenter, AnchorPreset.Center, new(0, -14), new(300, 76));

        HudStyle.Label(c, "TargetCaption", "TARGET", 20, HudStyle.Muted, TextAnchor.MiddleCenter, AnchorPreset.Right, new(-40, 30), new(210, 26));
        var required = HudStyle.Label(c, "RequiredPoints", "", 48, HudStyle.Coin, TextAnchor.MiddleCenter, AnchorPreset.Right, new(-40, -14), new(210, 62));

        // Divider lines between the three blocks.
        foreach (float x in new[] { -190f, 190f })
        {
            var line = HudStyle.RectAt(c, "Divider", Centre, Centre, new(x, 0), new(2, 76));
            HudStyle.Panel(line, new Color(1, 1, 1, 0.12f), 1, shadow: false).OutlineWidth = 0;
        }

        // Level name and the banked-points bar under the card.
        var under = HudStyle.RectAt(card.Transform, "Progress", new(0.5f, 0), new(0.5f, 1), new(0, -12), new(820, 58));
        var name = HudStyle.Label(under.Transform, "LevelName", "", 24, HudStyle.TextColor, TextAnchor.MiddleLeft, AnchorPreset.TopLeft, new(12, 0), new(400, 30));
        var banked = HudStyle.Label(under.Transform, "Banked", "0 / 0", 24, HudStyle.Muted, TextAnchor.MiddleRight, AnchorPreset.TopRight, new(-12, 0), new(400, 30));
        var bar = ProgressBar(under.Transform);

        // ---- the time-out card ----
        var panel = HudStyle.Rect(root.Transform, TimeOutPanelName, AnchorPreset.Stretch, Vector2.Zero, Vector2.Zero, active: false);
        var dim = panel.SceneObject.AddComponent<Image>();
        dim.Color = new Color(0, 0, 0, 0.66f);
        // The dim catches the pointer: nothing of the race behind the card can be pressed while time is up.
        dim.RaycastTarget = true;
        var timeOut = HudStyle.RectAt(panel.Transform, "TimeOutCard", Centre, Centre, Vector2.Zero, new(820, 470));
        HudStyle.Card(timeOut);
        HudStyle.Accent(timeOut.Transform, TimeOutRed);
        HudStyle.Label(timeOut.Transform, "Heading", "TIME'S UP", HudStyle.TitleSize + 8, TimeOutRed, TextAnchor.MiddleCenter,
            AnchorPreset.Top, new(0, -46), new(760, 90));
        var summary = HudStyle.Label(timeOut.Transform, "Summary", "", 32, HudStyle.TextColor, TextAnchor.MiddleCenter,
            AnchorPreset.Top, new(0, -156), new(760, 44), bold: false);
        HudStyle.Label(timeOut.Transform, "Hint", "Bank your drifts before the clock runs out.", 24, HudStyle.Muted, TextAnchor.MiddleCenter,
            AnchorPreset.Top, new(0, -212), new(760, 34), bold: false);
        var buttons = HudStyle.RectAt(timeOut.Transform, "Buttons", new(0.5f, 0), new(0.5f, 0), new(0, 44), new(720, 80));
        var retry = UiFactory.CreateButton(buttons.Transform, "TRY AGAIN", RestartRace, ButtonStyle.Primary, "RestartButton");
        retry.RectTransform.Place(AnchorPreset.Left, Vector2.Zero, new(348, 80));
        if (retry.TargetGraphic is Image retryImage) retryImage.Color = HudStyle.Drift;
        var quit = UiFactory.CreateButton(buttons.Transform, "MAIN MENU", QuitRace, ButtonStyle.Secondary, "QuitButton");
        quit.RectTransform.Place(AnchorPreset.Right, Vector2.Zero, new(348, 80));
        panel.SceneObject.AddComponent<Ui.Input.CancelGoesBack>().back = quit;

        // TRY AGAIN has the ring as soon as the card opens; Enter / A presses it.
        root.AddComponent<Ui.Input.MenuFocusNavigator>().showFocusAtOnce = true;
        hud.levelPanel = card.SceneObject;
        hud.levelName = name;
        hud.progress = bar;
        hud.progressText = banked;
        hud.timerText = timer;
        hud.timeOutSummary = summary;
        root.SetActive(true);
        return new Parts(hud, required, timer, number, panel.SceneObject);
    }

    // Both ways out go through the race controller, which also lifts the freeze of a timed-out level.
    private static void RestartRace() => VX_GameplayManager.Instance?.Restart();

    private static void QuitRace() => VX_GameplayManager.Instance?.Quit();

    private static Slider ProgressBar(Transform parent) =>
        HudStyle.Bar(parent, "BankedBar", new(0.5f, 0), new(0, 4), new(796, 14), 7,
            new Color(0, 0, 0, 0.45f), new Color(1, 1, 1, 0.12f), HudStyle.Success, out _);
}
