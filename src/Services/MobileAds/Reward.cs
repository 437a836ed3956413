namespace Sideways.Services.MobileAds;

/// <summary>The reward a rewarded ad was configured with; the game decides what it is worth.</summary>
public sealed record Reward(string Type, double Amount);
