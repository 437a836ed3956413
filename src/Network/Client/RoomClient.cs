using System.Diagnostics;
using System.Numerics;
using Sideways.Network.Transport;
using Sideways.Protocol;
using Sideways.Protocol.Messages;

namespace Sideways.Network.Client;

/// <summary>
/// The multiplayer client: connection, lobby, room, players and properties, network views with their state stream
/// and remote calls. Single-threaded: the game calls <see cref="Service"/> once a frame on its main thread, and
/// every callback, remote call and stream read or write happens inside that call.
/// </summary>
public sealed class RoomClient : IClientTransportListener, IDisposable
{
    private readonly IClientTransport _transport;
    private readonly ClientSettings _settings;
    private readonly List<IRoomClientCallbacks> _targets = new();
    private readonly Dictionary<int, NetworkView> _views = new();
    private readonly List<NetworkView> _viewScratch = new();
    private readonly WireWriter _reliableOut = new(1024);
    private readonly List<int> _reliableEnds = new();
    private readonly WireWriter _stateOut = new(1024);
    private readonly List<int> _stateEnds = new();
    private readonly WireWriter _scratch = new(256);
    private readonly StateStream _stream;
    private readonly Queue<Action> _dispatch = new();
    private double _nextSerialize, _nextSend, _nextPing;
    private double _lastService = double.NaN, _silentMs, _lastPing;

    // A frame longer than this counts only this much silence: a game that stalled (a long load, a dragged window)
    // was not listening, and the service's answers are waiting in the queue.
    private const double MaxSilencePerFrameMs = 250;
    private int _nextViewSerial = 1;
    private ClientState _stateBeforeJoin;
    private MessageType _pendingJoin;
    private IMessage? _pendingOperation;
    private float _rtt = -1;

    // Room events wait here, in their order, while the game loads the room's scene: an object or a call for the new
    // scene must not land in the old one, which the load is about to destroy.
    private readonly Queue<IMessage> _held = new();
    private int _sceneLoading = -1;
    private int _loadedScene = -1;

    // Objects made for a scene this game has not loaded (yet), with the calls made on them meanwhile: placed when
    // that scene loads.
    private readonly Dictionary<int, (InstantiatedMessage Made, List<RpcRelayMessage> Calls)> _unplaced = new();
    private readonly List<int> _placeScratch = new();
    private bool _placeDue;

    // A join the service sent to another node of its cluster: the operation to ask again there, and how many
    // hops this one has taken (a stale directory could send a player round in a circle).
    private IMessage? _redirected;
    private int _redirectHops;
    private RegionEndpoint? _endpoint, _origin;
    private bool _returning;
    private const int MaxRedirectHops = 3;

    public RoomClient(IClientTransport transport, ClientSettings settings)
    {
        _transport = transport;
        _settings = settings;
        _stream = new StateStream(_stateOut);
    }

    /// <summary>
    /// Milliseconds since any fixed start: paces serialization, sending and pings and times the round trip. A
    /// wall clock unless the owner gives one; the game gives its own unscaled time, so tests run on simulated time.
    /// </summary>
    public Func<double> Clock { get; set; } = WallClock();

    private static Func<double> WallClock()
    {
        var watch = Stopwatch.StartNew();
        return () => watch.Elapsed.TotalMilliseconds;
    }

    public ClientState State { get; private set; } = ClientState.Disconnected;

    /// <summary>The state's name as the lobby shows it.</summary>
    public string StateName => State.ToString();

    /// <summary>
    /// Also true while Disconnecting, which is what lets the Flush in Disconnect still send the
    /// queued messages.
    /// </summary>
    public bool IsConnected => State is not (ClientState.Disconnected or ClientState.FindingBestRegion or ClientState.ConnectingToServer);

    /// <summary>Connected and not in the middle of an operation that must finish first.</summary>
    public bool IsConnectedAndReady => State is ClientState.ConnectedToMaster or ClientState.JoinedLobby or ClientState.Joined;

    public bool InLobby => State == ClientState.JoinedLobby;
    /// <summary>
    /// The two conditions differ after LeaveRoom: State changes at once, but CurrentRoom stays
    /// until the service confirms.
    /// </summary>
    public bool InRoom => State == ClientState.Joined && CurrentRoom != null;

    /// <summary>
    /// Read and cleaned when a connection starts, so a later change takes effect with the next
    /// connection.
    /// </summary>
    public string NickName { get; set; } = "";

    /// <summary>The local player's custom properties; change them through <see cref="SetLocalPlayerProperties"/>.</summary>
    public PropertyTable LocalProperties { get; } = new();

    /// <summary>Region code to connect to; empty picks the one of lowest round trip.</summary>
    public string FixedRegion { get; set; } = "";

    /// <summary>The region of the current connection, or null.</summary>
    public string? ConnectedRegion { get; private set; }

    /// <summary>When the master client loads a scene, load it here too (and on joining a room that has one).</summary>
    public bool AutomaticallySyncScene { get; set; }

    /// <summary>Loads a scene for the game (build index, name); set by the game.</summary>
    public Action<int, string>? SceneLoader { get; set; }

