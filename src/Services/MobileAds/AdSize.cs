using Sideways.Services.Ads;

namespace Sideways.Services.MobileAds;

/// <summary>Banner sizes.</summary>
public sealed class AdSize
{
    private AdSize(BannerType type) => Type = type;

    /// <summary>The standard banner strip.</summary>
    public static readonly AdSize Banner = new(BannerType.Standard);

    /// <summary>A taller banner.</summary>
    public static readonly AdSize LargeBanner = new(BannerType.Large);

    /// <summary>The full width of the screen.</summary>
    public static readonly AdSize SmartBanner = new(BannerType.Smart);

    internal BannerType Type { get; }
}
