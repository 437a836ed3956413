namespace Sideways.Protocol.Messages;

/// <summary>Remove a player from the room (master client only).</summary>
public sealed record KickPlayerMessage(int Actor) : IMessage
{
    public MessageType Type => MessageType.KickPlayer;

    public void WriteBody(WireWriter w)
    {
        w.WriteInt(Actor);
    }

    public static KickPlayerMessage Read(ref WireReader r) => new(
        r.ReadInt());
}
