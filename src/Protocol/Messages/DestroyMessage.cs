namespace Sideways.Protocol.Messages;

/// <summary>Destroy a networked object for every player (its owner only).</summary>
public sealed record DestroyMessage(int ViewId) : IMessage
{
    public MessageType Type => MessageType.Destroy;

    public void WriteBody(WireWriter w)
    {
        w.WriteInt(ViewId);
    }

    public static DestroyMessage Read(ref WireReader r) => new(
        r.ReadInt());
}
