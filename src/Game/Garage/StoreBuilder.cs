/*
 * Builds the store overlay once, hidden, and hands back its root with the three section rectangles
 * and the Store_Display that drives the tabs. Tabs and scrollbar meet in Store_Display: a tab sets
 * the scrollbar value, and a change of that value marks the tab of the section in view. The
 * section offsets are derived from Store_Display's positions, so both must agree. The offers spend
 * nothing themselves; their buttons hide the overlay and then steer VX_MainMenuManager to a menu,
 * a car or the rewards. What the code calls cash is labelled CARS and holds catalog cars.
 */
using System.Numerics;
using Sideways.Engine;
using Sideways.Engine.UI;
using Sideways.Game.Core;
using Sideways.Game.Ui;

namespace Sideways.Game.Garage;

/// <summary>
/// The store: a card that slides in over the garage, with the gold, cash and items tabs over one long horizontal
/// scroll area whose sections sit where <see cref="Store_Display"/> jumps to.
/// </summary>
internal static class StoreBuilder
{
    private const float Viewport = 1420f;
    // Scroll range = content − viewport; the sections start where the tab positions put them.
    private const float Range = Viewport / Store_Display.CashPosition;
    /// <summary>
    /// The scroll value is the offset divided by Range, so a section starts at Range times its tab
    /// position. Range is chosen to put cash exactly one viewport in: 1420 / 0.2863234 is about
    /// 4959.4, which gives cash at 1420, items at 2810 and a content width of 6379.
    /// </summary>
    private static readonly float CashStart = MathF.Round(Range * Store_Display.CashPosition);
    private static readonly float ItemsStart = MathF.Round(Range * Store_Display.ItemsPosition);
    private static readonly float ContentWidth = MathF.Round(Range + Viewport);

    /// <summary>
    /// Needs the menu only for the button handlers, which read its fields when pressed, so panels
    /// assigned to it after this call still work. The returned overlay is inactive until a caller
    /// shows it.
    /// </summary>
    public static SceneObject Build(Transform t, VX_MainMenuManager menu, out RectTransform gold, out RectTransform cash,
        out RectTransform items, out Store_Display display)
    {
        var overlay = HudStyle.Rect(t, "Store", AnchorPreset.Stretch, Vector2.Zero, Vector2.Zero, active: false);
        var dim = overlay.SceneObject.AddComponent<Image>();
        dim.Color = new Color(0.01f, 0.012f, 0.02f, 0.7f);

        var card = GarageUi.Card(overlay.Transform, "Store Card", AnchorPreset.Center, new Vector2(0, -30), new Vector2(1520, 820));
        var anim = card.SceneObject.AddComponent<Animation>();
        anim.PlayAutomatically = false;
        // Store_Display plays these two clips by name on slider_store, so the names here must
        // match its strings exactly. With automatic play off, the card slides only through
        // priority_cash or priority_Gold.
        anim.AddClip(AnimationClip.SlideIn("StoreSlidecash", new Vector2(0, -900)));
        anim.AddClip(AnimationClip.SlideIn("StoreSlideGold", new Vector2(1900, 0)));
        display = card.SceneObject.AddComponent<Store_Display>();
        display.slider_store = card.SceneObject;
        var c = card.Transform;
        var heading = HudStyle.Label(c, "Heading", "STORE", 44, HudStyle.TextColor, TextAnchor.MiddleLeft, AnchorPreset.TopLeft, new Vector2(50, -32), new Vector2(400, 60));
        heading.RectTransform.Pivot = new Vector2(0, 1);

        // A lambda cannot capture an out parameter, so the scrollbar listener below needs this
        // local.
        var d = display;
        display.store_Gold_Select = Tab(c, "GOLD", 0, d.store_Gold_Selected);
        display.store_Cash_Select = Tab(c, "CARS", 1, d.store_Cash_Selected);
        display.store_Items_Select = Tab(c, "ITEMS", 2, d.store_Items_Selected);

        var viewRect = HudStyle.Rect(c, "Sections", AnchorPreset.Top, new Vector2(0, -130), new Vector2(Viewport, 560));
        var hit = viewRect.SceneObject.AddComponent<Image>();
        hit.Color = Color.Clear;
        var viewport = HudStyle.Rect(viewRect.Transform, "Viewport", AnchorPreset.Stretch, Vector2.Zero, Vector2.Zero);
        viewport.SceneObject.AddComponent<RectMask>();
        var content = HudStyle.Rect(viewport.Transform, "Content", AnchorPreset.StretchLeft, Vector2.Zero, new Vector2(ContentWidth, 0));
        content.Pivot = new Vector2(0, 0.5f);
        var view = viewRect.SceneObject.AddComponent<ScrollRect>();
        view.Content = content;
        view.Viewport = viewport;
        view.Horizontal = true;
        view.Vertical = false;
        view.MovementType = ScrollMovementType.Clamped;

        gold = Section(content.Transform, "Gold", 0, CashStart);
        cash = Section(content.Transform, "Cash", CashStart, ItemsStart - CashStart);
        items = Section(content.Transform, "Items", ItemsStart, ContentWidth - ItemsStart);

        // One scrollbar serves both the scroll view and Store_Display. A tab press may therefore
        // mark twice, once through the listener and once directly; both agree because the
        // listener's thresholds lie just below the jump positions.
        var bar = UiFactory.CreateScrollbar(c, SliderDirection.LeftToRight, "Store Scrollbar");
        bar.RectTransform.Place(AnchorPreset.Bottom, new Vector2(0, 120), new Vector2(Viewport, 14));
        view.HorizontalScrollbar = bar;
        display.Store_Scrollbar = bar;
        bar.OnValueChanged.AddListener(_ => d.Scrolling_Value_chnage());

        FillGold(gold.Transform, menu, overlay.SceneObject);
        FillCars(cash.Transform, menu, overlay.SceneObject);
        FillItems(items.Transform, menu, overlay.SceneObject);

        var close = MainMenuBuilder.AnswerCancel(GarageUi.Button(c, "CLOSE", () => overlay.SceneObject.SetActive(false), ButtonStyle.Secondary, MainMenuBuilder.BackButtonName,
            AnchorPreset.BottomLeft, new Vector2(50, 30), new Vector2(220, 72)));
        _ = close;
        // Runs after the tabs are assigned, since marking skips null marks; it leaves gold as the
        // one underlined tab.
        display.change_Button(0);
        return overlay.SceneObject;
    }