    /// <summary>The build index of the scene the game has loaded; the game sets it once each load is done, so scene
    /// sync loads only changes, and objects made for that scene are placed in it.</summary>
    public int LoadedSceneIndex
    {
        get => _loadedScene;
        set
        {
            _loadedScene = value;
            _sceneLoading = -1; // whichever load was asked for, the game has finished one
            _placeDue = true;
        }
    }

    /// <summary>True while the game loads a scene the room asked for; room events wait until it is done.</summary>
    public bool IsLoadingRoomScene => _sceneLoading >= 0;

    /// <summary>Networked objects received for a scene not loaded here yet.</summary>
    public int UnplacedObjectCount => _unplaced.Count;

    /// <summary>
    /// When null, views are still created and registered, just without a game object behind them.
    /// </summary>
    public INetworkObjectFactory? ObjectFactory { get; set; }

    public NetworkRoom? CurrentRoom { get; private set; }
    /// <summary>
    /// Zero outside a room.
    /// </summary>
    public int LocalActorNumber { get; private set; }
    public NetworkPlayer? LocalPlayer => CurrentRoom != null && CurrentRoom.Players.TryGetValue(LocalActorNumber, out var p) ? p : null;
    public bool IsMasterClient => CurrentRoom != null && CurrentRoom.MasterClientId == LocalActorNumber;
    public NetworkPlayer? MasterClient => CurrentRoom != null && CurrentRoom.Players.TryGetValue(CurrentRoom.MasterClientId, out var p) ? p : null;

    /// <summary>Round trip in whole milliseconds from the application-level ping; 0 before the first answer.</summary>
    public int RoundTripTime => _rtt < 0 ? 0 : (int)MathF.Round(_rtt);

    /// <summary>False before the first answer and while the connection is troubled: the last figure no longer holds.</summary>
    public bool RoundTripKnown => _rtt >= 0 && !ConnectionTroubled;

    /// <summary>Connected, but nothing has come from the service for <see cref="ClientSettings.TroubleAfterMs"/>.</summary>
    public bool ConnectionTroubled => IsConnected && _silentMs >= _settings.TroubleAfterMs;

    /// <summary>Milliseconds the client has listened without hearing from the service.</summary>
    public double SilentMilliseconds => IsConnected ? _silentMs : 0;

    public int OnlinePlayers { get; private set; }
    public int RoomCount { get; private set; }

    /// <summary>Why the last connection ended.</summary>
    public DisconnectCause LastDisconnectCause { get; private set; }
    public string LastDisconnectText { get; private set; } = "";

    public IReadOnlyDictionary<int, NetworkView> Views => _views;

    public void AddCallbackTarget(IRoomClientCallbacks target)
    {
        // Adding a target twice keeps one entry, so it gets each callback once.
        if (!_targets.Contains(target)) _targets.Add(target);
    }

    public void RemoveCallbackTarget(IRoomClientCallbacks target) => _targets.Remove(target);

    // ---- connection ----

    /// <summary>Connects to the fixed region, or to the best answering region when it is empty. False when the client
    /// is not disconnected or there is no region to connect to.</summary>
    public bool ConnectUsingSettings()
    {
        if (State != ClientState.Disconnected) return false;
        if (_settings.Server is { } server)
        {
            // A single configured server wins over the region list. A fixed region then changes
            // just the code that ConnectedRegion shows, not the host or port.
            ConnectTo(server with { Code = FixedRegion.Length > 0 ? FixedRegion : server.Code });
            return true;
        }
        if (_settings.Regions.Count == 0) return false;
        if (FixedRegion.Length > 0)
        {
            // An unknown fixed region fails the call instead of falling back to another region.
            var region = _settings.Regions.FirstOrDefault(r => string.Equals(r.Code, FixedRegion, StringComparison.OrdinalIgnoreCase));
            if (region == null)
            {
                _settings.Log?.Invoke($"No room service is configured for region '{FixedRegion}'.");
                return false;
            }
            ConnectTo(region);
            return true;
        }
        if (_settings.Regions.Count == 1)
        {
            ConnectTo(_settings.Regions[0]);
            return true;
        }
        State = ClientState.FindingBestRegion;
        // The copy keeps the indexes of the probe's results matched to these regions, even if the
        // configured list changes meanwhile.
        var regions = _settings.Regions.ToArray();
        // The probe's callback just queues the result, so state changes and game callbacks happen
        // inside Service.
        _transport.Probe(regions.Select(r => (r.Host, r.Port)).ToArray(), _settings.RegionProbeTimeout, rtts =>
            _dispatch.Enqueue(() => OnRegionsProbed(regions, rtts)));
        return true;
    }

    private void OnRegionsProbed(RegionEndpoint[] regions, int[] rtts)
    {
        // Disconnect may have ended the search while the probe was running; its result is then
        // dropped.
        if (State != ClientState.FindingBestRegion) return;
        int best = -1;
        // A negative time means no answer, and a tie keeps the earlier region. For times -1, 40,
        // 25, 25 the best index goes from 1 to 2 and stays there.
        for (int i = 0; i < rtts.Length; i++) if (rtts[i] >= 0 && (best < 0 || rtts[i] < rtts[best])) best = i;
        if (best < 0)
        {
            // Set before the callbacks run, so a callback can call ConnectUsingSettings again
            // straight away.
            State = ClientState.Disconnected;
            Disconnected(DisconnectCause.ServerUnreachable, "No region answered.");
            return;
        }
        ConnectTo(regions[best]);
    }

