namespace Sideways.Protocol;

/// <summary>How a room is created: its player limit, flags and custom properties (with the lobby-listed keys).</summary>
public sealed record RoomOptions
{
    /// <summary>Player limit; 0 means the service's maximum.</summary>
    public byte MaxPlayers { get; init; }
    public bool IsOpen { get; init; } = true;
    public bool IsVisible { get; init; } = true;

    /// <summary>Remove a player's buffered calls and networked objects when the player leaves.</summary>
    public bool CleanupCacheOnLeave { get; init; } = true;
    public PropertyTable CustomProperties { get; init; } = new();

    /// <summary>Keys of <see cref="CustomProperties"/> that room lists carry.</summary>
    public IReadOnlyList<string> LobbyProperties { get; init; } = [];

    public void Write(WireWriter w)
    {
        w.WriteByte(MaxPlayers);
        w.WriteBool(IsOpen);
        w.WriteBool(IsVisible);
        w.WriteBool(CleanupCacheOnLeave);
        CustomProperties.Write(w);
        w.WriteByte((byte)LobbyProperties.Count);
        foreach (var k in LobbyProperties) w.WriteString(k);
    }

    public static RoomOptions Read(ref WireReader r)
    {
        byte max = r.ReadByte();
        bool open = r.ReadBool(), visible = r.ReadBool(), cleanup = r.ReadBool();
        var props = PropertyTable.Read(ref r);
        int n = r.ReadCount(ProtocolLimits.MaxProperties);
        var keys = new string[n];
        for (int i = 0; i < n; i++) keys[i] = TextSanitizer.Clean(r.ReadString(ProtocolLimits.MaxPropertyKey), ProtocolLimits.MaxPropertyKey);
        return new RoomOptions
        {
            MaxPlayers = max, IsOpen = open, IsVisible = visible, CleanupCacheOnLeave = cleanup,
            CustomProperties = props, LobbyProperties = keys,
        };
    }
}
