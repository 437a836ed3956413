namespace Sideways.Services.Ads;

/// <summary>Where an <see cref="AdHandle"/> is in its life.</summary>
public enum AdState
{
    /// <summary>Created, never loaded.</summary>
    Idle,
    Loading,
    /// <summary>Ready to show.</summary>
    Loaded,
    /// <summary>The last load or show failed; <see cref="AdHandle.Error"/> says why. Load again to retry.</summary>
    Failed,
    /// <summary>On screen: a full-screen ad the player has not closed yet, or a visible banner.</summary>
    Showing,
    /// <summary>A banner that was shown and is hidden now; showing it again needs no new load.</summary>
    Hidden,
    /// <summary>A full-screen ad the player closed. It is spent: load again before the next show.</summary>
    Closed,
    /// <summary>Released; the handle ignores every further call and report.</summary>
    Destroyed,
}