    private void ConnectTo(RegionEndpoint region)
    {
        State = ClientState.ConnectingToServer;
        ConnectedRegion = region.Code;
        _endpoint = region;
        _scratch.Reset();
        new ConnectPayload(ProtocolLimits.Version, TextSanitizer.Clean(NickName, ProtocolLimits.MaxNickname)).Write(_scratch);
        _transport.Connect(region.Host, region.Port, _scratch.Span);
    }

    public void Disconnect()
    {
        if (State == ClientState.Disconnected) return;
        _redirected = null; // asked for: no hop back to the node the player came from
        _returning = false;
        if (State == ClientState.FindingBestRegion)
        {
            State = ClientState.Disconnected;
            Disconnected(DisconnectCause.ClientDisconnect, "");
            return;
        }
        State = ClientState.Disconnecting;
        Flush();
        _transport.Disconnect();
    }

    /// <summary>The frame's pump: receives and dispatches, serializes owned views, sends and pings when due.</summary>
    public void Service()
    {
        while (_dispatch.TryDequeue(out var action)) action();
        ReleaseRoomEvents();
        _transport.Poll(this);
        ReleaseRoomEvents();
        double now = Clock();
        if (!WatchSilence(now)) return;
        if (InRoom && now >= _nextSerialize)
        {
            _nextSerialize = NextTick(_nextSerialize, now, 1000 / Math.Max(1, _settings.SerializationRate));
            SerializeOwnedViews();
        }
        if (IsConnected && (now >= _nextPing || (_silentMs >= _settings.QuietPingIntervalMs && now >= _lastPing + _settings.QuietPingIntervalMs)))
        {
            _nextPing = now + _settings.PingIntervalMs;
            _lastPing = now;
            // Written in place, like states: the pump allocates nothing in steady state. Unreliable, so a lost ping
            // or answer never holds up the room's reliable traffic, nor it them.
            _stateOut.WriteByte((byte)MessageType.Ping);
            _stateOut.WriteLong(ToMicroseconds(now));
            _stateEnds.Add(_stateOut.Length);
            _nextSend = 0;
        }
        if (now >= _nextSend)
        {
            _nextSend = NextTick(_nextSend, now, 1000 / Math.Max(1, _settings.SendRate));
            Flush();
        }
    }

    /// <summary>Counts the time without a word from the service; past the give-up limit, disconnects. False when it
    /// gave up.</summary>
    private bool WatchSilence(double now)
    {
        double frame = double.IsNaN(_lastService) ? 0 : Math.Clamp(now - _lastService, 0, MaxSilencePerFrameMs);
        _lastService = now;
        if (State is not (ClientState.ConnectedToMaster or ClientState.JoiningLobby or ClientState.JoinedLobby
            or ClientState.JoiningRoom or ClientState.Joined or ClientState.LeavingRoom))
        {
            _silentMs = 0;
            return true;
        }
        _silentMs += frame;
        if (_silentMs < _settings.GiveUpAfterMs) return true;
        string text = $"No answer from the server for {_settings.GiveUpAfterMs / 1000.0:0.#} s.";
        _settings.Log?.Invoke(text + " Giving up.");
        State = ClientState.Disconnected;
        _silentMs = 0;
        _transport.Disconnect();
        Disconnected(DisconnectCause.Timeout, text);
        return false;
    }

    // Keeps the rate exact on average when frames do not fall on the ticks; after a long stall it starts afresh
    // rather than bursting to catch up.
    private static double NextTick(double due, double now, int interval) => now - due >= interval ? now + interval : due + interval;

    // Pings carry the send time in whole microseconds; the service echoes it untouched.
    private static long ToMicroseconds(double ms) => (long)(ms * 1000.0);

    // ---- lobby and rooms ----

    public bool JoinLobby()
    {
        if (State != ClientState.ConnectedToMaster) return false;
        // The lobby counts as joined when JoinedLobbyMessage arrives, not here.
        State = ClientState.JoiningLobby;
        return Queue(new JoinLobbyMessage());
    }

    public bool LeaveLobby()
    {
        if (State != ClientState.JoinedLobby) return false;
        // Leaving does not wait for an answer; LeftLobbyMessage later raises the callback without
        // touching State.
        State = ClientState.ConnectedToMaster;
        return Queue(new LeaveLobbyMessage());
    }

    public bool CreateRoom(string name, RoomOptions options) => Join(new CreateRoomMessage(Clean(name), options));
    public bool JoinRoom(string name) => Join(new JoinRoomMessage(Clean(name)));
    public bool JoinRandomRoom() => Join(new JoinRandomRoomMessage());
    public bool JoinOrCreateRoom(string name, RoomOptions options) => Join(new JoinOrCreateRoomMessage(Clean(name), options));

