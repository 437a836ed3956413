/*
 * Assembles the garage menu in code and ties it to one VX_MainMenuManager. The private builders
 * create panels, store the objects, labels and bars the manager works on in its fields, and give
 * the buttons actions that call back into it. Those actions read the panel fields when pressed, so
 * a button may be made before the panel it opens exists. Build runs the builders, lets the
 * registered mounts add their content through a MainMenuLayout, and then opens the car select.
 * Offsets count from the anchor with y pointing up, so distances down from a top anchor are
 * negative.
 */
using System.Numerics;
using Sideways.Engine;
using Sideways.Engine.Audio;
using Sideways.Engine.UI;
using Sideways.Game.Content.Tracks;
using Sideways.Game.Core;
using Sideways.Game.Levels;
using Sideways.Game.Platform;
using Sideways.Game.Ui;
using Sideways.Game.Ui.Input;

namespace Sideways.Game.Garage;

/// <summary>
/// Builds the main menu's canvas over the showroom stage: the coin balance, the car select with its stat bars,
/// paging, buy, select and modify, the menu buttons, the track select with the drift levels, the online, credits,
/// options and loading panels, the store and the modification panel; then runs the registered mounts.
/// </summary>
public static class MainMenuBuilder
{
    public const string CanvasName = "MainMenuCanvas";
    public const string BackButtonName = "Back";

    /// <summary>
    /// Needs a current GameContext, and returns the same layout object the mounts received, so a
    /// caller sees the panels with the mounted content already in them.
    /// </summary>
    public static MainMenuLayout Build(Scene scene, TrackLayout stage)
    {
        var ctx = GameContext.Current;
        var root = HudStyle.CanvasRoot(CanvasName, 10);
        var canvas = RectTransform.GetOrAdd(root);
        var t = root.Transform;

        var managerObject = new SceneObject("VX_MainMenuManager");
        var menu = managerObject.AddComponent<VX_MainMenuManager>();
        // The first spawn point of the stage is where the manager gets its place for the car; a
        // stage without spawn points leaves null here.
        menu.spawnPoint = stage.SpawnPoints.Count > 0 ? stage.SpawnPoints[0] : null;

        // Drags anywhere off the panels turn the showroom.
        var drag = HudStyle.Rect(t, "Showroom Drag", AnchorPreset.Stretch, Vector2.Zero, Vector2.Zero);
        // The clear image gives this full-screen rect a surface for the pointer while the stage
        // stays visible through it. It is created before the panels so that they lie over it and
        // take their own presses.
        var dragSurface = drag.SceneObject.AddComponent<Image>();
        dragSurface.Color = Color.Clear;
        drag.SceneObject.AddComponent<VX_UIMobileDrag>();

        // The manager must exist before this point, because the builders from here on write into
        // its fields and bind its methods to buttons.
        BuildTopBar(t, menu);
        var carSelect = BuildCarSelect(t, menu, out var extra, out var openStore, out var modView, out var showroomView);
        menu.carSelectMenu = carSelect;
        menu.sceneSelectMenu = BuildTrackSelect(t, menu, out var trackSelect);
        menu.onlineMenu = CentreCard(t, "Online", "ONLINE RACES", new Vector2(980, 520), menu, out var online);
        // The returned text is dropped here, so this note stays in the online panel even when a
        // mount adds content beside it; the options note below is kept in a variable for removal.
        Note(online, "Online rooms open with the next update. Switch the mode toggle back to offline to race now.");
        menu.creditsMenu = BuildCredits(t, menu);
        menu.optionsMenu = CentreCard(t, "Options", "OPTIONS", new Vector2(1240, 800), menu, out var options);
        var placeholder = Note(options, "More options are on their way.");
        var store = StoreBuilder.Build(t, menu, out var gold, out var cash, out var items, out var storeDisplay);
        // The store is built after the button that opens it, so the button comes out of
        // BuildCarSelect without an action and gets two here: the first puts the gold section
        // forward, the second shows the panel.
        openStore.OnClick.AddListener(storeDisplay.priority_Gold);
        openStore.OnClick.AddListener(() => store.SetActive(true));
        menu.loadingMenu = BuildLoading(t, menu);
        // Gets both views of the car select: the empty Modify view to fill, and the showroom view
        // that the MODIFY button hides and that has to come back when the player leaves.
        ModPanelBuilder.Build(modView.Transform, menu, showroomView, modView);

        // Gathers the areas that mounts may fill. It can be made only now, since its parts come
        // out of the builders above.
        var layout = new MainMenuLayout
        {
            Manager = menu, Canvas = canvas, OptionsContent = options, OnlineContent = online, ExtraButtons = extra,
            TrackSelectContent = trackSelect, StoreGold = gold, StoreCash = cash, StoreItems = items,
        };
        MainMenuMounts.Of(ctx).Run(layout);
        // The placeholder is itself one child, so a count above 1 means a mount added something:
        // one mounted row gives 2 and the note goes, while no mount gives 1 and the note stays.
        // The check has to follow the mounts.
        if (options.Transform.Children.Count > 1) Component.Destroy(placeholder.SceneObject);

        // Opened after the mounts have run, so the start view is shown with their content in
        // place.
        menu.OpenMenu(carSelect);
        AddPurchaseSound(ctx);
        root.AddComponent<Ui.Input.MenuFocusNavigator>();
        // Switched on last, when the panels, the mounted content and the focus navigator are all
        // attached.
        root.SetActive(true);
        return layout;
    }

