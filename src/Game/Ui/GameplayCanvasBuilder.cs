/*
 * Assembles the race HUD in code as one inactive tree of UI objects and records its parts in the
 * fields of a VX_UICanvasManager. Build makes the root and the manager, hands both to one method
 * per panel, joins what crosses panels and switches the root on last. The manager is the state
 * these methods share: they fill its fields and give its methods to the buttons as click handlers.
 * Later steps read fields and objects made by earlier ones, so the build order matters. Positions
 * are anchor, pivot, offset and size with y growing upward, so offsets down from a top edge are
 * negative.
 */
using System.Numerics;
using Sideways.Engine;
using Sideways.Game.Options;
using Sideways.Engine.UI;

namespace Sideways.Game.Ui;

/// <summary>
/// Builds the race HUD of a gameplay scene: the object "VX_GameplayCanvas" with its canvas, the
/// <see cref="VX_UICanvasManager"/> and every panel it drives, laid out on the 1920×1080 reference.
/// </summary>
/// <remarks>
/// Layout: score and banked coins top left, the race clock top centre, the pause button top right, the multiplier
/// badge and combo bar bottom centre, the running drift just above the chase-camera car and the banked pop-up above
/// that; the speedometer bottom right. The pause panel and the results card dim the race behind them. The results rows slide in one after
/// another (the points row counts up first); the button row arrives last.
/// </remarks>
public static class GameplayCanvasBuilder
{
    /// <summary>Draw order of the HUD among canvases (the information line draws above it).</summary>
    public const int SortOrder = 10;

    /// <summary>
    /// Serves both as an anchor and as a pivot. As a pivot it makes the offset name the middle of
    /// an element instead of an edge or corner.
    /// </summary>
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>Adds the HUD to <paramref name="scene"/> (call from the scene's builder) and returns its manager.</summary>
    public static VX_UICanvasManager Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        // Fills the text tables while the scene is being built, so the first race frames do not
        // pay for it. The tables are static and lazy, so a later build finds them ready.
        HudFormat.WarmRaceTexts();
        // Built inactive so the manager's creation hook sees its panels, as it does in a loaded scene.
        var root = HudStyle.CanvasRoot(VX_UICanvasManager.CanvasObjectName, SortOrder);
        // Added before the panels because they take its methods as click handlers and write their
        // parts into its fields.
        var hud = root.AddComponent<VX_UICanvasManager>();

        // Has to run before the lines below that read totalPointsText and gamePlayPanel, both of
        // which it assigns.
        BuildGameplayPanel(root.Transform, hud);
        BuildGameOverPanel(root.Transform, hud, out var endPoints);
        BuildWinPanel(root.Transform, hud);
        BuildPausePanel(root.Transform, hud);
        BuildTemplates(root.Transform, hud);

        // Adds the results card's figure as the third text beside the score card's and the
        // pop-up's, so one array covers the places that show the race total. BuildGameplayPanel
        // assigns the whole array, so appending before it ran would be lost.
        hud.totalPointsText = hud.totalPointsText.Append(endPoints).ToArray();
        // Keys and the pad reach every card: a ring on the first button as soon as a card opens, Enter / A presses.
        var keys = root.AddComponent<Input.MenuFocusNavigator>();
        keys.showFocusAtOnce = true;
        // The live panel contains a button of its own, PauseButton, so it goes on the skip list,
        // as do the templates.
        keys.skipped.Add(hud.gamePlayPanel!);
        // Looked up by the name BuildTemplates gives the holder. Renaming it there alone makes
        // Find come back empty and this line throw.
        keys.skipped.Add(root.Transform.Find("Templates")!.SceneObject);
        // Stays last: by now the manager's fields and the navigator's skip list are filled, so
        // whatever runs on activation finds them complete.
        root.SetActive(true);
        return hud;
    }

    // ---- live race ----

