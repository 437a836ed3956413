/*
 * Takes transport callbacks, applies them to connections and rooms, and sends the results back
 * through the transport. OnReceived charges the rate limits, then splits traffic: state goes to
 * RelayState, while the rest is parsed and dispatched by Handle under _gate. Operations answer a
 * refusable request with Fail and throw RuleBrokenException for a forbidden one, which ends in
 * Drop. Rooms whose listing changed gather in _dirtyRooms until the next lobby update publishes
 * them. Messages built here share one writer, so an encoded span must be used or copied before the
 * next Encode.
 */
using System.Collections.Concurrent;
using Sideways.Network.Transport;
using Sideways.Protocol;
using Sideways.Protocol.Messages;
using Sideways.Server.Rooms;

namespace Sideways.Server;

/// <summary>
/// The room service's logic over any transport: connections, the lobby, rooms and the rules of authority. One thread
/// may drive it through <see cref="Step"/>; over a sharded transport one thread per shard drives it through
/// <see cref="StepShard"/>. The hot path (states and pings) runs on every shard's thread at once, under the lock of
/// its room only; everything else takes the service's lock, and then a room's (never the other way round).
/// </summary>
public sealed class RoomServer : IServerTransportListener
{
    private readonly IServerTransport _transport;
    private readonly ServerSettings _settings;
    private readonly ServerLog _log;
    private readonly IRoomDirectory _directory;
    /// <summary>
    /// Concurrent because OnReceived and OnDiscarded look senders up before any lock is taken.
    /// </summary>
    private readonly ConcurrentDictionary<int, ClientConnection> _connections = new();
    /// <summary>
    /// The service's lock. It is re-entrant, which Drop relies on when a handler that already holds
    /// it fails.
    /// </summary>
    private readonly object _gate = new();
    private readonly Dictionary<string, Room> _rooms = new(StringComparer.Ordinal);
    /// <summary>
    /// Rooms whose listing changed since the last lobby update. As a set it folds ten changes to
    /// one room into a single directory update.
    /// </summary>
    private readonly HashSet<Room> _dirtyRooms = new();
    /// <summary>
    /// Shared by the lobby update and JoinLobby. Both hold _gate and clear it before filling it.
    /// </summary>
    private readonly List<RoomListEntry> _listScratch = new();
    /// <summary>
    /// The one buffer behind Encode; use it only under _gate.
    /// </summary>
    private readonly WireWriter _writer = new(1024);
    /// <summary>
    /// Time of the current step. Over a sharded transport shard 0 sets it and the other shards read
    /// it for their rate limits.
    /// </summary>
    private long _nowMs;
    private long _nextLobbyUpdate, _nextStats;
    /// <summary>
    /// No real count is -1, so the first statistics that fall due are sent.
    /// </summary>
    private int _lastStatsPlayers = -1, _lastStatsRooms = -1;
    private int _roomNameCounter;

    public RoomServer(IServerTransport transport, ServerSettings settings, ServerLog log, IRoomDirectory? directory = null)
    {
        _transport = transport;
        _settings = settings;
        _log = log;
        _directory = directory ?? new InMemoryRoomDirectory();
    }

    public int ConnectionCount => _connections.Count;
    public int RoomCount => _rooms.Count;

    /// <summary>Connections dropped for breaking a rule (malformed, oversize, flooding, forbidden).</summary>
    public int DroppedCount { get; private set; }

    /// <summary>
    /// The live dictionary, not a copy: it changes as rooms open and close.
    /// </summary>
    public IReadOnlyDictionary<string, Room> Rooms => _rooms;

    public void Start() => _transport.Start(this);

    /// <summary>One service step: receive, run the timers, send.</summary>
    public void Step(long nowMs)
    {
        // Set before polling, so messages received in this step are charged against this step's
        // time.
        _nowMs = nowMs;
        _transport.Poll();
        Tick(nowMs);
        _transport.Flush();
    }

