namespace Sideways.Services.Ads;

/// <summary>
/// The ads wrapper's configuration. The ids come from the deployment settings (content/settings.json or the
/// command line), never from code; an empty unit id switches that kind of advertisement off. Plain init-only
/// properties so the settings file binds to it with System.Text.Json.
/// </summary>
public sealed record AdsOptions
{
    /// <summary>The application id the ad network issued for the game.</summary>
    public string AppId { get; init; } = "";

    /// <summary>Unit id of the wrapper's banner; empty for no banners.</summary>
    public string BannerUnitId { get; init; } = "";

    /// <summary>Unit id of the wrapper's interstitials; empty for none.</summary>
    public string InterstitialUnitId { get; init; } = "";

    /// <summary>Unit id of the wrapper's rewarded videos; empty for none (every request then answers false).</summary>
    public string RewardedUnitId { get; init; } = "";

    /// <summary>Unscaled seconds before a failed load is tried again; 0 or less never retries.</summary>
    public float RetryDelaySeconds { get; init; } = 15f;

    /// <summary>
    /// Freezes the game (time scale 0, sound paused) while an interstitial or rewarded video covers it, as a phone
    /// does when the ad takes the screen: a level's clock must not run while the player cannot see it.
    /// </summary>
    public bool PauseGameDuringFullScreenAds { get; init; } = true;

    /// <summary>Custom events (<see cref="AdsWrapper.IncreaseCustomEvent"/>) after which the rating popup asks; at least 1.</summary>
    public int RatingEventThreshold { get; init; } = 5;

    /// <summary>Throws when a value is out of range (the settings file is checked at start-up, not on first use).</summary>
    public void Validate()
    {
        if (RatingEventThreshold < 1)
            throw new ArgumentOutOfRangeException(nameof(RatingEventThreshold), RatingEventThreshold, "The rating popup needs a threshold of at least 1.");
        if (!float.IsFinite(RetryDelaySeconds))
            throw new ArgumentOutOfRangeException(nameof(RetryDelaySeconds), RetryDelaySeconds, "The retry delay must be a finite number of seconds.");
    }
}
