/*
 * Builds the car modification screen and wires it to a VX_ModHandler, which switches between the
 * sub-panels. Build lays out the category column and the item card, makes eight inactive
 * sub-panels through Sub, has one Fill method stock each, then connects the category, reset, turn
 * and done controls and opens the paint panel. The paint, rim, decal, neon, spoiler and siren
 * fillers share Tile, which pairs a button with an item component and a purchasable; tuning and
 * upgrades create their own controls. No state is kept here between calls: it lives in the
 * components and in the click listeners that capture them.
 */
using System.Numerics;
using Sideways.Engine;
using Sideways.Engine.Audio;
using Sideways.Engine.Rendering;
using Sideways.Engine.UI;
using Sideways.Game.Core;
using Sideways.Game.Platform;
using Sideways.Game.Ui;
using Sideways.Game.Ui.Input;
using Sideways.Vehicle.Customization;

namespace Sideways.Game.Garage;

/// <summary>
/// Builds the modification panel: eight category buttons on the left, one sub-panel of item tiles at a time along
/// the bottom (locked tiles carry their price and a padlock), the reset and done buttons and the turn toggle.
/// </summary>
internal static class ModPanelBuilder
{
    /// <summary>
    /// The tile rows are sized against these numbers. Tiles start 76 below the top and are 224
    /// high, so they end at 300 of 330. Eight tiles of width 150 end at 30 + 7 * 162 + 150 = 1314
    /// of 1360.
    /// </summary>
    private const float PanelWidth = 1360f, PanelHeight = 330f;

    /// <summary>How far the showroom camera's target drops while the panel is open.</summary>
    public static readonly Vector3 Framing = new(0f, -0.95f, 0f);

