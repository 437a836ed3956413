/*
 * Carries the server version as an unsigned short, then the two counts in the order StatsMessage
 * uses. Fields are known only by position, so both methods must change together.
 */
namespace Sideways.Protocol.Messages;

/// <summary>First message after a connection is accepted.</summary>
public sealed record WelcomeMessage(ushort ServerVersion, int OnlinePlayers, int Rooms) : IMessage
{
    public MessageType Type => MessageType.Welcome;

    public void WriteBody(WireWriter w)
    {
        w.WriteUShort(ServerVersion);
        w.WriteInt(OnlinePlayers);
        w.WriteInt(Rooms);
    }

    public static WelcomeMessage Read(ref WireReader r) => new(
        r.ReadUShort(),
        r.ReadInt(),
        r.ReadInt());
}