    /// <summary>
    /// Returns the underline rather than the button, because that is what Store_Display switches on
    /// and off. Tabs are laid out from the right edge in steps of 230: index 2 sits at -50, index 1
    /// at -280 and index 0 at -510, leaving 20 between buttons 210 wide.
    /// </summary>
    private static SceneObject Tab(Transform card, string label, int index, Action select)
    {
        var b = GarageUi.Button(card, label, select, ButtonStyle.Ghost, "Tab " + label, AnchorPreset.TopRight, new Vector2(-50 - (2 - index) * 230, -36), new Vector2(210, 64), 28);
        var mark = HudStyle.Rect(b.Transform, "Selected", AnchorPreset.StretchBottom, new Vector2(0, -12), new Vector2(-40, 6));
        GarageUi.Paint(mark, HudStyle.Drift, 3);
        return mark.SceneObject;
    }

    private static RectTransform Section(Transform content, string name, float x, float width)
    {
        var rt = HudStyle.Rect(content, name, AnchorPreset.StretchLeft, new Vector2(x, 0), new Vector2(width, 0));
        // A pivot on the left edge makes x the section's start, matching the offsets the tabs jump
        // to.
        rt.Pivot = new Vector2(0, 0.5f);
        return rt;
    }

    /// <summary>
    /// Slots are 460 apart and cards 430 wide, so slot 2 spans 940 to 1370 and three cards fill the
    /// gold or cash section. A null onClick leaves out the button. The body label is returned so a
    /// caller can keep its text up to date.
    /// </summary>
    private static Text Offer(Transform section, int slot, string title, string text, string action, Action? onClick, Color accent)
    {
        var rt = HudStyle.Rect(section, title, AnchorPreset.TopLeft, new Vector2(20 + slot * 460, -20), new Vector2(430, 500));
        HudStyle.Panel(rt, GarageUi.TileColor, 22, shadow: false, blocksPointer: false);
        var stripe = HudStyle.Rect(rt.Transform, "Accent", AnchorPreset.StretchTop, new Vector2(0, -16), new Vector2(-80, 6));
        GarageUi.Paint(stripe, accent, 3);
        var head = HudStyle.Label(rt.Transform, "Title", title, 36, HudStyle.TextColor, TextAnchor.MiddleLeft, AnchorPreset.TopLeft, new Vector2(30, -44), new Vector2(380, 50));
        head.RectTransform.Pivot = new Vector2(0, 1);
        var body = HudStyle.Label(rt.Transform, "Text", text, 25, HudStyle.Muted, TextAnchor.UpperLeft, AnchorPreset.TopLeft, new Vector2(30, -110), new Vector2(370, 250), bold: false);
        body.RectTransform.Pivot = new Vector2(0, 1);
        body.HorizontalOverflow = HorizontalWrapMode.Wrap;
        if (onClick != null)
            GarageUi.Button(rt.Transform, action, onClick, ButtonStyle.Highlight, action, AnchorPreset.Bottom, new Vector2(0, 30), new Vector2(370, 72), 28);
        return body;
    }