    /// <summary>
    /// Everything is parented under view, while showroom and modView are only touched by the done
    /// button, which swaps them. The returned handler has its panel, button and upgrade level
    /// fields filled and the paint panel chosen.
    /// </summary>
    public static VX_ModHandler Build(Transform view, VX_MainMenuManager menu, SceneObject showroom, SceneObject modView)
    {
        // Short enough to end above the item drawer on a 4:3 screen, where the canvas is narrower and the two meet.
        var column = GarageUi.Card(view, "Categories", AnchorPreset.TopLeft, new Vector2(92, -210), new Vector2(360, 662));
        // The handler is created before any panel because the code below stores its results in it,
        // FillUpgrades writes level labels to it, and the listeners capture it.
        var handler = column.SceneObject.AddComponent<VX_ModHandler>();
        var c = column.Transform;
        GarageUi.Caption(c, "MODIFY", new Vector2(32, -22), 300);

        var panelCard = GarageUi.Card(view, "Items", AnchorPreset.BottomRight, new Vector2(-92, 40), new Vector2(PanelWidth, PanelHeight));
        var p = panelCard.Transform;
        var ctx = GameContext.Current;
        var coin = GameSounds.Get(ctx, SoundBank.CoinName);

        // Sub returns each panel inactive, so the tiles are filled in while hidden and ChooseClass
        // decides which one shows. The Fill calls need these fields set first, as they take their
        // parent from them.
        handler.colorClass = Sub(p, "Paint", "BODY PAINT", "Unlock a colour once, use it on every car.");
        handler.wheelClass = Sub(p, "Rims", "RIMS", "Eight designs; the finish shows under the showroom lights.");
        handler.modificationClass = Sub(p, "Tuning", "FINE TUNING", "");
        handler.upgradesClass = Sub(p, "Upgrades", "UPGRADES", "");
        handler.decalsClass = Sub(p, "Decals", "DECALS", "");
        handler.neonsClass = Sub(p, "Neons", "NEON", "A glow under the car, on the stage and on the track.");
        handler.spoilerClass = Sub(p, "Spoilers", "SPOILERS", "Painted in the body colour.");
        handler.sirenClass = Sub(p, "Sirens", "SIRENS", "Roof light bars that strobe red and blue.");

        FillPaint(handler.colorClass.Transform);
        FillRims(handler.wheelClass.Transform);
        FillTuning(handler.modificationClass.Transform);
        FillUpgrades(handler, handler.upgradesClass.Transform, coin);
        FillDecals(handler.decalsClass.Transform);
        FillNeon(handler.neonsClass.Transform);
        FillSpoilers(handler.spoilerClass.Transform);
        FillSirens(handler.sirenClass.Transform);

        // The order of this list counts twice: it sets the position down the column, and the
        // buttons are handed to the handler's fields by index below. Moving an entry without
        // changing those assignments would give the handler the wrong button for a category.
        var categories = new (string Label, SceneObject Panel)[]
        {
            ("PAINT", handler.colorClass), ("RIMS", handler.wheelClass), ("FINE TUNING", handler.modificationClass), ("UPGRADES", handler.upgradesClass),
            ("DECALS", handler.decalsClass), ("NEON", handler.neonsClass), ("SPOILERS", handler.spoilerClass), ("SIRENS", handler.sirenClass),
        };
        var buttons = new Button[categories.Length];
        for (int i = 0; i < categories.Length; i++)
        {
            var (label, panel) = categories[i];
            // A pitch of 58 leaves 8 units between buttons 50 high. The eighth sits at -72 - 7 *
            // 58 = -478 and the reset button is fixed at -540, so a ninth category, at -536, would
            // land on it.
            buttons[i] = GarageUi.Button(c, label, null, ButtonStyle.Secondary, "Category " + label, AnchorPreset.Top, new Vector2(0, -72 - i * 58), new Vector2(296, 50), 26);
            // The listener runs long after the loop, when i has moved past the end of the array. A
            // local declared inside the loop body gives each listener its own button, and panel
            // works the same way.
            var b = buttons[i];
            b.OnClick.AddListener(() => { handler.ChooseClass(panel); handler.CheckButtonColors(b); });
        }
        handler.bodyPaintButton = buttons[0];
        handler.rimButton = buttons[1];
        handler.customizationButton = buttons[2];
        handler.upgradeButton = buttons[3];
        handler.decalsButton = buttons[4];
        handler.neonsButton = buttons[5];
        handler.spoilersButton = buttons[6];
        handler.sirensButton = buttons[7];

        var reset = GarageUi.Button(c, "RESET CAR", null, ButtonStyle.Danger, "Reset Car", AnchorPreset.Top, new Vector2(0, -540), new Vector2(296, 50), 24);
        // The button is created without a click action; ResetVehicle is given to ConfirmedButton
        // together with the prompt, so the reset goes through the confirmation instead of hanging
        // directly on the click.
        reset.SceneObject.AddComponent<ConfirmedButton>().Bind(reset, "PRESS AGAIN TO RESET", handler.ResetVehicle);
        reset.SceneObject.AddComponent<KMTV_UI_DeleteCustomization>();
        // The toggle is created switched on and the listener is added afterwards, so only later
        // changes reach ToggleAutoRotation, not this starting value.
        var turn = UiFactory.CreateToggle(c, "Turn the car", isOn: true, style: ToggleStyle.Switch, name: "Auto Rotate");
        turn.RectTransform.Place(AnchorPreset.Top, new Vector2(0, -598), new Vector2(296, 50));
        turn.OnValueChanged.AddListener(handler.ToggleAutoRotation);

        // Leaving undoes what the screen set up: null closes the open sub-panel and clears the
        // highlighted category, the two views swap, and the camera offset goes back to zero so the
        // Framing drop does not carry over into the showroom. The camera is looked up at click
        // time, and the step is skipped if none is found.
        MainMenuBuilder.AnswerCancel(GarageUi.Button(view, "DONE", () =>
        {
            handler.ChooseClass(null);
            handler.CheckButtonColors(null);
            modView.SetActive(false);
            showroom.SetActive(true);
            if (GameContext.Current.FindFirst<VX_ShowroomCamera>() is { } camera) camera.framingOffset = Vector3.Zero;
        }, ButtonStyle.Primary, MainMenuBuilder.BackButtonName, AnchorPreset.TopRight, new Vector2(-92, -210), new Vector2(240, 72), 30));

        // Comes last so that all panels are filled and assigned before one is opened.
        handler.ChooseClass(handler.colorClass);
        return handler;
    }