    private static void BuildGameplayPanel(Transform root, VX_UICanvasManager hud)
    {
        // Stretch anchors with zero offset and zero size make the panel exactly as large as the
        // canvas root, so the corner anchors below refer to the screen edges.
        var panel = HudStyle.Rect(root, "GamePlayPanel", AnchorPreset.Stretch, Vector2.Zero, Vector2.Zero);
        hud.gamePlayPanel = panel.SceneObject;
        var p = panel.Transform;

        // Score card, top left.
        var card = HudStyle.RectAt(p, "ScoreCard", new(0, 1), new(0, 1), new(36, -36), new(400, 176));
        HudStyle.Panel(card, HudStyle.PanelBackground, 20);
        HudStyle.Label(card.Transform, "Caption", "SCORE", HudStyle.CaptionSize, HudStyle.Muted, TextAnchor.MiddleLeft,
            AnchorPreset.TopLeft, new(28, -14), new(340, 32));
        var total = HudStyle.Label(card.Transform, "TotalPoints", "0", 60, HudStyle.TextColor, TextAnchor.MiddleLeft,
            AnchorPreset.TopLeft, new(26, -44), new(350, 70));
        // The centre pivot puts the coin's middle at x 46, so it spans 29 to 63. The amount beside
        // it starts at 76 on the same y of -142, which lines the two up.
        var coin = HudStyle.RectAt(card.Transform, "CoinIcon", new(0, 1), Centre, new(46, -142), new(34, 34));
        // A radius of half the 34-unit side turns the square into a disc; the pause button and the
        // multiplier badge use the same trick.
        var coinImage = HudStyle.Panel(coin, HudStyle.Coin, 17, shadow: false);
        coinImage.OutlineColor = new Color(0.55f, 0.35f, 0f, 0.9f);
        coinImage.OutlineWidth = 2.5f;
        var sign = HudStyle.Label(coin.Transform, "Sign", HudFormat.Lira, 22, new Color(0.35f, 0.22f, 0f), TextAnchor.MiddleCenter,
            AnchorPreset.Stretch, Vector2.Zero, Vector2.Zero);
        sign.ShadowColor = Color.Clear;
        // The lira sign given above is just the starting text; the bound callback replaces it with
        // the sign of the language it is handed.
        sign.SceneObject.AddComponent<LanguageFollower>().Bind(l => sign.Content = l.CoinSign);
        // The pivot is the middle of the left edge, so the pop grows to the right and never pushes
        // the figure into the coin.
        var coins = PopLabel(card.Transform, "CurrentCoins", "0", 40, HudStyle.Coin, TextAnchor.MiddleLeft,
            new(0, 1), new(0, 0.5f), new(76, -142), new(300, 48));
        var coinFx = coins.SceneObject.AddComponent<VX_AnimateTextOnChange>();
        coinFx.changeColorOnChange = true;
        coinFx.color = Color.White;
        hud.currentCoins = coins;

        // Live online scoreboard under the score card (empty offline).
        var board = HudStyle.RectAt(p, "NetworkPlayerScores", new(0, 1), new(0, 1), new(36, -232), new(400, 440));
        // Stacks the score lines from their own preferred heights without stretching them. At 48
        // units a line and 6 between, eight lines take 426 of the 440 units; a ninth would pass
        // the lower edge.
        var boardLayout = board.SceneObject.AddComponent<VerticalLayoutGroup>();
        boardLayout.Spacing = 6;
        boardLayout.ChildControlWidth = true;
        boardLayout.ChildControlHeight = true;
        boardLayout.ChildForceExpandHeight = false;
        // The same object is stored twice: here as the parent for the lines, and below as the
        // panel to show or hide.
        hud.networkPlayerScoreContent = board.Transform;
        hud.multiplayerPanel = board.SceneObject;

        // Round trip to the server, or a warning when it falls silent; empty offline.
        var latency = HudStyle.Label(p, "Latency", "", 26, HudStyle.TextColor, TextAnchor.MiddleRight, AnchorPreset.TopRight,
            new(-36, -172), new(460, 40));
        latency.SceneObject.AddComponent<VX_LatencyText>();

        // Race clock, top centre; hidden in free rides.
        var clock = HudStyle.RectAt(p, "CountDownPanel", new(0.5f, 1), new(0.5f, 1), new(0, -26), new(330, 108), active: false);
        HudStyle.Panel(clock, HudStyle.PanelBackground, 30);
        HudStyle.Label(clock.Transform, "Caption", "TIME", 20, HudStyle.Muted, TextAnchor.MiddleCenter,
            AnchorPreset.Top, new(0, -8), new(300, 26));
        hud.countDown = HudStyle.Label(clock.Transform, "CountDown", "", HudStyle.ClockSize, HudStyle.TextColor, TextAnchor.MiddleCenter,
            AnchorPreset.Top, new(0, -34), new(310, 64));
        // Holds the whole clock, not just a backdrop: caption and digits are its children, so
        // switching this object switches all three.
        hud.countDownBackground = clock.SceneObject;

        // Pause button, top right.
        var pause = UiFactory.CreateButton(p, "II", hud.TogglePause, ButtonStyle.Ghost, "PauseButton");
        // Anchors and pivot both move to the top right corner, so the offset below means 36 units
        // in from each edge, whatever placement the factory chose.
        pause.RectTransform.SetAnchors(new(1, 1), new(1, 1));
        pause.RectTransform.Pivot = new(1, 1);
        pause.RectTransform.AnchoredPosition = new(-36, -36);
        pause.RectTransform.SizeDelta = new(92, 92);
        // The round look is applied only if the button's graphic is an Image; with another graphic
        // the button still works and keeps the factory's style.
        if (pause.TargetGraphic is Image pauseImage)
        {
            pauseImage.Color = HudStyle.PanelBackground;
            pauseImage.CornerRadius = 46;
        }
        if (pause.GetComponentInChildren<Text>() is { } pauseLabel) pauseLabel.FontSize = 34;
        HudStyle.Label(p, "PauseHint", "ESC", 20, HudStyle.Muted, TextAnchor.MiddleCenter,
            AnchorPreset.TopRight, new(-36, -132), new(92, 26));

        // Drift meter, bottom centre: multiplier badge and combo bar.
        var meter = HudStyle.RectAt(p, "DriftMeter", new(0.5f, 0), new(0.5f, 0), new(0, 44), new(720, 112));
        HudStyle.Panel(meter, HudStyle.PanelBackground, 56);
        // Taller than the 112-unit meter on purpose of layout: centred 10 above its middle, the
        // badge reaches 12 units below and 32 above it. Its right edge lies at 36 + 78 = 114,
        // which is why the caption and the combo bar start at 140.
        var badge = HudStyle.RectAt(meter.Transform, "MultiplierBadge", new(0, 0.5f), Centre, new(36, 10), new(156, 156));
        var badgeImage = HudStyle.Panel(badge, HudStyle.Drift, 78);
        badgeImage.OutlineColor = new Color(1, 1, 1, 0.55f);
        badgeImage.OutlineWidth = 4;
        badgeImage.ShadowColor = new Color(0, 0, 0, 0.45f);
        // The centre pivot makes the figure pop around the middle of the badge. The starting text
        // has the form HudFormat.Multiplier gives for 1.
        var mp = PopLabel(badge.Transform, "CurrentMP", "1 X", 56, Color.White, TextAnchor.MiddleCenter,
            Centre, Centre, Vector2.Zero, new(150, 80));
        var mpFx = mp.SceneObject.AddComponent<VX_AnimateTextOnChange>();
        mpFx.changeColorOnChange = true;
        mpFx.color = HudStyle.DriftHot;
        mpFx.shake = true;
        hud.currentMP = mp;
        HudStyle.Label(meter.Transform, "ComboCaption", "COMBO", HudStyle.CaptionSize, HudStyle.Muted, TextAnchor.MiddleLeft,
            AnchorPreset.Left, new(140, 26), new(300, 30));
        hud.comboSlider = ComboBar(meter.Transform);

        // Running drift, just above the car; shown only while a drift scores.
        var running = HudStyle.RectAt(p, "CurrentPointsPanel", Centre, Centre, new(0, 84), new(600, 136), active: false);
        var runningBg = HudStyle.Panel(running, new Color(0, 0, 0, 0.42f), 40, shadow: false);
        runningBg.OutlineWidth = 0;
        // The group is put on first, so it is already there when the fade component is added. The
        // results and win panels follow the same order.
        running.SceneObject.AddComponent<CanvasGroup>();
        running.SceneObject.AddComponent<VX_UIFade>();
        HudStyle.Label(running.Transform, "Caption", "DRIFT", 26, HudStyle.Drift, TextAnchor.MiddleCenter,
            AnchorPreset.Top, new(0, -6), new(560, 32));
        hud.currentPoints = HudStyle.Label(running.Transform, "CurrentPoints", "0", 88, HudStyle.TextColor, TextAnchor.MiddleCenter,
            AnchorPreset.Center, new(0, -14), new(580, 100));
        hud.currentPointsPanel = running.SceneObject;

        // Banked pop-up, above the running drift: pops in, holds, fades out; every bank plays it again.
        var banked = HudStyle.RectAt(p, "TotalPointsPanel", Centre, Centre, new(0, 240), new(540, 150), active: false);
        var bankedBg = HudStyle.Panel(banked, new Color(0.05f, 0.06f, 0.09f, 0.84f), 26);
        bankedBg.OutlineColor = HudStyle.Drift;
        bankedBg.OutlineWidth = 3;
        banked.SceneObject.AddComponent<CanvasGroup>();
        // Takes the place of the VX_UIFade used on the running drift: the clip has its own alpha
        // track, so a second component fading the panel would compete with it.
        var pop = banked.SceneObject.AddComponent<Animator>();
        // Scale jumps from 0.55 to 1.08 by 0.2 s and settles at 1 by 0.32 s. Alpha is full from
        // 0.12 s to 1.7 s and gone at 2.2 s, so a bank that comes within that time restarts a
        // pop-up still in view.
        pop.AddState("Banked", new AnimationClip("Banked")
            .Scale(AnimationKey.At(0, 0.55f), AnimationKey.At(0.2f, 1.08f, Ease.OutBack), AnimationKey.At(0.32f, 1f, Ease.OutQuad))
            .Alpha(AnimationKey.At(0, 0f), AnimationKey.At(0.12f, 1f), AnimationKey.At(1.7f, 1f), AnimationKey.At(2.2f, 0f, Ease.InQuad)));
        HudStyle.Label(banked.Transform, "Caption", "DRIFT BANKED!", 28, HudStyle.Drift, TextAnchor.MiddleCenter,
            AnchorPreset.Top, new(0, -10), new(500, 34));
        var bankedTotal = HudStyle.Label(banked.Transform, "TotalPoints", "0", 64, HudStyle.TextColor, TextAnchor.MiddleCenter,
            AnchorPreset.Center, new(0, -4), new(500, 72));
        HudStyle.Label(banked.Transform, "Subcaption", "RACE TOTAL", 20, HudStyle.Muted, TextAnchor.MiddleCenter,
            AnchorPreset.Bottom, new(0, 10), new(500, 24));
        hud.totalPointsPanel = banked.SceneObject;
        // Both texts show the race total, on the score card and in the pop-up, and are held
        // together so that one update can reach them.
        hud.totalPointsText = [total, bankedTotal];

        HudReadoutsBuilder.Build(p);
    }

