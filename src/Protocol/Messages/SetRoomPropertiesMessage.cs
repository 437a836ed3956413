/*
 * Sends a property table as its whole body; PropertyTable.Write throws for more than 32 entries,
 * and its Read cleans keys and string values.
 */
namespace Sideways.Protocol.Messages;

/// <summary>Change custom room properties (master client only).</summary>
public sealed record SetRoomPropertiesMessage(PropertyTable Properties) : IMessage
{
    public MessageType Type => MessageType.SetRoomProperties;

    public void WriteBody(WireWriter w)
    {
        Properties.Write(w);
    }

    public static SetRoomPropertiesMessage Read(ref WireReader r) => new(
        PropertyTable.Read(ref r));
}
