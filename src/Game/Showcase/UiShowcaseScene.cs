/*
 * Builds a demo page for the UI toolkit, registered by SidewaysGame as the scene "UiShowcase".
 * Build makes the camera and canvas first, then the backdrop, the header and three cards side by
 * side, and hands the same theme to each part and one click action to the two cards that need it.
 * Small helpers (Card, CardTitle, Caption, Row, ValueCaption) supply the shared measurements, so a
 * change in one of them moves several columns. After the build the page works through listeners on
 * the widgets, which change only texts, sounds and one animator. The overlay window stands apart
 * from the canvas and redraws itself from its own frame counters.
 */
using System.Globalization;
using System.Numerics;
using Sideways.Engine;
using Sideways.Engine.Audio;
using Sideways.Engine.Rendering;
using Sideways.Engine.UI;

namespace Sideways.Game.Showcase;

/// <summary>
/// Every UI widget on one screen: buttons (one disabled), toggles in a group, check boxes and switches, sliders
/// with live values, a drop-down, a text field with a placeholder, a purchase card with Turkish text and the lira
/// sign, a canvas-group fade, a scrolling leaderboard of 30 rows and a draggable overlay window. Clicks play the
/// UI click sound.
/// </summary>
public static class UiShowcaseScene
{
    private static readonly string[] Regions = { "eu", "us", "asia", "tr", "jp", "au", "cae", "in", "za", "sa", "kr", "usw", "ussc", "Auto" };

    /// <summary>
    /// LeaderboardColumn reads indexes 0 to 29, so this array needs at least 30 entries; with fewer
    /// the build throws an index error.
    /// </summary>
    private static readonly string[] Names =
    {
        "Kaan", "Elif", "Mert", "Zeynep", "Deniz", "Ayşe", "Emre", "Selin", "Burak", "Ece", "Can", "Defne", "Oğuz", "İpek",
        "Tolga", "Şule", "Arda", "Gökçe", "Yiğit", "Naz", "Umut", "Ceren", "Barış", "Irmak", "Kerem", "Su", "Onur", "Dilara",
        "Efe", "Çağla",
    };

    public static void Build(Scene scene)
    {
        var theme = UiTheme.Default;
        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.AddComponent<Camera>().ClearColor = theme.Background;

        var canvas = UiFactory.CreateCanvas("Showcase Canvas");
        var root = canvas.Transform;
        var click = ClickSound(canvas.SceneObject);

        // The backdrop and the glows are created before the header and cards, so they come first
        // among the canvas's children and the content follows them.
        var background = UiFactory.CreatePanel(root, "Background", theme.Background, 0, shadow: false);
        background.OutlineWidth = 0;
        background.RectTransform.Stretch();
        Glow(root, new Vector2(240, -140), 1300, theme.Accent);
        Glow(root, new Vector2(1760, -1000), 1300, theme.Secondary);

        Header(root, theme);
        ControlsColumn(root, theme, click);
        ValuesColumn(root, theme, click);
        LeaderboardColumn(root, theme);

        new SceneObject("Overlay Window").AddComponent<ShowcaseOverlay>();
    }

    private static Action ClickSound(SceneObject host)
    {
        // The bank registered on the current context is preferred; without one a fresh bank is
        // made, so the scene still has a click sound. The returned action captures both bank and
        // source, and the source sits on the canvas object, so widgets can call it for as long as
        // that object lives.
        var bank = GameContext.Current.GetService<SoundBank>() ?? new SoundBank();
        var source = host.AddComponent<AudioSource>();
        source.PlayOnCreate = false;
        source.Volume = 0.8f;
        return () => source.PlayOneShot(bank.ButtonClick);
    }

    /// <summary>
    /// Built at the first glow and kept in a static field, so both glows and later builds of the
    /// scene share one sprite. The tint belongs to each Image, which is why one sprite serves two
    /// colours.
    /// </summary>
    private static UiSprite? _glow;

