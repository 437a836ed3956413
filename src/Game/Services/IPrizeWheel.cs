namespace Sideways.Game.Services;

/// <summary>The prize wheel that a rewarded ad spins, found on the scene object named <see cref="ObjectName"/>.</summary>
public interface IPrizeWheel
{
    /// <summary>The name of the scene object the wheel sits on.</summary>
    const string ObjectName = "CarkManager";

    void TurnWheel();
}
