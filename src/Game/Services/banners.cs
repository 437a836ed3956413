using Sideways.Services.Ads;

namespace Sideways.Game.Services;

// The placement keeps the name the menu scene binds its buttons to.
#pragma warning disable CS8981
/// <summary>The banner at the top of the screen.</summary>
public sealed class banners : BannerPlacement
{
    protected override AdPosition Edge => AdPosition.Top;
}
#pragma warning restore CS8981
