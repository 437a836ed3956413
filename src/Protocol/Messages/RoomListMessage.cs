namespace Sideways.Protocol.Messages;

/// <summary>Room-list update for lobby members: only the rooms that were created, changed or removed (all of them on joining the lobby).</summary>
public sealed record RoomListMessage(RoomListEntry[] Entries) : IMessage
{
    public MessageType Type => MessageType.RoomList;

    public void WriteBody(WireWriter w)
    {
        WireLists.WriteEntries(w, Entries);
    }

    public static RoomListMessage Read(ref WireReader r) => new(
        WireLists.ReadEntries(ref r));
}