    /// <summary>
    /// Builds the bar and lays a light strip on its fill. The strip is a child of the fill, so it
    /// shortens along with it; the width of -16 leaves 8 units free at each end.
    /// </summary>
    private static Slider ComboBar(Transform parent)
    {
        var slider = HudStyle.Bar(parent, "ComboSlider", new(0, 0.5f), new(140, -16), new(540, 30), 15,
            new Color(1, 1, 1, 0.12f), new Color(0, 0, 0, 0.45f), HudStyle.Drift, out var fill);
        var shine = HudStyle.Rect(fill.Transform, "Shine", AnchorPreset.StretchTop, new(0, -4), new(-16, 8));
        var shineImage = shine.SceneObject.AddComponent<Image>();
        shineImage.Color = new Color(1, 1, 1, 0.28f);
        shineImage.CornerRadius = 4;
        // The strip is decoration and must not catch the pointer.
        shineImage.RaycastTarget = false;
        return slider;
    }

    // A label that can pop: its own legacy clip scales it up and back around its pivot.
    private static Text PopLabel(Transform parent, string name, string content, float size, Color color, TextAnchor alignment,
        Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 box)
    {
        // Takes the anchor and the pivot separately, where HudStyle.Label takes a preset, because
        // the pivot decides which point stays still during the pop.
        var rt = HudStyle.RectAt(parent, name, anchor, pivot, position, box);
        var text = rt.SceneObject.AddComponent<Text>();
        HudStyle.Apply(text, content, size, color, alignment, bold: true);
        var anim = rt.SceneObject.AddComponent<Animation>();
        // Without this the label would pop whenever it appears; the clip is meant to be started by
        // code when the value changes.
        anim.PlayAutomatically = false;
        // The first key is already 1.35, so the text jumps to its largest size at once and spends
        // the 0.28 s returning to 1.
        anim.AddClip(new AnimationClip("Pop").Scale(AnimationKey.At(0, 1.35f), AnimationKey.At(0.28f, 1f, Ease.OutBack)));
        return text;
    }

