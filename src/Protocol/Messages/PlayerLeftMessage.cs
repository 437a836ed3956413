/*
 * Carries only the actor number as one int; the player's nickname and properties are not repeated.
 */
namespace Sideways.Protocol.Messages;

/// <summary>A player left the room.</summary>
public sealed record PlayerLeftMessage(int Actor) : IMessage
{
    public MessageType Type => MessageType.PlayerLeft;

    public void WriteBody(WireWriter w)
    {
        w.WriteInt(Actor);
    }

    public static PlayerLeftMessage Read(ref WireReader r) => new(
        r.ReadInt());
}
