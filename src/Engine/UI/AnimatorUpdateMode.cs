namespace Sideways.Engine.UI;

/// <summary>Which clock an animation advances with.</summary>
public enum AnimatorUpdateMode
{
    /// <summary>Scaled game time: stops while the game is paused.</summary>
    Normal,
    /// <summary>Real time: runs while the game is paused (pause menus, result screens).</summary>
    UnscaledTime,
}