    /// <summary>
    /// Creates one full-size, inactive sub-panel with its title and, when there is text for it, a
    /// hint beside the title. Callers that pass no hint get no label at all.
    /// </summary>
    private static SceneObject Sub(Transform parent, string name, string title, string hint)
    {
        var rt = HudStyle.Rect(parent, name, AnchorPreset.Stretch, Vector2.Zero, Vector2.Zero, active: false);
        var head = HudStyle.Label(rt.Transform, "Title", title, 30, HudStyle.TextColor, TextAnchor.MiddleLeft, AnchorPreset.TopLeft, new Vector2(34, -18), new Vector2(400, 40));
        // With the pivot in the top left corner, the position given above is the label's own
        // corner, so text of any length starts at the same left edge.
        head.RectTransform.Pivot = new Vector2(0, 1);
        if (hint.Length > 0)
        {
            // The hint starts 24 units after the measured title, so it follows titles of different
            // lengths: a title 200 wide puts it at 34 + 200 + 24 = 258.
            var h = HudStyle.Label(rt.Transform, "Hint", hint, 24, HudStyle.Muted, TextAnchor.MiddleLeft, AnchorPreset.TopLeft, new Vector2(34 + head.PreferredWidth + 24, -24), new Vector2(900, 32), bold: false);
            h.RectTransform.Pivot = new Vector2(0, 1);
        }
        return rt.SceneObject;
    }

    // ---- Tiles ----

    /// <summary>An item tile: its button, its item component, and the purchasable that locks it until bought.</summary>
    private static RectTransform Tile<T>(Transform parent, string objectName, string label, int slot, float width, int price, bool free,
        Action<T> setup, out T item) where T : Component, new()
    {
        var b = UiFactory.CreateButton(parent, "", null, ButtonStyle.Secondary, objectName);
        // Slots count from 0 and are spaced by the tile's own width plus 12, so the tiles of a row
        // must share one width. With width 150, slot 3 starts at 30 + 3 * 162 = 516.
        b.RectTransform.Place(AnchorPreset.TopLeft, new Vector2(30 + slot * (width + 12), -76), new Vector2(width, 224));
        if (b.TargetGraphic is Image face)
        {
            face.Color = GarageUi.TileColor;
            face.CornerRadius = 16;
        }
        var t = b.Transform;
        var name = HudStyle.Label(t, "Name", label, 20, HudStyle.TextColor, TextAnchor.MiddleCenter, AnchorPreset.Bottom, new Vector2(0, 50), new Vector2(width - 8, 28));
        name.HorizontalOverflow = HorizontalWrapMode.Overflow;
        var priceRow = HudStyle.Rect(t, "Price", AnchorPreset.Bottom, new Vector2(0, 14), new Vector2(width - 16, 30));
        var priceText = HudStyle.Label(priceRow.Transform, "Amount", "", 22, HudStyle.Coin, TextAnchor.MiddleCenter, AnchorPreset.Stretch, Vector2.Zero, Vector2.Zero);

        // The component is kept in a local because C# does not let a lambda capture the out
        // parameter. Setup gives it its name, index or material before the purchasable joins it,
        // but anything that runs inside AddComponent itself happens before those values are set.
        var component = b.SceneObject.AddComponent<T>();
        setup(component);
        item = component;
        var purchasable = b.SceneObject.AddComponent<VX_UIPurchasable>();
        purchasable.price = price;
        purchasable.unlocked = free;
        purchasable.priceText = priceText;
        purchasable.lockImage = GarageUi.Lock(t);
        var apply = component;
        // A click applies the item only while its component is enabled and active; otherwise this
        // listener does nothing, and it does not handle buying. Neon is called through its typed
        // Upgrade method. The other item types are reached by the method name "OnClick", so
        // renaming that method in one of them would still compile but break its tile.
        b.OnClick.AddListener(() =>
        {
            if (!apply.IsActiveAndEnabled) return;
            if (apply is KMTV_UI_Neon neon) neon.Upgrade();
            else apply.SendMessage("OnClick");
        });
        return b.RectTransform;
    }

