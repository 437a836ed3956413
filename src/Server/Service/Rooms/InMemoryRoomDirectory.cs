/*
 * Tracks which node hosts each room and collects room-list changes for the lobby. A room is
 * registered under its name first; updates for unknown names are ignored. Update and Unregister
 * queue changes, which DrainChanges hands over and clears, while CopyListings gives the full
 * visible list without touching that queue.
 */
using Sideways.Protocol;

namespace Sideways.Server.Rooms;

/// <summary>The directory of a single node. Used from the service thread only.</summary>
public sealed class InMemoryRoomDirectory : IRoomDirectory
{
    private static readonly PropertyTable NoProperties = new();
    private readonly Dictionary<string, (string Node, RoomListEntry? Listing)> _rooms = new(StringComparer.Ordinal);
    /// <summary>
    /// Keyed by name, so several updates between two drains leave one entry per room, the latest.
    /// </summary>
    private readonly Dictionary<string, RoomListEntry> _changes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _players = new(StringComparer.Ordinal);

    public int RoomCount => _rooms.Count;
    public int OnlinePlayers => _players.Values.Sum();

    /// <summary>
    /// The listing stays null until the first Update, which keeps a new room out of lobby lists and
    /// FindOpenRoom. A taken name returns false and keeps its first node.
    /// </summary>
    public bool TryRegister(string name, string node) => _rooms.TryAdd(name, (node, null));

    public void Update(RoomListEntry listing)
    {
        if (!_rooms.TryGetValue(listing.Name, out var r)) return;
        bool wasListed = r.Listing?.IsVisible == true;
        _rooms[listing.Name] = (r.Node, listing);
        // A hidden room never reaches the lobby, not even by name.
        if (listing.IsVisible) _changes[listing.Name] = listing;
        else if (wasListed) _changes[listing.Name] = Removed(listing.Name);
    }

    public void Unregister(string name)
    {
        if (!_rooms.Remove(name, out var r)) return;
        if (r.Listing?.IsVisible == true) _changes[name] = Removed(name);
        else _changes.Remove(name);
    }

    public string? NodeOf(string name) => _rooms.TryGetValue(name, out var r) ? r.Node : null;

    public string? FindOpenRoom()
    {
        foreach (var (name, r) in _rooms)
            if (r.Listing is { IsOpen: true, IsVisible: true } l && l.PlayerCount < l.MaxPlayers) return name;
        return null;
    }

    public void CopyListings(List<RoomListEntry> into)
    {
        foreach (var r in _rooms.Values)
            if (r.Listing is { IsVisible: true } l) into.Add(l);
    }

    public void DrainChanges(List<RoomListEntry> into)
    {
        into.AddRange(_changes.Values);
        _changes.Clear();
    }

    private static RoomListEntry Removed(string name) => new(name, false, false, true, 0, 0, NoProperties);

    /// <summary>
    /// Replaces the node's previous count: reports of 5, then 3, total 3.
    /// </summary>
    public void ReportOnlinePlayers(string node, int count) => _players[node] = count;
}
