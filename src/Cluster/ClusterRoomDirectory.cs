using System.Collections.Concurrent;
using Orleans;
using Orleans.Runtime;
using Sideways.Protocol;
using Sideways.Server;
using Sideways.Server.Rooms;

namespace Sideways.Cluster;

/// <summary>
/// The room directory of a node in a cluster. The room service reads and writes it on its own thread without ever
/// waiting on the network: it holds this node's rooms and a copy of every other node's, which a background loop
/// keeps in step with the region's <see cref="IRoomDirectoryGrain"/> ten times a second (this node's changes go
/// out, the others' come back). When the directory cannot be reached the node keeps serving its rooms and shows the
/// others' as last seen, and on the next answer it sends all of its rooms again, so nothing it hosts goes missing.
/// </summary>
public sealed class ClusterRoomDirectory : IRoomDirectory, IAsyncDisposable
{
    /// <summary>Pause between two exchanges with the directory grain; a change reaches every lobby within about
    /// twice this plus the lobby's own update period.</summary>
    public static readonly TimeSpan SyncPeriod = TimeSpan.FromMilliseconds(100);
    private static readonly TimeSpan CallTimeout = TimeSpan.FromSeconds(3);
    private static readonly PropertyTable NoProperties = new();

    private readonly ServerLog _log;
    private readonly string _region;

    // The service thread's view.
    private readonly Dictionary<string, RoomListEntry?> _own = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (string Node, RoomListEntry? Listing)> _remote = new(StringComparer.Ordinal);
    private readonly Dictionary<string, RoomListEntry> _changes = new(StringComparer.Ordinal);
    private readonly WireWriter _writer = new(512);
    private int _localPlayers;

    // Handed between the service thread and the loop.
    private readonly object _gate = new();
    private readonly Dictionary<string, byte[]?> _mirror = new(StringComparer.Ordinal);
    private readonly HashSet<string> _dirty = new(StringComparer.Ordinal);
    private int _players;
    private readonly ConcurrentQueue<SyncReply> _inbox = new();
    private readonly ConcurrentQueue<long> _roomNumbers = new();
    private volatile int _otherPlayers;

    // The loop's own.
    private Guid _epoch;
    private long _since;
    private bool _sendFull = true;
    private readonly HashSet<string> _refusedLogged = new(StringComparer.Ordinal);
    private CancellationTokenSource? _stop;
    private Task? _loop;

    public ClusterRoomDirectory(string localNode, string region, ServerLog log)
    {
        LocalNode = localNode;
        _region = region;
        _log = log;
    }

    public string LocalNode { get; }

    /// <summary>True while the directory grain answers (the last exchange succeeded).</summary>
    public bool InStep { get; private set; }

    // ---- the room service's side (its thread only) ----

    public int RoomCount
    {
        get
        {
            ApplyReplies();
            int n = _own.Count;
            foreach (var name in _remote.Keys) if (!_own.ContainsKey(name)) n++;
            return n;
        }
    }

    public int OnlinePlayers => _localPlayers + _otherPlayers;

    public bool TryRegister(string name, string node)
    {
        ApplyReplies();
        if (_own.ContainsKey(name) || _remote.ContainsKey(name)) return false;
        _own[name] = null;
        Publish(name, null);
        return true;
    }

    public void Update(RoomListEntry listing)
    {
        if (!_own.TryGetValue(listing.Name, out var before)) return;
        _own[listing.Name] = listing;
        if (listing.IsVisible) _changes[listing.Name] = listing;
        else if (before?.IsVisible == true) _changes[listing.Name] = Removed(listing.Name);
        _writer.Reset();
        listing.Write(_writer);
        Publish(listing.Name, _writer.ToArray());
    }

    public void Unregister(string name)
    {
        if (!_own.Remove(name, out var listing)) return;
        // A room of the same name on another node (two created at once; see Refused) shows again.
        if (_remote.TryGetValue(name, out var other) && other.Listing is { IsVisible: true } l) _changes[name] = l;
        else if (listing?.IsVisible == true) _changes[name] = Removed(name);
        else _changes.Remove(name);
        lock (_gate)
        {
            _mirror.Remove(name);
            _dirty.Add(name);
        }
    }