    private static void Glow(Transform root, Vector2 centre, float size, Color color)
    {
        var glow = UiFactory.CreateRect(root, "Glow").SceneObject.AddComponent<Image>();
        glow.Sprite = _glow ??= UiSprite.RadialGlow(256, 1.6f);
        glow.Color = color.WithAlpha(0.16f);
        // A glow is 1300 units wide and reaches under the cards, so it is kept out of pointer
        // hits.
        glow.RaycastTarget = false;
        glow.RectTransform.Place(AnchorPreset.TopLeft, centre, new Vector2(size, size));
        // With the pivot in the middle, the position passed in is the centre of the glow. The
        // first one, at x 240 with size 1300, spans from -410 to 890 and so runs off the left
        // edge.
        glow.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
    }

    private static void Header(Transform root, UiTheme theme)
    {
        // A row sized by its texts, so the two words sit a fixed gap apart whatever the font measures.
        var row = UiFactory.CreateRect(root, "Title Row");
        // The width of 0 is only a starting value: the ContentSizeFitter below replaces it with
        // the preferred width of the two texts and the gap of 22.
        row.Place(AnchorPreset.TopLeft, new Vector2(64, -48), new Vector2(0, 96));
        row.Pivot = new Vector2(0, 1);
        var h = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
        h.Spacing = 22;
        h.ChildForceExpandWidth = false;
        row.SceneObject.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;
        UiFactory.CreateText(row.Transform, "Sideways", 72, theme.Text, TextAnchor.LowerLeft, bold: true, name: "Title");
        UiFactory.CreateText(row.Transform, "UI kit", 72, theme.Accent, TextAnchor.LowerLeft, name: "Kit");
        var subtitle = UiFactory.CreateText(root, "Widgets, layout, animation and the overlay — drawn from code, no art.", 30,
            theme.TextMuted, TextAnchor.UpperLeft, name: "Subtitle");
        subtitle.RectTransform.Place(AnchorPreset.TopLeft, new Vector2(66, -150), new Vector2(1200, 44));
        subtitle.RectTransform.Pivot = new Vector2(0, 1);
    }

    /// <summary>
    /// The cards share a top of 222 and a height of 806, so they end level at 1028; callers choose
    /// only x and width. The three calls must agree with each other: 64 + 560 = 624, a gap of 48 to
    /// 672, 672 + 560 = 1232, the same gap to 1280, and the last card ends at 1856.
    /// </summary>
    private static RectTransform Card(Transform root, string name, float x, float width)
    {
        var card = UiFactory.CreatePanel(root, name);
        var rt = card.RectTransform;
        rt.Place(AnchorPreset.TopLeft, new Vector2(x, -222), new Vector2(width, 806));
        rt.Pivot = new Vector2(0, 1);
        var layout = card.SceneObject.AddComponent<VerticalLayoutGroup>();
        layout.Padding = new RectOffset(36, 36, 30, 30);
        layout.Spacing = 14;
        // Children keep their preferred heights instead of sharing the spare space; only a child
        // with a flexible height, such as the leaderboard's scroll view, grows into it.
        layout.ChildForceExpandHeight = false;
        return rt;
    }

    /// <summary>
    /// The LayoutElement added here is also relied on by ValueCaption, which fetches it again to
    /// change the width.
    /// </summary>
    private static Text Caption(Transform parent, string text, UiTheme theme)
    {
        var t = UiFactory.CreateText(parent, text, 22, theme.TextMuted, TextAnchor.LowerLeft, bold: true, name: "Caption " + text);
        t.SceneObject.AddComponent<LayoutElement>().PreferredHeight = 36;
        return t;
    }

    private static RectTransform Row(Transform parent, string name, float height, float spacing = 16)
    {
        var row = UiFactory.CreateRect(parent, name);
        row.SceneObject.AddComponent<LayoutElement>().PreferredHeight = height;
        var h = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
        h.Spacing = spacing;
        h.ChildAlignment = TextAnchor.MiddleLeft;
        h.ChildForceExpandHeight = false;
        return row;
    }