    /// <summary>
    /// Creates a separate object, outside the canvas, that carries the coin sound for purchases.
    /// Its name comes from the constant in VX_UIPurchasable, so both sides share one spelling.
    /// </summary>
    private static void AddPurchaseSound(GameContext ctx)
    {
        var o = new SceneObject(VX_UIPurchasable.PurchaseSoundObject);
        var source = o.AddComponent<AudioSource>();
        source.Clip = GameSounds.Get(ctx, SoundBank.CoinName);
        // A blend of 0 plays the sound flat, at the same loudness wherever the showroom camera
        // stands.
        source.SpatialBlend = 0f;
    }

    // ---- Top bar ----

    private static void BuildTopBar(Transform t, VX_MainMenuManager menu)
    {
        // The logo sits on a plate of its own: the showroom's wall lettering turns past behind it.
        var plate = HudStyle.Rect(t, "Logo Plate", AnchorPreset.TopLeft, new Vector2(64, -28), new Vector2(580, 156));
        // With the pivot at the top left, the offset is the plate's corner, so it reaches from 28
        // to 184 below the screen's top. The title (44 to 140) and the caption (136 to 168) use
        // the same pivot and stay within that height; moving the plate means moving them too.
        plate.Pivot = new Vector2(0, 1);
        HudStyle.Panel(plate, new Color(0.02f, 0.025f, 0.04f, 0.72f), 24, shadow: false);
        var title = HudStyle.Label(t, "Title", "SIDEWAYS", 76, HudStyle.TextColor, TextAnchor.MiddleLeft, AnchorPreset.TopLeft, new Vector2(92, -44), new Vector2(700, 96));
        title.RectTransform.Pivot = new Vector2(0, 1);
        var caption = HudStyle.Label(t, "Garage Caption", "GARAGE  ·  DRIFT  ·  SCORE  ·  UPGRADE", 22, HudStyle.Drift, TextAnchor.MiddleLeft, AnchorPreset.TopLeft, new Vector2(98, -136), new Vector2(700, 32));
        caption.RectTransform.Pivot = new Vector2(0, 1);

        var pill = HudStyle.Rect(t, "Coins", AnchorPreset.TopRight, new Vector2(-92, -52), new Vector2(340, 80));
        HudStyle.Panel(pill, GarageUi.CardColor, 40, blocksPointer: true);
        GarageUi.Coin(pill.Transform, AnchorPreset.Left, new Vector2(22, 0), 42);
        // Created without an amount; the manager holds the label and is the one to write the
        // balance into it.
        menu.currencyText = HudStyle.Label(pill.Transform, "Balance", "", 42, HudStyle.Coin, TextAnchor.MiddleRight, AnchorPreset.Right, new Vector2(-30, 0), new Vector2(250, 60));
    }

    // ---- Car select ----

