/*
 * Carries one int, the actor number of the new master client, written and read back unchanged.
 */
namespace Sideways.Protocol.Messages;

/// <summary>The master client changed.</summary>
public sealed record MasterChangedMessage(int Actor) : IMessage
{
    public MessageType Type => MessageType.MasterChanged;

    public void WriteBody(WireWriter w)
    {
        w.WriteInt(Actor);
    }

    public static MasterChangedMessage Read(ref WireReader r) => new(
        r.ReadInt());
}