    public string? NodeOf(string name)
    {
        ApplyReplies();
        if (_own.ContainsKey(name)) return LocalNode;
        return _remote.TryGetValue(name, out var r) ? r.Node : null;
    }

    public string? FindOpenRoom()
    {
        ApplyReplies();
        foreach (var (name, l) in _own)
            if (l is { IsOpen: true, IsVisible: true } && l.PlayerCount < l.MaxPlayers) return name;
        // Elsewhere, the fullest room that still has a seat: players meet sooner.
        string? best = null;
        int bestCount = -1;
        foreach (var (name, r) in _remote)
            if (r.Listing is { IsOpen: true, IsVisible: true } l && l.PlayerCount < l.MaxPlayers && l.PlayerCount > bestCount)
                (best, bestCount) = (name, l.PlayerCount);
        return best;
    }

    public void CopyListings(List<RoomListEntry> into)
    {
        ApplyReplies();
        foreach (var l in _own.Values) if (l is { IsVisible: true }) into.Add(l);
        foreach (var (name, r) in _remote)
            if (r.Listing is { IsVisible: true } l && !_own.ContainsKey(name)) into.Add(l);
    }

    public void DrainChanges(List<RoomListEntry> into)
    {
        ApplyReplies();
        into.AddRange(_changes.Values);
        _changes.Clear();
    }

    public void ReportOnlinePlayers(string node, int count)
    {
        _localPlayers = count;
        lock (_gate) _players = count;
    }

    /// <summary>Numbers come from a counter in the cluster's Redis, taken 64 at a time, so two nodes never make the
    /// same name; until the first batch arrives (Redis unreachable since start) the name carries this node's tag.</summary>
    public string NewRoomName(int serial) =>
        _roomNumbers.TryDequeue(out long n) ? $"Room {n}" : $"Room {serial}-{NodeTag}";

    private string NodeTag => ((uint)StableHash(LocalNode) % 46656).ToString("x", System.Globalization.CultureInfo.InvariantCulture);

    private static int StableHash(string s)
    {
        int h = 17;
        foreach (char ch in s) h = h * 31 + ch;
        return h;
    }

    private void Publish(string name, byte[]? listing)
    {
        lock (_gate)
        {
            _mirror[name] = listing;
            _dirty.Add(name);
        }
    }

    private void ApplyReplies()
    {
        while (_inbox.TryDequeue(out var reply)) Apply(reply);
    }

    private void Apply(SyncReply reply)
    {
        if (reply.Full)
        {
            var present = reply.Rooms.Select(r => r.Name).ToHashSet(StringComparer.Ordinal);
            foreach (var name in _remote.Keys.Where(n => !present.Contains(n)).ToList()) Forget(name);
        }
        foreach (var name in reply.Removed) Forget(name);
        foreach (var r in reply.Rooms)
        {
            if (r.Node == LocalNode) continue;
            RoomListEntry? listing = null;
            if (r.Listing != null)
            {
                try
                {
                    var reader = new WireReader(r.Listing);
                    listing = RoomListEntry.Read(ref reader);
                }
                catch (WireFormatException) { continue; }
            }
            bool wasListed = _remote.TryGetValue(r.Name, out var before) && before.Listing?.IsVisible == true;
            _remote[r.Name] = (r.Node, listing);
            if (_own.ContainsKey(r.Name)) continue; // here our own room of that name is the one shown
            if (listing is { IsVisible: true }) _changes[r.Name] = listing;
            else if (wasListed) _changes[r.Name] = Removed(r.Name);
        }
        _otherPlayers = reply.OtherPlayers;
    }

    private void Forget(string name)
    {
        if (!_remote.Remove(name, out var r)) return;
        if (!_own.ContainsKey(name) && r.Listing?.IsVisible == true) _changes[name] = Removed(name);
    }

    private static RoomListEntry Removed(string name) => new(name, false, false, true, 0, 0, NoProperties);

    // ---- the loop ----

