namespace Sideways.Game.Services;

// The placement keeps the name the menu scene binds its buttons to.
#pragma warning disable CS8981
/// <summary>The rewarded placement that spins the prize wheel (the scene object named "CarkManager") for a watched ad.</summary>
public sealed class rewardcark : RewardedPlacement
{
    protected override void Grant() => SpinPrizeWheel(Context);

    /// <summary>Spins the scene's prize wheel; does nothing when there is none.</summary>
    public static void SpinPrizeWheel(Sideways.Engine.GameContext context) =>
        context.FindObject(IPrizeWheel.ObjectName)?.GetComponent<IPrizeWheel>()?.TurnWheel();
}
#pragma warning restore CS8981
