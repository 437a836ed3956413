namespace Sideways.Services.MobileAds;

/// <summary>What an ad load asks the network for. The house network takes no targeting, so a request is empty.</summary>
public sealed class AdRequest
{
}
