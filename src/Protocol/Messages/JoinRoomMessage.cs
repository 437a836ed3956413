/*
 * Carries the name as plain text; Read takes up to 64 characters and cleans them down to at most
 * 32.
 */
namespace Sideways.Protocol.Messages;

/// <summary>Join the room of this name.</summary>
public sealed record JoinRoomMessage(string Name) : IMessage
{
    public MessageType Type => MessageType.JoinRoom;

    public void WriteBody(WireWriter w)
    {
        w.WriteString(Name);
    }

    public static JoinRoomMessage Read(ref WireReader r) => new(
        TextSanitizer.Clean(r.ReadString(ProtocolLimits.MaxRoomName * 2), ProtocolLimits.MaxRoomName));
}
