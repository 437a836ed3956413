namespace Sideways.Services.Ads;

/// <summary>How a <see cref="ScriptedAdProvider"/> answers one request.</summary>
public enum ScriptedAdResult
{
    /// <summary>Load: the ad fills.</summary>
    Fill,
    /// <summary>Load: no ad ("no fill").</summary>
    NoFill,
    /// <summary>Show: shown at once; the reward (rewarded ads) and the close come when the answer is due.</summary>
    WatchToEnd,
    /// <summary>Show: shown at once; closed without a reward when the answer is due.</summary>
    CloseEarly,
    /// <summary>Show: never appears; the failure comes when the answer is due.</summary>
    FailToShow,
    /// <summary>Show: shown at once and left open until the test calls <see cref="ScriptedAdProvider.Close"/> or <see cref="ScriptedAdProvider.Reward"/>.</summary>
    StayOpen,
}