    private bool Join(IMessage op)
    {
        if (State is not (ClientState.ConnectedToMaster or ClientState.JoinedLobby)) return false;
        _stateBeforeJoin = State;
        _pendingJoin = op.Type;
        _pendingOperation = op;
        _redirectHops = 0;
        State = ClientState.JoiningRoom;
        return Queue(op);
    }

    public bool LeaveRoom()
    {
        if (!InRoom) return false;
        // InRoom turns false at once, which stops serialization and remote calls from here, while
        // messages for the room are still handled until LeftRoomMessage clears it.
        State = ClientState.LeavingRoom;
        return Queue(new LeaveRoomMessage());
    }

    /// <summary>Merges <paramref name="changes"/> into the local player's properties (null values remove keys) and
    /// sends them; outside a room they travel with the player into the next one.</summary>
    public bool SetLocalPlayerProperties(PropertyTable changes)
    {
        // The local table changes at once, without waiting for the service; when Merge returns
        // false, nothing is sent.
        if (changes.Count == 0 || !LocalProperties.Merge(changes)) return false;
        // Nothing is lost by not sending: the whole table goes out when the next welcome arrives.
        if (!IsConnected) return true;
        return Queue(new SetPlayerPropertiesMessage(LocalActorNumber, Cleaned(changes)));
    }

    /// <summary>Master client only.</summary>
    public bool SetRoomProperties(PropertyTable changes)
    {
        if (!InRoom || !IsMasterClient || changes.Count == 0) return false;
        // Not applied locally here; CurrentRoom changes when RoomPropertiesMessage comes back.
        return Queue(new SetRoomPropertiesMessage(Cleaned(changes)));
    }

    /// <summary>Opens or closes the room (master client only).</summary>
    public bool SetRoomOpen(bool open) => InRoom && IsMasterClient && Queue(new SetRoomFlagsMessage(open, CurrentRoom!.IsVisible));

    /// <summary>Shows or hides the room in room lists (master client only).</summary>
    public bool SetRoomVisible(bool visible) => InRoom && IsMasterClient && Queue(new SetRoomFlagsMessage(CurrentRoom!.IsOpen, visible));

    /// <summary>Removes a player from the room (master client only).</summary>
    public bool Kick(int actorNumber) => InRoom && IsMasterClient && actorNumber != LocalActorNumber && Queue(new KickPlayerMessage(actorNumber));

    /// <summary>Loads a scene here and, from the master client in a room, on every player of the room.</summary>
    public void LoadLevel(int buildIndex, string sceneName = "")
    {
        if (InRoom && IsMasterClient) Queue(new LoadSceneMessage(buildIndex, sceneName));
        LoadScene(buildIndex, sceneName);
    }

    // ---- views, calls, instantiation ----

    /// <summary>Registers the view of an object placed in a scene (ids 1 to 999, the same on every client).</summary>
    public NetworkView RegisterSceneView(int viewId, object? target = null)
    {
        // The range below ViewIdsPerActor is kept for scene views, so they cannot collide with
        // instantiated ones, whose ids start above it for actor numbers from 1.
        if (viewId <= 0 || viewId >= ProtocolLimits.ViewIdsPerActor) throw new ArgumentOutOfRangeException(nameof(viewId));
        var view = new NetworkView(this, viewId, 0, "", 0) { Target = target };
        // Registering an id again replaces the earlier view.
        _views[viewId] = view;
        return view;
    }

    public void UnregisterView(NetworkView view)
    {
        // Compares the view itself, so a late call for a replaced view does not remove its
        // successor.
        if (_views.TryGetValue(view.ViewId, out var v) && v == view) _views.Remove(view.ViewId);
    }

    /// <summary>Creates an object from a resource path for every player of the room, owned here; null outside a
    /// room or when the factory cannot make it.</summary>
    public NetworkView? Instantiate(string prefabPath, Vector3 position, Quaternion rotation, byte group = 0)
    {
        if (!InRoom || !NameRules.IsResourcePath(prefabPath)) return null;
        if (_nextViewSerial >= ProtocolLimits.ViewIdsPerActor) return null;
        int viewId = LocalActorNumber * ProtocolLimits.ViewIdsPerActor + _nextViewSerial++;
        var view = new NetworkView(this, viewId, LocalActorNumber, prefabPath, group);
        if (ObjectFactory != null && !ObjectFactory.Create(view, position, rotation)) return null;
        _views[viewId] = view;
        Queue(new InstantiateMessage(viewId, prefabPath, position, rotation, group, _loadedScene));
        return view;
    }

    /// <summary>Destroys an owned object for every player.</summary>
    public bool Destroy(NetworkView view)
    {
        if (!InRoom || !view.IsMine || view.IsSceneView) return false;
        // The object goes at once, without waiting for the service; a DestroyedMessage for the
        // same id would then find nothing to remove.
        _views.Remove(view.ViewId);
        ObjectFactory?.Destroy(view);
        return Queue(new DestroyMessage(view.ViewId));
    }

