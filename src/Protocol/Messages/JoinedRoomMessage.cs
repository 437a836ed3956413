/*
 * Serialises the full room snapshot: flags, actor numbers, properties, lobby keys, players and
 * scene, in one fixed field order that WriteBody and Read share.
 */
namespace Sideways.Protocol.Messages;

/// <summary>The sender is now in a room: its state as it stands; buffered events follow.</summary>
public sealed record JoinedRoomMessage(string Name, bool Created, int LocalActor, int MasterActor, byte MaxPlayers, bool IsOpen, bool IsVisible, PropertyTable Properties, string[] LobbyProperties, PlayerEntry[] Players, int SceneBuildIndex, string SceneName) : IMessage
{
    public MessageType Type => MessageType.JoinedRoom;

    public void WriteBody(WireWriter w)
    {
        w.WriteString(Name);
        w.WriteBool(Created);
        w.WriteInt(LocalActor);
        w.WriteInt(MasterActor);
        w.WriteByte(MaxPlayers);
        w.WriteBool(IsOpen);
        w.WriteBool(IsVisible);
        Properties.Write(w);
        WireLists.WriteKeys(w, LobbyProperties);
        WireLists.WritePlayers(w, Players);
        w.WriteInt(SceneBuildIndex);
        w.WriteString(SceneName);
    }

    /// <summary>
    /// Arguments are evaluated left to right, so their order is the wire order. LocalActor and
    /// MasterActor are both ints, and Created, IsOpen and IsVisible all bools: swapping two of a
    /// type still compiles but yields wrong values. The name is read at up to 64 characters, then
    /// cleaned to 32.
    /// </summary>
    public static JoinedRoomMessage Read(ref WireReader r) => new(
        TextSanitizer.Clean(r.ReadString(ProtocolLimits.MaxRoomName * 2), ProtocolLimits.MaxRoomName),
        r.ReadBool(),
        r.ReadInt(),
        r.ReadInt(),
        r.ReadByte(),
        r.ReadBool(),
        r.ReadBool(),
        PropertyTable.Read(ref r),
        WireLists.ReadKeys(ref r),
        WireLists.ReadPlayers(ref r),
        r.ReadInt(),
        r.ReadString(ProtocolLimits.MaxPrefabPath));
}
