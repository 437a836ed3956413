namespace Sideways.Protocol.Messages;

/// <summary>Enter the default lobby: room-list updates and statistics start.</summary>
public sealed record JoinLobbyMessage : IMessage
{
    public MessageType Type => MessageType.JoinLobby;

    public void WriteBody(WireWriter w) { }

    public static JoinLobbyMessage Read(ref WireReader r) => new();
}