    private static SceneObject BuildCarSelect(Transform t, VX_MainMenuManager menu, out RectTransform extra, out Button openStore,
        out SceneObject modView, out SceneObject showroomView)
    {
        // CarSelect holds two full-size views side by side in the tree, Showroom and Modify. The
        // manager knows just the outer panel, so switching between the two views happens inside it
        // without changing the open menu.
        var panel = HudStyle.Rect(t, "CarSelect", AnchorPreset.Stretch, Vector2.Zero, Vector2.Zero);
        var showroom = HudStyle.Rect(panel.Transform, "Showroom", AnchorPreset.Stretch, Vector2.Zero, Vector2.Zero);
        var s = showroom.Transform;
        showroomView = showroom.SceneObject;

        // The car card: name, place in the catalog, the three stat bars.
        var card = GarageUi.Card(s, "Car Card", AnchorPreset.TopLeft, new Vector2(92, -210), new Vector2(440, 330));
        menu.carNameText = HudStyle.Label(card.Transform, "Car Name", "", 54, HudStyle.TextColor, TextAnchor.MiddleLeft, AnchorPreset.TopLeft, new Vector2(32, -22), new Vector2(380, 64));
        menu.carNameText.RectTransform.Pivot = new Vector2(0, 1);
        menu.carIndexText = HudStyle.Label(card.Transform, "Car Index", "", 22, HudStyle.Muted, TextAnchor.MiddleLeft, AnchorPreset.TopLeft, new Vector2(34, -88), new Vector2(380, 30));
        menu.carIndexText.RectTransform.Pivot = new Vector2(0, 1);
        // The three bars step down by 62 (134, 196, 258), which fits them into the card's height
        // of 330; a fourth at the same step would start at 320 and need a taller card.
        menu.speed = GarageUi.Stat(card.Transform, "SPEED", -134, HudStyle.Drift);
        menu.handling = GarageUi.Stat(card.Transform, "HANDLING", -196, Color.FromBytes(64, 190, 255));
        menu.brake = GarageUi.Stat(card.Transform, "BRAKES", -258, HudStyle.Success);

        // Paging and the buy / select / modify row, a little left of centre: clear of the menu's extra buttons.
        GarageUi.Button(s, "<", menu.SelectPrevious, ButtonStyle.Secondary, "Previous Car", AnchorPreset.Bottom, new Vector2(-480, 84), new Vector2(96, 104), 48);
        GarageUi.Button(s, ">", menu.SelectNext, ButtonStyle.Secondary, "Next Car", AnchorPreset.Bottom, new Vector2(400, 84), new Vector2(96, 104), 48);
        // Buy and select share one rectangle, and the manager holds both objects so that it can
        // show the one that suits the car. Showing both would stack them. The price in the caption
        // is a starting text.
        var buy = GarageUi.Button(s, "BUY FOR\n0", menu.BuyCar, ButtonStyle.Highlight, "Buy Car", AnchorPreset.Bottom, new Vector2(-190, 84), new Vector2(400, 104), 30);
        menu.buyCarButton = buy.SceneObject;
        var select = GarageUi.Button(s, "SELECT", menu.SelectCar, ButtonStyle.Primary, "Select Car", AnchorPreset.Bottom, new Vector2(-190, 84), new Vector2(400, 104), 36);
        menu.selectCarButton = select.SceneObject;
        // Has no action yet, because what it does needs the Modify view, which is created further
        // down.
        var modify = GarageUi.Button(s, "MODIFY", null, ButtonStyle.Secondary, "Modify Car", AnchorPreset.Bottom, new Vector2(170, 84), new Vector2(260, 104), 32);
        menu.modCarPanel = modify.SceneObject;

        // Sits just above the select button, which ends at 84 + 104 = 188, leaving a gap of 18. It
        // shares the button's centre of -190, so the two must be moved together.
        var badge = HudStyle.Rect(s, "Selected Badge", AnchorPreset.Bottom, new Vector2(-190, 206), new Vector2(330, 44));
        GarageUi.Paint(badge, HudStyle.Success, 22);
        HudStyle.Label(badge.Transform, "Text", "SELECTED FOR RACING", 22, Color.White, TextAnchor.MiddleCenter, AnchorPreset.Stretch, Vector2.Zero, Vector2.Zero);
        menu.selectedBadge = badge.SceneObject;

        // The menu column.
        var column = GarageUi.Card(s, "Menu", AnchorPreset.TopRight, new Vector2(-92, -210), new Vector2(380, 520));
        var c = column.Transform;
        // The lambda reads sceneSelectMenu at the press. Passing the field's value now would hand
        // over null, since the track select is built after this panel; options and credits below
        // depend on the same delay.
        GarageUi.Button(c, "PLAY", () => menu.OpenMenu(menu.sceneSelectMenu), ButtonStyle.Highlight, "Play", AnchorPreset.Top, new Vector2(0, -30), new Vector2(316, 96), 44);
        openStore = GarageUi.Button(c, "STORE", null, ButtonStyle.Secondary, "Store", AnchorPreset.Top, new Vector2(0, -146), new Vector2(316, 64));
        GarageUi.Button(c, "OPTIONS", () => menu.OpenMenu(menu.optionsMenu), ButtonStyle.Secondary, "Options", AnchorPreset.Top, new Vector2(0, -226), new Vector2(316, 64));
        GarageUi.Button(c, "CREDITS", () => menu.OpenMenu(menu.creditsMenu), ButtonStyle.Secondary, "Credits", AnchorPreset.Top, new Vector2(0, -306), new Vector2(316, 64));
        GarageUi.Button(c, "QUIT", menu.Quit, ButtonStyle.Secondary, "Quit", AnchorPreset.Top, new Vector2(0, -386), new Vector2(316, 64));
        var mode = UiFactory.CreateToggle(c, "Online mode", isOn: false, style: ToggleStyle.Switch, name: "Mode");
        mode.RectTransform.Place(AnchorPreset.Top, new Vector2(0, -462), new Vector2(316, 52));
        var modeHelper = mode.SceneObject.AddComponent<VX_UI_ToggleMode>();
        // The toggle's new value is ignored; the helper component on the same object is asked to
        // work out the mode itself.
        mode.OnValueChanged.AddListener(_ => modeHelper.SelectMode());

        // Starts 20 below the menu column, which ends at 210 + 520 = 730. The area is left empty
        // here and goes to the mounts as ExtraButtons, so a taller column has to push it down.
        extra = HudStyle.Rect(s, "Extra Buttons", AnchorPreset.TopRight, new Vector2(-92, -750), new Vector2(380, 260));
        var stack = extra.SceneObject.AddComponent<VerticalLayoutGroup>();
        stack.Spacing = 14;
        // Without forced expansion the mounted buttons keep their own height and pile up from the
        // top, 14 apart, instead of being stretched over the 260 of the area.
        stack.ChildForceExpandHeight = false;
        stack.ChildAlignment = TextAnchor.UpperCenter;

        var help = HudStyle.Label(s, "Help", "Drag to turn the car  ·  Arrows / pad move  ·  Enter / A press  ·  Esc / B back", 24,
            HudStyle.Muted, TextAnchor.MiddleLeft, AnchorPreset.BottomLeft, new Vector2(96, 24), new Vector2(1100, 34), bold: false);
        help.RectTransform.Pivot = new Vector2(0, 0);

        // Created inactive, so the car select starts on its showroom view.
        var mod = HudStyle.Rect(panel.Transform, "Modify", AnchorPreset.Stretch, Vector2.Zero, Vector2.Zero, active: false);
        modView = mod.SceneObject;
        // C# does not let a lambda capture an out parameter, so the action below uses this local
        // copy; for the same reason it goes through showroom rather than showroomView.
        var view = mod.SceneObject;
        modify.OnClick.AddListener(() =>
        {
            showroom.SceneObject.SetActive(false);
            view.SetActive(true);
            // The camera is looked up at the press, not while building. When the scene has none,
            // the views still switch and only the framing is left alone.
            if (GameContext.Current.FindFirst<VX_ShowroomCamera>() is { } camera) camera.framingOffset = ModPanelBuilder.Framing;
        });
        return panel.SceneObject;
    }

