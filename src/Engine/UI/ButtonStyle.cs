namespace Sideways.Engine.UI;

/// <summary>Looks of a button made by <see cref="UiFactory.CreateButton"/>.</summary>
public enum ButtonStyle
{
    /// <summary>Accent-coloured: the main action of a screen.</summary>
    Primary,
    /// <summary>A neutral control colour.</summary>
    Secondary,
    /// <summary>Warm highlight colour (rewards, purchases).</summary>
    Highlight,
    /// <summary>Red: destructive actions.</summary>
    Danger,
    /// <summary>Outline only.</summary>
    Ghost,
}
