/*
 * Carries two ints, players first and rooms second; both methods must keep that order, since a
 * swap would still parse.
 */
namespace Sideways.Protocol.Messages;

/// <summary>Online-player and room counts.</summary>
public sealed record StatsMessage(int OnlinePlayers, int Rooms) : IMessage
{
    public MessageType Type => MessageType.Stats;

    public void WriteBody(WireWriter w)
    {
        w.WriteInt(OnlinePlayers);
        w.WriteInt(Rooms);
    }

    public static StatsMessage Read(ref WireReader r) => new(
        r.ReadInt(),
        r.ReadInt());
}
