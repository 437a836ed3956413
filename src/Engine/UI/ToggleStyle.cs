namespace Sideways.Engine.UI;

/// <summary>Looks of a toggle made by <see cref="UiFactory.CreateToggle"/>.</summary>
public enum ToggleStyle
{
    /// <summary>A square box with a check mark.</summary>
    Checkbox,
    /// <summary>A round box with a dot (for groups).</summary>
    Radio,
    /// <summary>A pill with a sliding knob.</summary>
    Switch,
}
