/*
 * Carries ClientTicks as one long, the same body layout that PingMessage uses for the outward
 * trip.
 */
namespace Sideways.Protocol.Messages;

/// <summary>Echo of a ping.</summary>
public sealed record PongMessage(long ClientTicks) : IMessage
{
    public MessageType Type => MessageType.Pong;

    public void WriteBody(WireWriter w)
    {
        w.WriteLong(ClientTicks);
    }

    public static PongMessage Read(ref WireReader r) => new(
        r.ReadLong());
}
