/*
 * Delegates its whole body to PlayerEntry, so the layout here follows any change to that record's
 * Write and Read.
 */
namespace Sideways.Protocol.Messages;

/// <summary>Another player entered the room.</summary>
public sealed record PlayerJoinedMessage(PlayerEntry Player) : IMessage
{
    public MessageType Type => MessageType.PlayerJoined;

    public void WriteBody(WireWriter w)
    {
        Player.Write(w);
    }

    public static PlayerJoinedMessage Read(ref WireReader r) => new(
        PlayerEntry.Read(ref r));
}
