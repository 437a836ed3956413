namespace Sideways.Protocol.Messages;

/// <summary>A remote call as delivered: the sender is stamped by the service from the connection.</summary>
public sealed record RpcRelayMessage(int Sender, int ViewId, string Method, NetValue[] Arguments) : IMessage
{
    public MessageType Type => MessageType.RpcRelay;

    public void WriteBody(WireWriter w)
    {
        w.WriteInt(Sender);
        w.WriteInt(ViewId);
        w.WriteString(Method);
        WireLists.WriteValues(w, Arguments);
    }

    public static RpcRelayMessage Read(ref WireReader r) => new(
        r.ReadInt(),
        r.ReadInt(),
        r.ReadString(ProtocolLimits.MaxMethodName),
        WireLists.ReadValues(ref r));
}
