namespace Sideways.Game.Platform;

/// <summary>How the connection to the room service is doing, for the HUD; the online session implements it.</summary>
public interface IConnectionStatus
{
    /// <summary>Connected, ready and in a room.</summary>
    bool InRoomAndReady { get; }

    /// <summary>Nothing has come from the service for a second or more.</summary>
    bool ConnectionTroubled { get; }

    /// <summary>False before the first answer and while troubled.</summary>
    bool RoundTripKnown { get; }

    int RoundTripMs { get; }
}