    private static void ControlsColumn(Transform root, UiTheme theme, Action click)
    {
        var card = Card(root, "Controls", 64, 560).Transform;
        CardTitle(card, "Controls", "Buttons and toggles", theme);

        Caption(card, "BUTTONS", theme);
        UiFactory.CreateButton(card, "Start race", click);
        var row = Row(card, "Button Row", theme.ControlHeight).Transform;
        UiFactory.CreateButton(row, "Garage", click, ButtonStyle.Secondary);
        UiFactory.CreateButton(row, "Spin  300 ₺", click, ButtonStyle.Highlight);
        var locked = UiFactory.CreateButton(card, "Locked until level 5", click, ButtonStyle.Secondary);
        locked.Interactable = false;

        Caption(card, "QUALITY", theme);
        var radios = Row(card, "Quality", 52, 28);
        var group = radios.SceneObject.AddComponent<ToggleGroup>();
        foreach (var (label, on) in new[] { ("Low", false), ("Medium", false), ("High", true) })
        {
            var t = UiFactory.CreateToggle(radios.Transform, label, group, on, ToggleStyle.Radio);
            // Choosing another radio button changes two toggles, the one going off and the one
            // coming on. Only the one that reports true clicks, so a choice makes one sound.
            t.OnValueChanged.AddListener(v => { if (v) click(); });
        }

        Caption(card, "CAMERA", theme);
        UiFactory.CreateToggle(card, "Dynamic camera offset", isOn: true).OnValueChanged.AddListener(_ => click());
        UiFactory.CreateToggle(card, "Look back while reversing", isOn: true, style: ToggleStyle.Switch).OnValueChanged.AddListener(_ => click());
        UiFactory.CreateToggle(card, "Tyre smoke", isOn: false, style: ToggleStyle.Switch).OnValueChanged.AddListener(_ => click());
    }

    private static void CardTitle(Transform card, string title, string subtitle, UiTheme theme)
    {
        var t = UiFactory.CreateText(card, title, 40, theme.Text, TextAnchor.MiddleLeft, bold: true, name: "Card Title");
        t.SceneObject.AddComponent<LayoutElement>().PreferredHeight = 50;
        var s = UiFactory.CreateText(card, subtitle, 24, theme.TextMuted, TextAnchor.UpperLeft, name: "Card Subtitle");
        s.SceneObject.AddComponent<LayoutElement>().PreferredHeight = 30;
    }

    /// <summary>
    /// Puts a caption and a live value on one line and returns the value text, which is still
    /// empty: the caller has to fill it once and then keep it up to date from its slider.
    /// </summary>
    private static Text ValueCaption(Transform card, string caption, UiTheme theme)
    {
        var row = Row(card, caption, 36, 8).Transform;
        var c = Caption(row, caption, theme);
        // The caption takes the width left over, which pushes the 160 wide value to the right edge
        // of the card.
        c.GetComponent<LayoutElement>()!.FlexibleWidth = 1;
        var value = UiFactory.CreateText(row, "", 22, theme.Text, TextAnchor.LowerRight, bold: true, name: "Value");
        var le = value.SceneObject.AddComponent<LayoutElement>();
        le.PreferredWidth = 160;
        le.PreferredHeight = 36;
        return value;
    }

    private static void ValuesColumn(Transform root, UiTheme theme, Action click)
    {
        var card = Card(root, "Values", 672, 560).Transform;
        CardTitle(card, "Values", "Sliders, choices and text", theme);

        var volumeText = ValueCaption(card, "MASTER VOLUME", theme);
        var volume = UiFactory.CreateSlider(card, 0, 1, 0.8f);
        volume.OnValueChanged.AddListener(v => volumeText.Content = Percent(v));
        // The listener hears only later changes, so the starting value is written here by hand.
        volumeText.Content = Percent(volume.Value);

        var distanceText = ValueCaption(card, "DRAW DISTANCE", theme);
        var distance = UiFactory.CreateSlider(card, 100, 1000, 300, wholeNumbers: true);
        distance.OnValueChanged.AddListener(v => distanceText.Content = v.ToString("F0", CultureInfo.InvariantCulture) + " m");
        // Written out by hand for the same reason; it has to match the slider's starting value of
        // 300 and the format used in the listener.
        distanceText.Content = "300 m";

        Caption(card, "REGION", theme);
        var region = UiFactory.CreateDropdown(card, Regions, 3);
        region.OnValueChanged.AddListener(_ => click());

        Caption(card, "NICKNAME", theme);
        var nick = UiFactory.CreateInputField(card, "At least four letters…");
        nick.CharacterLimit = 16;

        PurchaseCard(card, theme, click);
    }

