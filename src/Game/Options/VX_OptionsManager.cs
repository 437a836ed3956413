using Sideways.Engine;
using Sideways.Engine.Rendering;
using Sideways.Engine.UI;
using Sideways.Game.Core;
using Sideways.Game.Platform;
using Sideways.Vehicle;

namespace Sideways.Game.Options;

/// <summary>
/// The options panel's controller: shows the stored options on the widgets each time it is enabled, stores a value
/// whenever the player changes a widget, applies the controller type and the quality level at once, and then raises
/// <see cref="OnOptionsChanged"/> so the scene (chiefly <see cref="VX_QualitySettingsApplier"/>) applies the rest.
/// The toggle handlers tell the toggles apart by the names of their objects.
/// </summary>
public sealed class VX_OptionsManager : Component
{
    public const string ControllerTypeKey = OptionValues.ControllerTypeKey;
    public const string DrawDistanceKey = OptionValues.DrawDistanceKey;
    public const string MasterVolumeKey = OptionValues.MasterVolumeKey;
    public const string MusicVolumeKey = OptionValues.MusicVolumeKey;
    public const string CameraOffsetKey = OptionValues.CameraOffsetKey;
    public const string CameraLookBackKey = OptionValues.CameraLookBackKey;

    public const string TouchscreenName = "Touchscreen";
    public const string AccelerometerName = "Accelerometer";
    public const string SteeringWheelName = "SteeringWheel";
    public const string JoystickName = "Joystick";
    public const string LowName = "Low";
    public const string MediumName = "Medium";
    public const string HighName = "High";

    /// <summary>Handler of <see cref="OnOptionsChanged"/>.</summary>
    public delegate void OptionsChanged();

    public Toggle? touch;
    public Toggle? tilt;
    public Toggle? joystick;
    public Toggle? low;
    public Toggle? med;
    public Toggle? high;
    public Slider? drawDistance;
    public Slider? masterVolume;
    public Slider? musicVolume;

    /// <summary>The mix beside master and music: effects (everything a car and the world make), engines, tyres and the
    /// ground under them, and the interface's clicks and ticks.</summary>
    public Slider? effectsVolume, engineVolume, tyresVolume, interfaceVolume;
    public Toggle? cameraOffset;
    public Toggle? cameraLookBack;

    /// <summary>Borderless full screen on, or a window (the same switch as F11).</summary>
    public Toggle? fullScreen;

    /// <summary>Vertical sync on or off.</summary>
    public Toggle? vSync;

    /// <summary>The drift assist levels (radio buttons), in the order of <see cref="KMTV_DriftAssistLevel"/>.</summary>
    public Toggle? assistOff, assistLight, assistFull;

    /// <summary>The options panel of the loaded scenes (cached until it is destroyed).</summary>
    public static VX_OptionsManager? Instance => SceneSingleton.Get<VX_OptionsManager>();

    /// <summary>Raised after every option change, in any options panel of the running game.</summary>
    public static event OptionsChanged? OnOptionsChanged
    {
        add => OptionsEvents.Of(GameContext.Current).Changed += value;
        remove => OptionsEvents.Of(GameContext.Current).Changed -= value;
    }

    protected override void OnEnabled() => ShowStoredValues();

    /// <summary>
    /// Raises <see cref="OnOptionsChanged"/> when anyone listens (for a widget that asks the scene to apply the
    /// stored options again). Not named OnUpdate: that is the engine's per-frame hook.
    /// </summary>
    public void NotifyOptionsChanged() => OptionsEvents.Of(Context).Raise();

    /// <summary>Sets every widget from the preferences and the engine, without running any widget's listeners.</summary>
    public void ShowStoredValues()
    {
        var prefs = Context.Preferences;
        if (touch != null && tilt != null && joystick != null && KMTV_Settings.Of(Context).mobileControllerEnabled)
        {
            switch (OptionValues.ControllerType(prefs))
            {
                case 0: Show(touch, tilt, joystick); break;
                case 1: Show(tilt, touch, joystick); break;
                case 3: Show(joystick, touch, tilt); break;
                // The steering wheel has no toggle of its own: the toggles stay as they are.
            }
        }

        switch (QualitySettings.Of(Context).Level)
        {
            case 0: Show(low, high, med); break;
            case 1: Show(med, low, high); break;
            case 2: Show(high, low, med); break;
        }

        drawDistance?.SetValueWithoutNotify(OptionValues.DrawDistance(prefs));
        masterVolume?.SetValueWithoutNotify(OptionValues.MasterVolume(prefs));
        musicVolume?.SetValueWithoutNotify(OptionValues.MusicVolume(prefs));
        effectsVolume?.SetValueWithoutNotify(OptionValues.Volume(prefs, SoundMix.EffectsVolumeKey));
        engineVolume?.SetValueWithoutNotify(OptionValues.Volume(prefs, SoundMix.EngineVolumeKey));
        tyresVolume?.SetValueWithoutNotify(OptionValues.Volume(prefs, SoundMix.TyresVolumeKey));
        interfaceVolume?.SetValueWithoutNotify(OptionValues.Volume(prefs, SoundMix.InterfaceVolumeKey));
        cameraOffset?.SetIsOnWithoutNotify(OptionValues.CameraOffset(prefs));
        cameraLookBack?.SetIsOnWithoutNotify(OptionValues.CameraLookBack(prefs));

        var display = DisplaySettings.Of(Context);
        fullScreen?.SetIsOnWithoutNotify(display.FullScreen);
        vSync?.SetIsOnWithoutNotify(display.VSync);
        ShowAssist(KMTV_Stability.ReadAssistLevel(prefs));
    }