    // ---- results ----

    private static void BuildGameOverPanel(Transform root, VX_UICanvasManager hud, out Text endPoints)
    {
        // Hands the points text back through endPoints instead of storing it, because Build has to
        // merge it into an array that another panel owns.
        var panel = HudStyle.Rect(root, "GameOverPanel", AnchorPreset.Stretch, Vector2.Zero, Vector2.Zero, active: false);
        var dim = panel.SceneObject.AddComponent<Image>();
        dim.Color = HudStyle.Dim;
        panel.SceneObject.AddComponent<CanvasGroup>();
        panel.SceneObject.AddComponent<VX_UIFade>();
        hud.gameOverPanel = panel.SceneObject;

        // On the 1080-unit height the card spans 255 to 945 from the bottom: middle 540 + 60, and
        // 345 each way. That leaves room below for the win panel, which ends at 232.
        var card = HudStyle.RectAt(panel.Transform, "ResultsCard", Centre, Centre, new(0, 60), new(860, 690));
        HudStyle.Card(card);
        HudStyle.Accent(card.Transform, HudStyle.Drift);
        // "Title" by name: a drift level's success rewrites it.
        HudStyle.Label(card.Transform, "Title", "RACE OVER", HudStyle.TitleSize, HudStyle.TextColor, TextAnchor.MiddleCenter,
            AnchorPreset.Top, new(0, -40), new(800, 80));
        HudStyle.Label(card.Transform, "Subtitle", "RESULTS", HudStyle.CaptionSize, HudStyle.Muted, TextAnchor.MiddleCenter,
            AnchorPreset.Top, new(0, -122), new(800, 30));

        var pointsRow = ResultRow(card.Transform, "Row Points", "TOTAL POINTS", -160, HudStyle.TextColor, HudStyle.ValueSize, out endPoints);
        endPoints.SceneObject.AddComponent<VX_CountAnimation>();
        // Head of the slide chain: it waits for nothing. Coins wait for points, distance for
        // coins, banked points for distance and the buttons for banked points, so a new row must
        // be linked in at its place.
        var points = Slide(pointsRow, VX_ButtonSlideAnimation.SlideFrom.Left, null);

        var coinsRow = ResultRow(card.Transform, "Row Coins", "COINS EARNED", -262, HudStyle.Coin, HudStyle.ValueSize, out var award);
        // Comes after ResultRow because it reads the position that method gave the value text.
        CoinIconBeside(coinsRow, award);
        var coins = Slide(coinsRow, VX_ButtonSlideAnimation.SlideFrom.Right, points);

        var distanceRow = ResultRow(card.Transform, "Row Distance", "DRIFT DISTANCE", -364, HudStyle.TextColor, HudStyle.ValueSize, out var distance);
        var distanceSlide = Slide(distanceRow, VX_ButtonSlideAnimation.SlideFrom.Left, coins);

        var bankedRow = ResultRow(card.Transform, "Row Banked", "BANKED DRIFT POINTS", -466, HudStyle.Muted, 36, out var banked);
        var bankedSlide = Slide(bankedRow, VX_ButtonSlideAnimation.SlideFrom.Right, distanceSlide);

        // Three buttons of 240 in a row of 760 leave two gaps of 20. The row's top lies 112 above
        // the card's lower edge, 20 under the last result row.
        var buttons = HudStyle.RectAt(card.Transform, "Buttons", new(0.5f, 0), new(0.5f, 0), new(0, 36), new(760, 76));
        var restart = UiFactory.CreateButton(buttons.Transform, "RESTART", hud.Restart, ButtonStyle.Secondary, "RestartButton");
        restart.RectTransform.Place(AnchorPreset.Left, Vector2.Zero, new(240, 76));
        // The replay service is looked up at the click, not now, and the button does nothing when
        // none is registered.
        var watch = UiFactory.CreateButton(buttons.Transform, "WATCH REPLAY",
            static () => GameContext.Current.GetService<IRunReplay>()?.WatchCurrentRun(), ButtonStyle.Secondary, "WatchReplayButton");
        watch.RectTransform.Place(AnchorPreset.Center, Vector2.Zero, new(240, 76));
        var quit = UiFactory.CreateButton(buttons.Transform, "MAIN MENU", hud.Quit, ButtonStyle.Primary, "QuitButton");
        quit.RectTransform.Place(AnchorPreset.Right, Vector2.Zero, new(240, 76));
        // Ties the cancel action to the MAIN MENU button, so going back from the results means
        // leaving the race.
        panel.SceneObject.AddComponent<Input.CancelGoesBack>().back = quit;
        Slide(buttons, VX_ButtonSlideAnimation.SlideFrom.Buttom, bankedSlide);
        // Optional, and asked for once during the build: with no such service the row keeps its
        // three buttons.
        GameContext.Current.GetService<IResultsCardExtras>()?.Mount(buttons.Transform, hud.Quit);

        hud.totalAwardText = [award];
        hud.totalDriftDistanceText = [distance];
        hud.gameovertotaldrifttxt = banked;

        // Online result list beside the card (empty offline).
        var board = HudStyle.RectAt(panel.Transform, "NetworkPlayerEndScores", Centre, new(0, 1), new(452, 405), new(420, 690));
        // The list starts level with the card's top, 60 + 345 = 405 above the middle, and 22 units
        // to the right of its edge at 430. Both are 690 tall, so moving or resizing the card means
        // adjusting the list too.
        var layout = board.SceneObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 6;
        layout.ChildControlWidth = true;
        layout.ChildControlHeight = true;
        layout.ChildForceExpandHeight = false;
        hud.networkPlayerEndScoreContent = board.Transform;
    }