    /// <summary>One step of one shard of a sharded transport, on that shard's thread; shard 0 also runs the timers.</summary>
    public void StepShard(int shard, long nowMs)
    {
        var sharded = (IShardedServerTransport)_transport;
        // Only shard 0 moves the clock, so all limiters follow one time source.
        if (shard == 0) _nowMs = nowMs;
        sharded.Poll(shard);
        if (shard == 0) Tick(nowMs);
        sharded.Flush(shard);
    }

    /// <summary>Sends the lobby its room-list changes and the counts when they are due.</summary>
    public void Tick(long nowMs)
    {
        lock (_gate) TickLocked(nowMs);
    }

    private void TickLocked(long nowMs)
    {
        _nowMs = nowMs;
        if (nowMs >= _nextLobbyUpdate)
        {
            // Counted from now, not from the missed deadline: with an interval of 1000, a tick at
            // 5300 sets 6300, and a long pause causes one update instead of a burst.
            _nextLobbyUpdate = nowMs + _settings.LobbyUpdateMs;
            // A room that has left _rooms is skipped, so its listing is not published again.
            // Updates go in before the drain, so that changes they cause can reach the lobby in
            // this same tick.
            foreach (var room in _dirtyRooms) if (_rooms.ContainsKey(room.Name)) _directory.Update(room.Listing());
            _dirtyRooms.Clear();
            _listScratch.Clear();
            _directory.DrainChanges(_listScratch);
            if (_listScratch.Count > 0) SendRoomLists(LobbyMembers(), _listScratch);
        }
        if (nowMs >= _nextStats)
        {
            _nextStats = nowMs + _settings.StatsUpdateMs;
            // This node's count is reported first, so the total read next can include it.
            _directory.ReportOnlinePlayers(_directory.LocalNode, _connections.Count);
            int players = _directory.OnlinePlayers, rooms = _directory.RoomCount;
            if (players != _lastStatsPlayers || rooms != _lastStatsRooms)
            {
                _lastStatsPlayers = players;
                _lastStatsRooms = rooms;
                // Encoded once for all members. The loop must not call Encode, which would
                // overwrite these bytes.
                var stats = Encode(new StatsMessage(players, rooms));
                foreach (var c in LobbyMembers()) _transport.Send(c.Id, stats, Delivery.Reliable);
            }
        }
    }

    /// <summary>Closes every connection with a goodbye and stops the transport.</summary>
    public void Shutdown(string reason)
    {
        lock (_gate) ShutdownLocked(reason);
    }

    private void ShutdownLocked(string reason)
    {
        _log.Info($"shutting down ({reason}); {_connections.Count} players, {_rooms.Count} rooms");
        _transport.Stop(reason);
        _connections.Clear();
        _rooms.Clear();
    }

    // ---- connections ----

    public string? ValidateConnection(ReadOnlySpan<byte> payload)
    {
        lock (_gate) return Validate(payload);
    }

    private string? Validate(ReadOnlySpan<byte> payload)
    {
        // Returns null to accept, or the text of the refusal.
        ConnectPayload hello;
        try { hello = ConnectPayload.Read(payload); }
        catch (WireFormatException) { return "Not a Sideways client."; }
        if (hello.Version != ProtocolLimits.Version)
            return $"Version mismatch: the server speaks protocol {ProtocolLimits.Version}, the game speaks {hello.Version}. Update the game.";
        // Tests the cleaned name, as OnConnected stores it; a name that cleaning reduces to
        // nothing is refused here.
        if (TextSanitizer.Clean(hello.Nickname, ProtocolLimits.MaxNickname).Length == 0) return "The nickname is empty.";
        if (_connections.Count >= _settings.MaxPlayers) return "The server is full.";
        return null;
    }

    public void OnConnected(int connection, ReadOnlySpan<byte> payload)
    {
        // Parsed again because validation keeps nothing of the payload.
        var hello = ConnectPayload.Read(payload);
        var c = new ClientConnection(connection, TextSanitizer.Clean(hello.Nickname, ProtocolLimits.MaxNickname), _settings);
        lock (_gate)
        {
            _connections[connection] = c;
            // The directory learns this node's player count only when statistics fall due. Taking
            // the larger number counts the newcomer at once: with 0 in the directory, the first
            // player still sees 1.
            Send(c, new WelcomeMessage(ProtocolLimits.Version, Math.Max(_directory.OnlinePlayers, _connections.Count), _directory.RoomCount));
        }
    }

