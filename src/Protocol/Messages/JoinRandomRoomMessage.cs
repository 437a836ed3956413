namespace Sideways.Protocol.Messages;

/// <summary>Join any open, visible room with a free place.</summary>
public sealed record JoinRandomRoomMessage : IMessage
{
    public MessageType Type => MessageType.JoinRandomRoom;

    public void WriteBody(WireWriter w) { }

    public static JoinRandomRoomMessage Read(ref WireReader r) => new();
}