    // In English the award is a bare figure with the coin icon after it; as designed the figure carries the lira sign.
    private static void CoinIconBeside(RectTransform row, Text value)
    {
        // The coin covers 28 to 68 units in from the row's right edge, so it ends where the figure
        // ends when there is no coin.
        var icon = HudStyle.RectAt(row.Transform, "CoinIcon", new(1, 0.5f), Centre, new(-48, 0), new(40, 40), active: false);
        var image = HudStyle.Panel(icon, HudStyle.Coin, 20, shadow: false);
        image.OutlineColor = new Color(0.55f, 0.35f, 0f, 0.9f);
        image.OutlineWidth = 2.5f;
        // Read once, before any language is applied. The callback works from this fixed place, so
        // repeated language changes do not push the figure further left each time.
        var place = value.RectTransform.AnchoredPosition;
        // Sits on the row, not on the icon, because the callback switches the icon itself off and
        // on. In English the figure's right edge moves from -28 to -84, which leaves 16 units
        // before the coin.
        row.SceneObject.AddComponent<LanguageFollower>().Bind(l =>
        {
            icon.SceneObject.SetActive(l.IsEnglish);
            value.RectTransform.AnchoredPosition = l.IsEnglish ? place - new Vector2(56, 0) : place;
        });
    }

