using System.Numerics;
using Sideways.Engine;
using Sideways.Game.Options;
using Sideways.Engine.UI;

namespace Sideways.Game.Ui;

/// <summary>
/// The controls card a new player meets on the start screen: the screen dims behind a card of keys until any key,
/// click or gamepad button puts it away. A preference remembers that, so it is shown once per profile.
/// </summary>
/// <remarks>
/// While the card is up it is modal: the dimmed backdrop catches the pointer, and menus check
/// <see cref="IsShowing"/> before their own hotkeys. It stays "showing" until the end of the frame that dismissed
/// it, so the key that put it away does not also pick a track.
/// </remarks>
public sealed class FirstRunCard : Component, Input.IModalCard
{
    /// <summary>Set to 1 once the player has put the card away.</summary>
    public const string SeenPreference = "FirstRunControlsSeen";

    public const string CanvasName = "FirstRunCardCanvas";

    /// <summary>Above the menu's canvases, below the level loading overlay.</summary>
    public const int SortOrder = 40;

    private static readonly (string Keys, string Action)[] Controls =
    {
        ("W  /  ↑", "Throttle"),
        ("S  /  ↓", "Brake, reverse when stopped"),
        ("A D  /  ← →", "Steer"),
        ("Space", "Handbrake: tap it to start a slide"),
        ("Shift", "Nitrous"),
        ("C", "Camera view"),
        ("Esc", "Pause the race"),
        ("R", "Stuck? Back onto the track"),
        ("F11", "Full screen"),
    };

    private bool _dismissed;
    private RectTransform? _languageRow;

    /// <summary>
    /// Adds the card to the scene being built; it removes itself at once when this profile has seen it. One call
    /// from a menu's scene builder is all it takes.
    /// </summary>
    public static FirstRunCard Mount()
    {
        var canvas = UiFactory.CreateCanvas(CanvasName, SortOrder);
        return canvas.SceneObject.AddComponent<FirstRunCard>();
    }

    /// <summary>True while a first-run card is up in this game: menus leave their hotkeys alone then.</summary>
    public static bool IsShowing(GameContext context) => context.GetService<FirstRunCard>() != null;

    /// <summary>Puts the card away for good (stored at once, so a crash right after does not bring it back).</summary>
    public void Dismiss()
    {
        if (_dismissed) return;
        _dismissed = true;
        Context.Preferences.SetInt(SeenPreference, 1);
    }

    protected override void OnCreated()
    {
        if (Context.Preferences.GetInt(SeenPreference) != 0)
        {
            SceneObject.SetActive(false);
            Context.Destroy(SceneObject);
            return;
        }
        Build();
    }

    protected override void OnEnabled()
    {
        if (_dismissed) return;
        Context.SetService(this);
        Context.SetService<Input.IModalCard>(this);
    }

    protected override void OnDisabled()
    {
        if (ReferenceEquals(Context.GetService<FirstRunCard>(), this)) Context.SetService<FirstRunCard>(null);
        if (ReferenceEquals(Context.GetService<Input.IModalCard>(), this)) Context.SetService<Input.IModalCard>(null);
    }

    protected override void OnUpdate()
    {
        if (!_dismissed && AnyPress()) Dismiss();
    }

    protected override void OnLateUpdate()
    {
        if (!_dismissed) return;
        SceneObject.SetActive(false);
        Context.Destroy(SceneObject);
    }

    private bool AnyPress()
    {
        // Left and right choose the language; a click on the language row picks one. Neither starts the game.
        if (Input.GetKeyDown(Key.Left) || Input.GetKeyDown(Key.Right))
        {
            var language = GameLanguage.Of(Context);
            language.Choice = Input.GetKeyDown(Key.Left) ? GameLanguage.AsDesigned : GameLanguage.English;
            return false;
        }
        for (int k = 1; k < (int)Key.Count; k++)
            if (Input.GetKeyDown((Key)k)) return true;
        bool overLanguage = _languageRow != null && _languageRow.Contains(Input.MousePosition);
        if (Input.GetMouseButtonDown(MouseButton.Left) && !overLanguage) return true;
        if (Input.GetMouseButtonDown(MouseButton.Right) || Input.GetMouseButtonDown(MouseButton.Middle)) return true;
        for (int p = 0; p < (int)GamepadButton.Count; p++)
            if (Input.GetPadButtonDown((GamepadButton)p)) return true;
        return false;
    }

