namespace Sideways.Protocol.Messages;

/// <summary>Change custom properties of a player; the service accepts it only for the sender's own player (actor 0 = the sender, also outside a room).</summary>
public sealed record SetPlayerPropertiesMessage(int Actor, PropertyTable Properties) : IMessage
{
    public MessageType Type => MessageType.SetPlayerProperties;

    public void WriteBody(WireWriter w)
    {
        w.WriteInt(Actor);
        Properties.Write(w);
    }

    public static SetPlayerPropertiesMessage Read(ref WireReader r) => new(
        r.ReadInt(),
        PropertyTable.Read(ref r));
}
