namespace Sideways.Protocol.Messages;

/// <summary>Open or close, show or hide the room (master client only).</summary>
public sealed record SetRoomFlagsMessage(bool IsOpen, bool IsVisible) : IMessage
{
    public MessageType Type => MessageType.SetRoomFlags;

    public void WriteBody(WireWriter w)
    {
        w.WriteBool(IsOpen);
        w.WriteBool(IsVisible);
    }

    public static SetRoomFlagsMessage Read(ref WireReader r) => new(
        r.ReadBool(),
        r.ReadBool());
}