    /// <summary>Calls <paramref name="method"/> on every copy of the view; with <see cref="RpcTarget.All"/> it runs here
    /// at once. Buffered calls reach players who join later, until their author leaves.</summary>
    public bool Rpc(NetworkView view, string method, RpcTarget target, bool buffered, params NetValue[] arguments)
    {
        if (!InRoom || !NameRules.IsMethodName(method) || arguments.Length > ProtocolLimits.MaxRpcArguments) return false;
        if (target == RpcTarget.MasterClient && buffered) return false;
        bool sent = Queue(new RpcMessage(view.ViewId, method, target, buffered, arguments));
        if (target == RpcTarget.All || (target == RpcTarget.MasterClient && IsMasterClient))
            Invoke(view, new RpcCall(LocalPlayer, LocalActorNumber, view, method, arguments));
        return sent;
    }

    /// <summary>
    /// Appends one message per owned, observed view: a header with the id, then what its observers
    /// write in order. A message is kept only when its end is added to _stateEnds.
    /// </summary>
    private void SerializeOwnedViews()
    {
        _viewScratch.Clear();
        foreach (var v in _views.Values) if (v.Observers.Count > 0 && v.IsMine) _viewScratch.Add(v);
        foreach (var view in _viewScratch)
        {
            int start = _stateOut.Length;
            StateHeader.Write(_stateOut, view.ViewId);
            _stream.BeginWrite();
            try
            {
                foreach (var o in view.Observers) o.OnSerialize(_stream);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                _settings.Log?.Invoke($"Writing the state of view {view.ViewId} failed: {e}");
                // Drops the half-written message; the views before and after it are still sent.
                _stateOut.Truncate(start);
                continue;
            }
            int size = _stateOut.Length - start;
            // A message of header size alone means no observer wrote anything, so there is nothing
            // to send.
            if (size == StateHeader.Size || size > ProtocolLimits.MaxStateMessage)
            {
                if (size > ProtocolLimits.MaxStateMessage) _settings.Log?.Invoke($"The state of view {view.ViewId} is {size} bytes, above {ProtocolLimits.MaxStateMessage}; not sent.");
                _stateOut.Truncate(start);
                continue;
            }
            _stateEnds.Add(_stateOut.Length);
        }
    }

    // ---- sending ----

    private bool Queue(IMessage message)
    {
        if (!IsConnected) return false;
        int start = _reliableOut.Length;
        MessageCodec.Write(message, _reliableOut);
        if (_reliableOut.Length - start > ProtocolLimits.MaxReliableMessage)
        {
            _settings.Log?.Invoke($"A {message.Type} message of {_reliableOut.Length - start} bytes is above the limit; not sent.");
            // Cuts the oversized message off again, so the buffer still ends at the last recorded
            // offset.
            _reliableOut.Truncate(start);
            return false;
        }
        _reliableEnds.Add(_reliableOut.Length);
        return true;
    }

    private void Flush()
    {
        if (IsConnected)
        {
            // Reliable messages go first, so an InstantiateMessage is handed to the transport
            // before the first state of its view.
            Drain(_reliableOut, _reliableEnds, Delivery.Reliable);
            Drain(_stateOut, _stateEnds, Delivery.State);
            _transport.Flush();
        }
        // Both buffers are emptied even when not connected, so unsent content is discarded rather
        // than kept for later.
        _reliableOut.Reset(); _reliableEnds.Clear();
        _stateOut.Reset(); _stateEnds.Clear();
    }

    /// <summary>
    /// Cuts the buffer back into messages: ends 9 and 29 give the slices 0 to 9 and 9 to 29.
    /// </summary>
    private void Drain(WireWriter w, List<int> ends, Delivery delivery)
    {
        int start = 0;
        var all = w.Span;
        foreach (int end in ends)
        {
            _transport.Send(all[start..end], delivery);
            start = end;
        }
    }

    // ---- receiving ----

    void IClientTransportListener.OnConnected() { }

    void IClientTransportListener.OnDisconnected(DisconnectCause cause, string text)
    {
        if (State == ClientState.Disconnected && LastDisconnectCause == DisconnectCause.Timeout) return; // we gave up first
        if (_redirected != null && _origin != null && !_returning)
        {
            // The node the room is on did not answer: back to the one the player came from, where the join fails.
            _settings.Log?.Invoke($"The room's server did not answer ({cause}); back to {_origin.Host}:{_origin.Port}.");
            _redirected = null;
            _returning = true;
            Reconnect(_origin);
            return;
        }
        _redirected = null;
        _returning = false;
        State = ClientState.Disconnected;
        Disconnected(cause, text);
    }

    void IClientTransportListener.OnReceived(ReadOnlySpan<byte> message, Delivery delivery)
    {
        _silentMs = 0;
        if (delivery == Delivery.State)
        {
            if (StateHeader.TryRead(message, out int viewId, out var block)) ReadState(viewId, block);
            else if (message.Length == 9 && message[0] == (byte)MessageType.Pong)
                OnPong(System.Buffers.Binary.BinaryPrimitives.ReadInt64LittleEndian(message[1..]));
            return;
        }
        if (message.Length == 9 && message[0] == (byte)MessageType.Pong)
        {
            OnPong(System.Buffers.Binary.BinaryPrimitives.ReadInt64LittleEndian(message[1..]));
            return;
        }
        IMessage parsed;
        try { parsed = MessageCodec.Read(message); }
        catch (WireFormatException e)
        {
            _settings.Log?.Invoke($"The room service sent a message that does not parse ({e.Message}); ignored.");
            return;
        }
        Handle(parsed);
    }

