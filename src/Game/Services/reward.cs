using Sideways.Game.Core;

namespace Sideways.Game.Services;

// The placement keeps the name the menu scene binds its buttons to.
#pragma warning disable CS8981
/// <summary>The rewarded placement that pays <see cref="Coins"/> coins for a watched ad.</summary>
public sealed class reward : RewardedPlacement
{
    public const int Coins = 100;

    protected override void Grant() => VX_API.AddCurrency(Coins);
}
#pragma warning restore CS8981
