namespace Sideways.Protocol;

/// <summary>A player as the room reports it: actor number, nickname and custom properties.</summary>
public sealed record PlayerEntry(int Actor, string Nickname, PropertyTable Properties)
{
    public void Write(WireWriter w)
    {
        w.WriteInt(Actor);
        w.WriteString(Nickname);
        Properties.Write(w);
    }

    public static PlayerEntry Read(ref WireReader r) =>
        new(r.ReadInt(), r.ReadString(ProtocolLimits.MaxNickname), PropertyTable.Read(ref r));
}
