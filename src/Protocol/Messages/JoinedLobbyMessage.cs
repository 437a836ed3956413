/*
 * Signals by its type alone: nothing is written, and Read consumes nothing from the reader.
 */
namespace Sideways.Protocol.Messages;

/// <summary>The lobby was joined.</summary>
public sealed record JoinedLobbyMessage : IMessage
{
    public MessageType Type => MessageType.JoinedLobby;

    public void WriteBody(WireWriter w) { }

    public static JoinedLobbyMessage Read(ref WireReader r) => new();
}
