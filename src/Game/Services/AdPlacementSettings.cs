namespace Sideways.Game.Services;

/// <summary>The ad unit ids of the menu's own placements (content/settings.json, "placements"); empty turns one off.</summary>
public sealed record AdPlacementSettings
{
    /// <summary>The interstitial placement.</summary>
    public string InterstitialUnitId { get; init; } = "";

    /// <summary>The rewarded placement that pays coins.</summary>
    public string RewardedCoinsUnitId { get; init; } = "";

    /// <summary>The rewarded placement that spins the prize wheel.</summary>
    public string RewardedWheelUnitId { get; init; } = "";

    /// <summary>The banner at the top of the screen.</summary>
    public string TopBannerUnitId { get; init; } = "";

    /// <summary>The banner at the bottom of the screen.</summary>
    public string BottomBannerUnitId { get; init; } = "";
}