    /// <summary>
    /// Rounds before the cast, because a cast alone cuts the fraction off: 0.996 becomes 99.6 and
    /// then "100 %", not "99 %". Exact halves go to the even number, so 0.125 gives "12 %".
    /// </summary>
    private static string Percent(float v) => ((int)MathF.Round(v * 100)).ToString(CultureInfo.InvariantCulture) + " %";

    private static void PurchaseCard(Transform card, UiTheme theme, Action click)
    {
        var panel = UiFactory.CreatePanel(card, "Purchase", theme.PanelRaised, 14, shadow: false);
        // The contents of this panel are placed by hand and not by a layout group, so the height
        // it takes in the card is stated here. The offsets below are chosen for 150 and need
        // checking if it changes.
        panel.SceneObject.AddComponent<LayoutElement>().PreferredHeight = 150;
        var rt = panel.Transform;

        var caption = UiFactory.CreateText(rt, "Karşılığında", 24, theme.TextMuted, TextAnchor.LowerLeft, name: "Karşılığında");
        caption.RectTransform.Place(AnchorPreset.TopLeft, new Vector2(26, -18), new Vector2(300, 34));
        caption.RectTransform.Pivot = new Vector2(0, 1);
        var price = UiFactory.CreateText(rt, "1.250 ₺", 54, theme.Secondary, TextAnchor.UpperLeft, bold: true, name: "Price");
        price.RectTransform.Place(AnchorPreset.TopLeft, new Vector2(24, -54), new Vector2(300, 70));
        price.RectTransform.Pivot = new Vector2(0, 1);
        price.ShadowColor = new Color(0, 0, 0, 0.35f);

        // The badge fades with its canvas group: the switch dims and restores it through an animator.
        var badge = UiFactory.CreatePanel(rt, "Badge", theme.Success.WithAlpha(0.18f), 24, shadow: false);
        badge.OutlineColor = theme.Success.WithAlpha(0.6f);
        badge.OutlineWidth = 2;
        // Raised 16 above the middle to leave room for the Fade switch, which takes 44 units above
        // a bottom inset of 14.
        badge.RectTransform.Place(AnchorPreset.Right, new Vector2(-24, 16), new Vector2(172, 56));
        badge.SceneObject.AddComponent<CanvasGroup>();
        var label = UiFactory.CreateText(badge.Transform, "Alındı ✓", 28, theme.Success, TextAnchor.MiddleCenter, bold: true, name: "Alındı");
        label.RectTransform.Stretch();
        var animator = badge.SceneObject.AddComponent<Animator>();
        // No transition leads back to this state; it holds full opacity until the first trigger,
        // after which the badge moves between Dimmed and Restore.
        animator.AddState("Shown", new AnimationClip("Shown").Alpha(AnimationKey.At(0, 1f)));
        // Restore begins at 0.2, the value this clip ends on, so the two join without a step once
        // a fade has finished; change both together. The cubic ease does most of the work early:
        // halfway, at 0.2, it has covered 0.875 of the way, so alpha is already 1 - 0.8 × 0.875 =
        // 0.3.
        animator.AddState("Dimmed", new AnimationClip("Dimmed").Alpha(AnimationKey.At(0, 1f), AnimationKey.At(0.4f, 0.2f, Ease.OutCubic)));
        animator.AddState("Restore", new AnimationClip("Restore").Alpha(AnimationKey.At(0, 0.2f), AnimationKey.At(0.4f, 1f, Ease.OutCubic)));
        // A null source ties the transition to no particular state, so the same trigger serves
        // whether the badge is in Shown or Restore.
        animator.AddTransition(null, "Dimmed", trigger: "Dim");
        animator.AddTransition(null, "Restore", trigger: "Show");

        // Starts on to agree with the fully opaque badge; no trigger is sent during the build.
        var fade = UiFactory.CreateToggle(rt, "Fade", isOn: true, style: ToggleStyle.Switch);
        fade.RectTransform.Place(AnchorPreset.BottomRight, new Vector2(-24, 14), new Vector2(172, 44));
        fade.RectTransform.Pivot = new Vector2(1, 0);
        fade.OnValueChanged.AddListener(on =>
        {
            click();
            animator.SetTrigger(on ? "Show" : "Dim");
        });
    }