    /// <summary>
    /// Makes one caption and value line and returns the value text for the caller to wire up. The y
    /// is the row's top edge below the card's top: rows are 92 tall and the calls step by 102,
    /// giving gaps of 10, so the last one, at -466, ends at -558.
    /// </summary>
    private static RectTransform ResultRow(Transform card, string name, string caption, float y, Color valueColor, float valueSize, out Text value)
    {
        var row = HudStyle.RectAt(card, name, new(0.5f, 1), new(0.5f, 1), new(0, y), new(760, 92));
        var bg = HudStyle.Panel(row, HudStyle.RowBackground, 16, shadow: false);
        bg.OutlineWidth = 0;
        HudStyle.Label(row.Transform, "Caption", caption, 28, HudStyle.Muted, TextAnchor.MiddleLeft,
            AnchorPreset.Left, new(28, 0), new(400, 40));
        value = HudStyle.Label(row.Transform, "Value", "0", valueSize, valueColor, TextAnchor.MiddleRight,
            AnchorPreset.Right, new(-28, 0), new(380, 70));
        return row;
    }

    /// <summary>
    /// Adds the entrance of one element. The one passed as after must already have been created, so
    /// calls follow the order of play; null means there is nothing to wait for.
    /// </summary>
    private static VX_ButtonSlideAnimation Slide(RectTransform element, VX_ButtonSlideAnimation.SlideFrom from, VX_ButtonSlideAnimation? after)
    {
        var slide = element.SceneObject.AddComponent<VX_ButtonSlideAnimation>();
        slide.slideFrom = from;
        slide.playWhenThisEnds = after;
        return slide;
    }

    // ---- drift-level success ----

