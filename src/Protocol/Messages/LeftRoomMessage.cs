namespace Sideways.Protocol.Messages;

/// <summary>The service took the player out of the room (kicked); empty reason for an ordinary leave.</summary>
public sealed record LeftRoomMessage(string Reason) : IMessage
{
    public MessageType Type => MessageType.LeftRoom;

    public void WriteBody(WireWriter w)
    {
        w.WriteString(Reason);
    }

    public static LeftRoomMessage Read(ref WireReader r) => new(
        TextSanitizer.Clean(r.ReadString(ProtocolLimits.MaxReasonText), ProtocolLimits.MaxReasonText));
}