    private static void LeaderboardColumn(Transform root, UiTheme theme)
    {
        var cardRect = Card(root, "Leaderboard", 1280, 576);
        var card = cardRect.Transform;
        CardTitle(card, "Leaderboard", "30 drivers · wheel or drag to scroll", theme);
        var scroll = UiFactory.CreateScrollView(card, out var content, spacing: 6);
        var le = scroll.SceneObject.AddComponent<LayoutElement>();
        // The scroll view takes the height the titles leave: 806 less 60 padding, 80 for the two
        // title lines and two gaps of 14 is 638. The 30 rows need 30 × 56 + 29 × 6 = 1854, so the
        // list overflows and can scroll.
        le.FlexibleHeight = 1;
        scroll.GetComponent<Image>()!.Color = new Color(0, 0, 0, 0.22f);
        for (int i = 0; i < 30; i++)
        {
            // Falls by 1375 a place, with an uneven part of 0 to 899 to make the scores look
            // natural. As that part stays below 1375, each score is at least 476 under the one
            // before and the list stays sorted without a sort. Places 1 and 2 get 48000 and 48000
            // - 1375 - 37 = 46588; place 30 gets 7608.
            int score = 48_000 - i * 1_375 - (i * i * 37) % 900;
            LeaderRow(content.Transform, i + 1, Names[i], score, theme);
        }
    }

    /// <summary>
    /// Place counts from 1 and drives the look as well as the number: even and odd rows differ in
    /// shade, the first three get medal colours, and the first also has a bold, coloured score.
    /// </summary>
    private static void LeaderRow(Transform content, int place, string name, int score, UiTheme theme)
    {
        var row = UiFactory.CreatePanel(content, "Row " + place, place % 2 == 0 ? new Color(1, 1, 1, 0.035f) : new Color(1, 1, 1, 0.07f), 10, shadow: false);
        row.OutlineWidth = 0;
        row.SceneObject.AddComponent<LayoutElement>().PreferredHeight = 56;
        var h = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
        h.Padding = new RectOffset(10, 18, 8, 8);
        h.Spacing = 14;
        h.ChildAlignment = TextAnchor.MiddleLeft;
        h.ChildForceExpandWidth = false;
        h.ChildForceExpandHeight = false;

        var medal = place switch
        {
            1 => Color.FromBytes(255, 196, 60),
            2 => Color.FromBytes(200, 208, 220),
            3 => Color.FromBytes(214, 140, 90),
            _ => theme.Control,
        };
        var badge = UiFactory.CreatePanel(row.Transform, "Place", medal, 20, shadow: false);
        badge.OutlineWidth = 0;
        var ble = badge.SceneObject.AddComponent<LayoutElement>();
        ble.PreferredWidth = 40;
        ble.PreferredHeight = 40;
        // Dark digits keep the number readable on the bright medal colours; the other badges use
        // the theme's control colour with its normal text colour.
        var num = UiFactory.CreateText(badge.Transform, place.ToString(CultureInfo.InvariantCulture), 22,
            place <= 3 ? Color.FromBytes(30, 30, 36) : theme.Text, TextAnchor.MiddleCenter, bold: true, name: "Number");
        num.RectTransform.Stretch();

        var n = UiFactory.CreateText(row.Transform, name, 28, theme.Text, TextAnchor.MiddleLeft, name: "Name");
        var nle = n.SceneObject.AddComponent<LayoutElement>();
        // The name takes the width that the badge (40), the score (150), the gaps and the padding
        // leave, which lines the scores up in a column at the right.
        nle.FlexibleWidth = 1;
        nle.PreferredHeight = 40;
        // The invariant culture groups with commas on every machine, and these are then turned
        // into dots, so 46588 shows as "46.588", in the same style as the price "1.250 ₺".
        var s = UiFactory.CreateText(row.Transform, score.ToString("N0", CultureInfo.InvariantCulture).Replace(',', '.'), 28,
            place == 1 ? theme.Secondary : theme.TextMuted, TextAnchor.MiddleRight, bold: place == 1, name: "Score");
        var sle = s.SceneObject.AddComponent<LayoutElement>();
        sle.PreferredWidth = 150;
        sle.PreferredHeight = 40;
    }

