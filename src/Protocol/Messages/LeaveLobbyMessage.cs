namespace Sideways.Protocol.Messages;

/// <summary>Leave the lobby; room-list updates stop.</summary>
public sealed record LeaveLobbyMessage : IMessage
{
    public MessageType Type => MessageType.LeaveLobby;

    public void WriteBody(WireWriter w) { }

    public static LeaveLobbyMessage Read(ref WireReader r) => new();
}
