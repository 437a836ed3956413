namespace Sideways.Services.MobileAds;

/// <summary>Why a load failed.</summary>
public sealed class LoadAdError(string message) : AdError(message)
{
}
