/*
 * Builds the level-select card and its loading overlay in code and wires them to the components
 * that run them. Build lays out the tiles in a grid, and every tile reports presses to one
 * LevelSelectdrift, which also receives the lock objects in level-id order. The tiles hold both a
 * locked and a new look, and LevelLockBadge picks between them once the scene runs. The loading
 * overlay is created hidden with empty texts; LevelLoadingOverlay fills them in when its object is
 * enabled.
 */
using System.Globalization;
using System.Numerics;
using Sideways.Engine;
using Sideways.Engine.UI;

namespace Sideways.Game.Levels;

/// <summary>
/// Builds the menu's drift-level select: a card with one tile per level of <see cref="DriftLevelCatalog"/> (number,
/// target, time limit, a lock overlay) driven by a <see cref="LevelSelectdrift"/>, and the full-screen loading overlay
/// shown for the two seconds before the level scene opens.
/// </summary>
public static class LevelSelectPanel
{
    public const string PanelName = "LevelSelect";
    public const string LoadingCanvasName = "LevelLoadingCanvas";

    /// <summary>Above the menu's own canvases: the loading overlay covers everything.</summary>
    public const int LoadingSortOrder = 50;

    private const int Columns = 4;
    /// <summary>
    /// The grid, the card size and the texts inside a tile are computed from this size, but the
    /// vertical text offsets in BuildTile are fixed for a height of 128.
    /// </summary>
    private static readonly Vector2 Tile = new(158, 128);
    private const float Gap = 16f;
    private const float Padding = 32f;
    private const float HeaderHeight = 112f;

    private static readonly Color LockShade = new(0.03f, 0.035f, 0.05f, 0.86f);

    /// <summary>
    /// Adds the level select under <paramref name="parent"/> (a menu canvas), placed at the right edge, centred
    /// vertically; move it through the returned component's object if the menu wants it elsewhere. The loading
    /// overlay is a canvas of its own above the menu.
    /// </summary>
    public static LevelSelectdrift Build(Transform parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var theme = UiTheme.Default;
        var levels = DriftLevelCatalog.Levels;
        // Rounds up, so a partly filled last row still gets its height: 10 levels give 13 / 4 = 3
        // rows.
        int rows = (levels.Count + Columns - 1) / Columns;
        // Four columns make the card 64 + 632 + 48 = 744 wide; three rows make it 112 + 32 + 384 +
        // 32 = 560 high.
        var size = new Vector2(2 * Padding + Columns * Tile.X + (Columns - 1) * Gap,
            HeaderHeight + Padding + rows * Tile.Y + (rows - 1) * Gap);

        var panel = UiFactory.CreatePanel(parent, PanelName);
        panel.RectTransform.Place(AnchorPreset.Right, new Vector2(-96, 20), size);
        var root = panel.Transform;

        var caption = UiFactory.CreateText(root, "DRIFT LEVELS", 24, theme.TextMuted, TextAnchor.MiddleLeft, bold: true, name: "Caption");
        caption.RectTransform.Place(AnchorPreset.TopLeft, new Vector2(Padding, -26), new Vector2(size.X - 2 * Padding, 34));
        var blurb = UiFactory.CreateText(root, "Bank the target before the clock runs out.", 26, theme.Text, TextAnchor.MiddleLeft, name: "Blurb");
        blurb.RectTransform.Place(AnchorPreset.TopLeft, new Vector2(Padding, -60), new Vector2(size.X - 2 * Padding, 36));

        // Has to exist before the tiles, because their click handlers, cleared marks and lock
        // badges all keep a reference to it.
        var select = panel.SceneObject.AddComponent<LevelSelectdrift>();
        var locks = new SceneObject?[levels.Count];
        for (int id = 0; id < levels.Count; id++)
        {
            // Offsets count from the card's top left corner with y pointing up, hence the minus.
            // Id 5 is column 1, row 1: x = 32 + 174 = 206, y = -(112 + 144) = -256.
            var pos = new Vector2(Padding + (id % Columns) * (Tile.X + Gap), -(HeaderHeight + (id / Columns) * (Tile.Y + Gap)));
            locks[id] = BuildTile(root, levels[id], id, pos, select, theme);
        }
        // The array index is the level id, so the order must stay that of the catalog.
        select.Locks = locks;
        select.loading = BuildLoadingOverlay(theme);
        return select;
    }

