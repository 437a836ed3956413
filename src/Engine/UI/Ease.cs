namespace Sideways.Engine.UI;

/// <summary>Easing curves for animation keys.</summary>
public enum Ease
{
    Linear,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    /// <summary>Overshoots slightly, then settles (pop-ups).</summary>
    OutBack,
    InBack,
    OutElastic,
    OutBounce,
    SmoothStep,
    /// <summary>Holds the previous key's value until this key's time.</summary>
    Step,
}