    private void ReadState(int viewId, ReadOnlySpan<byte> block)
    {
        // The owner's copy is the source of the state, so a view owned here is never overwritten
        // by received state.
        if (!InRoom || !_views.TryGetValue(viewId, out var view) || view.IsMine || view.Observers.Count == 0) return;
        _stream.BeginRead(block);
        try
        {
            foreach (var o in view.Observers) o.OnSerialize(_stream);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The rest of the block is given up, because each component's position depends on what
            // the ones before it read. The next state starts afresh in BeginRead.
            _settings.Log?.Invoke($"Reading the state of view {viewId} failed: {e.Message}");
        }
    }

    private void Handle(IMessage message, bool released = false)
    {
        if (!released && message is InstantiatedMessage or RpcRelayMessage or DestroyedMessage or LoadSceneMessage
            && CurrentRoom != null && (_sceneLoading >= 0 || _held.Count > 0))
        {
            _held.Enqueue(message);
            return;
        }
        switch (message)
        {
            case WelcomeMessage m:
                OnlinePlayers = m.OnlinePlayers;
                RoomCount = m.Rooms;
                if (_returning)
                {
                    _returning = false;
                    if (LocalProperties.Count > 0) Queue(new SetPlayerPropertiesMessage(0, Cleaned(LocalProperties)));
                    JoinFailed(new OperationFailedMessage(_pendingJoin, FailureCode.RoomNotFound, "The room's server did not answer."));
                    break;
                }
                if (_redirected is { } again)
                {
                    // Arrived at the node hosting the room: the same join again, as if nothing had happened.
                    _redirected = null;
                    if (LocalProperties.Count > 0) Queue(new SetPlayerPropertiesMessage(0, Cleaned(LocalProperties)));
                    Queue(again);
                    break;
                }
                State = ClientState.ConnectedToMaster;
                if (LocalProperties.Count > 0) Queue(new SetPlayerPropertiesMessage(0, Cleaned(LocalProperties)));
                Raise(t => t.OnConnectedToMaster());
                break;
            case RedirectMessage m: FollowRedirect(m); break;
            case PongMessage m: OnPong(m.ClientTicks); break;
            case JoinedLobbyMessage:
                if (State == ClientState.JoiningLobby) State = ClientState.JoinedLobby;
                Raise(t => t.OnJoinedLobby());
                break;
            case LeftLobbyMessage:
                Raise(t => t.OnLeftLobby());
                break;
            case RoomListMessage m:
                var rooms = m.Entries.Select(RoomInfo.From).ToList();
                Raise(t => t.OnRoomListUpdate(rooms));
                break;
            case StatsMessage m:
                OnlinePlayers = m.OnlinePlayers;
                RoomCount = m.Rooms;
                Raise(t => t.OnLobbyStatisticsUpdate(m.OnlinePlayers, m.Rooms));
                break;
            case OperationFailedMessage m: JoinFailed(m); break;
            case JoinedRoomMessage m: Joined(m); break;
            case PlayerJoinedMessage m when CurrentRoom != null:
                var joined = new NetworkPlayer(m.Player.Actor, m.Player.Nickname, m.Player.Properties, false);
                CurrentRoom.Players[joined.ActorNumber] = joined;
                Raise(t => t.OnPlayerEnteredRoom(joined));
                break;
            case PlayerLeftMessage m when CurrentRoom != null:
                if (CurrentRoom.Players.Remove(m.Actor, out var left)) Raise(t => t.OnPlayerLeftRoom(left));
                break;
            case PlayerPropertiesMessage m when CurrentRoom != null:
                if (CurrentRoom.Players.TryGetValue(m.Actor, out var player))
                {
                    if (!player.IsLocal) player.CustomProperties.Merge(m.Changed);
                    Raise(t => t.OnPlayerPropertiesUpdate(player, m.Changed));
                }
                break;
            case RoomPropertiesMessage m when CurrentRoom != null:
                CurrentRoom.CustomProperties.Merge(m.Changed);
                CurrentRoom.IsOpen = m.IsOpen;
                CurrentRoom.IsVisible = m.IsVisible;
                Raise(t => t.OnRoomPropertiesUpdate(m.Changed));
                break;
            case MasterChangedMessage m when CurrentRoom != null:
                CurrentRoom.MasterClientId = m.Actor;
                if (CurrentRoom.Players.TryGetValue(m.Actor, out var master)) Raise(t => t.OnMasterClientSwitched(master));
                break;
            case RpcRelayMessage m when CurrentRoom != null:
                if (_views.TryGetValue(m.ViewId, out var view)) Deliver(view, m);
                else if (_unplaced.TryGetValue(m.ViewId, out var waiting)) waiting.Calls.Add(m);
                break;
            case InstantiatedMessage m when CurrentRoom != null: RemoteInstantiate(m); break;
            case DestroyedMessage m:
                if (_views.Remove(m.ViewId, out var gone)) ObjectFactory?.Destroy(gone);
                _unplaced.Remove(m.ViewId);
                break;
            case LoadSceneMessage m when CurrentRoom != null:
                if (AutomaticallySyncScene) LoadScene(m.BuildIndex, m.SceneName);
                break;
            case LeftRoomMessage m: LeftRoom(m.Reason); break;
        }
    }