    /// <summary>
    /// Returns the tile's lock object, not the tile, since that is what the level select hides for
    /// levels below the highest unlocked one.
    /// </summary>
    private static SceneObject BuildTile(Transform parent, DriftLevelDefinition level, int id, Vector2 position, LevelSelectdrift select, UiTheme theme)
    {
        // The handler captures this method's own id parameter, so each button keeps its level.
        // Written inside Build's for loop it would share the loop variable, and every tile would
        // select the id after the last.
        var button = UiFactory.CreateButton(parent, "", () => select.SelectLevel(id), ButtonStyle.Secondary, $"Level {level.Number}");
        var rt = button.RectTransform;
        rt.Place(AnchorPreset.TopLeft, position, Tile);
        if (button.TargetGraphic is Image face)
        {
            face.Color = theme.PanelRaised;
            face.CornerRadius = 16;
        }
        var t = rt.Transform;

        var stripe = UiFactory.CreateRect(t, "Accent");
        // The negative width insets a stretched rectangle: 158 - 28 leaves 130, the same width as
        // the cleared label that takes its place.
        stripe.Place(AnchorPreset.StretchBottom, new Vector2(0, 10), new Vector2(-28, 6));
        var stripeImage = stripe.SceneObject.AddComponent<Image>();
        stripeImage.Color = level.Accent;
        stripeImage.CornerRadius = 3;
        stripeImage.RaycastTarget = false;

        var number = UiFactory.CreateText(t, level.Number.ToString(CultureInfo.InvariantCulture), 52, theme.Text, TextAnchor.MiddleCenter, bold: true, name: "Number");
        number.RectTransform.Place(AnchorPreset.Top, new Vector2(0, -10), new Vector2(Tile.X, 60));
        // The time goes through FormatShown, as on the course's start banner and the loading
        // overlay, so one level reads the same in all three places.
        var target = UiFactory.CreateText(t, Kilo(level.RequiredPoints) + "  ·  " + LevelClock.FormatShown((int)level.TimeLimit), 21,
            theme.TextMuted, TextAnchor.MiddleCenter, bold: true, name: "Target");
        target.RectTransform.Place(AnchorPreset.Top, new Vector2(0, -72), new Vector2(Tile.X, 28));

        // A cleared level says "CLEARED" (below the newest playable level every level was won).
        // In place of the accent stripe, under the target and time.
        var cleared = UiFactory.CreateRect(t, "Cleared", active: false);
        cleared.Place(AnchorPreset.Bottom, new Vector2(0, 3), new Vector2(Tile.X - 28, 24));
        Paint(cleared, theme.Success, 12);
        var clearedText = UiFactory.CreateText(cleared.Transform, "CLEARED", 20, Color.White, TextAnchor.MiddleCenter, bold: true, name: "Caption");
        clearedText.RectTransform.Stretch();
        // The label starts hidden, and this component gets the level id, the select and the label
        // object it needs to decide about showing it.
        var mark = button.SceneObject.AddComponent<LevelClearedMark>();
        mark.levelId = id;
        mark.select = select;
        mark.mark = cleared.SceneObject;

        // The lock lets the pointer through: the level select decides what a press does.
        var lockRect = UiFactory.CreateRect(t, "Lock");
        lockRect.Stretch();
        // Sits on the lock object itself, so hiding the lock also hides both looks. With level id
        // 3 as the highest unlocked, tile 3 gets the new look and tiles from 4 on the locked one.
        var badge = lockRect.SceneObject.AddComponent<LevelLockBadge>();
        badge.levelId = id;
        badge.select = select;
        badge.lockedLook = LockedLook(lockRect.Transform, theme);
        badge.newLook = NewLook(lockRect.Transform, theme);
        return lockRect.SceneObject;
    }

    private static SceneObject LockedLook(Transform parent, UiTheme theme)
    {
        // Created active while the new look starts inactive, so a tile reads as locked until the
        // badge has made its choice.
        var look = UiFactory.CreateRect(parent, "Locked");
        look.Stretch();
        Paint(look, LockShade, 16);
        // A small padlock in the corner and the caption under the figures: the level's target and time stay readable.
        var padlock = Shape(look.Transform, "Padlock", AnchorPreset.TopRight, new Vector2(-8, -8), new Vector2(28, 34));
        // An outline without fill, and a radius of 9 on a width of 18 rounds the top into a full
        // arch. Shackle and body are 20 and 22 high in a 34-high padlock, so they overlap by 8 and
        // no gap shows between them.
        Paint(Shape(padlock.Transform, "Shackle", AnchorPreset.Top, Vector2.Zero, new Vector2(18, 20)), Color.Clear, 9, 4, theme.TextMuted);
        var body = Shape(padlock.Transform, "Body", AnchorPreset.Bottom, Vector2.Zero, new Vector2(28, 22));
        Paint(body, theme.TextMuted, 5);
        Paint(Shape(body.Transform, "Keyhole", AnchorPreset.Center, Vector2.Zero, new Vector2(6, 10)), theme.PanelRaised, 3);
        var caption = UiFactory.CreateText(look.Transform, "LOCKED", 20, theme.TextMuted, TextAnchor.MiddleCenter, bold: true, name: "Caption");
        caption.RectTransform.Place(AnchorPreset.Bottom, new Vector2(0, 3), new Vector2(Tile.X, 24));
        return look.SceneObject;
    }

    private static SceneObject NewLook(Transform parent, UiTheme theme)
    {
        var look = UiFactory.CreateRect(parent, "New", active: false);
        look.Stretch();
        // Just a border around the tile, which leaves the number, target and time readable.
        Paint(look, Color.Clear, 16, 3, theme.Secondary);
        // The positive offset lets the pill stick out over the tile's corner by 8 to the right and
        // 10 upwards.
        var pill = Shape(look.Transform, "Badge", AnchorPreset.TopRight, new Vector2(8, 10), new Vector2(70, 30));
        Paint(pill, theme.Secondary, 15);
        var text = UiFactory.CreateText(pill.Transform, "NEW", 20, Color.White, TextAnchor.MiddleCenter, bold: true, name: "Caption");
        text.RectTransform.Stretch();
        return look.SceneObject;
    }