    // ---- Track select ----

    private static SceneObject BuildTrackSelect(Transform t, VX_MainMenuManager menu, out RectTransform content)
    {
        var panel = HudStyle.Rect(t, "TrackSelect", AnchorPreset.Stretch, Vector2.Zero, Vector2.Zero);
        // Back in the menu a judged run is over: the next track is a race unless chosen as a judged run again.
        Judging.JudgedRun.Choose(GameContext.Current.Preferences, judged: false);
        var p = panel.Transform;
        var title = HudStyle.Label(p, "Heading", "CHOOSE A TRACK", 40, HudStyle.TextColor, TextAnchor.MiddleLeft, AnchorPreset.TopLeft, new Vector2(96, -200), new Vector2(800, 60));
        title.RectTransform.Pivot = new Vector2(0, 1);
        // The two cards fill 290 to 530 and 560 to 800 below the top, and the judged cards start
        // at 818. Those are 320 wide at 96 and 436, so together they span 96 to 756, exactly the
        // width of a 660 card.
        TrackCard(p, "Track1", "TRACK 1", "Daylight circuit  ·  100 s countdown", "Drift for points before the clock runs out.", HudStyle.Drift, new Vector2(96, -290), () => OpenTrack(menu, 1, judged: false));
        TrackCard(p, "Track3", "TRACK 3", "Night estate  ·  free ride", "Street lights, tight corners, no clock.", Color.FromBytes(80, 150, 255), new Vector2(96, -560), () => OpenTrack(menu, 3, judged: false));
        JudgedRunCard(p, "Track1JudgedRun", "TRACK 1", HudStyle.Drift, new Vector2(96, -818), () => OpenTrack(menu, 1, judged: true));
        JudgedRunCard(p, "Track3JudgedRun", "TRACK 3", Color.FromBytes(80, 150, 255), new Vector2(436, -818), () => OpenTrack(menu, 3, judged: true));
        // A full-size empty area for the mounts, handed out as TrackSelectContent; whatever is put
        // there has to keep clear of the cards by its own placement.
        content = HudStyle.Rect(p, "TrackSelectContent", AnchorPreset.Stretch, Vector2.Zero, Vector2.Zero);
        Back(p, menu, AnchorPreset.BottomLeft, new Vector2(96, 84));
        return panel.SceneObject;
    }

