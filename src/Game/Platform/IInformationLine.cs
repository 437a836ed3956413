namespace Sideways.Game.Platform;

/// <summary>
/// The information line at the top of the screen, for a short message to the player (a lost connection, a prize).
/// The interface registers itself as the running game's service under this type.
/// </summary>
public interface IInformationLine
{
    void Info(string text);
}
