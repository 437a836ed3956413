namespace Sideways.Protocol.Messages;

/// <summary>
/// The room an operation asked for is hosted by another node of the cluster: connect to <see cref="Host"/>:<see
/// cref="Port"/> and ask there again. <see cref="Operation"/> is the operation to repeat (join, join or create,
/// quick match) and <see cref="RoomName"/> the room it found.
/// </summary>
public sealed record RedirectMessage(MessageType Operation, string RoomName, string Host, ushort Port) : IMessage
{
    public const int MaxHost = 253;

    public MessageType Type => MessageType.Redirect;

    public void WriteBody(WireWriter w)
    {
        w.WriteByte((byte)Operation);
        w.WriteString(RoomName);
        w.WriteString(Host);
        w.WriteUShort(Port);
    }

    public static RedirectMessage Read(ref WireReader r) => new(
        (MessageType)r.ReadByte(),
        TextSanitizer.Clean(r.ReadString(ProtocolLimits.MaxRoomName * 2), ProtocolLimits.MaxRoomName),
        TextSanitizer.Clean(r.ReadString(MaxHost), MaxHost),
        r.ReadUShort());
}