    private static void BuildWinPanel(Transform root, VX_UICanvasManager hud)
    {
        // A child of the root and not of the results card, so it is shown and hidden on its own.
        // It covers 112 to 232 units from the bottom, just under the card.
        var panel = HudStyle.RectAt(root, "WinOverPanel", new(0.5f, 0), new(0.5f, 0), new(0, 112), new(860, 120), active: false);
        // The bar itself stops the pointer, so a press beside its button does not reach what lies
        // behind.
        var bg = HudStyle.Panel(panel, HudStyle.CardBackground, 26, blocksPointer: true);
        bg.OutlineColor = HudStyle.Success;
        bg.OutlineWidth = 3;
        panel.SceneObject.AddComponent<CanvasGroup>();
        panel.SceneObject.AddComponent<VX_UIFade>();
        HudStyle.Label(panel.Transform, "Caption", "LEVEL COMPLETE", 40, HudStyle.Success, TextAnchor.MiddleLeft,
            AnchorPreset.Left, new(36, 0), new(420, 60));
        var next = UiFactory.CreateButton(panel.Transform, "NEXT LEVEL", hud.continuedrift, ButtonStyle.Primary, "NextLevelButton");
        next.RectTransform.Place(AnchorPreset.Right, new(-24, 0), new(320, 76));
        if (next.TargetGraphic is Image image) image.Color = HudStyle.Success;
        hud.winOverPanel = panel.SceneObject;
    }

    // ---- pause ----

    private static void BuildPausePanel(Transform root, VX_UICanvasManager hud)
    {
        var panel = HudStyle.Rect(root, "OptionsPanel", AnchorPreset.Stretch, Vector2.Zero, Vector2.Zero, active: false);
        var dim = panel.SceneObject.AddComponent<Image>();
        dim.Color = new Color(0, 0, 0, 0.62f);
        hud.optionsPanel = panel.SceneObject;

        // The card grows with its buttons: the level-skip offer only shows in drift levels.
        var card = HudStyle.RectAt(panel.Transform, "PauseCard", Centre, Centre, Vector2.Zero, new(560, 0));
        HudStyle.Card(card);
        var layout = card.SceneObject.AddComponent<VerticalLayoutGroup>();
        // The 60 units at each side leave 440 of the card's 560 for the title, the buttons and the
        // hint.
        layout.Padding = new RectOffset(60, 60, 44, 30);
        layout.Spacing = 16;
        layout.ChildControlWidth = true;
        layout.ChildControlHeight = true;
        layout.ChildForceExpandHeight = false;
        // Replaces the height of 0 given above with the sum of the contents. Title 96, four
        // buttons of 72, hint 36, five gaps of 16 and padding of 74 make 574; the skip button adds
        // 72 + 16 for 662.
        card.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        // Kept out of the layout, which would otherwise stack the accent as one more row above the
        // title.
        HudStyle.Accent(card.Transform, HudStyle.Drift, ignoreLayout: true);
        var title = HudStyle.Label(card.Transform, "PauseTitle", "PAUSED", HudStyle.TitleSize, HudStyle.TextColor, TextAnchor.MiddleCenter,
            AnchorPreset.Top, Vector2.Zero, new(440, 96));
        // The layout group sets its children's heights, so the height that counts is this one, not
        // the size given to the label.
        Height(title.RectTransform, 96);
        PauseButton(card.Transform, "RESUME", hud.TogglePause, ButtonStyle.Primary, "ResumeButton");
        PauseButton(card.Transform, "RESTART", hud.Restart, ButtonStyle.Secondary, "RestartButton");
        var skip = PauseButton(card.Transform, "SKIP LEVEL (WATCH AD)", hud.odullugecbolusonu, ButtonStyle.Highlight, "SkipLevelButton");
        // Off until drift-level code turns it on through levelSkipButton. It is created here so
        // that it appears between RESTART and OPTIONS, since the layout follows the order of
        // creation.
        skip.SceneObject.SetActive(false);
        hud.levelSkipButton = skip.SceneObject;
        // The options cover the pause card; resuming the race closes them, so the next pause opens on the card.
        var options = Options.OptionsPanelBuilder.Build(panel.Transform, closeWhenRaceResumes: true);
        options.SceneObject.AddComponent<Input.FocusScope>();
        // The options hang on the panel, beside the card and not inside it, so the card's layout
        // does not stack them. The manager gets both objects and can switch them separately.
        hud.pauseOptions = options.SceneObject;
        hud.pauseCard = card.SceneObject;
        // Added after the options are built because its handler captures them. It opens them
        // without hiding the card.
        PauseButton(card.Transform, "OPTIONS", () => options.SceneObject.SetActive(true), ButtonStyle.Secondary, "OptionsButton");
        PauseButton(card.Transform, "QUIT TO MENU", hud.Quit, ButtonStyle.Danger, "QuitButton");
        var hint = HudStyle.Label(card.Transform, "Hint", "Esc to resume", 24, HudStyle.Muted, TextAnchor.MiddleCenter,
            AnchorPreset.Top, Vector2.Zero, new(440, 36), bold: false);
        Height(hint.RectTransform, 36);
    }