    private static void FillPaint(Transform p)
    {
        var all = KMTV_PaintColors.All;
        for (int i = 0; i < all.Count; i++)
        {
            var (name, colour) = all[i];
            // The price hangs on the exact palette name. White costs 0 and is therefore passed as
            // free, Black, Red and Blue cost 1500, and any other name costs 2500, so renaming
            // White in the palette would lock it at 2500.
            int price = name is "White" ? 0 : name is "Black" or "Red" or "Blue" ? 1500 : 2500;
            var tile = Tile<KMTV_UI_Color>(p, "Paint " + name, name.ToUpperInvariant(), i, 132, price, price == 0, c => c.colorName = name, out _);
            // A car's own colour comes with the car.
            var ctx = tile.SceneObject.Context;
            // This is a callback, not a stored result: the factory paint is worked out again
            // whenever it is asked for, so the answer follows the car on display. When
            // FactoryPaint returns null, no tile matches.
            tile.SceneObject.GetComponent<VX_UIPurchasable>()!.ownedWith = () => FactoryPaint(ctx) == name;
            GarageUi.Swatch(tile.Transform, colour, new Vector2(0, -14), new Vector2(104, 104), 52).OutlineWidth = 3;
        }
    }

    /// <summary>The palette paint nearest the factory colour of the car on display, or null.</summary>
    internal static string? FactoryPaint(GameContext context)
    {
        // Null comes back when there is no customizer, no paint manager or no recorded factory
        // colour, and also if the palette is empty. Otherwise some entry is always chosen, however
        // far off it is, as there is no distance limit.
        var paint = GarageTarget.Customizer(context)?.PaintManager;
        if (paint == null || !paint.HasFactoryColor) return null;
        var factory = paint.FactoryColor;
        string? best = null;
        float bestDistance = float.MaxValue;
        var all = KMTV_PaintColors.All;
        for (int i = 0; i < all.Count; i++)
        {
            var (n, c) = all[i];
            // The squared RGB distance is enough for finding the smallest, so no root is taken,
            // and alpha is ignored. A factory colour of (0.9, 0.1, 0.1) is 0.03 from pure red and
            // 0.83 from black, so red wins. On a tie the earlier palette entry stays.
            float dr = c.r - factory.r, dg = c.g - factory.g, db = c.b - factory.b;
            float d = dr * dr + dg * dg + db * db;
            if (d < bestDistance) { bestDistance = d; best = n; }
        }
        return best;
    }

    private static void FillRims(Transform p)
    {
        var prices = VX_SelectableWheels.Instance?.wheels;
        var rims = KMTV_RimCatalog.All;
        for (int i = 0; i < rims.Count; i++)
        {
            var rim = rims[i];
            int index = i;
            // The catalogue index also picks the price and becomes wheelIndex, so the catalogue
            // and the wheels array must keep the same order. Without an array, or past its end,
            // the price is 2000 + 1000 * i, for example 4000 for the third rim. A listed price of
            // zero or less makes the rim free.
            int price = prices != null && i < prices.Length ? prices[i].price : 2000 + 1000 * i;
            var tile = Tile<KMTV_UI_Wheel>(p, "Rim " + rim.Name, rim.Name.ToUpperInvariant(), i, 150, price, price <= 0, w => w.wheelIndex = index, out _);
            // Three discs stacked from back to front draw the wheel. Their offsets differ so that
            // they share one centre, 67 below the tile's top: 12 + 55, 31 + 36 and 55 + 12.
            // Resizing one means moving it too.
            GarageUi.Swatch(tile.Transform, new Color(0.05f, 0.05f, 0.06f), new Vector2(0, -12), new Vector2(110, 110), 55);
            GarageUi.Swatch(tile.Transform, rim.Finish, new Vector2(0, -31), new Vector2(72, 72), 36);
            GarageUi.Swatch(tile.Transform, rim.Dish, new Vector2(0, -55), new Vector2(24, 24), 12);
        }
    }