    /// <summary>Handler of the controller-type toggles; called with the toggle the player operated.</summary>
    public void SetControllerType(Toggle toggle)
    {
        if (toggle.IsOn)
        {
            toggle.SetIsOnWithoutNotify(false);
            return;
        }
        switch (toggle.SceneObject.Name)
        {
            case TouchscreenName: SelectController(0); Show(touch, tilt, joystick); break;
            case AccelerometerName: SelectController(1); Show(tilt, touch, joystick); break;
            case SteeringWheelName: SelectController(2); break;
            case JoystickName: SelectController(3); Show(joystick, touch, tilt); break;
        }
        OptionsEvents.Of(Context).Raise();
    }

    /// <summary>Handler of the quality toggles; called with the toggle the player operated.</summary>
    public void SetQuality(Toggle toggle)
    {
        if (toggle.IsOn)
        {
            // Its own value-changed binding runs again, now with the toggle off, and applies the level.
            toggle.IsOn = false;
            return;
        }
        var quality = QualitySettings.Of(Context);
        switch (toggle.SceneObject.Name)
        {
            case LowName: quality.SetQualityLevel(0, true); Show(low, med, high); break;
            case MediumName: quality.SetQualityLevel(1, true); Show(med, low, high); break;
            case HighName: quality.SetQualityLevel(2, true); Show(high, low, med); break;
        }
        OptionsEvents.Of(Context).Raise();
    }

    public void SetMasterVolume(Slider slider)
    {
        Context.Preferences.SetFloat(MasterVolumeKey, slider.Value);
        OptionsEvents.Of(Context).Raise();
    }

    public void SetMusicVolume(Slider slider)
    {
        Context.Preferences.SetFloat(MusicVolumeKey, slider.Value);
        OptionsEvents.Of(Context).Raise();
    }

    /// <summary>
    /// Stores one of the mix volumes (<see cref="SoundMix"/>'s keys) and applies the whole mix at once, in the menu
    /// and in a race; the scene's listeners then hear the change.
    /// </summary>
    public void SetMixVolume(string key, Slider slider)
    {
        Context.Preferences.SetFloat(key, slider.Value);
        SoundMix.Apply(Context);
        OptionsEvents.Of(Context).Raise();
    }

    public void SetDrawDistance(Slider slider)
    {
        Context.Preferences.SetInt(DrawDistanceKey, (int)slider.Value);
        OptionsEvents.Of(Context).Raise();
    }

    public void SetCameraOffset(Toggle toggle)
    {
        KMTV_PlayerPrefs.SetBool(Context.Preferences, CameraOffsetKey, toggle.IsOn);
        OptionsEvents.Of(Context).Raise();
    }

    public void SetCameraLookBack(Toggle toggle)
    {
        KMTV_PlayerPrefs.SetBool(Context.Preferences, CameraLookBackKey, toggle.IsOn);
        OptionsEvents.Of(Context).Raise();
    }

    /// <summary>Borderless full screen while the toggle is on; the window follows at the next frame.</summary>
    public void SetWindowMode(Toggle toggle)
    {
        DisplaySettings.Of(Context).FullScreen = toggle.IsOn;
        OptionsEvents.Of(Context).Raise();
    }

    public void SetVSync(Toggle toggle)
    {
        DisplaySettings.Of(Context).VSync = toggle.IsOn;
        OptionsEvents.Of(Context).Raise();
    }

    /// <summary>
    /// The drift assist: Off, Light (the default: helps catch and hold a slide, never holds one by itself) or Full
    /// (steers into a slide by itself). Stored, and applied at once to this player's cars; in a room the others are
    /// told, as their copies of this player's car steer by it (the other players' cars keep their owners' levels).
    /// </summary>
    public void SetAssistLevel(KMTV_DriftAssistLevel level)
    {
        Context.Preferences.SetInt(KMTV_Stability.AssistLevelPreferenceKey, (int)level);
        var session = NetworkSession.Of(Context);
        foreach (var stability in Context.FindAll<KMTV_Stability>())
            if (stability.GetComponentInParent<KMTV_CarController>() is not { } car || !session.IsOwnedByOtherPlayer(car.SceneObject))
                stability.AssistLevel = level;
        if (session.IsConnectedAndReady) NetworkSession.PublishAssistLevel(session, Context);
        ShowAssist(level);
        OptionsEvents.Of(Context).Raise();
    }

    private void ShowAssist(KMTV_DriftAssistLevel level)
    {
        assistOff?.SetIsOnWithoutNotify(level == KMTV_DriftAssistLevel.Off);
        assistLight?.SetIsOnWithoutNotify(level == KMTV_DriftAssistLevel.Light);
        assistFull?.SetIsOnWithoutNotify(level == KMTV_DriftAssistLevel.Full);
    }

    public void QuitGame() => Context.Quit();

    private void SelectController(int type)
    {
        Context.Preferences.SetInt(ControllerTypeKey, type);
        KMTV_SceneManager.SetMobileController(type);
    }

    // The first toggle on, the others off, all without notification.
    private static void Show(Toggle? on, Toggle? off1, Toggle? off2)
    {
        on?.SetIsOnWithoutNotify(true);
        off1?.SetIsOnWithoutNotify(false);
        off2?.SetIsOnWithoutNotify(false);
    }
}