    /// <summary>A small draggable overlay window with a frame-rate label, as the diagnostics overlay draws it.</summary>
    private sealed class ShowcaseOverlay : OverlayBehaviour
    {
        /// <summary>
        /// A negative X means the window has no place yet; the screen width is not read until
        /// OnGui, which then sets the real position.
        /// </summary>
        private Rect _rect = new(-1, 14, 220, 90);
        private GuiStyle? _style;
        private Action<int>? _contents;
        private string _label = "";
        /// <summary>
        /// Holds the sum of each frame's own rate, so the label shows the mean of the rates and not
        /// frames divided by time. Two frames of 10 ms and 30 ms give (100 + 33.3) / 2 = 66.7,
        /// where frames over time would give 50.
        /// </summary>
        private float _accum, _timer;
        private int _frames;

        protected override void OnUpdate()
        {
            // A frame with no elapsed time is left out, as its rate would be infinite and spoil
            // the whole average.
            if (Clock.UnscaledDeltaTime > 0) { _accum += 1f / Clock.UnscaledDeltaTime; _frames++; }
            _timer -= Clock.UnscaledDeltaTime;
            // The timer starts at 0, so the first update passes straight through and the label has
            // text at once; after that it is rebuilt about every half second.
            if (_timer > 0 && _label.Length > 0) return;
            _timer = 0.5f;
            // When no frame with elapsed time has been counted, 60 stands in and avoids dividing
            // zero by zero.
            float fps = _frames > 0 ? _accum / _frames : 60f;
            _label = fps.ToString("F1", CultureInfo.InvariantCulture) + " FPS";
            _accum = 0;
            _frames = 0;
        }

        protected override void OnGui()
        {
            // Places the window 14 from the right edge at the first draw: on a screen 1920 wide, X
            // becomes 1920 - 220 - 14 = 1686. Later draws leave X alone while it is not negative,
            // so a dragged position is kept.
            if (_rect.X < 0) _rect.X = Input.ScreenSize.X - _rect.Width - 14;
            _style ??= new GuiStyle(Gui.Skin.Label) { FontSize = 25, Alignment = TextAnchor.MiddleCenter, Bold = true };
            // The delegate is kept in a field so that drawing does not allocate a new one each
            // time.
            _contents ??= Contents;
            Gui.Color = new Color(0.45f, 1f, 0.55f);
            // The returned rectangle carries any drag made in Contents; without storing it the
            // window would go back to its old place at the next draw.
            _rect = Gui.Window(0, _rect, _contents, "");
        }

        private void Contents(int id)
        {
            Gui.Label(new Rect(0, 0, _rect.Width, _rect.Height), _label, _style);
            // The drag area is as large as the screen and so covers the whole window, which can be
            // grabbed anywhere and not just by a title bar.
            Gui.DragWindow(new Rect(0, 0, Input.ScreenSize.X, Input.ScreenSize.Y));
        }
    }
}