    private static void FillDecals(Transform p)
    {
        var mats = KMTV_DecalTextures.CreateMaterials();
        var names = KMTV_DecalTextures.Names;
        // The tiles get a container of their own because each place button is handed it as
        // decalButtons; the place buttons themselves stay outside it, directly under the panel.
        var tiles = HudStyle.Rect(p, "Decal Tiles", AnchorPreset.Stretch, Vector2.Zero, Vector2.Zero);
        for (int i = 0; i < mats.Count; i++)
        {
            var m = mats[i];
            int price = 2000 + 500 * i;
            // Location 2 is the index of LEFT in the places list below, and it must agree with the
            // mark that starts visible there. Prices climb by 500 a tile, so the fourth costs
            // 3500, and none is free.
            var tile = Tile<KMTV_UI_Decal>(tiles.Transform, "Decal " + names[i], names[i].ToUpperInvariant(), i, 150, price, false, d => { d.material = m; d.location = 2; }, out _);
            var back = GarageUi.Swatch(tile.Transform, new Color(0.55f, 0.56f, 0.6f), new Vector2(0, -14), new Vector2(130, 96), 10);
            _ = back;
            GarageUi.Picture(tile.Transform, m.Texture!, new Vector2(0, -22), new Vector2(124, 62));
        }
        string[] places = { "FRONT", "BACK", "LEFT", "RIGHT" };
        var marks = new SceneObject[4];
        for (int i = 0; i < places.Length; i++)
        {
            // Counting back from the right edge keeps the reading order: FRONT lands at -438 and
            // RIGHT at -30. The index i is also the location number given to the component.
            var b = GarageUi.Button(p, places[i], null, ButtonStyle.Ghost, "Decal Place " + places[i], AnchorPreset.TopRight, new Vector2(-30 - (3 - i) * 136, -14), new Vector2(126, 48), 20);
            var location = b.SceneObject.AddComponent<KMTV_UI_DecalLocation>();
            location.location = i;
            location.decalButtons = tiles.Transform;
            var mark = HudStyle.Rect(b.Transform, "Chosen", AnchorPreset.StretchBottom, new Vector2(0, -8), new Vector2(-30, 5));
            GarageUi.Paint(mark, HudStyle.Drift, 2);
            mark.SceneObject.SetActive(i == 2);
            marks[i] = mark.SceneObject;
            int chosen = i;
            // The four listeners share the marks array, which is complete by the time one can be
            // clicked. Each sets its own location first, then shows its mark and hides the other
            // three. The copy in chosen is needed because i has moved on by then.
            b.OnClick.AddListener(() =>
            {
                location.OnClick();
                for (int k = 0; k < marks.Length; k++) marks[k].SetActive(k == chosen);
            });
        }
    }

    private static void FillNeon(Transform p)
    {
        var mats = KMTV_NeonColors.CreateMaterials();
        var all = KMTV_NeonColors.All;
        for (int i = 0; i < mats.Count; i++)
        {
            var m = mats[i];
            // The price cycles every four tiles through 4000, 4500, 5000 and 5500, so the fifth
            // neon costs 4000 again. Materials and colours are matched by index and must be in the
            // same order.
            int price = 4000 + 500 * (i % 4);
            var tile = Tile<KMTV_UI_Neon>(p, "Neon " + all[i].Name, all[i].Name.ToUpperInvariant(), i, 150, price, false, n => n.material = m, out _);
            GarageUi.Swatch(tile.Transform, new Color(0.03f, 0.03f, 0.05f), new Vector2(0, -14), new Vector2(124, 96), 12);
            var glow = GarageUi.Swatch(tile.Transform, all[i].Color, new Vector2(0, -66), new Vector2(112, 22), 11);
            // A shadow in the tube's own colour with no offset spreads evenly on all sides and
            // reads as a glow.
            glow.ShadowColor = all[i].Color.WithAlpha(0.8f);
            glow.ShadowSize = 18;
            glow.ShadowOffset = Vector2.Zero;
        }
    }

