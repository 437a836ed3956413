using Sideways.Game.Platform;
using System.Numerics;
using Sideways.Engine;
using Sideways.Engine.UI;
using Sideways.Vehicle;

namespace Sideways.Game.Options;

/// <summary>
/// Builds the options panel into a container (a menu canvas, the race's pause panel): a dimmed full-size layer with
/// a card of controls, graphics, sound (master, music and the mix), camera and the key list, wired to a <see cref="VX_OptionsManager"/>. The
/// panel starts hidden; show it by activating the returned manager's object, and Back hides it again.
/// </summary>
public static class OptionsPanelBuilder
{
    public const string PanelName = "OptionsOverlay";
    public const string BackButtonName = "BackButton";

    private static readonly Vector2 CardSize = new(1440, 860);
    private const float LeftX = 60, RightX = 780, ColumnWidth = 620;

    private static readonly (string Keys, string Action)[] KeyBindings =
    [
        ("W / ↑", "Throttle"), ("S / ↓", "Brake, reverse"),
        ("A / ←  D / →", "Steer"), ("Space", "Handbrake"),
        ("Shift", "Nitrous"), ("C", "Camera view"),
        ("L / K", "Low / high beam"), ("Esc", "Pause"),
        ("R / pad Y", "Reset to track"), ("F3", "Frame rate"),
        ("F11", "Full screen"),
    ];

