namespace Sideways.Game.Replays;

/// <summary>A replay file that cannot be played: damaged, from another version of the game, or not a replay at all.</summary>
public sealed class ReplayFormatException : Exception
{
    public ReplayFormatException(string message) : base(message)
    {
    }
}