    /// <summary>
    /// Writes the choice for both kinds of run, so a plain race clears an earlier judged one. It is
    /// stored before the scene is requested, so the track cannot start on the previous choice.
    /// </summary>
    private static void OpenTrack(VX_MainMenuManager menu, int sceneIndex, bool judged)
    {
        Judging.JudgedRun.Choose(GameContext.Current.Preferences, judged);
        menu.SelectScene(sceneIndex);
    }

    // The track's drift zones only, judged: three attempts, the best counts.
    private static void JudgedRunCard(Transform parent, string name, string track, Color accent, Vector2 position, Action open)
    {
        var button = UiFactory.CreateButton(parent, "", open, ButtonStyle.Secondary, name);
        button.RectTransform.Place(AnchorPreset.TopLeft, position, new Vector2(320, 92));
        // The card look is applied when the button's graphic is an Image; with another graphic the
        // button keeps its secondary style and still works.
        if (button.TargetGraphic is Image face)
        {
            face.Color = GarageUi.CardColor;
            face.CornerRadius = 20;
        }
        var c = button.Transform;
        // The stripe stretches with the card's height, so -36 is taken off it: 92 - 36 leaves a
        // stripe of 56. The larger track card does the same with 240 - 60 = 180.
        var stripe = HudStyle.Rect(c, "Accent", AnchorPreset.StretchLeft, new Vector2(14, 0), new Vector2(6, -36));
        GarageUi.Paint(stripe, accent, 3);
        var head = HudStyle.Label(c, "Title", "JUDGED RUN  \u2605\u2605\u2605", 28, HudStyle.TextColor, TextAnchor.MiddleLeft, AnchorPreset.TopLeft, new Vector2(34, -10), new Vector2(280, 40));
        head.RectTransform.Pivot = new Vector2(0, 1);
        var info = HudStyle.Label(c, "Details", track + "  \u00B7  zones, best of 3", 20, accent, TextAnchor.MiddleLeft, AnchorPreset.TopLeft, new Vector2(36, -52), new Vector2(280, 30));
        info.RectTransform.Pivot = new Vector2(0, 1);
    }

