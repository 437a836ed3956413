namespace Sideways.Protocol;

/// <summary>What a client sends with its connection request: the protocol version it speaks and its nickname.</summary>
public sealed record ConnectPayload(ushort Version, string Nickname)
{
    private const uint Magic = 0x59575331; // "1SWY": tells our clients from stray traffic

    public void Write(WireWriter w)
    {
        w.WriteInt(unchecked((int)Magic));
        w.WriteUShort(Version);
        w.WriteString(Nickname);
    }

    public static ConnectPayload Read(ReadOnlySpan<byte> data)
    {
        var r = new WireReader(data);
        if (unchecked((uint)r.ReadInt()) != Magic) throw new WireFormatException("not a Sideways client");
        var version = r.ReadUShort();
        var nick = r.ReadString(ProtocolLimits.MaxNickname * 2);
        return new ConnectPayload(version, nick);
    }
}