    private static void FillSpoilers(Transform p)
    {
        var names = KMTV_CustomizationKit.SpoilerNames;
        // One price per spoiler name, in the same order; adding a name to the kit needs a price
        // here too, or the lookup below runs past the end.
        int[] prices = { 4000, 8000, 12000 };
        for (int i = 0; i < names.Count; i++)
        {
            int index = i;
            var tile = Tile<KMTV_UI_Spoiler>(p, "Spoiler " + names[i], names[i].ToUpperInvariant(), i, 190, prices[i], false, s => s.index = index, out _);
            var icon = HudStyle.Rect(tile.Transform, "Icon", AnchorPreset.Top, new Vector2(0, -20), new Vector2(160, 90));
            // Gives 18, 40 and 62, so each icon's wing stands higher than the last, at 36, 58 and
            // 80. The uprights start at 22, on top of the deck, and reach slightly into the wing:
            // 22 + 40 = 62 for the second. The first spoiler has no uprights, and only the third
            // gets a flap.
            float height = 18 + 22 * i;
            GarageUi.Paint(HudStyle.Rect(icon.Transform, "Deck", AnchorPreset.Bottom, new Vector2(0, 8), new Vector2(150, 14)), new Color(0.3f, 0.32f, 0.36f), 4);
            if (i > 0)
                for (int side = -1; side <= 1; side += 2)
                    GarageUi.Paint(HudStyle.Rect(icon.Transform, "Upright", AnchorPreset.Bottom, new Vector2(side * 38, 22), new Vector2(8, height)), new Color(0.12f, 0.12f, 0.14f), 2);
            GarageUi.Paint(HudStyle.Rect(icon.Transform, "Wing", AnchorPreset.Bottom, new Vector2(0, 18 + height), new Vector2(i == 0 ? 110 : 156, 10)), HudStyle.Drift, 4);
            if (i == 2) GarageUi.Paint(HudStyle.Rect(icon.Transform, "Flap", AnchorPreset.Bottom, new Vector2(-10, 34 + height), new Vector2(136, 8)), HudStyle.Drift, 4);
        }
    }

    private static void FillSirens(Transform p)
    {
        var names = KMTV_CustomizationKit.SirenNames;
        // Paired with the siren names by index, so both must have the same length and order.
        int[] prices = { 8000, 12000 };
        for (int i = 0; i < names.Count; i++)
        {
            int index = i;
            var tile = Tile<KMTV_UI_Siren>(p, "Siren " + names[i], names[i].ToUpperInvariant(), i, 190, prices[i], false, s => s.sirenIndex = index, out _);
            var red = new Color(1f, 0.12f, 0.1f);
            var blue = new Color(0.15f, 0.4f, 1f);
            // The first siren is drawn as one bar: two halves 72 wide, centred at -36 and 36, meet
            // in the middle. Any other gets two separate round lamps, 46 across, with a gap of 34
            // between them.
            if (i == 0)
            {
                GarageUi.Swatch(tile.Transform, red, new Vector2(-36, -50), new Vector2(72, 26), 6);
                GarageUi.Swatch(tile.Transform, blue, new Vector2(36, -50), new Vector2(72, 26), 6);
            }
            else
            {
                GarageUi.Swatch(tile.Transform, red, new Vector2(-40, -40), new Vector2(46, 46), 23);
                GarageUi.Swatch(tile.Transform, blue, new Vector2(40, -40), new Vector2(46, 46), 23);
            }
        }
    }

    // ---- Fine tuning ----

    private static readonly (string Label, KMTV_UI_Customization.Setting Setting, float Min, float Max)[] Sliders =
    {
        ("CAMBER F", KMTV_UI_Customization.Setting.FrontCamber, -8f, 8f),
        ("CAMBER R", KMTV_UI_Customization.Setting.RearCamber, -8f, 8f),
        ("SPRING F", KMTV_UI_Customization.Setting.FrontSpring, 25000f, 90000f),
        ("SPRING R", KMTV_UI_Customization.Setting.RearSpring, 25000f, 90000f),
        ("TRAVEL F", KMTV_UI_Customization.Setting.FrontSuspensionDistance, 0.1f, 0.35f),
        ("TRAVEL R", KMTV_UI_Customization.Setting.RearSuspensionDistance, 0.1f, 0.35f),
        ("DAMPER F", KMTV_UI_Customization.Setting.FrontDamper, 1500f, 9000f),
        ("DAMPER R", KMTV_UI_Customization.Setting.RearDamper, 1500f, 9000f),
        ("RIDE F", KMTV_UI_Customization.Setting.FrontTarget, 0f, 1f),
        ("RIDE R", KMTV_UI_Customization.Setting.RearTarget, 0f, 1f),
    };

