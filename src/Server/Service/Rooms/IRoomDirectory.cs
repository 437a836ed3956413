using Sideways.Protocol;

namespace Sideways.Server.Rooms;

/// <summary>
/// Which rooms exist, what the lobby lists of each, and which node hosts it. One node keeps it in memory; a cluster
/// of nodes puts one shared implementation behind this interface (src/Cluster), while each room stays on its node.
/// </summary>
public interface IRoomDirectory
{
    int RoomCount { get; }

    /// <summary>Online players over every node.</summary>
    int OnlinePlayers { get; }

    /// <summary>Claims a room name for a node; false when the name is taken.</summary>
    bool TryRegister(string name, string node);

    /// <summary>The room's listing changed (player count, flags, listed properties).</summary>
    void Update(RoomListEntry listing);

    void Unregister(string name);

    /// <summary>The node hosting the room, or null when there is no such room.</summary>
    string? NodeOf(string name);

    /// <summary>A room that is open, visible and not full, or null.</summary>
    string? FindOpenRoom();

    /// <summary>Every current listing (for a player that just entered the lobby).</summary>
    void CopyListings(List<RoomListEntry> into);

    /// <summary>Listings created, changed or removed since the last call (removed ones flagged as such).</summary>
    void DrainChanges(List<RoomListEntry> into);

    void ReportOnlinePlayers(string node, int count);

    /// <summary>This node's name in the directory; in a cluster, the address players connect to ("host:port").</summary>
    string LocalNode => "local";

    /// <summary>A name for a room created without one; a cluster makes it unique over every node.</summary>
    string NewRoomName(int serial) => $"Room {serial}";
}
