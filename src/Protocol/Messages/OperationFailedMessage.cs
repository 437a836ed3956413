/*
 * Reports which operation failed, a code and a text, as two bytes and a string. Both enums are
 * cast from raw bytes, so Read can return a value that has no named member.
 */
namespace Sideways.Protocol.Messages;

/// <summary>A lobby or room operation could not be done.</summary>
public sealed record OperationFailedMessage(MessageType Operation, FailureCode Code, string Text) : IMessage
{
    public MessageType Type => MessageType.OperationFailed;

    public void WriteBody(WireWriter w)
    {
        w.WriteByte((byte)Operation);
        w.WriteByte((byte)Code);
        w.WriteString(Text);
    }

    public static OperationFailedMessage Read(ref WireReader r) => new(
        (MessageType)r.ReadByte(),
        (FailureCode)r.ReadByte(),
        TextSanitizer.Clean(r.ReadString(ProtocolLimits.MaxReasonText), ProtocolLimits.MaxReasonText));
}