    /// <summary>
    /// Fills <paramref name="container"/> with the panel; <paramref name="onBack"/> runs after Back hides it. In a
    /// race's pause panel, <paramref name="closeWhenRaceResumes"/> closes it (without <paramref name="onBack"/>) when
    /// the race resumes.
    /// </summary>
    public static VX_OptionsManager Build(Transform container, Action? onBack = null, bool closeWhenRaceResumes = false)
    {
        ArgumentNullException.ThrowIfNull(container);
        var theme = UiTheme.Default;

        // Built inactive so the manager first shows the stored values when the player opens the panel.
        var layer = UiFactory.CreateRect(container, PanelName, active: false);
        layer.Stretch();
        var dim = layer.SceneObject.AddComponent<Image>();
        dim.Color = new Color(0, 0, 0, 0.55f);

        var card = UiFactory.CreatePanel(layer.Transform, "OptionsCard");
        card.RectTransform.Place(AnchorPreset.Center, Vector2.Zero, CardSize);
        var c = card.Transform;

        var title = UiFactory.CreateText(c, "OPTIONS", 56, theme.Text, TextAnchor.MiddleLeft, bold: true, name: "Title");
        Put(title.RectTransform, LeftX, 36, 600, 72);

        var manager = layer.SceneObject.AddComponent<VX_OptionsManager>();
        var sync = layer.SceneObject.AddComponent<OptionsPanelSync>();
        sync.closeWhenRaceResumes = closeWhenRaceResumes;

        var back = UiFactory.CreateButton(c, "Back", () =>
        {
            layer.SceneObject.SetActive(false);
            onBack?.Invoke();
        }, ButtonStyle.Secondary, BackButtonName);
        Put(back.RectTransform, CardSize.X - 60 - 220, 40, 220, 64);

        // ---- controls ----
        Caption(c, "CONTROLS", LeftX, 140);
        sync.touch = manager.touch = ControllerToggle(c, "On-screen buttons", VX_OptionsManager.TouchscreenName, LeftX, 180, manager, sync);
        sync.tilt = manager.tilt = ControllerToggle(c, "Tilt (mouse)", VX_OptionsManager.AccelerometerName, LeftX + 320, 180, manager, sync);
        sync.wheel = ControllerToggle(c, "Steering wheel", VX_OptionsManager.SteeringWheelName, LeftX, 236, manager, sync);
        sync.joystick = manager.joystick = ControllerToggle(c, "Gamepad", VX_OptionsManager.JoystickName, LeftX + 320, 236, manager, sync);
        var hint = UiFactory.CreateText(c, "The keyboard always works.", 24, theme.TextMuted, name: "ControlsHint");
        Put(hint.RectTransform, LeftX, 294, ColumnWidth, 30);

        // ---- graphics ----
        Caption(c, "GRAPHICS QUALITY", LeftX, 350);
        manager.low = QualityToggle(c, "Low", VX_OptionsManager.LowName, LeftX, 390, manager);
        manager.med = QualityToggle(c, "Medium", VX_OptionsManager.MediumName, LeftX + 210, 390, manager);
        manager.high = QualityToggle(c, "High", VX_OptionsManager.HighName, LeftX + 420, 390, manager);

        manager.drawDistance = LabelledSlider(c, "Draw distance", "DrawDistanceSlider", LeftX, 462,
            OptionValues.MinDrawDistance, OptionValues.MaxDrawDistance, wholeNumbers: true, 1f, " m");
        manager.drawDistance.OnValueChanged.AddListener(_ => manager.SetDrawDistance(manager.drawDistance));

        sync.fullScreen = manager.fullScreen = CheckBox(c, "Full screen (F11)", "FullScreen", LeftX, 580);
        manager.fullScreen.OnValueChanged.AddListener(_ => manager.SetWindowMode(manager.fullScreen));
        sync.vSync = manager.vSync = CheckBox(c, "Vertical sync", "VSync", LeftX, 640);
        manager.vSync.OnValueChanged.AddListener(_ => manager.SetVSync(manager.vSync));
        var assist = UiFactory.CreateText(c, "Drift assist", 28, theme.Text, name: "DriftAssist Label");
        Put(assist.RectTransform, LeftX, 706, 180, 40);
        manager.assistOff = AssistToggle(c, "Off", KMTV_DriftAssistLevel.Off, LeftX + 180, manager);
        manager.assistLight = AssistToggle(c, "Light", KMTV_DriftAssistLevel.Light, LeftX + 320, manager);
        manager.assistFull = AssistToggle(c, "Full", KMTV_DriftAssistLevel.Full, LeftX + 470, manager);

        // ---- language ----
        Caption(c, "LANGUAGE", LeftX, 762);
        LanguageChoice(layer.SceneObject, c, LeftX, 796, 300);

        // ---- sound: master and music, then the mix, two to a row ----
        Caption(c, "SOUND", RightX, 140);
        const float half = (ColumnWidth - 20) / 2, right = RightX + half + 20;
        manager.masterVolume = LabelledSlider(c, "Master", "MasterVolumeSlider", RightX, 172, 0, 1, wholeNumbers: false, 100f, " %", half);
        manager.masterVolume.OnValueChanged.AddListener(_ => manager.SetMasterVolume(manager.masterVolume));
        manager.musicVolume = LabelledSlider(c, "Music", "MusicVolumeSlider", right, 172, 0, 1, wholeNumbers: false, 100f, " %", half);
        manager.musicVolume.OnValueChanged.AddListener(_ => manager.SetMusicVolume(manager.musicVolume));
        manager.effectsVolume = MixSlider(c, manager, "Effects", SoundMix.EffectsVolumeKey, RightX, 250, half);
        manager.interfaceVolume = MixSlider(c, manager, "Interface", SoundMix.InterfaceVolumeKey, right, 250, half);
        manager.engineVolume = MixSlider(c, manager, "Engines", SoundMix.EngineVolumeKey, RightX, 328, half);
        manager.tyresVolume = MixSlider(c, manager, "Tyres and ground", SoundMix.TyresVolumeKey, right, 328, half);

        // ---- camera ----
        Caption(c, "CAMERA", RightX, 412);
        manager.cameraOffset = CheckBox(c, "Camera sways with the car", "CameraOffset", RightX, 446);
        manager.cameraOffset.OnValueChanged.AddListener(_ => manager.SetCameraOffset(manager.cameraOffset));
        manager.cameraLookBack = CheckBox(c, "Look back when reversing", "CameraLookBack", RightX, 500);
        manager.cameraLookBack.OnValueChanged.AddListener(_ => manager.SetCameraLookBack(manager.cameraLookBack));

        // ---- keys (read-only) ----
        Caption(c, "KEYS", RightX, 560);
        for (int i = 0; i < KeyBindings.Length; i++)
        {
            float x = RightX + (i % 2) * 310, y = 598 + (i / 2) * 38;
            var keys = UiFactory.CreateText(c, KeyBindings[i].Keys, 22, theme.Accent, bold: true, name: "Key " + KeyBindings[i].Action);
            Put(keys.RectTransform, x, y, 124, 34);
            // The actions are thin regular type: 24 keeps them readable on a 4:3 screen.
            var action = UiFactory.CreateText(c, KeyBindings[i].Action, 24, theme.Text, name: "Action " + KeyBindings[i].Action);
            Put(action.RectTransform, x + 126, y, 184, 34);
        }
        return manager;
    }

    /// <summary>Object names of the language radio buttons, by choice.</summary>
    public static readonly string[] LanguageToggleNames = ["Language As designed", "Language English"];

    /// <summary>
    /// The two language radio buttons ("As designed", "English") at (<paramref name="x"/>, <paramref name="y"/>) of
    /// <paramref name="c"/>; <paramref name="owner"/> keeps them showing the stored choice. The first-run card uses
    /// them too.
    /// </summary>
    public static void LanguageChoice(SceneObject owner, Transform c, float x, float y, float width)
    {
        var toggles = new Toggle[GameLanguage.ChoiceNames.Length];
        for (int i = 0; i < toggles.Length; i++)
        {
            int choice = i;
            var t = UiFactory.CreateToggle(c, GameLanguage.ChoiceNames[i], null, false, ToggleStyle.Radio, LanguageToggleNames[i]);
            Put(t.RectTransform, x + i * width, y, width - 10, 52);
            t.OnValueChanged.AddListener(_ =>
            {
                var language = GameLanguage.Of(t.Context);
                language.Choice = choice;
                // A press on the one already chosen leaves it chosen.
                for (int k = 0; k < toggles.Length; k++) toggles[k].SetIsOnWithoutNotify(language.Choice == k);
            });
            toggles[i] = t;
        }
        owner.AddComponent<LanguageFollower>().Bind(l =>
        {
            for (int i = 0; i < toggles.Length; i++) toggles[i].SetIsOnWithoutNotify(l.Choice == i);
        });
    }