    /// <summary>
    /// Builds the whole card as one button with an empty caption, and lays its own texts on top, so
    /// a press anywhere on the card runs the open action.
    /// </summary>
    private static void TrackCard(Transform parent, string name, string title, string details, string blurb, Color accent, Vector2 position, Action open)
    {
        var button = UiFactory.CreateButton(parent, "", open, ButtonStyle.Secondary, name);
        button.RectTransform.Place(AnchorPreset.TopLeft, position, new Vector2(660, 240));
        if (button.TargetGraphic is Image face)
        {
            face.Color = GarageUi.CardColor;
            face.CornerRadius = 26;
        }
        var c = button.Transform;
        var stripe = HudStyle.Rect(c, "Accent", AnchorPreset.StretchLeft, new Vector2(18, 0), new Vector2(8, -60));
        GarageUi.Paint(stripe, accent, 4);
        var head = HudStyle.Label(c, "Title", title, 50, HudStyle.TextColor, TextAnchor.MiddleLeft, AnchorPreset.TopLeft, new Vector2(52, -30), new Vector2(560, 64));
        head.RectTransform.Pivot = new Vector2(0, 1);
        var info = HudStyle.Label(c, "Details", details, 26, accent, TextAnchor.MiddleLeft, AnchorPreset.TopLeft, new Vector2(54, -102), new Vector2(560, 36));
        info.RectTransform.Pivot = new Vector2(0, 1);
        var more = HudStyle.Label(c, "Blurb", blurb, 24, HudStyle.Muted, TextAnchor.MiddleLeft, AnchorPreset.TopLeft, new Vector2(54, -146), new Vector2(560, 34), bold: false);
        more.RectTransform.Pivot = new Vector2(0, 1);
        var go = HudStyle.Label(c, "Go", "RACE  >", 26, HudStyle.TextColor, TextAnchor.MiddleRight, AnchorPreset.BottomRight, new Vector2(-34, 26), new Vector2(200, 36));
        go.RectTransform.Pivot = new Vector2(1, 0);
    }

    // ---- Plain panels ----

    private static SceneObject CentreCard(Transform t, string name, string heading, Vector2 size, VX_MainMenuManager menu, out RectTransform body)
    {
        // The panel covers the screen and is what the manager shows and hides; the card inside it
        // has the visible size. The body is returned separately for the caller or a mount to fill.
        var panel = HudStyle.Rect(t, name, AnchorPreset.Stretch, Vector2.Zero, Vector2.Zero);
        var card = GarageUi.Card(panel.Transform, "Card", AnchorPreset.Center, new Vector2(0, -40), size);
        var title = HudStyle.Label(card.Transform, "Heading", heading, 40, HudStyle.TextColor, TextAnchor.MiddleLeft, AnchorPreset.TopLeft, new Vector2(48, -34), new Vector2(size.X - 96, 56));
        title.RectTransform.Pivot = new Vector2(0, 1);
        HudStyle.Accent(card.Transform, HudStyle.Drift);
        // The negative size is a margin: a 980 by 520 card leaves 884 by 270 for content. Shifted
        // down by 10, it keeps 135 free above for the heading and 115 below, just over the BACK
        // button, which ends at 36 + 72 = 108.
        body = HudStyle.Rect(card.Transform, "Content", AnchorPreset.Stretch, new Vector2(0, -10), new Vector2(-96, -250));
        Back(card.Transform, menu, AnchorPreset.BottomLeft, new Vector2(48, 36));
        return panel.SceneObject;
    }

    /// <summary>
    /// Fills the body with a wrapped grey text and returns it, so that the caller can remove it
    /// once real content has arrived.
    /// </summary>
    private static Text Note(RectTransform body, string text)
    {
        var note = HudStyle.Label(body.Transform, "Placeholder", text, 28, HudStyle.Muted, TextAnchor.UpperLeft, AnchorPreset.Stretch, Vector2.Zero, Vector2.Zero, bold: false);
        note.HorizontalOverflow = HorizontalWrapMode.Wrap;
        return note;
    }

    /// <summary>
    /// Opens the car select and leaves hiding the current panel to the manager, which fits panels
    /// that are menus of the manager. A card that is not one of them uses CardBack, which hides its
    /// panel itself.
    /// </summary>
    private static Button Back(Transform parent, VX_MainMenuManager menu, AnchorPreset preset, Vector2 position) =>
        AnswerCancel(GarageUi.Button(parent, "BACK", () => menu.OpenMenu(menu.carSelectMenu), ButtonStyle.Secondary, BackButtonName, preset, position, new Vector2(220, 72)));

    /// <summary>The BACK button at the bottom left of a card laid over the garage: it closes the card and shows the
    /// garage again, and answers Escape / B.</summary>
    internal static Button CardBack(Transform card, SceneObject panel, VX_MainMenuManager menu) =>
        AnswerCancel(GarageUi.Button(card, "BACK", () =>
        {
            // Hidden before the car select opens, so the card does not stay lying over the garage.
            panel.SetActive(false);
            menu.OpenMenu(menu.carSelectMenu);
        }, ButtonStyle.Secondary, "BackButton", AnchorPreset.BottomLeft, new Vector2(48, 36), new Vector2(220, 72)));

