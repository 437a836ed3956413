/*
 * Serialises one lobby row in a fixed field order. A removed entry still writes all its fields, so
 * Read needs no branch on Removed and the entries that follow stay aligned.
 */
namespace Sideways.Protocol;

/// <summary>One room of a room-list update. <see cref="Removed"/> entries carry only the name.</summary>
public sealed record RoomListEntry(string Name, bool IsOpen, bool IsVisible, bool Removed, byte PlayerCount, byte MaxPlayers,
    PropertyTable LobbyProperties)
{
    public void Write(WireWriter w)
    {
        w.WriteString(Name);
        w.WriteBool(IsOpen);
        w.WriteBool(IsVisible);
        w.WriteBool(Removed);
        w.WriteByte(PlayerCount);
        w.WriteByte(MaxPlayers);
        LobbyProperties.Write(w);
    }

    public static RoomListEntry Read(ref WireReader r) => new(
        r.ReadString(ProtocolLimits.MaxRoomName), r.ReadBool(), r.ReadBool(), r.ReadBool(), r.ReadByte(), r.ReadByte(),
        PropertyTable.Read(ref r));
}
