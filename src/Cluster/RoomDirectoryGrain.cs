/*
 * Merges the room lists that nodes report into one regional directory and answers each node with
 * what changed on the others. Sync does all the work in a single call: it drops gone nodes,
 * applies the request, ages out old removals, then builds the reply. Each change to a room or
 * removal takes the next number of one shared version counter, so a node that passes back the last
 * version it saw gets only later changes. Those numbers mean something only within one activation,
 * which the epoch identifies.
 */
using Microsoft.Extensions.Logging;
using Orleans;
using Orleans.Runtime;

namespace Sideways.Cluster;

/// <summary>
/// The directory of one region, kept in memory by whichever node Orleans activates it on. Nothing is stored: if
/// that node goes, the directory starts afresh on another and every node registers its rooms again (the new
/// incarnation's epoch tells them to). A node's rooms leave once the cluster's membership declares the node dead,
/// or when it has not been heard from for <see cref="NodeLease"/>.
/// </summary>
public sealed class RoomDirectoryGrain(IClusterMembershipService membership, ILogger<RoomDirectoryGrain> logger)
    : Grain, IRoomDirectoryGrain
{
    public static readonly TimeSpan NodeLease = TimeSpan.FromSeconds(30);
    private static readonly TimeSpan TombstoneAge = TimeSpan.FromSeconds(60);

    private readonly Guid _epoch = Guid.NewGuid();
    /// <summary>
    /// Raised before use, so the first change is version 1 and no two changes share a number.
    /// </summary>
    private long _version;
    private long _horizon; // removals at or below this version are forgotten: older requesters get everything
    private readonly Dictionary<string, Entry> _rooms = new(StringComparer.Ordinal);
    /// <summary>
    /// Tombstones that let incremental replies report removals. A name is in _rooms or here, not
    /// both: Remove moves it here, and registering it again takes it out.
    /// </summary>
    private readonly Dictionary<string, (long Version, DateTime At)> _removed = new(StringComparer.Ordinal);
    private readonly Dictionary<string, NodeState> _nodes = new(StringComparer.Ordinal);

    private sealed class Entry(string node, byte[]? listing, long version)
    {
        public string Node = node;
        public byte[]? Listing = listing;
        public long Version = version;
    }

    private sealed class NodeState
    {
        public SiloAddress? Silo;
        public int Players;
        public DateTime LastSeen;
    }

    public override Task OnActivateAsync(CancellationToken cancellationToken)
    {
        logger.LogInformation("room directory of region '{Region}' started on this node", this.GetPrimaryKeyString());
        return Task.CompletedTask;
    }

    public Task<SyncReply> Sync(SyncRequest q)
    {
        var now = DateTime.UtcNow;
        // Runs before LastSeen is refreshed: a node returning after 40 s of silence is dropped
        // here first, so its incremental request is then answered with SendFull.
        DropGoneNodes(now);
        var reply = new SyncReply { Epoch = _epoch };
        // An incremental request builds on state held here. Without that state nothing in it is
        // applied, and the reply only asks for everything.
        if (!q.Full && (q.Epoch != _epoch || !_nodes.ContainsKey(q.Node)))
        {
            reply.SendFull = true;
            return Task.FromResult(reply);
        }

        if (!_nodes.TryGetValue(q.Node, out var node)) _nodes[q.Node] = node = new NodeState();
        if (q.Full && node.Silo != null && !node.Silo.Equals(q.Silo))
            logger.LogInformation("node {Node} is back", q.Node);
        node.Silo = q.Silo;
        node.Players = q.Players;
        node.LastSeen = now;
        if (q.Full)
        {
            // A full request is the node's whole list, so any room it held that is not named is
            // removed.
            var kept = q.Rooms.Select(r => r.Name).ToHashSet(StringComparer.Ordinal);
            foreach (var name in _rooms.Where(r => r.Value.Node == q.Node && !kept.Contains(r.Key)).Select(r => r.Key).ToList())
                Remove(name, now);
        }
        foreach (var r in q.Rooms)
        {
            if (_rooms.TryGetValue(r.Name, out var e))
            {
                // The first node to register a name keeps it until the room is removed; another
                // node's claim is refused and its other rooms still go through.
                if (e.Node != q.Node) { reply.Refused.Add(r.Name); continue; }
                e.Listing = r.Listing;
                e.Version = ++_version;
            }
            else
            {
                _rooms[r.Name] = new Entry(q.Node, r.Listing, ++_version);
                _removed.Remove(r.Name);
            }
        }
        // The owner check stops a node whose name was refused from removing the holder's room.
        foreach (var name in q.Removed)
            if (_rooms.TryGetValue(name, out var e) && e.Node == q.Node) Remove(name, now);
        // Must precede the reply.Full test, which reads the horizon this may raise.
        ForgetOldRemovals(now);

        reply.Version = _version;
        // With the horizon at 12, a requester at 10 may have missed a forgotten removal and gets
        // the full list; one at 12 has not.
        reply.Full = q.Full || q.Epoch != _epoch || q.Since < _horizon;
        foreach (var (name, e) in _rooms)
            if (e.Node != q.Node && (reply.Full || e.Version > q.Since)) reply.Rooms.Add(new RoomRecord(name, e.Node, e.Listing));
        if (!reply.Full)
            foreach (var (name, r) in _removed)
                if (r.Version > q.Since) reply.Removed.Add(name);
        foreach (var (name, n) in _nodes)
            if (name != q.Node) reply.OtherPlayers += n.Players;
        return Task.FromResult(reply);
    }

    private void Remove(string name, DateTime now)
    {
        _rooms.Remove(name);
        _removed[name] = (++_version, now);
    }

    private void ForgetOldRemovals(DateTime now)
    {
        if (_removed.Count == 0) return;
        foreach (var (name, r) in _removed.Where(r => now - r.Value.At > TombstoneAge).ToList())
        {
            _removed.Remove(name);
            // Dictionary order is not version order, so Max keeps the horizon from moving back.
            _horizon = Math.Max(_horizon, r.Version);
        }
    }

    // A node the cluster declared dead, or silent past its lease, takes its rooms with it.
    private void DropGoneNodes(DateTime now)
    {
        var snapshot = membership.CurrentSnapshot;
        List<string>? gone = null;
        foreach (var (name, n) in _nodes)
        {
            bool dead = n.Silo != null && snapshot.GetSiloStatus(n.Silo) == SiloStatus.Dead;
            if (dead || now - n.LastSeen > NodeLease) (gone ??= new()).Add(name);
        }
        if (gone == null) return;
        foreach (var name in gone)
        {
            _nodes.Remove(name);
            var rooms = _rooms.Where(r => r.Value.Node == name).Select(r => r.Key).ToList();
            foreach (var room in rooms) Remove(room, now);
            logger.LogInformation("node {Node} left the cluster: its {Count} rooms leave the lobby", name, rooms.Count);
        }
    }
}
