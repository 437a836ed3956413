namespace Sideways.Protocol.Messages;

/// <summary>Join the room of this name, creating it with the options when it does not exist.</summary>
public sealed record JoinOrCreateRoomMessage(string Name, RoomOptions Options) : IMessage
{
    public MessageType Type => MessageType.JoinOrCreateRoom;

    public void WriteBody(WireWriter w)
    {
        w.WriteString(Name);
        Options.Write(w);
    }

    public static JoinOrCreateRoomMessage Read(ref WireReader r) => new(
        TextSanitizer.Clean(r.ReadString(ProtocolLimits.MaxRoomName * 2), ProtocolLimits.MaxRoomName),
        RoomOptions.Read(ref r));
}
