/*
 * Confirms by type alone, with an empty body, so Read just creates a new instance.
 */
namespace Sideways.Protocol.Messages;

/// <summary>The lobby was left.</summary>
public sealed record LeftLobbyMessage : IMessage
{
    public MessageType Type => MessageType.LeftLobby;

    public void WriteBody(WireWriter w) { }

    public static LeftLobbyMessage Read(ref WireReader r) => new();
}