    /// <summary>
    /// Creates a placed rectangle without a graphic; it stays invisible until Paint gives it an
    /// image, as with the padlock's outer frame.
    /// </summary>
    private static RectTransform Shape(Transform parent, string name, AnchorPreset preset, Vector2 position, Vector2 size)
    {
        var rt = UiFactory.CreateRect(parent, name);
        rt.Place(preset, position, size);
        return rt;
    }

    // The badge art is decoration: it never takes the pointer from the tile's button.
    private static void Paint(RectTransform rt, Color color, float radius, float outlineWidth = 0f, Color? outline = null)
    {
        var image = rt.SceneObject.AddComponent<Image>();
        image.Color = color;
        // An outline width passed without an outline colour has no effect.
        if (outline is Color o)
        {
            image.OutlineWidth = outlineWidth;
            image.OutlineColor = o;
        }
        image.CornerRadius = radius;
        image.RaycastTarget = false;
    }

    /// <summary>
    /// Shortens thousands to at most one decimal: 20000 becomes 20K, 12500 becomes 12.5K and 12340
    /// becomes 12.3K. Below 1000 the whole number is shown, so 850 stays 850.
    /// </summary>
    private static string Kilo(float points) => points >= 1000f
        ? (points / 1000f).ToString(points % 1000f == 0f ? "0" : "0.#", CultureInfo.InvariantCulture) + "K"
        : points.ToString("F0", CultureInfo.InvariantCulture);

    private static SceneObject BuildLoadingOverlay(UiTheme theme)
    {
        var canvas = UiFactory.CreateCanvas(LoadingCanvasName, LoadingSortOrder);
        // Only this child is switched on and off, while the canvas stays active. Each activation
        // runs LevelLoadingOverlay.OnEnabled, which restarts the bar and reads the chosen level
        // again.
        var overlay = UiFactory.CreateRect(canvas.Transform, "Loading", active: false);
        overlay.Stretch();
        var dim = overlay.SceneObject.AddComponent<Image>();
        dim.Color = new Color(0.02f, 0.025f, 0.04f, 0.88f);
        // The dimmed backdrop takes the pointer, so the menu beneath cannot be pressed while the
        // level is opening.
        dim.RaycastTarget = true;

        var card = UiFactory.CreatePanel(overlay.Transform, "Card");
        card.RectTransform.Place(AnchorPreset.Center, Vector2.Zero, new Vector2(760, 280));
        var c = card.Transform;
        var caption = UiFactory.CreateText(c, "LOADING", 24, theme.TextMuted, TextAnchor.MiddleCenter, bold: true, name: "Caption");
        caption.RectTransform.Place(AnchorPreset.Top, new Vector2(0, -30), new Vector2(700, 32));
        var title = UiFactory.CreateText(c, "", 52, theme.Text, TextAnchor.MiddleCenter, bold: true, name: "LevelTitle");
        title.RectTransform.Place(AnchorPreset.Top, new Vector2(0, -70), new Vector2(700, 70));
        // A long level name runs past the 700-wide box on one line; wrapped, it would collide with
        // the details below.
        title.HorizontalOverflow = HorizontalWrapMode.Overflow;
        var details = UiFactory.CreateText(c, "", 28, theme.Secondary, TextAnchor.MiddleCenter, bold: true, name: "Details");
        details.RectTransform.Place(AnchorPreset.Top, new Vector2(0, -146), new Vector2(700, 40));

        var barRect = UiFactory.CreateRect(c, "Bar");
        barRect.Place(AnchorPreset.Bottom, new Vector2(0, 40), new Vector2(640, 16));
        var track = barRect.SceneObject.AddComponent<Image>();
        track.Color = theme.Control;
        track.CornerRadius = 8;
        track.RaycastTarget = false;
        // The slider drives the fill through FillRect, inside an area as large as the track, so a
        // value of 1 covers the track completely.
        var area = UiFactory.CreateRect(barRect.Transform, "Fill Area");
        area.Stretch();
        var fill = UiFactory.CreateRect(area.Transform, "Fill");
        fill.Stretch();
        var fillImage = fill.SceneObject.AddComponent<Image>();
        fillImage.Color = theme.Secondary;
        fillImage.CornerRadius = 8;
        fillImage.RaycastTarget = false;
        var bar = barRect.SceneObject.AddComponent<Slider>();
        // The bar is a display only: LevelLoadingOverlay sets its value, and the player must not
        // be able to drag it.
        bar.Interactable = false;
        bar.TintTransition = false;
        bar.FillRect = fill;
        bar.SetValueWithoutNotify(0);

        var loading = overlay.SceneObject.AddComponent<LevelLoadingOverlay>();
        loading.title = title;
        loading.details = details;
        loading.bar = bar;
        return overlay.SceneObject;
    }
}
