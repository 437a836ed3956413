namespace Sideways.Services.MobileAds;

/// <summary>What the ads SDK reports once it started: the network that serves and whether it is ready.</summary>
public sealed record InitializationStatus(string Network, bool IsReady);
