namespace Sideways.Services.Ads;

/// <summary>The three kinds of advertisement the game shows.</summary>
public enum AdKind
{
    /// <summary>A strip at the top or bottom of the screen that stays while the game runs.</summary>
    Banner,
    /// <summary>A full-screen advertisement the player can close after a few seconds.</summary>
    Interstitial,
    /// <summary>A full-screen advertisement that grants a reward when watched to the end.</summary>
    Rewarded,
}