    /// <summary>Makes a back button answer Escape / B.</summary>
    internal static Button AnswerCancel(Button button)
    {
        // The key component sits on the button's own object, so it is switched on and off along
        // with the panel that holds the button.
        button.SceneObject.AddComponent<VX_UIKeyEnter>().inputName = "Cancel";
        return button;
    }

    private static SceneObject BuildCredits(Transform t, VX_MainMenuManager menu)
    {
        var panel = CentreCard(t, "Credits", "CREDITS", new Vector2(1000, 720), menu, out var body);
        var lines = HudStyle.Label(body.Transform, "Lines",
            "SIDEWAYS\nA drifting game built from the ground up: cars, tracks, sounds and music are all made in code.\n\n" +
            "Design, code, cars and tracks  ·  the Sideways team\nThanks to everyone who slid a car sideways with us.",
            28, HudStyle.TextColor, TextAnchor.UpperLeft, AnchorPreset.Stretch, Vector2.Zero, Vector2.Zero, bold: false);
        lines.HorizontalOverflow = HorizontalWrapMode.Wrap;
        // CentreCard hands out the body but not the card, so the card is found by the name given
        // there. Renaming it in CentreCard would make this lookup return null and break the two
        // buttons below.
        var card = panel.Transform.Find("Card")!;
        // The amount in the caption is plain text; the coins really added are decided by the
        // manager's AddMoney, so a change there needs a change here.
        GarageUi.Button(card, "ADD 10000 COINS", menu.AddMoney, ButtonStyle.Secondary, "Add Money", AnchorPreset.BottomRight, new Vector2(-48, 36), new Vector2(300, 72), 26);
        // Created without an action, so that deleting is reached through the ConfirmedButton
        // alone, which asks for a second press. Its right edge at 368 leaves 20 beside the coin
        // button (48 + 300), and its left edge stays 34 clear of BACK on the 1000 wide card.
        var wipe = GarageUi.Button(card, "DELETE SAVED DATA", null, ButtonStyle.Danger, "Delete Data", AnchorPreset.BottomRight, new Vector2(-368, 36), new Vector2(330, 72), 26);
        wipe.SceneObject.AddComponent<ConfirmedButton>().Bind(wipe, "PRESS AGAIN TO DELETE ALL", menu.DeleteSavedData);
        return panel;
    }

    // ---- Loading ----

    private static SceneObject BuildLoading(Transform t, VX_MainMenuManager menu)
    {
        var panel = HudStyle.Rect(t, "Loading", AnchorPreset.Stretch, Vector2.Zero, Vector2.Zero);
        var dim = panel.SceneObject.AddComponent<Image>();
        // Darkens the whole screen behind the card at 90 percent, so the garage shows only faintly
        // while a track loads.
        dim.Color = new Color(0.02f, 0.025f, 0.04f, 0.9f);
        var card = GarageUi.Card(panel.Transform, "Card", AnchorPreset.Center, Vector2.Zero, new Vector2(760, 240));
        HudStyle.Label(card.Transform, "Caption", "LOADING", 26, HudStyle.Muted, TextAnchor.MiddleCenter, AnchorPreset.Top, new Vector2(0, -50), new Vector2(700, 36));
        HudStyle.Label(card.Transform, "Hint", "Warm the tyres, then hold the slide.", 34, HudStyle.TextColor, TextAnchor.MiddleCenter, AnchorPreset.Top, new Vector2(0, -100), new Vector2(700, 48));
        menu.loadingBar = HudStyle.Bar(card.Transform, "Bar", new Vector2(0.5f, 0), new Vector2(0, 50), new Vector2(640, 18), 9,
            new Color(1, 1, 1, 0.08f), new Color(1, 1, 1, 0.1f), HudStyle.Drift, out _);
        // With the pivot at the bottom, the bar stands 50 to 68 above the card's lower edge; the
        // hint ends 92 above it, so the two do not touch. The manager drives the bar's fill
        // through loadingBar.
        menu.loadingBar.RectTransform.Pivot = new Vector2(0.5f, 0);
        return panel.SceneObject;
    }
}