    private void OnPong(long sentMicroseconds)
    {
        float sample = (float)((ToMicroseconds(Clock()) - sentMicroseconds) / 1000.0);
        if (sample < 0 || sample > 60_000) return;
        _rtt = _rtt < 0 ? sample : _rtt * 0.7f + sample * 0.3f;
    }

    private void FollowRedirect(RedirectMessage m)
    {
        if (State != ClientState.JoiningRoom || m.Operation != _pendingJoin) return;
        if (++_redirectHops > MaxRedirectHops || m.Host.Length == 0 || m.Port == 0)
        {
            JoinFailed(new OperationFailedMessage(m.Operation, FailureCode.RoomNotFound, $"The room '{m.RoomName}' could not be reached."));
            return;
        }
        // The same operation goes to the other node: a quick match there picks any of its open rooms.
        _redirected = _pendingOperation;
        if (_redirected == null) return;
        _origin = _endpoint;
        Reconnect(new RegionEndpoint(ConnectedRegion ?? "", m.Host, m.Port));
    }

    // Leaves this node without a word to the game and connects to another under the same nickname; the state stays
    // "joining" until the room is joined there (or the join fails).
    private void Reconnect(RegionEndpoint to)
    {
        _reliableOut.Reset(); _reliableEnds.Clear();
        _stateOut.Reset(); _stateEnds.Clear();
        _transport.Disconnect();
        _endpoint = to;
        _scratch.Reset();
        new ConnectPayload(ProtocolLimits.Version, TextSanitizer.Clean(NickName, ProtocolLimits.MaxNickname)).Write(_scratch);
        _transport.Connect(to.Host, to.Port, _scratch.Span);
    }

    private void JoinFailed(OperationFailedMessage m)
    {
        if (State == ClientState.JoiningRoom) State = _stateBeforeJoin;
        // Sent to another node and refused there: this node has not seen the player in its lobby yet.
        if (_redirectHops > 0 && State == ClientState.JoinedLobby)
        {
            State = ClientState.ConnectedToMaster;
            JoinLobby();
        }
        _redirectHops = 0;
        switch (m.Operation)
        {
            case MessageType.CreateRoom: Raise(t => t.OnCreateRoomFailed(m.Code, m.Text)); break;
            case MessageType.JoinRandomRoom: Raise(t => t.OnJoinRandomFailed(m.Code, m.Text)); break;
            default: Raise(t => t.OnJoinRoomFailed(m.Code, m.Text)); break;
        }
    }

    /// <summary>
    /// Builds the whole room before publishing it in CurrentRoom, then sets the state, and only
    /// then raises callbacks, so a callback may already instantiate or call.
    /// </summary>
    private void Joined(JoinedRoomMessage m)
    {
        var room = new NetworkRoom(m.Name, m.MaxPlayers, m.IsOpen, m.IsVisible, m.Properties, m.LobbyProperties) { MasterClientId = m.MasterActor };
        foreach (var p in m.Players)
        {
            bool local = p.Actor == m.LocalActor;
            // The local player's own table is the one the game edits; the room shows that same table.
            room.Players[p.Actor] = new NetworkPlayer(p.Actor, p.Nickname, local ? LocalProperties : p.Properties, local);
        }
        CurrentRoom = room;
        LocalActorNumber = m.LocalActor;
        _nextViewSerial = 1;
        State = ClientState.Joined;
        // The creator gets both callbacks, creation first.
        if (m.Created) Raise(t => t.OnCreatedRoom());
        Raise(t => t.OnJoinedRoom());
        // A negative index means the room has no scene, and a scene already loaded is not loaded
        // again.
        if (AutomaticallySyncScene && m.SceneBuildIndex >= 0 && m.SceneBuildIndex != LoadedSceneIndex)
            LoadScene(m.SceneBuildIndex, m.SceneName);
    }

    private void Deliver(NetworkView view, RpcRelayMessage m)
    {
        CurrentRoom!.Players.TryGetValue(m.Sender, out var sender);
        Invoke(view, new RpcCall(sender, m.Sender, view, m.Method, m.Arguments));
    }

    /// <summary>Hands the room events held during a scene load to the game once it is done, then places the objects
    /// waiting for the scene now loaded.</summary>
    private void ReleaseRoomEvents()
    {
        if (_sceneLoading >= 0) return;
        if (_placeDue)
        {
            _placeDue = false;
            PlaceWaitingObjects();
        }
        // A held scene load stops the release again: what follows it belongs to that scene.
        while (_sceneLoading < 0 && _held.TryDequeue(out var m))
        {
            if (CurrentRoom != null) Handle(m, released: true);
        }
    }

