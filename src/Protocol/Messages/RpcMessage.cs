/*
 * Serialises a call request: view id, method name, target byte, buffering flag and up to 8
 * arguments. ReadTarget refuses an undefined target, and ReadValues cleans string arguments; the
 * method name is kept as read.
 */
namespace Sideways.Protocol.Messages;

/// <summary>A remote call by method name on a network view.</summary>
public sealed record RpcMessage(int ViewId, string Method, RpcTarget Target, bool Buffered, NetValue[] Arguments) : IMessage
{
    public MessageType Type => MessageType.Rpc;

    public void WriteBody(WireWriter w)
    {
        w.WriteInt(ViewId);
        w.WriteString(Method);
        w.WriteByte((byte)Target);
        w.WriteBool(Buffered);
        WireLists.WriteValues(w, Arguments);
    }

    public static RpcMessage Read(ref WireReader r) => new(
        r.ReadInt(),
        r.ReadString(ProtocolLimits.MaxMethodName),
        WireLists.ReadTarget(ref r),
        r.ReadBool(),
        WireLists.ReadValues(ref r));
}
