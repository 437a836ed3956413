/*
 * Opens the menu panels and race cards by keys at several screen sizes and measures where their
 * buttons and texts lie. Each screen is reduced to named rectangles, a button by its screen
 * rectangle and a text by an estimate of the area its glyphs cover, and the rectangles are
 * compared in pairs. The rewards screen has a further test of its neighbours against the circle of
 * each wheel. Findings are collected as strings and asserted at the end, so one run reports every
 * collision of a screen size.
 */
using System.Numerics;
using Sideways.Engine;
using Sideways.Engine.UI;
using Sideways.Game.Tests.Garage;

namespace Sideways.Game.Tests.Ui;

/// <summary>
/// On every menu panel and race card, at the screens players have, no text runs into another text or into a button
/// it is not part of, and no two buttons overlap.
/// </summary>
public class ScreenOverlapTests
{
    [Theory]
    [InlineData(1024, 768)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void No_menu_panel_has_overlapping_texts_or_buttons(int width, int height)
    {
        using var f = new MenuFixture();
        f.State.ScreenSize = new Vector2(width, height);
        // The fixture is already built when the size changes; these frames let the layout follow
        // before anything is measured.
        f.Host.Step(2);
        var keys = new KeyWalk(f.Host);
        var found = new List<string>();
        found.AddRange(Overlaps("garage", f.Canvas.Transform.Find("CarSelect")!));
        foreach (var entry in new[] { "Play", "Store", "Options", "Credits", "ReplaysButton", "LeaderboardsButton", "Rewards", "Modify Car" })
        {
            keys.Press(entry);
            f.Host.Step(30); // slides in
            // The panel is found through the ring, which moves into whatever the key press opened.
            var panel = OpenPanel(f.Canvas.Transform, keys.Focused);
            var banners = Banners(f.Context);
            if (entry == "Rewards") Assert.NotEmpty(banners); // the screen opens with its banners
            if (panel != null) found.AddRange(Overlaps(entry, panel, banners));
            keys.Tap(Key.Escape);
            f.Host.Step(2);
        }
        Assert.True(found.Count == 0, $"{found.Count} overlaps at {width}×{height}:\n" + string.Join("\n", found.Distinct()));
    }

    [Theory]
    [InlineData(1024, 768)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void No_race_card_has_overlapping_texts_or_buttons(int width, int height)
    {
        using var hud = new HudRaceFixture();
        hud.Context.Input.State.ScreenSize = new Vector2(width, height);
        hud.Start();
        var keys = new KeyWalk(hud.Host);
        var found = new List<string>();
        keys.Tap(Key.Escape);
        found.AddRange(Overlaps("pause", hud.Hud.optionsPanel!.Transform));
        keys.Press("OptionsButton");
        found.AddRange(Overlaps("options", hud.Hud.pauseOptions!.Transform));
        // The first Escape closes the options and the second resumes the race, which has to run
        // again for its timer to end it.
        keys.Tap(Key.Escape);
        keys.Tap(Key.Escape);
        hud.Race.currentTimer = 0.01f;
        // Gives the results card time to come up and settle before it is measured.
        hud.Host.Step(300);
        found.AddRange(Overlaps("results", hud.Hud.gameOverPanel!.Transform));
        Assert.True(found.Count == 0, $"{found.Count} overlaps at {width}×{height}:\n" + string.Join("\n", found.Distinct()));
    }

    [Theory]
    [InlineData(1024, 768)]
    [InlineData(1920, 1080)]
    public void Nothing_on_the_rewards_screen_reaches_into_a_wheel(int width, int height)
    {
        using var f = new MenuFixture();
        f.State.ScreenSize = new Vector2(width, height);
        f.Host.Step(2);
        var keys = new KeyWalk(f.Host);
        keys.Press("Rewards");
        f.Host.Step(30);
        var screen = OpenPanel(f.Canvas.Transform, keys.Focused)!;
        var areas = screen.SceneObject.GetComponentsInChildren<RectTransform>().Select(rt => rt.SceneObject)
            .Where(o => o.Name == "Wheel Area").ToList();
        Assert.NotEmpty(areas);
        var found = new List<string>();
        foreach (var area in areas)
        {
            // The wheel with its rim of lights is the circle its area holds.
            var box = area.GetComponent<RectTransform>()!.GetScreenRect();
            var centre = new Vector2(box.XMin + box.Width / 2, box.YMin + box.Height / 2);
            float radius = box.Width / 2;
            // The wheel is compared with its siblings, the direct children of the same panel.
            var panel = area.Transform.Parent!;
            foreach (var child in panel.Children)
            {
                if (child == area.Transform || !child.SceneObject.ActiveInHierarchy || child.SceneObject.GetComponent<RectTransform>() is not { } rt) continue;
                var text = child.SceneObject.GetComponent<Text>();
                // A child with neither an image nor a non-empty text is taken as a mere container
                // and passed over.
                if (child.SceneObject.GetComponent<Image>() == null && text is not { Content.Length: > 0 }) continue;
                var r = text is { Content.Length: > 0 } ? Ink(text) : rt.GetScreenRect();
                // Clamping the centre into the rectangle gives the rectangle's point nearest to
                // it, or the centre itself when that lies inside. With a radius of 100 and a
                // nearest point 90 away, the child reaches 10 px into the wheel; up to 1 px is let
                // pass.
                var nearest = new Vector2(Math.Clamp(centre.X, r.XMin, r.XMax), Math.Clamp(centre.Y, r.YMin, r.YMax));
                if (Vector2.Distance(nearest, centre) < radius - 1f)
                    found.Add($"{child.SceneObject.Name} {Fmt(r)} reaches {radius - Vector2.Distance(nearest, centre):F0} px into the wheel of {panel.SceneObject.Name}");
            }
        }
        Assert.True(found.Count == 0, string.Join("\n", found));
    }

    // The top-level panel of the canvas that holds the focused widget.
    private static Transform? OpenPanel(Transform canvas, Selectable? focused)
    {
        // Null when nothing has the focus or the focused widget is not under this canvas; the
        // overlap test then has no panel to measure for that entry.
        if (focused == null) return null;
        for (var t = focused.Transform; t != null; t = t.Parent)
            if (t.Parent == canvas) return t;
        return null;
    }

    /// <summary>
    /// Owner is what the hierarchy checks compare, so that a label is not reported against its own
    /// button; IsButton picks the tolerance for a pair.
    /// </summary>
    internal sealed record Box(string Name, Rect Rect, Transform Owner, bool IsButton);

    // The house banners on screen: nothing of a panel may sit under them.
    private static List<Box> Banners(GameContext context)
    {
        var list = new List<Box>();
        var ads = context.FindObject("House Ads Canvas");
        if (ads == null) return list;
        foreach (var child in ads.Transform.Children)
            if (child.SceneObject.ActiveInHierarchy && child.SceneObject.GetComponent<RectTransform>() is { } rt)
                list.Add(new("banner " + child.SceneObject.Name, rt.GetScreenRect(), child, true));
        return list;
    }

    /// <summary>
    /// Returns one line per collision and an empty list when there is none. The boxes under root
    /// are compared with each other, while the banners in above are compared with these boxes but
    /// not among themselves.
    /// </summary>
    internal static List<string> Overlaps(string screen, Transform root, List<Box>? above = null)
    {
        var boxes = new List<Box>();
        foreach (var s in root.SceneObject.GetComponentsInChildren<Selectable>())
            if (s is Button && s.SceneObject.GetComponent<RectTransform>() is { } rt) boxes.Add(new(s.SceneObject.Name, rt.GetScreenRect(), s.Transform, true));
        foreach (var text in root.SceneObject.GetComponentsInChildren<Text>())
        {
            // Turned labels (a wheel's prizes) do not sit in their upright boxes.
            if (text.Content.Trim().Length == 0 || text.Color.a < 0.05f || InsideInputOrToggle(text) || Turned(text.Transform, root)) continue;
            boxes.Add(new($"'{Short(text.Content)}'", Ink(text), text.Transform, false));
        }
        var found = new List<string>();
        foreach (var banner in above ?? [])
            foreach (var b in boxes)
            {
                var r = Intersection(banner.Rect, b.Rect);
                if (r.X > 2f && r.Y > 2f) found.Add($"{screen}: {banner.Name} {Fmt(banner.Rect)} covers {b.Name} {Fmt(b.Rect)}");
            }
        for (int i = 0; i < boxes.Count; i++)
        for (int j = i + 1; j < boxes.Count; j++)
        {
            var (a, b) = (boxes[i], boxes[j]);
            // A text inside a button, or a button nested in another, is meant to share its space.
            if (a.Owner.IsChildOf(b.Owner) || b.Owner.IsChildOf(a.Owner)) continue;
            // Two labels of one button, such as a title and a price, may share space too.
            if (!a.IsButton && !b.IsButton && SameButton(a.Owner, b.Owner)) continue;
            var r = Intersection(a.Rect, b.Rect);
            // A pixel or two of anti-aliased edge is not an overlap; two buttons need a visible gap between them.
            float need = a.IsButton && b.IsButton ? -3f : 2f;
            // Both axes must pass the limit. Buttons 2 px apart give -2, which is above -3, and
            // are reported as touching; a gap of 3 px passes. A text must run more than 2 px into
            // its neighbour.
            if (r.X > need && r.Y > need) found.Add($"{screen}: {a.Name} {Fmt(a.Rect)} {(need < 0 ? "touches" : "overlaps")} {b.Name} {Fmt(b.Rect)}");
        }
        return found;
    }

    /// <summary>
    /// Looks for an InputField above the text, starting at its parent; texts in one are left out of
    /// the comparison.
    /// </summary>
    private static bool InsideInputOrToggle(Text text)
    {
        for (var t = text.Transform.Parent; t != null; t = t.Parent)
            if (t.SceneObject.GetComponent<InputField>() != null) return true;
        return false;
    }

    /// <summary>
    /// Checks the text and its ancestors below root; a rotation of root itself does not count.
    /// </summary>
    private static bool Turned(Transform t, Transform root)
    {
        for (Transform? p = t; p != null && p != root; p = p.Parent)
            if (p.LocalRotation != Quaternion.Identity) return true;
        return false;
    }

    /// <summary>
    /// The nearest Button above a decides: true if b is under that one too, false if a is in no
    /// button.
    /// </summary>
    private static bool SameButton(Transform a, Transform b)
    {
        for (var t = a.Parent; t != null; t = t.Parent)
            if (t.SceneObject.GetComponent<Button>() != null) return b.IsChildOf(t);
        return false;
    }

    // Where the glyphs are: the text's measured size placed by its alignment inside its box.
    private static Rect Ink(Text text)
    {
        var box = text.RectTransform.GetScreenRect();
        var canvas = text.SceneObject.GetComponentInParent<Canvas>()!;
        float scale = canvas.ScaleFactor;
        // The font's measures are in unscaled units, so the canvas factor and each vertical scale
        // on the way up turn them into screen pixels.
        for (var t = text.Transform; t != null && t != canvas.Transform; t = t.Parent) scale *= t.LocalScale.Y;
        // Text that may not overflow is held to its box; overflowing text keeps its full width,
        // which is how it can run into a neighbour.
        float w = MathF.Min(box.Width, text.PreferredWidth * scale);
        if (text.HorizontalOverflow == HorizontalWrapMode.Overflow) w = text.PreferredWidth * scale;
        // The box width is divided by the scale because Lines works in unscaled units; the lower
        // bound avoids dividing by zero.
        float h = MathF.Min(box.Height, text.FontSize * 1.1f * scale * Lines(text, box.Width / MathF.Max(scale, 1e-3f)));
        // The alignment numbers run row by row in threes: 5 gives column 2 and row 1, the right
        // edge at middle height.
        int col = (int)text.Alignment % 3, row = (int)text.Alignment / 3;
        float x = col == 0 ? box.XMin : col == 1 ? box.XMin + (box.Width - w) / 2 : box.XMax - w;
        float y = row == 0 ? box.YMin : row == 1 ? box.YMin + (box.Height - h) / 2 : box.YMax - h;
        return new Rect(x, y, w, h);
    }

    /// <summary>
    /// Estimates the lines from the total width, not from real word breaks: a preferred width of
    /// 250 in a box of 100 gives 3. Explicit line breaks set the minimum.
    /// </summary>
    private static int Lines(Text text, float boxWidth)
    {
        int hard = text.Content.Split('\n').Length;
        if (text.HorizontalOverflow != HorizontalWrapMode.Wrap || boxWidth <= 0) return hard;
        return Math.Max(hard, (int)MathF.Ceiling(text.PreferredWidth / boxWidth));
    }

    /// <summary>
    /// Positive parts are the depth of the overlap, negative ones the gap. Spans 0 to 10 and 8 to
    /// 20 give 2; 0 to 10 and 13 to 20 give -3.
    /// </summary>
    private static Vector2 Intersection(Rect a, Rect b) =>
        new(MathF.Min(a.XMax, b.XMax) - MathF.Max(a.XMin, b.XMin), MathF.Min(a.YMax, b.YMax) - MathF.Max(a.YMin, b.YMin));

    private static string Short(string s) => s.Length > 24 ? s[..24] + "…" : s.Replace('\n', ' ');

    private static string Fmt(Rect r) => $"[{r.XMin:F0},{r.YMin:F0} {r.Width:F0}×{r.Height:F0}]";
}
