using Sideways.Engine;
using Sideways.Engine.Rendering;
using Sideways.Engine.UI;
using Sideways.Game.Platform;
using Sideways.Vehicle;

namespace Sideways.Game.Options;

/// <summary>
/// Keeps the options panel's desktop rows true to what is in use: the four controller-type radio buttons (the
/// steering wheel has one here, so exactly one of the four is shown on) and the window-mode and vertical-sync boxes,
/// which F11 can change while the panel is open.
/// </summary>
public sealed class OptionsPanelSync : Component
{
    public Toggle? touch;
    public Toggle? tilt;
    public Toggle? wheel;
    public Toggle? joystick;
    public Toggle? fullScreen;
    public Toggle? vSync;

    /// <summary>Closes the panel when the race it was opened in resumes (Esc), so the next pause opens on the pause card.</summary>
    public bool closeWhenRaceResumes;

    private int _displayVersion = -1;
    private Action<bool>? _onPaused;

    protected override void OnCreated()
    {
        if (!closeWhenRaceResumes) return;
        _onPaused = paused => { if (!paused && !SceneObject.IsDestroyed) SceneObject.SetActive(false); };
        Core.VX_GameplayManager.OnRacePaused += _onPaused;
    }

    protected override void OnDestroyed()
    {
        if (_onPaused != null) Core.VX_GameplayManager.OnRacePaused -= _onPaused;
        _onPaused = null;
    }

    protected override void OnEnabled()
    {
        ShowControllerType(OptionValues.ControllerType(Context.Preferences));
        _displayVersion = -1;
    }

    /// <summary>Shows the controller type the vehicle package uses now.</summary>
    public void ShowControllerInUse() => ShowControllerType((int)KMTV_Settings.Of(Context).mobileController);

    private void ShowControllerType(int type)
    {
        // An unknown stored type shows as the default (buttons), which is what the controls fall back to.
        if (type is < 0 or > 3) type = 0;
        touch?.SetIsOnWithoutNotify(type == 0);
        tilt?.SetIsOnWithoutNotify(type == 1);
        wheel?.SetIsOnWithoutNotify(type == 2);
        joystick?.SetIsOnWithoutNotify(type == 3);
    }

    protected override void OnUpdate()
    {
        var display = DisplaySettings.Of(Context);
        if (display.Version == _displayVersion) return;
        _displayVersion = display.Version;
        fullScreen?.SetIsOnWithoutNotify(display.FullScreen);
        vSync?.SetIsOnWithoutNotify(display.VSync);
    }
}