    /// <summary>
    /// Each handler hides the store before opening its target. openRewards is looked up on the
    /// press, so it may be set after the store is built; while it is null the button only closes
    /// the store.
    /// </summary>
    private static void FillGold(Transform s, VX_MainMenuManager menu, SceneObject store)
    {
        Offer(s, 0, "DRIFT FOR COINS", "Every banked drift pays coins. Long slides at speed grow the multiplier.", "RACE NOW",
            () => { store.SetActive(false); menu.OpenMenu(menu.sceneSelectMenu); }, HudStyle.Coin);
        Offer(s, 1, "CLIMB THE LADDER", "Twelve drift levels, each with a target and a clock. Clear one to open the next.", "DRIFT LEVELS",
            () => { store.SetActive(false); menu.OpenMenu(menu.sceneSelectMenu); }, HudStyle.Drift);
        Offer(s, 2, "FREE COINS", "Spin the prize wheels and watch an ad for coins.", "WHEELS & ADS",
            () => { store.SetActive(false); menu.openRewards?.Invoke(); }, HudStyle.Success);
    }


    private static void FillCars(Transform s, VX_MainMenuManager menu, SceneObject store)
    {
        // The catalog is read once, during the build; without one the section stays empty.
        var cars = VX_PlayerCars.Instance?.playerCars ?? [];
        for (int i = 0; i < cars.Length && i < 3; i++)
        {
            // Offers start at the second car where there is one: with five cars the cards show
            // indices 1, 2 and 3, while a lone car shows itself. Declared inside the loop, so each
            // button keeps its own index.
            int index = i + 1 < cars.Length ? i + 1 : i;
            var entry = cars[index];
            // The index must be set before SpawnPlayer, which displays whatever car it points to.
            // The car stored for racing is not changed, as SelectCar is not called. The body
            // starts empty because Bind writes it straight away.
            var body = Offer(s, i, entry.CarName.ToUpperInvariant(), "",
                "SHOW IN GARAGE", () => { store.SetActive(false); menu.selectedPlayerCarIndex = index; menu.OpenMenu(menu.carSelectMenu); menu.SpawnPlayer(); }, Color.FromBytes(80, 150, 255));
            // Read each time the store opens: a car bought since says so.
            body.SceneObject.AddComponent<RefreshOnEnable>().Bind(body, () =>
                (GameContext.Current.Preferences.GetInt(VX_API.OwnershipKey(entry), 0) == 1 ? "Owned"
                    : entry.price <= 0 ? "Free" : GarageText.Whole(entry.price) + " coins") + ". Take it for a look in the showroom.");
        }
    }

    private static void FillItems(Transform s, VX_MainMenuManager menu, SceneObject store)
    {
        // Column 0 is the title and column 1 the text; a new row adds a card. Four cards reach
        // 1830, past the 1420 viewport, so the last is reached by scrolling.
        string[,] items =
        {
            { "PAINT & RIMS", "Nine paints and eight rim designs. Unlock once, use on every car." },
            { "DECALS & NEON", "Flames, numbers, stripes and a glow under the car in eight colours." },
            { "SPOILERS & SIRENS", "Three wings and two roof light bars that really strobe." },
            { "UPGRADES", "Engine, handling and brakes, five levels each. The figures change on the car." },
        };
        for (int i = 0; i < items.GetLength(0); i++)
            Offer(s, i, items[i, 0], items[i, 1], "OPEN GARAGE", () =>
            {
                store.SetActive(false);
                menu.OpenMenu(menu.carSelectMenu);
                // SpawnPlayer activates modCarPanel only for an owned car, so its state tells
                // whether tuning is possible. ActiveInHierarchy also depends on the parents, which
                // is why the car menu is opened first.
                if (menu.modCarPanel is { } modify && modify.ActiveInHierarchy) modify.GetComponent<Button>()?.OnClick.Invoke();
                else VX_UIInformer.Instance?.Info("Buy this car first, then tune it in the garage.");
            }, HudStyle.Drift);
    }
}