    private void PlaceWaitingObjects()
    {
        if (_unplaced.Count == 0 || CurrentRoom == null) return;
        _placeScratch.Clear();
        foreach (var (id, w) in _unplaced) if (w.Made.Scene == _loadedScene) _placeScratch.Add(id);
        _placeScratch.Sort(); // in the order they were made, per player
        foreach (int id in _placeScratch)
        {
            if (!_unplaced.Remove(id, out var w)) continue;
            var view = Create(w.Made);
            foreach (var call in w.Calls) if (CurrentRoom != null) Deliver(view, call);
        }
    }

    private void RemoteInstantiate(InstantiatedMessage m)
    {
        if (_views.ContainsKey(m.ViewId) || _unplaced.ContainsKey(m.ViewId)) return;
        if (m.Scene >= 0 && m.Scene != _loadedScene)
        {
            _unplaced[m.ViewId] = (m, new List<RpcRelayMessage>());
            return;
        }
        Create(m);
    }

    private NetworkView Create(InstantiatedMessage m)
    {
        var view = new NetworkView(this, m.ViewId, m.Owner, m.PrefabPath, m.Group);
        if (ObjectFactory != null && !ObjectFactory.Create(view, m.Position, m.Rotation))
            _settings.Log?.Invoke($"Nothing to instantiate at '{NameRules.ForLog(m.PrefabPath)}' (view {m.ViewId}).");
        _views[m.ViewId] = view;
        return view;
    }

    private void LeftRoom(string reason)
    {
        if (CurrentRoom == null) return;
        if (reason.Length > 0) _settings.Log?.Invoke($"Left the room: {NameRules.ForLog(reason)}");
        ClearRoom();
        State = ClientState.ConnectedToMaster;
        Raise(t => t.OnLeftRoom());
        Raise(t => t.OnConnectedToMaster());
    }

    private void ClearRoom()
    {
        foreach (var v in _views.Values.Where(v => !v.IsSceneView).ToList())
        {
            _views.Remove(v.ViewId);
            ObjectFactory?.Destroy(v);
        }
        CurrentRoom = null;
        LocalActorNumber = 0;
        _held.Clear();
        _unplaced.Clear();
    }

    /// <summary>
    /// Common end of a connection; callers set State first. Whether OnLeftRoom is due must be read
    /// before ClearRoom drops the room.
    /// </summary>
    private void Disconnected(DisconnectCause cause, string text)
    {
        bool wasInRoom = CurrentRoom != null;
        ClearRoom();
        ConnectedRegion = null;
        // Messages meant for the old connection must not go out on the next one.
        _reliableOut.Reset(); _reliableEnds.Clear();
        _stateOut.Reset(); _stateEnds.Clear();
        LastDisconnectCause = cause;
        LastDisconnectText = text;
        if (wasInRoom) Raise(t => t.OnLeftRoom());
        Raise(t => t.OnDisconnected(cause, text));
    }

    private void LoadScene(int buildIndex, string name)
    {
        if (SceneLoader == null)
        {
            LoadedSceneIndex = buildIndex;
            return;
        }
        // Set before asking: a game that loads at once reports the load from inside the call.
        _sceneLoading = buildIndex;
        try { SceneLoader(buildIndex, name); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            _settings.Log?.Invoke($"Loading scene {buildIndex} failed: {e}");
            _sceneLoading = -1;
        }
    }

    private void Invoke(NetworkView view, RpcCall call)
    {
        if (!view.TryGetRpc(call.Method, out var handler))
        {
            _settings.Log?.Invoke($"View {view.ViewId} has no remote call '{NameRules.ForLog(call.Method)}'.");
            return;
        }
        try { handler(call); }
        catch (Exception e) when (e is not OutOfMemoryException) { _settings.Log?.Invoke($"Remote call {NameRules.ForLog(call.Method)} failed: {e}"); }
    }

    private void Raise(Action<IRoomClientCallbacks> callback)
    {
        // A target may remove itself (or others) while handling; walk a copy.
        foreach (var t in _targets.ToArray())
        {
            // Caught per target, so one that throws does not keep the callback from the others.
            try { callback(t); }
            catch (Exception e) when (e is not OutOfMemoryException) { _settings.Log?.Invoke($"A network callback failed: {e}"); }
        }
    }

    private static string Clean(string name) => TextSanitizer.Clean(name, ProtocolLimits.MaxRoomName);

    /// <summary>
    /// Works on a copy, leaving the caller's table as it was. Only keys and string values are
    /// cleaned; other kinds pass unchanged, among them the null values that remove keys.
    /// </summary>
    private static PropertyTable Cleaned(PropertyTable t)
    {
        var copy = new PropertyTable();
        foreach (var (k, v) in t)
            copy[TextSanitizer.Clean(k, ProtocolLimits.MaxPropertyKey)] =
                v.Kind == NetValueKind.String ? TextSanitizer.Clean(v.AsString(), ProtocolLimits.MaxStringValue) : v;
        return copy;
    }

    public void Dispose() => _transport.Dispose();
}
