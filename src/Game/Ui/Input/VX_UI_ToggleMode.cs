/*
 * Loads the stored flag into the toggle on every enable, and writes the toggle's state back when
 * SelectMode is called.
 */
using Sideways.Engine;
using Sideways.Engine.UI;
using Sideways.Vehicle;

namespace Sideways.Game.Ui.Input;

/// <summary>Binds a toggle to the stored play mode: on is online ("Multiplayer").</summary>
public sealed class VX_UI_ToggleMode : Component
{
    public const string MultiplayerKey = "Multiplayer";

    public Toggle? toggle;

    protected override void OnCreated() => toggle ??= GetComponent<Toggle>();

    /// <summary>
    /// Set without notifying, so that loading the stored value does not raise the toggle's change
    /// event.
    /// </summary>
    protected override void OnEnabled() => toggle?.SetIsOnWithoutNotify(KMTV_PlayerPrefs.GetBool(Context.Preferences, MultiplayerKey));

    public void SelectMode()
    {
        if (toggle != null) KMTV_PlayerPrefs.SetBool(Context.Preferences, MultiplayerKey, toggle.IsOn);
    }
}
