using Orleans;
using Orleans.Runtime;

namespace Sideways.Cluster;

/// <summary>
/// The room directory of one region: every room of every node (name, hosting node, lobby listing) and each node's
/// player count. Nodes talk to it by one call every tenth of a second that carries their own changes and brings back
/// everybody else's.
/// </summary>
public interface IRoomDirectoryGrain : IGrainWithStringKey
{
    Task<SyncReply> Sync(SyncRequest request);
}

/// <summary>One room as the directory holds it. <see cref="Listing"/> is its lobby entry in wire form, or null for
/// a room registered but not listed yet.</summary>
[GenerateSerializer, Immutable]
public sealed record RoomRecord([property: Id(0)] string Name, [property: Id(1)] string Node, [property: Id(2)] byte[]? Listing);

[GenerateSerializer]
public sealed class SyncRequest
{
    /// <summary>The node's address for players ("host:port"): its name in the directory.</summary>
    [Id(0)] public string Node { get; set; } = "";

    /// <summary>The node's silo, so that the directory can drop its rooms once the cluster declares it dead.</summary>
    [Id(1)] public SiloAddress? Silo { get; set; }

    /// <summary>The directory incarnation the node last heard from, and the last change it has of it.</summary>
    [Id(2)] public Guid Epoch { get; set; }
    [Id(3)] public long Since { get; set; }

    /// <summary><see cref="Rooms"/> is every room of the node (the directory forgets any other it had of it).</summary>
    [Id(4)] public bool Full { get; set; }
    [Id(5)] public List<RoomRecord> Rooms { get; set; } = new();
    [Id(6)] public List<string> Removed { get; set; } = new();
    [Id(7)] public int Players { get; set; }
}

[GenerateSerializer]
public sealed class SyncReply
{
    [Id(0)] public Guid Epoch { get; set; }
    [Id(1)] public long Version { get; set; }

    /// <summary><see cref="Rooms"/> is every room of the other nodes; otherwise the changes since the request's.</summary>
    [Id(2)] public bool Full { get; set; }
    [Id(3)] public List<RoomRecord> Rooms { get; set; } = new();
    [Id(4)] public List<string> Removed { get; set; } = new();
    [Id(5)] public int OtherPlayers { get; set; }

    /// <summary>The directory does not know this node (it was started afresh): send every room again.</summary>
    [Id(6)] public bool SendFull { get; set; }

    /// <summary>Rooms of the request whose names another node holds already; they stay off the directory.</summary>
    [Id(7)] public List<string> Refused { get; set; } = new();
}