    private static void FillTuning(Transform p)
    {
        for (int i = 0; i < Sliders.Length; i++)
        {
            var (label, setting, min, max) = Sliders[i];
            // The table is laid out in pairs, so even entries (front) fill the left column and odd
            // ones (rear) the right. Entry 5 is column 1, row 2: x = 34 + 450 = 484 and y = -74 -
            // 96 = -170. Inserting a single entry would shift the later pairs across the columns.
            float x = 34 + (i % 2) * 450, y = -74 - (i / 2) * 48;
            var l = HudStyle.Label(p, label, label, 20, HudStyle.Muted, TextAnchor.MiddleLeft, AnchorPreset.TopLeft, new Vector2(x, y), new Vector2(120, 36));
            l.RectTransform.Pivot = new Vector2(0, 1);
            var slider = UiFactory.CreateSlider(p, min, max, min, name: "Slider " + label);
            slider.RectTransform.Place(AnchorPreset.TopLeft, new Vector2(x + 124, y - 4), new Vector2(220, 28));
            // The slider is created at its minimum and the value label is blank. The tuning
            // component is told which setting the slider stands for, while the reader connects the
            // same slider to the label beyond its right end.
            var tuning = slider.SceneObject.AddComponent<KMTV_UI_Customization>();
            tuning.setting = setting;
            tuning.slider = slider;
            var value = HudStyle.Label(slider.Transform, "Value", "", 20, HudStyle.TextColor, TextAnchor.MiddleLeft, AnchorPreset.Right, new Vector2(76, 0), new Vector2(70, 30));
            var reader = slider.SceneObject.AddComponent<VX_UISliderTextReader>();
            reader.slider = slider;
            reader.text = value;
        }
        Colours(p, "HEADLIGHTS", false, -74, new[] { new Color(1f, 0.96f, 0.86f), new Color(0.75f, 0.85f, 1f), new Color(1f, 0.8f, 0.3f), new Color(0.5f, 1f, 0.9f) });
        Colours(p, "TYRE SMOKE", true, -180, new[] { new Color(0.92f, 0.92f, 0.92f), new Color(1f, 0.35f, 0.6f), new Color(0.3f, 0.6f, 1f), new Color(1f, 0.75f, 0.2f) });
    }

    /// <summary>
    /// Adds a heading and a row of colour buttons to the right of the sliders; smoke tells the
    /// picker which of the two colours it sets. Four buttons end at 980 + 3 * 78 + 64 = 1278,
    /// inside the panel. No purchasable is attached, so these colours carry no price.
    /// </summary>
    private static void Colours(Transform p, string title, bool smoke, float y, Color[] colours)
    {
        var l = HudStyle.Label(p, title, title, 20, HudStyle.Muted, TextAnchor.MiddleLeft, AnchorPreset.TopLeft, new Vector2(980, y), new Vector2(300, 30));
        l.RectTransform.Pivot = new Vector2(0, 1);
        for (int i = 0; i < colours.Length; i++)
        {
            var b = UiFactory.CreateButton(p, "", null, ButtonStyle.Secondary, (smoke ? "Smoke " : "Headlight ") + i);
            b.RectTransform.Place(AnchorPreset.TopLeft, new Vector2(980 + i * 78, y - 36), new Vector2(64, 56));
            if (b.TargetGraphic is Image face) face.Color = colours[i];
            var pick = b.SceneObject.AddComponent<KMTV_UI_TuningColor>();
            pick.smoke = smoke;
            pick.color = colours[i];
            b.OnClick.AddListener(pick.OnClick);
        }
    }

    // ---- Upgrades ----

