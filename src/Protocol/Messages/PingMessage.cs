/*
 * Carries the sender's tick count as one long, which PongMessage holds in the same layout for its
 * return.
 */
namespace Sideways.Protocol.Messages;

/// <summary>Application-level ping; the service echoes the timestamp.</summary>
public sealed record PingMessage(long ClientTicks) : IMessage
{
    public MessageType Type => MessageType.Ping;

    public void WriteBody(WireWriter w)
    {
        w.WriteLong(ClientTicks);
    }

    public static PingMessage Read(ref WireReader r) => new(
        r.ReadLong());
}
