namespace Sideways.Services.Ads;

/// <summary>What a rewarded advertisement reports as earned. The game decides what it is worth.</summary>
/// <param name="Type">The reward's name as the ad network configures it (house ads say "reward").</param>
/// <param name="Amount">The reward's amount as configured (house ads say 1).</param>
public readonly record struct AdReward(string Type, int Amount);