    private static Button PauseButton(Transform parent, string label, Action onClick, ButtonStyle style, string name)
    {
        var button = UiFactory.CreateButton(parent, label, onClick, style, name);
        Height(button.RectTransform, 72);
        return button;
    }

    /// <summary>
    /// Fixes the height an element gets inside a layout group. It reuses a LayoutElement that is
    /// already there, so none is added twice, and sets the minimum equal to the preferred height so
    /// that the row is not squeezed.
    /// </summary>
    private static void Height(RectTransform rt, float height)
    {
        var element = rt.SceneObject.GetComponent<LayoutElement>() ?? rt.SceneObject.AddComponent<LayoutElement>();
        element.PreferredHeight = height;
        element.MinHeight = height;
    }

    // ---- online line templates ----

    private static void BuildTemplates(Transform root, VX_UICanvasManager hud)
    {
        // An inactive parent keeps the sample lines out of sight while the lines themselves stay
        // switched on, so a copy placed under an active board shows without further steps.
        var holder = new SceneObject("Templates", root, active: false);
        // The holder comes from the plain SceneObject constructor, so it is given the rect its
        // children are laid out against.
        RectTransform.GetOrAdd(holder);

        var live = LineTemplate(holder.Transform, "NetworkPlayerScore", out var place, out var name, out var score, out var bg);
        var liveLine = live.AddComponent<VX_UI_NetworkPlayerScore>();
        liveLine.playerPlace = place;
        liveLine.playerName = name;
        liveLine.playerScore = score;
        liveLine.background = bg;
        hud.networkPlayerScorePrefab = liveLine;

        // Reuses the variables of the live line, whose references have been stored by now;
        // assigning liveLine's fields after this call would point them at the wrong texts. The
        // result line has no use for the background, so that is dropped.
        var end = LineTemplate(holder.Transform, "NetworkPlayerEndScore", out place, out name, out score, out _);
        var endLine = end.AddComponent<VX_UI_NetworkPlayerEndScore>();
        endLine.playerPlace = place;
        endLine.playerName = name;
        endLine.playerScore = score;
        hud.networkPlayerEndScorePrefab = endLine;
    }

    /// <summary>
    /// Shared look of both kinds of online line. It attaches no line component itself: the caller
    /// adds the right one and connects the returned parts.
    /// </summary>
    private static SceneObject LineTemplate(Transform parent, string objectName, out Text place, out Text name, out Text score, out Image background)
    {
        var rt = HudStyle.Rect(parent, objectName, AnchorPreset.TopLeft, Vector2.Zero, new(400, 48));
        // The boards' layout groups take each line's height from here; without it the 48 in the
        // rect size above would not hold.
        var element = rt.SceneObject.AddComponent<LayoutElement>();
        element.PreferredHeight = 48;
        element.MinHeight = 48;
        background = HudStyle.Panel(rt, HudStyle.PanelBackground, 12, shadow: false);
        place = HudStyle.Label(rt.Transform, "Place", "0", 26, HudStyle.Drift, TextAnchor.MiddleCenter,
            AnchorPreset.Left, new(12, 0), new(40, 40));
        name = HudStyle.Label(rt.Transform, "Name", "", 26, HudStyle.TextColor, TextAnchor.MiddleLeft,
            AnchorPreset.Left, new(64, 0), new(220, 40), bold: false);
        score = HudStyle.Label(rt.Transform, "Score", "0", 26, HudStyle.TextColor, TextAnchor.MiddleRight,
            AnchorPreset.Right, new(-14, 0), new(120, 40));
        return rt.SceneObject;
    }
}
