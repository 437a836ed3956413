using System.Numerics;
using Sideways.Engine;
using Sideways.Engine.UI;
using Sideways.Game.Content;
using Sideways.Game.Core;
using Sideways.Vehicle;

namespace Sideways.Game.Scenes;

/// <summary>The start screen (build index 0): a car on its stage, the title, a track choice and quit.</summary>
public static class StartScreenScene
{
    public const string Name = "MainMenu";

    public static void Build(Scene scene)
    {
        StartScreenBackdrop.Build(scene);
        var canvas = UiFactory.CreateCanvas("StartScreenCanvas");
        canvas.SceneObject.AddComponent<StartScreenMenu>();
        Ui.FirstRunCard.Mount();
    }
}

/// <summary>The start screen's panel: picks a track, remembers it, and opens it behind a loading line.</summary>
public sealed class StartScreenMenu : Component
{
    private Text? _status;
    private Text? _coins;
    private SceneLoadOperation? _loading;
    private Options.VX_OptionsManager? _options;

    protected override void OnCreated()
    {
        var theme = UiTheme.Default;
        var root = Transform;

        var title = UiFactory.CreateText(root, "SIDEWAYS", 120, theme.Text, TextAnchor.MiddleLeft, bold: true, name: "Title");
        title.RectTransform.Place(AnchorPreset.TopLeft, new Vector2(96, -90), new Vector2(900, 150));
        title.RectTransform.Pivot = new Vector2(0, 1);
        var tagline = UiFactory.CreateText(root, "Slide it. Hold it. Bank it.", 36, theme.Accent, TextAnchor.MiddleLeft, name: "Tagline");
        tagline.RectTransform.Place(AnchorPreset.TopLeft, new Vector2(102, -240), new Vector2(900, 54));
        tagline.RectTransform.Pivot = new Vector2(0, 1);

        var panel = UiFactory.CreatePanel(root, "Tracks");
        panel.RectTransform.Place(AnchorPreset.BottomLeft, new Vector2(96, 96), new Vector2(560, 418));
        panel.RectTransform.Pivot = new Vector2(0, 0);
        var layout = panel.SceneObject.AddComponent<VerticalLayoutGroup>();
        layout.Padding = new RectOffset(36, 36, 32, 32);
        layout.Spacing = 18;
        layout.ChildForceExpandHeight = false;

        var caption = UiFactory.CreateText(panel.Transform, "CHOOSE A TRACK", 24, theme.TextMuted, TextAnchor.MiddleLeft, bold: true);
        caption.SceneObject.AddComponent<LayoutElement>().PreferredHeight = 36;
        UiFactory.CreateButton(panel.Transform, "Track 1  ·  Day  ·  100 s", () => Open(1), name: "Track1");
        UiFactory.CreateButton(panel.Transform, "Track 3  ·  Night  ·  Free ride", () => Open(3), ButtonStyle.Secondary, name: "Track3");
        UiFactory.CreateButton(panel.Transform, "Options", () => _options?.SceneObject.SetActive(true), ButtonStyle.Secondary, name: "OptionsButton");
        UiFactory.CreateButton(panel.Transform, "Quit", () => Context.Quit(), ButtonStyle.Secondary, name: "Quit");

        Levels.LevelSelectPanel.Build(root);

        _coins = UiFactory.CreateText(root, "", 40, Color.FromBytes(255, 200, 60), TextAnchor.MiddleRight, bold: true, name: "Coins");
        _coins.RectTransform.Place(AnchorPreset.TopRight, new Vector2(-96, -96), new Vector2(600, 60));
        _coins.RectTransform.Pivot = new Vector2(1, 1);
        ShowCoins();
        Ui.PreferenceNotice.AddCard(root);

        _status = UiFactory.CreateText(root, "", 30, theme.TextMuted, TextAnchor.MiddleRight, name: "Status");
        _status.RectTransform.Place(AnchorPreset.BottomRight, new Vector2(-96, 96), new Vector2(800, 48));
        _status.RectTransform.Pivot = new Vector2(1, 0);

        _options = Options.OptionsPanelBuilder.Build(root);
    }

    protected override void OnEnabled() => VX_API.OnPlayerCoinsChanged += ShowCoins;

    protected override void OnDisabled() => VX_API.OnPlayerCoinsChanged -= ShowCoins;

    private void ShowCoins()
    {
        if (_coins != null) _coins.Content = Ui.HudFormat.Award(VX_API.GetCurrency());
    }

    /// <summary>Stores the offline track choice and loads it asynchronously.</summary>
    public void Open(int buildIndex)
    {
        if (_loading != null) return;
        Context.Preferences.SetInt("SelectedLevelIndex", buildIndex);
        KMTV_PlayerPrefs.SetBool(Context.Preferences, "Multiplayer", false);
        _loading = Context.Scenes.LoadSceneAsync(buildIndex);
    }

    protected override void OnUpdate()
    {
        if (_status == null) return;
        if (_loading != null) _status.Content = $"Loading… {(int)(_loading.Progress * 100)} %";
        if (Ui.FirstRunCard.IsShowing(Context)) return;
        if (Input.GetKeyDown(Key.Alpha1)) Open(1);
        if (Input.GetKeyDown(Key.Alpha3)) Open(3);
    }
}
