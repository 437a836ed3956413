/*
 * Carries just the view id of the object to remove, with the same body as DestroyMessage but its
 * own type byte.
 */
namespace Sideways.Protocol.Messages;

/// <summary>A networked object to destroy.</summary>
public sealed record DestroyedMessage(int ViewId) : IMessage
{
    public MessageType Type => MessageType.Destroyed;

    public void WriteBody(WireWriter w)
    {
        w.WriteInt(ViewId);
    }

    public static DestroyedMessage Read(ref WireReader r) => new(
        r.ReadInt());
}
