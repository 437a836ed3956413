/*
 * Builds the demo selector: a grid of cards from DemoCatalog.Entries over the start screen's
 * stage, with buttons for the prototype lot and the main menu. Build lays out the page and calls
 * Card once per entry. Whether a demo can be opened is asked of KMTV_DemoSceneLoader while
 * building, and the answer decides a card's colours, text and whether it responds. The canvas is
 * activated last.
 */
using System.Numerics;
using Sideways.Engine;
using Sideways.Engine.UI;
using Sideways.Game.Content.Tracks;
using Sideways.Game.Garage;
using Sideways.Game.Ui;

namespace Sideways.Game.Demo;

/// <summary>
/// The demo selector: a card per demo over the turntable stage. A demo that cannot open is shown greyed with the
/// reason; BACK (or Escape) returns to the main menu.
/// </summary>
public static class DemoSelectorScene
{
    public const string Name = "Demos";
    public const string CanvasName = "Demo Selector";
    public const string PrototypeButtonName = "Prototype";
    private const int Columns = 4;
    private static readonly Vector2 CardSize = new(400, 190);

    public static void Build(Scene scene)
    {
        // Taken once and captured by the button handlers below, which run long after Build has
        // returned.
        var ctx = GameContext.Current;
        StartScreenBackdrop.Build(scene);

        var canvas = HudStyle.CanvasRoot(CanvasName, 10);
        var root = canvas.Transform;
        var shade = HudStyle.Rect(root, "Shade", AnchorPreset.Stretch, Vector2.Zero, Vector2.Zero);
        // A dark, partly transparent layer that keeps the text readable over the stage.
        HudStyle.Panel(shade, new Color(0.02f, 0.025f, 0.04f, 0.55f), 0, shadow: false);

        var title = HudStyle.Label(root, "Heading", "DEMOS", 64, HudStyle.TextColor, TextAnchor.MiddleLeft,
            AnchorPreset.TopLeft, new Vector2(120, -60), new Vector2(900, 80), bold: true);
        title.RectTransform.Pivot = new Vector2(0, 1);
        var sub = HudStyle.Label(root, "Subheading", "The vehicle package's demo scenes. Esc in a demo comes back here.", 28,
            HudStyle.Muted, TextAnchor.MiddleLeft, AnchorPreset.TopLeft, new Vector2(120, -140), new Vector2(1400, 40));
        sub.RectTransform.Pivot = new Vector2(0, 1);

        var entries = DemoCatalog.Entries;
        for (int i = 0; i < entries.Count; i++)
        {
            // Fills rows from the left, four cards each. Entry 5 is in column 1 of row 1, at x =
            // 120 + 424 = 544 and y = -210 - 214 = -424; the fourth column ends at 1792.
            var pos = new Vector2(120 + (i % Columns) * (CardSize.X + 24), -210 - (i / Columns) * (CardSize.Y + 24));
            Card(ctx, root, entries[i], pos);
        }

        // The path is read again at the click, and is null when there is no scene asset. The check
        // below uses the same path to grey the button out.
        var prototype = GarageUi.Button(root, "PROTOTYPE LOT", () => KMTV_DemoSceneLoader.Open(ctx, KMTV_DemoScenes.Instance?.path_demo_protototype),
            ButtonStyle.Secondary, PrototypeButtonName, AnchorPreset.BottomRight, new Vector2(-120, 60), new Vector2(360, 80));
        prototype.Interactable = KMTV_DemoSceneLoader.CanOpen(ctx, KMTV_DemoScenes.Instance?.path_demo_protototype);
        var back = GarageUi.Button(root, "BACK", () => ctx.Scenes.LoadScene(0), ButtonStyle.Secondary, "BackButton",
            AnchorPreset.BottomLeft, new Vector2(120, 60), new Vector2(240, 80));
        MainMenuBuilder.AnswerCancel(back);
        var credits = HudStyle.Label(root, "Credits", "", 20, HudStyle.Muted, TextAnchor.LowerCenter,
            AnchorPreset.Bottom, new Vector2(0, 50), new Vector2(800, 90), bold: false);
        // The label is created empty; this component writes the credits into it when it is
        // enabled.
        credits.SceneObject.AddComponent<KMTV_CreditsText>();
        canvas.SetActive(true);
    }

    /// <summary>
    /// Adds one card. A demo that can't open keeps its place in the grid, but is not interactable
    /// and shows its ClosedReason instead of its description.
    /// </summary>
    private static void Card(GameContext ctx, Transform root, DemoCatalog.Entry entry, Vector2 position)
    {
        var path = KMTV_UI_SceneSelector.PathFor(entry.Scene);
        bool open = KMTV_DemoSceneLoader.CanOpen(ctx, path);
        // No click handler is passed; the scene selector component added below is told which scene
        // the card stands for.
        var button = UiFactory.CreateButton(root, "", null, open ? ButtonStyle.Primary : ButtonStyle.Secondary, entry.Scene.ToString());
        button.RectTransform.Place(AnchorPreset.TopLeft, position, CardSize);
        button.RectTransform.Pivot = new Vector2(0, 1);
        button.Interactable = open;
        var selector = button.SceneObject.AddComponent<KMTV_UI_SceneSelector>();
        selector.demoScene = entry.Scene;

        // Hides the label that comes with the button, since the card brings its own two. It has to
        // happen before those are added, so that the search can't hit one of them; true includes
        // inactive objects.
        button.SceneObject.GetComponentInChildren<Text>(true)?.SceneObject.SetActive(false);
        var t = button.Transform;
        var heading = HudStyle.Label(t, "Title", entry.Title, 30, open ? HudStyle.TextColor : HudStyle.Muted, TextAnchor.UpperLeft,
            AnchorPreset.TopLeft, new Vector2(24, -20), new Vector2(CardSize.X - 48, 40), bold: true);
        heading.RectTransform.Pivot = new Vector2(0, 1);
        // The labels lie on top of the button and would otherwise catch the pointer meant for it.
        heading.RaycastTarget = false;
        var about = HudStyle.Label(t, "About", open ? entry.About : entry.ClosedReason, 22, open ? HudStyle.TextColor : HudStyle.DriftHot,
            TextAnchor.UpperLeft, AnchorPreset.TopLeft, new Vector2(24, -70), new Vector2(CardSize.X - 48, 100));
        about.RectTransform.Pivot = new Vector2(0, 1);
        about.RaycastTarget = false;
        about.HorizontalOverflow = HorizontalWrapMode.Wrap;
        about.Bold = false;
    }
}
