/*
 * Carries no room name or actor number: the body is empty and Read consumes nothing.
 */
namespace Sideways.Protocol.Messages;

/// <summary>Leave the current room.</summary>
public sealed record LeaveRoomMessage : IMessage
{
    public MessageType Type => MessageType.LeaveRoom;

    public void WriteBody(WireWriter w) { }

    public static LeaveRoomMessage Read(ref WireReader r) => new();
}