    /// <summary>Starts keeping this node in step with the region's directory grain.</summary>
    public void Start(IGrainFactory grains, SiloAddress silo, Func<long, Task<long>>? takeRoomNumbers)
    {
        _stop = new CancellationTokenSource();
        _sendFull = true; // a new silo: the directory hears every room of this node again
        var grain = grains.GetGrain<IRoomDirectoryGrain>(_region);
        _loop = Task.Run(() => RunAsync(grain, silo, takeRoomNumbers, _stop.Token));
    }

    private async Task RunAsync(IRoomDirectoryGrain grain, SiloAddress silo, Func<long, Task<long>>? takeRoomNumbers, CancellationToken stop)
    {
        bool failing = false, everInStep = false;
        while (!stop.IsCancellationRequested)
        {
            var request = TakeRequest(silo);
            try
            {
                var reply = await grain.Sync(request).WaitAsync(CallTimeout, stop);
                if (failing) _log.Info("cluster directory reachable again: the lobby is back in step");
                failing = false;
                InStep = true;
                if (reply.SendFull)
                {
                    if (everInStep) _log.Info("the cluster directory started afresh: registering this node's rooms again");
                    _sendFull = true;
                    continue;
                }
                everInStep = true;
                foreach (var name in reply.Refused)
                    if (_refusedLogged.Add(name))
                        _log.Warning($"room '{name}' was created on another node at the same moment: only players of this node see this one");
                _epoch = reply.Epoch;
                _since = reply.Version;
                _inbox.Enqueue(reply);
            }
            catch (OperationCanceledException) when (stop.IsCancellationRequested) { break; }
            catch (Exception e)
            {
                _sendFull = true; // whatever that request carried goes again, whole
                InStep = false;
                if (!failing)
                    _log.Warning($"cluster directory unreachable ({Short(e)}): this node's rooms keep running, other nodes' rooms are shown as last seen");
                failing = true;
            }
            if (takeRoomNumbers != null && _roomNumbers.Count < 16)
            {
                try
                {
                    long last = await takeRoomNumbers(64).WaitAsync(CallTimeout, stop);
                    for (long n = last - 63; n <= last; n++) _roomNumbers.Enqueue(n);
                }
                catch (OperationCanceledException) when (stop.IsCancellationRequested) { break; }
                catch (Exception) { /* Redis is away; its watcher says so once */ }
            }
            try { await Task.Delay(SyncPeriod, stop); }
            catch (OperationCanceledException) { break; }
        }
    }

    private SyncRequest TakeRequest(SiloAddress silo)
    {
        var q = new SyncRequest { Node = LocalNode, Silo = silo, Epoch = _epoch, Since = _since };
        lock (_gate)
        {
            q.Players = _players;
            q.Full = _sendFull;
            if (q.Full)
                foreach (var (name, listing) in _mirror) q.Rooms.Add(new RoomRecord(name, LocalNode, listing));
            else
                foreach (var name in _dirty)
                {
                    if (_mirror.TryGetValue(name, out var listing)) q.Rooms.Add(new RoomRecord(name, LocalNode, listing));
                    else q.Removed.Add(name);
                }
            _dirty.Clear();
        }
        if (q.Full) { q.Since = 0; }
        _sendFull = false;
        return q;
    }

    private static string Short(Exception e)
    {
        if (e is TimeoutException) return "no answer in 3 s";
        string text = e.Message.Split('\n')[0];
        int cut = text.IndexOf(". ", StringComparison.Ordinal);
        if (cut > 0) text = text[..cut];
        return text.Length > 160 ? text[..160] + "…" : text;
    }

    /// <summary>Stops the loop; with <paramref name="goodbye"/> the directory is told this node has no rooms left.</summary>
    public async Task StopAsync(IGrainFactory? grains, SiloAddress? silo, bool goodbye)
    {
        _stop?.Cancel();
        if (_loop != null) await _loop.ConfigureAwait(false);
        _loop = null;
        if (!goodbye || grains == null) return;
        try
        {
            var q = new SyncRequest { Node = LocalNode, Silo = silo, Epoch = _epoch, Full = true };
            await grains.GetGrain<IRoomDirectoryGrain>(_region).Sync(q).WaitAsync(CallTimeout);
        }
        catch (Exception) { /* leaving anyway: the lease or the membership takes the rooms off */ }
    }

    public async ValueTask DisposeAsync() => await StopAsync(null, null, false);
}
