namespace Sideways.Services.MobileAds;

/// <summary>What an ad earned: an amount in millionths of the currency, and the currency's code.</summary>
public readonly record struct AdValue(long Value, string CurrencyCode);