    private void Build()
    {
        var theme = UiTheme.Default;
        var backdrop = UiFactory.CreateRect(Transform, "Backdrop");
        backdrop.Stretch();
        backdrop.SceneObject.AddComponent<Image>().Color = new Color(0.02f, 0.025f, 0.04f, 0.72f);

        const float width = 1040, rowHeight = 58, top = 196;
        float height = top + Controls.Length * rowHeight + 270;
        var card = UiFactory.CreatePanel(Transform, "Card");
        card.RectTransform.Place(AnchorPreset.Center, Vector2.Zero, new Vector2(width, height));
        var root = card.Transform;

        var caption = UiFactory.CreateText(root, "FIRST TIME HERE?", 24, theme.Secondary, TextAnchor.MiddleLeft, bold: true, name: "Caption");
        caption.RectTransform.Place(AnchorPreset.TopLeft, new Vector2(64, -52), new Vector2(width - 128, 34));
        caption.RectTransform.Pivot = new Vector2(0, 1);
        var title = UiFactory.CreateText(root, "How to drive", 60, theme.Text, TextAnchor.MiddleLeft, bold: true, name: "Title");
        title.RectTransform.Place(AnchorPreset.TopLeft, new Vector2(64, -88), new Vector2(width - 128, 80));
        title.RectTransform.Pivot = new Vector2(0, 1);

        for (int i = 0; i < Controls.Length; i++)
        {
            float y = -(top + i * rowHeight);
            var chip = UiFactory.CreatePanel(root, "Keys " + i, theme.PanelRaised, 10, shadow: false);
            chip.RectTransform.Place(AnchorPreset.TopLeft, new Vector2(64, y), new Vector2(250, rowHeight - 12));
            chip.RectTransform.Pivot = new Vector2(0, 1);
            var keys = UiFactory.CreateText(chip.Transform, Controls[i].Keys, 28, theme.Text, TextAnchor.MiddleCenter, bold: true);
            keys.RectTransform.Stretch();
            var action = UiFactory.CreateText(root, Controls[i].Action, 30, theme.Text, TextAnchor.MiddleLeft, name: "Action " + i);
            action.RectTransform.Place(AnchorPreset.TopLeft, new Vector2(346, y), new Vector2(width - 410, rowHeight - 12));
            action.RectTransform.Pivot = new Vector2(0, 1);
        }

        // The language, chosen here once and changed later in the options.
        float languageY = top + Controls.Length * rowHeight + 6;
        var languageCaption = UiFactory.CreateText(root, "LANGUAGE  (← →)", 24, theme.TextMuted, TextAnchor.MiddleLeft, bold: true, name: "Language Caption");
        languageCaption.RectTransform.Place(AnchorPreset.TopLeft, new Vector2(64, -languageY - 9), new Vector2(260, 34));
        languageCaption.RectTransform.Pivot = new Vector2(0, 1);
        _languageRow = UiFactory.CreateRect(root, "Language Row");
        _languageRow.Place(AnchorPreset.TopLeft, new Vector2(346, -languageY), new Vector2(600, 52));
        _languageRow.Pivot = new Vector2(0, 1);
        Options.OptionsPanelBuilder.LanguageChoice(SceneObject, root, 346, languageY, 300);

        var tip = UiFactory.CreateText(root, "Into a corner: tap Space, then hold the throttle and steer against the slide.", 26,
            theme.TextMuted, TextAnchor.MiddleLeft, name: "Tip");
        tip.RectTransform.Place(AnchorPreset.BottomLeft, new Vector2(64, 128), new Vector2(width - 128, 40));
        tip.RectTransform.Pivot = new Vector2(0, 0);
        tip.HorizontalOverflow = HorizontalWrapMode.Overflow;

        var go = UiFactory.CreateButton(root, "Let's drive", Dismiss, ButtonStyle.Highlight, "Dismiss");
        go.RectTransform.Place(AnchorPreset.BottomRight, new Vector2(-64, 44), new Vector2(300, 64));
        go.RectTransform.Pivot = new Vector2(1, 0);
        var hint = UiFactory.CreateText(root, "Any key, click or gamepad button", 24, theme.TextMuted, TextAnchor.MiddleLeft, name: "Hint");
        hint.RectTransform.Place(AnchorPreset.BottomLeft, new Vector2(64, 56), new Vector2(width - 460, 40));
        hint.RectTransform.Pivot = new Vector2(0, 0);
    }
}
