using Sideways.Services.Ads;

namespace Sideways.Game.Services;

// The placement keeps the name the menu scene binds its buttons to.
#pragma warning disable CS8981
/// <summary>The banner at the bottom of the screen.</summary>
public sealed class bannertwo : BannerPlacement
{
    protected override AdPosition Edge => AdPosition.Bottom;
}
#pragma warning restore CS8981