    private static void FillUpgrades(VX_ModHandler handler, Transform p, AudioClip? coin)
    {
        // The blurbs are display text only: changing a percentage here changes what the card says,
        // not what the upgrade does.
        var kinds = new (string Title, string Blurb, KMTV_UI_Upgrade.UpgradeClass Class, int Price)[]
        {
            ("ENGINE", "+10 % torque a level, quicker shifts", KMTV_UI_Upgrade.UpgradeClass.Engine, 2500),
            ("HANDLING", "+3 % grip, stronger traction help", KMTV_UI_Upgrade.UpgradeClass.Handling, 2000),
            ("BRAKES", "+12 % brake torque a level", KMTV_UI_Upgrade.UpgradeClass.Brake, 1500),
        };
        for (int i = 0; i < kinds.Length; i++)
        {
            var (title, blurb, kind, price) = kinds[i];
            var card = HudStyle.Rect(p, title, AnchorPreset.TopLeft, new Vector2(30 + i * 440, -76), new Vector2(420, 228));
            HudStyle.Panel(card, GarageUi.TileColor, 18, shadow: false);
            var head = HudStyle.Label(card.Transform, "Title", title, 30, HudStyle.TextColor, TextAnchor.MiddleLeft, AnchorPreset.TopLeft, new Vector2(24, -16), new Vector2(240, 40));
            head.RectTransform.Pivot = new Vector2(0, 1);
            var info = HudStyle.Label(card.Transform, "Blurb", blurb, 19, HudStyle.Muted, TextAnchor.MiddleLeft, AnchorPreset.TopLeft, new Vector2(24, -58), new Vector2(380, 28), bold: false);
            info.RectTransform.Pivot = new Vector2(0, 1);
            // This one label is shared by the upgrade component, the purchasable and the handler,
            // all set below. The "/ 5" beside it is fixed text and does not follow any limit set
            // elsewhere.
            var level = HudStyle.Label(card.Transform, "Level", "0", 64, HudStyle.Drift, TextAnchor.MiddleRight, AnchorPreset.TopRight, new Vector2(-80, -6), new Vector2(120, 70));
            level.RectTransform.Pivot = new Vector2(1, 1);
            var of = HudStyle.Label(card.Transform, "Of", "/ 5", 26, HudStyle.Muted, TextAnchor.MiddleLeft, AnchorPreset.TopRight, new Vector2(-24, -28), new Vector2(56, 40));
            of.RectTransform.Pivot = new Vector2(1, 1);

            var b = GarageUi.Button(card.Transform, "UPGRADE", null, ButtonStyle.Highlight, "Upgrade " + title, AnchorPreset.Bottom, new Vector2(0, 20), new Vector2(372, 96), 28);
            // Fetched before the price label is added, so the search can only find the button's
            // own caption; true includes inactive objects, as the panel is still hidden. The
            // caption then moves to the top to make room for the price.
            var label = b.SceneObject.GetComponentInChildren<Text>(true)!;
            label.RectTransform.Place(AnchorPreset.Top, new Vector2(0, -12), new Vector2(360, 40));
            var priceText = HudStyle.Label(b.Transform, "Price", "", 26, Color.White, TextAnchor.MiddleCenter, AnchorPreset.Bottom, new Vector2(0, 10), new Vector2(360, 36));
            var upgrade = b.SceneObject.AddComponent<KMTV_UI_Upgrade>();
            upgrade.upgradeClass = kind;
            upgrade.levelText = level;
            var purchasable = b.SceneObject.AddComponent<VX_UIPurchasable_ForUpgrades>();
            purchasable.price = price;
            purchasable.priceText = priceText;
            purchasable.levelText = level;
            purchasable.unlockAudioclip = coin;
            // Brake is handled by the default branch, so a new upgrade class needs its own case;
            // otherwise its label would replace the one stored for the brakes.
            switch (kind)
            {
                case KMTV_UI_Upgrade.UpgradeClass.Engine: handler.speedUpgradeLevel = level; break;
                case KMTV_UI_Upgrade.UpgradeClass.Handling: handler.handlingUpgradeLevel = level; break;
                default: handler.brakeUpgradeLevel = level; break;
            }
        }
    }
}
