using Sideways.Network.Transport;
using Sideways.Protocol;

namespace Sideways.Server.Rooms;

/// <summary>
/// One room: its members by actor number, master client, properties, networked objects and buffered events. Rooms
/// share nothing with each other; the service thread drives them one message at a time.
/// </summary>
public sealed class Room(string name, RoomOptions options, int maxPlayers)
{
    private int _nextActor = 1;

    // The same members as a list for relaying: walking a sorted dictionary allocates, and states are relayed
    // thousands of times a second. Actor numbers only grow, so appending keeps the list in actor order.
    private readonly List<(int Actor, ClientConnection Member)> _relayList = new();

    public string Name { get; } = name;
    public int MaxPlayers { get; } = maxPlayers;
    public bool IsOpen { get; set; } = options.IsOpen;
    public bool IsVisible { get; set; } = options.IsVisible;
    public bool CleanupCacheOnLeave { get; } = options.CleanupCacheOnLeave;
    public PropertyTable Properties { get; } = new(options.CustomProperties);
    public IReadOnlyList<string> LobbyKeys { get; } = options.LobbyProperties.Distinct(StringComparer.Ordinal).ToArray();

    /// <summary>The scene the master client last loaded for the room (-1 and empty before any).</summary>
    public int SceneBuildIndex { get; set; } = -1;
    public string SceneName { get; set; } = "";

    /// <summary>Members in ascending actor order.</summary>
    public SortedDictionary<int, ClientConnection> Members { get; } = new();

    public int MasterActor { get; private set; }

    /// <summary>Networked objects: view id → owner actor.</summary>
    public Dictionary<int, int> Views { get; } = new();

    /// <summary>Buffered calls and instantiations in the order they happened.</summary>
    public List<CachedEvent> Cache { get; } = new();

    public bool IsFull => Members.Count >= MaxPlayers;

    /// <summary>Adds a member under a fresh actor number (numbers are never reused in a room).</summary>
    public int Add(ClientConnection member)
    {
        int actor = _nextActor++;
        Members[actor] = member;
        _relayList.Add((actor, member));
        if (MasterActor == 0) MasterActor = actor;
        return actor;
    }

    /// <summary>Removes a member; true when the master client changed (to the lowest remaining actor).</summary>
    public bool Remove(int actor)
    {
        if (!Members.Remove(actor)) return false;
        _relayList.RemoveAll(m => m.Actor == actor);
        if (actor != MasterActor) return false;
        MasterActor = Members.Count == 0 ? 0 : Members.Keys.First();
        return MasterActor != 0;
    }

    public int CachedEventsOf(int actor)
    {
        int n = 0;
        foreach (var e in Cache) if (e.Author == actor) n++;
        return n;
    }

    public void Broadcast(IServerTransport transport, ReadOnlySpan<byte> message, Delivery delivery, int exceptActor = 0)
    {
        foreach (var (actor, member) in _relayList)
            if (actor != exceptActor) transport.Send(member.Id, message, delivery);
    }

    public RoomListEntry Listing()
    {
        var listed = new PropertyTable();
        foreach (var key in LobbyKeys)
            if (Properties.TryGetValue(key, out var v)) listed[key] = v;
        return new RoomListEntry(Name, IsOpen, IsVisible, false, (byte)Members.Count, (byte)MaxPlayers, listed);
    }
}