    public void OnDisconnected(int connection)
    {
        // TryRemove succeeds for one caller only, so a connection that Drop has already removed
        // does not leave its room a second time.
        lock (_gate)
            if (_connections.TryRemove(connection, out var c)) LeaveRoom(c, notify: false);
    }

    public void OnDiscarded(int connection, string what)
    {
        if (_connections.TryGetValue(connection, out var c)) Drop(c, what);
    }

    public void OnReceived(int connection, ReadOnlySpan<byte> message, Delivery delivery)
    {
        if (!_connections.TryGetValue(connection, out var c)) return;
        // Charged before size and format are looked at, so bad messages cost tokens too. With 50
        // messages/s and a burst of 100, the 101st message within one millisecond fails.
        if (!c.Messages.TryTake(_nowMs))
        {
            Drop(c, $"flooding (more than {_settings.MessagesPerSecond:0} messages/s, burst {_settings.MessageBurst:0})");
            return;
        }
        // The bucket never holds more than its burst, so ByteBurst must be at least the largest
        // permitted message; otherwise a legal message above it would drop even an idle sender.
        if (!c.Bytes.TryTake(_nowMs, message.Length))
        {
            Drop(c, $"flooding (more than {_settings.BytesPerSecond / 1024:0} KB/s, burst {_settings.ByteBurst / 1024:0} KB; "
                + $"this message {message.Length} bytes)");
            return;
        }
        int cap = delivery == Delivery.State ? ProtocolLimits.MaxStateMessage : ProtocolLimits.MaxReliableMessage;
        if (message.Length > cap)
        {
            Drop(c, $"oversize message ({message.Length} bytes, limit {cap})");
            return;
        }
        // This branch returns without taking _gate, so states and pings do not wait for room
        // operations on other shards. Only a drop takes that lock.
        if (delivery == Delivery.State)
        {
            // Pings travel unreliably too, and so do their answers: the type byte and the client's time, echoed.
            if (message.Length == 9 && message[0] == (byte)MessageType.Ping)
            {
                // Built on the stack rather than with Encode, because _gate is not held here and
                // the shared writer may be in use on another thread. The eight bytes after the
                // type go back unchanged.
                Span<byte> pong = stackalloc byte[9];
                message.CopyTo(pong);
                pong[0] = (byte)MessageType.Pong;
                _transport.Send(c.Id, pong, Delivery.State);
            }
            else if (!StateHeader.TryRead(message, out int viewId, out _)) Drop(c, "malformed state message");
            else RelayState(c, viewId, message);
            return;
        }
        // Parsed before the lock is taken, so decoding does not hold up other shards.
        IMessage parsed;
        try { parsed = MessageCodec.Read(message); }
        catch (WireFormatException e)
        {
            Drop(c, $"malformed message ({e.Message})");
            return;
        }
        lock (_gate)
        {
            if (!_connections.ContainsKey(c.Id)) return; // dropped meanwhile by another shard
            try { Handle(c, parsed); }
            catch (RuleBrokenException e) { Drop(c, $"forbidden: {e.Message}"); }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // A fault of ours: log it whole, drop only this sender, keep every room running.
                _log.Warning($"error handling {parsed.Type} from {c}: {e}");
                Drop(c, "server error while handling a message");
            }
        }
    }

    /// <summary>
    /// The first caller to remove the connection does all the work; later calls return at once, so
    /// a drop is counted and logged once. Do not call it while holding a room's lock, since it
    /// takes _gate.
    /// </summary>
    private void Drop(ClientConnection c, string reason)
    {
        lock (_gate)
        {
            if (!_connections.TryRemove(c.Id, out _)) return;
            DroppedCount++;
            _log.Warning($"dropped {c}: {reason}");
            LeaveRoom(c, notify: false);
            _transport.Disconnect(c.Id, "Disconnected by the server: " + reason);
        }
    }

    // ---- operations ----

    private void Handle(ClientConnection c, IMessage message)
    {
        // Runs under _gate. A handler that throws costs the sender its connection; one that calls
        // Fail leaves it connected.
        switch (message)
        {
            case PingMessage ping: Send(c, new PongMessage(ping.ClientTicks)); break;
            case JoinLobbyMessage: JoinLobby(c); break;
            case LeaveLobbyMessage:
                c.InLobby = false;
                Send(c, new LeftLobbyMessage());
                break;
            case CreateRoomMessage m: CreateRoom(c, m.Name, m.Options, MessageType.CreateRoom); break;
            case JoinRoomMessage m: JoinRoom(c, m.Name, MessageType.JoinRoom); break;
            case JoinOrCreateRoomMessage m:
                // A room hosted here wins, then one the directory places on another node; only
                // when neither exists is a room created.
                if (_rooms.ContainsKey(m.Name)) JoinRoom(c, m.Name, MessageType.JoinOrCreateRoom);
                else if (!Redirect(c, MessageType.JoinOrCreateRoom, m.Name)) CreateRoom(c, m.Name, m.Options, MessageType.JoinOrCreateRoom);
                break;
            case JoinRandomRoomMessage: JoinRandom(c); break;
            case LeaveRoomMessage:
                if (c.Room != null) LeaveRoom(c, notify: true);
                break;
            case SetPlayerPropertiesMessage m: SetPlayerProperties(c, m); break;
            case SetRoomPropertiesMessage m: SetRoomProperties(c, m); break;
            case SetRoomFlagsMessage m: SetRoomFlags(c, m); break;
            case LoadSceneMessage m: LoadScene(c, m); break;
            case KickPlayerMessage m: Kick(c, m.Actor); break;
            case RpcMessage m: Rpc(c, m); break;
            case InstantiateMessage m: Instantiate(c, m); break;
            case DestroyMessage m: Destroy(c, m.ViewId); break;
            // Also catches messages that parse but are meant to travel from server to client.
            default: throw new RuleBrokenException($"{message.Type} is not a client message");
        }
    }

    private void JoinLobby(ClientConnection c)
    {
        c.InLobby = true;
        Send(c, new JoinedLobbyMessage());
        _listScratch.Clear();
        _directory.CopyListings(_listScratch);
        // The newcomer gets the full list once, even when it is empty; afterwards the lobby update
        // sends it changes only.
        SendRoomLists([c], _listScratch);
        Send(c, new StatsMessage(Math.Max(_directory.OnlinePlayers, _connections.Count), _directory.RoomCount));
    }

    /// <summary>
    /// The refusals come before the room object exists, and registering the name is the last of
    /// them, so a failed request leaves nothing to undo.
    /// </summary>
    private void CreateRoom(ClientConnection c, string name, RoomOptions options, MessageType op)
    {
        if (c.Room != null) { Fail(c, op, FailureCode.AlreadyInRoom, "Already in a room."); return; }
        if (_rooms.Count >= _settings.MaxRooms) { Fail(c, op, FailureCode.TooManyRooms, "The server has no room for another room."); return; }
        if (name.Length == 0)
        {
            // Skips generated names the directory already knows. TryRegister below still has the
            // final word, as another node may take the name in between.
            do name = _directory.NewRoomName(++_roomNameCounter); while (_directory.NodeOf(name) != null);
        }
        if (!_directory.TryRegister(name, _directory.LocalNode)) { Fail(c, op, FailureCode.RoomExists, $"A room called '{name}' exists."); return; }
        // With a maximum of 16, a requested 0 or 40 becomes 16 and a requested 4 stays 4.
        int max = options.MaxPlayers == 0 ? ProtocolLimits.MaxPlayersPerRoom : Math.Min((int)options.MaxPlayers, ProtocolLimits.MaxPlayersPerRoom);
        var room = new Room(name, options, max);
        _rooms[name] = room;
        // Published at once rather than at the next lobby update. Enter then marks the room dirty,
        // so the listing with its first player follows.
        _directory.Update(room.Listing());
        Enter(c, room, created: true);
    }

    private void JoinRoom(ClientConnection c, string name, MessageType op)
    {
        if (c.Room != null) { Fail(c, op, FailureCode.AlreadyInRoom, "Already in a room."); return; }
        if (!_rooms.TryGetValue(name, out var room))
        {
            // In a cluster the directory may name another node: the player is sent there.
            if (!Redirect(c, op, name)) Fail(c, op, FailureCode.RoomNotFound, $"There is no room called '{name}'.");
            return;
        }
        if (!room.IsOpen) { Fail(c, op, FailureCode.RoomClosed, $"The room '{name}' is closed."); return; }
        if (room.IsFull) { Fail(c, op, FailureCode.RoomFull, $"The room '{name}' is full."); return; }
        Enter(c, room, created: false);
    }

    private void JoinRandom(ClientConnection c)
    {
        if (c.Room != null) { Fail(c, MessageType.JoinRandomRoom, FailureCode.AlreadyInRoom, "Already in a room."); return; }
        // Takes the first fitting room in the dictionary's order. Hidden rooms are passed over
        // here, although JoinRoom admits a player who gives the name.
        foreach (var room in _rooms.Values)
        {
            if (!room.IsOpen || !room.IsVisible || room.IsFull) continue;
            Enter(c, room, created: false);
            return;
        }
        // None here: an open room of another node of the cluster, if the directory knows one.
        if (_directory.FindOpenRoom() is { } elsewhere && Redirect(c, MessageType.JoinRandomRoom, elsewhere)) return;
        Fail(c, MessageType.JoinRandomRoom, FailureCode.NoOpenRoom, "No open room.");
    }

    /// <summary>Sends the player to the node hosting <paramref name="name"/> when the directory names another node
    /// ("host:port"); false when the room is not elsewhere.</summary>
    private bool Redirect(ClientConnection c, MessageType op, string name)
    {
        string? node = _directory.NodeOf(name);
        // False for this node's own rooms too, so callers can go on to handle the name locally.
        if (node == null || node == _directory.LocalNode) return false;
        // Splits at the last colon, so a host may contain colons: "[::1]:27015" gives "[::1]" and
        // 27015. A missing host, a sign, a space or a port above 65535 makes the result false.
        int colon = node.LastIndexOf(':');
        if (colon <= 0 || !ushort.TryParse(node.AsSpan(colon + 1), System.Globalization.NumberStyles.None,
                System.Globalization.CultureInfo.InvariantCulture, out ushort port)) return false;
        Send(c, new RedirectMessage(op, name, node[..colon], port));
        return true;
    }

    private void Enter(ClientConnection c, Room room, bool created)
    {
        c.InLobby = false;
        c.Room = room;
        // Membership changes hold the room's lock as well as _gate, because RelayState works on
        // the room with the former alone.
        lock (room) c.Actor = room.Add(c);
        // Built after the actor number is assigned, so the newcomer's own entry carries it. The
        // joined message must also precede the cached history, which refers to the room it
        // describes.
        var players = room.Members.Values.Select(m => m.Entry()).ToArray();
        Send(c, new JoinedRoomMessage(room.Name, created, c.Actor, room.MasterActor, (byte)room.MaxPlayers, room.IsOpen,
            room.IsVisible, room.Properties, room.LobbyKeys.ToArray(), players, room.SceneBuildIndex, room.SceneName));
        // A late joiner receives the room's history in its order: objects, then the buffered calls made on them.
        foreach (var e in room.Cache) _transport.Send(c.Id, e.Message, Delivery.Reliable);
        room.Broadcast(_transport, Encode(new PlayerJoinedMessage(c.Entry())), Delivery.Reliable, exceptActor: c.Actor);
        _dirtyRooms.Add(room);
    }

    private void LeaveRoom(ClientConnection c, bool notify)
    {
        var room = c.Room;
        if (room == null) return;
        int actor = c.Actor;
        // Cleared first, so a repeated call returns at once and RelayState's second check sees
        // that the player has gone.
        c.Room = null;
        c.Actor = 0;
        bool masterChanged;
        lock (room) masterChanged = room.Remove(actor);
        // Not sent for a dropped or closed connection, nor for a kick, which sends its own message
        // with a reason.
        if (notify) Send(c, new LeftRoomMessage(""));
        if (room.CleanupCacheOnLeave)
        {
            room.Cache.RemoveAll(e => e.Author == actor);
            // Copied to a list because the loop removes from Views.
            foreach (var viewId in room.Views.Where(v => v.Value == actor).Select(v => v.Key).ToList())
            {
                lock (room) room.Views.Remove(viewId);
                // The pass by author above misses calls that others buffered on these objects. If
                // actor 3 owns view 3001, actor 5's buffered call on it goes here, so late joiners
                // get no call on a missing object.
                room.Cache.RemoveAll(e => e.ViewId == viewId);
                room.Broadcast(_transport, Encode(new DestroyedMessage(viewId)), Delivery.Reliable);
            }
        }
        // An empty room ends at once. It must leave the dirty set and the directory too, or its
        // name would stay taken.
        if (room.Members.Count == 0)
        {
            _rooms.Remove(room.Name);
            _dirtyRooms.Remove(room);
            _directory.Unregister(room.Name);
            return;
        }
        // Sent after the destroy messages and before any change of master, so clients hear of the
        // departure before they learn the successor.
        room.Broadcast(_transport, Encode(new PlayerLeftMessage(actor)), Delivery.Reliable);
        if (masterChanged) room.Broadcast(_transport, Encode(new MasterChangedMessage(room.MasterActor)), Delivery.Reliable);
        _dirtyRooms.Add(room);
    }

    private void SetPlayerProperties(ClientConnection c, SetPlayerPropertiesMessage m)
    {
        // Actor 0 means the sender: actor 2 may send 0 or 2, while 3 is a rule break.
        if (m.Actor != 0 && m.Actor != c.Actor) throw new RuleBrokenException($"wrote the properties of player {m.Actor}");
        if (!c.Properties.Merge(m.Properties)) throw new RuleBrokenException("too many player properties");
        // Only the changed entries are sent, and the sender receives them as well. Outside a room
        // they are just stored, and Entry carries them into the next join.
        c.Room?.Broadcast(_transport, Encode(new PlayerPropertiesMessage(c.Actor, m.Properties)), Delivery.Reliable);
    }

    private void SetRoomProperties(ClientConnection c, SetRoomPropertiesMessage m)
    {
        var room = RequireMaster(c, "changed the room properties");
        if (room == null) return;
        if (!room.Properties.Merge(m.Properties)) throw new RuleBrokenException("too many room properties");
        room.Broadcast(_transport, Encode(new RoomPropertiesMessage(m.Properties, room.IsOpen, room.IsVisible)), Delivery.Reliable);
        // Room lists carry only the lobby keys, so a change to other properties needs no new
        // listing.
        if (m.Properties.Keys.Any(room.LobbyKeys.Contains)) _dirtyRooms.Add(room);
    }

    private void SetRoomFlags(ClientConnection c, SetRoomFlagsMessage m)
    {
        var room = RequireMaster(c, "opened, closed or hid the room");
        if (room == null) return;
        room.IsOpen = m.IsOpen;
        room.IsVisible = m.IsVisible;
        // The empty table means that only the flags changed.
        room.Broadcast(_transport, Encode(new RoomPropertiesMessage(new PropertyTable(), room.IsOpen, room.IsVisible)), Delivery.Reliable);
        _dirtyRooms.Add(room);
    }

    private void LoadScene(ClientConnection c, LoadSceneMessage m)
    {
        var room = RequireMaster(c, "loaded a scene for the room");
        if (room == null) return;
        // Kept so that Enter can tell later joiners which scene the room is in.
        room.SceneBuildIndex = m.BuildIndex;
        room.SceneName = m.SceneName;
        room.Broadcast(_transport, Encode(m), Delivery.Reliable, exceptActor: c.Actor);
    }

    private void Kick(ClientConnection c, int actor)
    {
        var room = RequireMaster(c, "kicked a player");
        if (room == null || !room.Members.TryGetValue(actor, out var target)) return;
        // A master who names its own actor number simply leaves and gets the ordinary notice.
        if (target == c) { LeaveRoom(c, notify: true); return; }
        // Leaves silently, so the target receives a single notice, the one with the reason. It
        // stays connected and may join another room.
        LeaveRoom(target, notify: false);
        Send(target, new LeftRoomMessage("Kicked by the host"));
    }

    private void Rpc(ClientConnection c, RpcMessage m)
    {
        // Checked before the room is, so a bad name is a rule break even when the call arrives
        // late.
        if (!NameRules.IsMethodName(m.Method)) throw new RuleBrokenException($"called a method name outside the rule ('{NameRules.ForLog(m.Method)}')");
        // With no list configured, any well-formed method name passes.
        if (_settings.RemoteCalls is { } calls && !calls.Contains(m.Method))
            throw new RuleBrokenException($"called '{m.Method}', which is not a remote call of the game");
        var room = c.Room;
        if (room == null || !ViewExists(room, m.ViewId)) return; // late: the view or the room went away meanwhile
        // Buffered calls are replayed to every later joiner, which does not fit a call meant for
        // one player.
        if (m.Buffered && m.Target == RpcTarget.MasterClient) throw new RuleBrokenException("buffered a call to the master client");
        var relay = Encode(new RpcRelayMessage(c.Actor, m.ViewId, m.Method, m.Arguments));
        // Stored as a copy because relay points into the shared writer. Caching comes before
        // sending, so a call over the limit throws before anyone has received it.
        if (m.Buffered) Cache(c, room, new CachedEvent(c.Actor, m.ViewId, false, relay.ToArray()));
        if (m.Target == RpcTarget.MasterClient)
        {
            // When the sender is itself the master client, nothing is sent.
            if (room.MasterActor != c.Actor && room.Members.TryGetValue(room.MasterActor, out var master))
                _transport.Send(master.Id, relay, Delivery.Reliable);
            return;
        }
        // For "All" the sender has run the call already.
        room.Broadcast(_transport, relay, Delivery.Reliable, exceptActor: c.Actor);
    }

    private void Instantiate(ClientConnection c, InstantiateMessage m)
    {
        if (!NameRules.IsResourcePath(m.PrefabPath))
            throw new RuleBrokenException($"instantiated a resource path outside the rule ('{NameRules.ForLog(m.PrefabPath)}')");
        var room = c.Room;
        if (room == null) return;
        // Integer division gives the owner: actor 3 may use 3001 to 3999, while 3000 fails the
        // remainder test and 4000 belongs to actor 4.
        if (m.ViewId / ProtocolLimits.ViewIdsPerActor != c.Actor || m.ViewId % ProtocolLimits.ViewIdsPerActor == 0)
            throw new RuleBrokenException($"instantiated view {m.ViewId} outside its own id range");
        if (room.Views.ContainsKey(m.ViewId)) throw new RuleBrokenException($"instantiated view {m.ViewId} twice");
        if (m.PrefabPath.Length == 0) throw new RuleBrokenException("instantiated an empty resource path");
        var relay = Encode(new InstantiatedMessage(c.Actor, m.ViewId, m.PrefabPath, m.Position, m.Rotation, m.Group, m.Scene));
        // Cached before the view is registered, so going over the limit leaves no view behind
        // without its creation event.
        Cache(c, room, new CachedEvent(c.Actor, m.ViewId, true, relay.ToArray()));
        lock (room) room.Views[m.ViewId] = c.Actor;
        room.Broadcast(_transport, relay, Delivery.Reliable, exceptActor: c.Actor);
    }

    private void Destroy(ClientConnection c, int viewId)
    {
        var room = c.Room;
        // An unknown view is ignored rather than punished, since it may have been destroyed while
        // the message was on its way.
        if (room == null || !room.Views.TryGetValue(viewId, out int owner)) return;
        if (owner != c.Actor) throw new RuleBrokenException($"destroyed view {viewId} of player {owner}");
        lock (room) room.Views.Remove(viewId);
        // Removes the creation event and the calls on the view, so later joiners never see the
        // object.
        room.Cache.RemoveAll(e => e.ViewId == viewId);
        room.Broadcast(_transport, Encode(new DestroyedMessage(viewId)), Delivery.Reliable, exceptActor: c.Actor);
    }

    // The hot path, on any shard's thread: the room's lock only, and a rule break is acted on after it is let go.
    private void RelayState(ClientConnection c, int viewId, ReadOnlySpan<byte> message)
    {
        var room = c.Room;
        if (room == null) return;
        int owner = 0;
        lock (room)
        {
            // The first read of c.Room was made without the lock, so it is repeated now that the
            // room cannot change.
            if (c.Room != room) return; // left meanwhile
            if (viewId < ProtocolLimits.ViewIdsPerActor)
            {
                // Scene views have no entry in Views; the current master client counts as their
                // owner. -1 matches no actor and so leads to the drop below.
                if (viewId > 0 && room.MasterActor == c.Actor) owner = c.Actor;
                else owner = -1;
            }
            else if (!room.Views.TryGetValue(viewId, out owner)) return; // destroyed meanwhile
            if (owner == c.Actor)
            {
                // Sent inside the lock, so members cannot join or leave during the broadcast. The
                // received bytes are passed on as they are, without the shared writer.
                room.Broadcast(_transport, message, Delivery.State, exceptActor: c.Actor);
                return;
            }
        }
        // Reached only on a rule break, with the room's lock released. Drop takes _gate, and other
        // paths take _gate before a room's lock, so calling it inside could deadlock.
        if (viewId <= 0) Drop(c, $"forbidden: streamed invalid view {viewId}");
        else if (viewId < ProtocolLimits.ViewIdsPerActor) Drop(c, $"forbidden: streamed scene view {viewId} without being the master client");
        else Drop(c, $"forbidden: streamed view {viewId} of player {owner}");
    }

    // ---- helpers ----

    private static bool ViewExists(Room room, int viewId) =>
        viewId > 0 && (viewId < ProtocolLimits.ViewIdsPerActor || room.Views.ContainsKey(viewId));

    /// <summary>The sender's room when it is the master client; null outside a room (a late message after a kick);
    /// a rule break for any other player.</summary>
    private static Room? RequireMaster(ClientConnection c, string what)
    {
        var room = c.Room;
        if (room == null) return null;
        if (room.MasterActor != c.Actor) throw new RuleBrokenException($"{what} without being the master client");
        return room;
    }

    private void Cache(ClientConnection c, Room room, CachedEvent e)
    {
        // Counts what is already stored: with a limit of 100, the 100th event is accepted and the
        // 101st throws. Creation events and buffered calls share this limit.
        if (room.CachedEventsOf(c.Actor) >= _settings.MaxCachedEventsPerPlayer)
            throw new RuleBrokenException($"more than {_settings.MaxCachedEventsPerPlayer} buffered events");
        room.Cache.Add(e);
    }

    private IEnumerable<ClientConnection> LobbyMembers() => _connections.Values.Where(c => c.InLobby);

    private void SendRoomLists(IEnumerable<ClientConnection> to, List<RoomListEntry> entries)
    {
        // Fixes the recipients once, so every chunk goes to the same players.
        var targets = to.ToList();
        if (targets.Count == 0) return;
        // With 100 entries to a message, 250 entries go out as 100, 100 and 50. The test for 0
        // sends one empty message for an empty list, so a player entering the lobby still gets an
        // answer.
        for (int i = 0; i < entries.Count || i == 0; i += ProtocolLimits.MaxRoomListEntries)
        {
            var chunk = entries.Skip(i).Take(ProtocolLimits.MaxRoomListEntries).ToArray();
            if (chunk.Length == 0 && i > 0) break;
            var bytes = Encode(new RoomListMessage(chunk));
            foreach (var c in targets) _transport.Send(c.Id, bytes, Delivery.Reliable);
        }
    }

    private void Fail(ClientConnection c, MessageType op, FailureCode code, string text) =>
        Send(c, new OperationFailedMessage(op, code, text));

    private void Send(ClientConnection c, IMessage m) => _transport.Send(c.Id, Encode(m), Delivery.Reliable);

    /// <summary>
    /// The span is valid only until the next call, which resets the same buffer. Callers hold
    /// _gate, and copy the bytes if they keep them.
    /// </summary>
    private ReadOnlySpan<byte> Encode(IMessage m)
    {
        _writer.Reset();
        MessageCodec.Write(m, _writer);
        return _writer.Span;
    }
}
