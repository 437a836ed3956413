/*
 * Writes and reads lists as a count followed by the items, which mostly go through their own Write
 * and Read. The count is written as two bytes for room entries and as one byte for the other
 * lists, so each reader must match its writer. Readers check the count against a bound before they
 * size the array. ReadTarget handles a single enum byte instead.
 */
namespace Sideways.Protocol;

/// <summary>The bounded lists that messages carry.</summary>
public static class WireLists
{
    public static void WriteValues(WireWriter w, IReadOnlyList<NetValue> values)
    {
        // Checked before the count is written, so a refused call leaves nothing of the list in the
        // writer.
        if (values.Count > ProtocolLimits.MaxRpcArguments) throw new ArgumentException($"more than {ProtocolLimits.MaxRpcArguments} arguments");
        w.WriteByte((byte)values.Count);
        foreach (var v in values) v.Write(w);
    }

    public static NetValue[] ReadValues(ref WireReader r)
    {
        int n = r.ReadCount(ProtocolLimits.MaxRpcArguments);
        var values = n == 0 ? [] : new NetValue[n];
        for (int i = 0; i < n; i++)
        {
            var v = NetValue.Read(ref r);
            // Call arguments end up on screen (chat lines, names): clean them like every other outside text.
            values[i] = v.Kind == NetValueKind.String ? TextSanitizer.Clean(v.AsString(), ProtocolLimits.MaxStringValue) : v;
        }
        return values;
    }

    public static void WriteEntries(WireWriter w, IReadOnlyList<RoomListEntry> entries)
    {
        w.WriteUShort((ushort)entries.Count);
        foreach (var e in entries) e.Write(w);
    }

    public static RoomListEntry[] ReadEntries(ref WireReader r)
    {
        int n = r.ReadUShort();
        // Each entry takes at least one byte, so a count of 500 with 40 bytes left cannot be real;
        // refusing it here avoids allocating the array.
        if (n > r.Remaining) throw new WireFormatException("room list count beyond the message");
        var list = new RoomListEntry[n];
        for (int i = 0; i < n; i++) list[i] = RoomListEntry.Read(ref r);
        return list;
    }

    public static void WritePlayers(WireWriter w, IReadOnlyList<PlayerEntry> players)
    {
        w.WriteByte((byte)players.Count);
        foreach (var p in players) p.Write(w);
    }

    public static PlayerEntry[] ReadPlayers(ref WireReader r)
    {
        int n = r.ReadCount(ProtocolLimits.MaxPlayersPerRoom);
        var list = new PlayerEntry[n];
        for (int i = 0; i < n; i++) list[i] = PlayerEntry.Read(ref r);
        return list;
    }

    public static void WriteKeys(WireWriter w, IReadOnlyList<string> keys)
    {
        w.WriteByte((byte)keys.Count);
        foreach (var k in keys) w.WriteString(k);
    }

    public static string[] ReadKeys(ref WireReader r)
    {
        int n = r.ReadCount(ProtocolLimits.MaxProperties);
        var keys = new string[n];
        for (int i = 0; i < n; i++) keys[i] = r.ReadString(ProtocolLimits.MaxPropertyKey);
        return keys;
    }

    public static RpcTarget ReadTarget(ref WireReader r)
    {
        var t = (RpcTarget)r.ReadByte();
        // Targets run from 0 to 2 without gaps, so one upper comparison is enough; 3 throws.
        return t <= RpcTarget.MasterClient ? t : throw new WireFormatException($"unknown call target {(byte)t}");
    }
}
