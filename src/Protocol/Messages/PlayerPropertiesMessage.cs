namespace Sideways.Protocol.Messages;

/// <summary>A player's custom properties changed (only the changed keys; null removes).</summary>
public sealed record PlayerPropertiesMessage(int Actor, PropertyTable Changed) : IMessage
{
    public MessageType Type => MessageType.PlayerProperties;

    public void WriteBody(WireWriter w)
    {
        w.WriteInt(Actor);
        Changed.Write(w);
    }

    public static PlayerPropertiesMessage Read(ref WireReader r) => new(
        r.ReadInt(),
        PropertyTable.Read(ref r));
}