    // The radio buttons of the controller type. The handler wants the toggle as it was before the click (it stores
    // an off toggle's type and switches it on; it leaves an on toggle alone), so the flip of the click is undone first.
    private static Toggle ControllerToggle(Transform c, string label, string objectName, float x, float y,
        VX_OptionsManager manager, OptionsPanelSync sync)
    {
        var t = UiFactory.CreateToggle(c, label, null, false, ToggleStyle.Radio, objectName);
        Put(t.RectTransform, x, y, 310, 52);
        t.OnValueChanged.AddListener(on =>
        {
            t.SetIsOnWithoutNotify(!on);
            if (on) manager.SetControllerType(t);
            sync.ShowControllerInUse();
        });
        return t;
    }

    // The quality radio buttons: the handler itself sorts out a click on the one already on.
    private static Toggle QualityToggle(Transform c, string label, string objectName, float x, float y, VX_OptionsManager manager)
    {
        var t = UiFactory.CreateToggle(c, label, null, false, ToggleStyle.Radio, objectName);
        Put(t.RectTransform, x, y, 200, 52);
        t.OnValueChanged.AddListener(_ => manager.SetQuality(t));
        return t;
    }

    // The drift assist radio buttons: a click always leaves the clicked level on.
    private static Toggle AssistToggle(Transform c, string label, KMTV_DriftAssistLevel level, float x, VX_OptionsManager manager)
    {
        var t = UiFactory.CreateToggle(c, label, null, false, ToggleStyle.Radio, "DriftAssist" + label);
        Put(t.RectTransform, x, 700, 140, 52);
        t.OnValueChanged.AddListener(_ => manager.SetAssistLevel(level));
        return t;
    }

    private static Toggle CheckBox(Transform c, string label, string objectName, float x, float y)
    {
        var t = UiFactory.CreateToggle(c, label, null, false, ToggleStyle.Checkbox, objectName);
        Put(t.RectTransform, x, y, ColumnWidth, 52);
        return t;
    }

    // One of the mix volumes: stored under its key and applied at once.
    private static Slider MixSlider(Transform c, VX_OptionsManager manager, string label, string key, float x, float y, float width)
    {
        var slider = LabelledSlider(c, label, key + "Slider", x, y, 0, 1, wholeNumbers: false, 100f, " %", width);
        slider.OnValueChanged.AddListener(_ => manager.SetMixVolume(key, slider));
        return slider;
    }

    private static Slider LabelledSlider(Transform c, string label, string objectName, float x, float y,
        float min, float max, bool wholeNumbers, float scale, string suffix, float width = ColumnWidth)
    {
        var theme = UiTheme.Default;
        // A narrow slider (two to a row) takes a smaller label and a tighter row.
        bool narrow = width < ColumnWidth;
        float valueWidth = narrow ? 100 : 160, labelHeight = narrow ? 34 : 40;
        var text = UiFactory.CreateText(c, label, narrow ? 24 : 28, theme.Text, name: objectName + " Label");
        Put(text.RectTransform, x, y, width - valueWidth, labelHeight);
        var value = UiFactory.CreateText(c, "", narrow ? 24 : 28, theme.TextMuted, TextAnchor.MiddleRight, bold: true, name: objectName + " Value");
        Put(value.RectTransform, x + width - valueWidth, y, valueWidth, labelHeight);
        var slider = UiFactory.CreateSlider(c, min, max, min, wholeNumbers, objectName);
        Put(slider.RectTransform, x, y + labelHeight + 2, width, narrow ? 36 : 44);
        var readout = slider.SceneObject.AddComponent<SliderReadout>();
        readout.slider = slider;
        readout.text = value;
        readout.scale = scale;
        readout.suffix = suffix;
        return slider;
    }

    private static void Caption(Transform c, string text, float x, float y)
    {
        var t = UiFactory.CreateText(c, text, 24, UiTheme.Default.TextMuted, bold: true, name: "Caption " + text);
        Put(t.RectTransform, x, y, ColumnWidth, 34);
    }

    // Top-left placement in card units: x to the right, y down from the card's top edge.
    private static void Put(RectTransform rt, float x, float y, float width, float height) =>
        rt.Place(AnchorPreset.TopLeft, new Vector2(x, -y), new Vector2(width, height));
}
