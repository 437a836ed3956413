/*
 * Carries a new room's name and options; on reading, the name may take up to twice MaxRoomName on
 * the wire before TextSanitizer applies the real limit.
 */
namespace Sideways.Protocol.Messages;

/// <summary>Create a room and join it as its master client.</summary>
public sealed record CreateRoomMessage(string Name, RoomOptions Options) : IMessage
{
    public MessageType Type => MessageType.CreateRoom;

    public void WriteBody(WireWriter w)
    {
        w.WriteString(Name);
        Options.Write(w);
    }

    public static CreateRoomMessage Read(ref WireReader r) => new(
        TextSanitizer.Clean(r.ReadString(ProtocolLimits.MaxRoomName * 2), ProtocolLimits.MaxRoomName),
        RoomOptions.Read(ref r));
}
