/*
 * Connects the game to a RoomClient: session calls are forwarded to the client, and the client's
 * events are passed to the registered callback targets. Start picks the server, builds the client
 * and publishes the session as a service. From then on Pump runs at each frame start, removes
 * views of destroyed objects, advances the client's clock and lets the client work. Attach ties a
 * network view to a scene object, whether spawned or placed in a scene, and records the pair in
 * _viewsByObject, which the lookups by object rely on. Dispose detaches from the game before
 * closing the client.
 */
using System.Numerics;
using Sideways.Engine;
using Sideways.Engine.Logging;
using Sideways.Game.Platform;
using Sideways.Network.Client;
using Sideways.Network.Transport;
using Sideways.Protocol;

namespace Sideways.Game.Net;

/// <summary>
/// The game's network session over the room client: pumped once a frame on the main thread, networked objects
/// made from registered prefabs, their stream blocks taken from the components that observe the stream (in
/// component order) and remote calls delivered to the object's methods by name.
/// </summary>
public sealed class OnlineNetworkSession : INetworkSession, ISceneViewRegistry, IConnectionStatus, IRoomClientCallbacks, INetworkObjectFactory, IDisposable
{
    private readonly GameContext _context;
    /// <summary>
    /// Set only when Start launched the local service; the session then owns it and disposes it
    /// last.
    /// </summary>
    private readonly LocalRoomService? _local;
    private readonly List<INetworkCallbackTarget> _targets = new();
    /// <summary>
    /// The reverse of NetworkView.Target. Attach adds entries; stripping, destroying and Pump
    /// remove them, and both directions must stay in step.
    /// </summary>
    private readonly Dictionary<SceneObject, NetworkView> _viewsByObject = new();
    /// <summary>
    /// Scratch list for Pump, reused each frame and empty between calls.
    /// </summary>
    private readonly List<SceneObject> _gone = new();
    private bool _disposed;
    /// <summary>
    /// Sum of unscaled frame times in milliseconds, starting at 0. It moves only in Pump, so it
    /// stands still between frames.
    /// </summary>
    private double _nowMs;

    public OnlineNetworkSession(GameContext context, RoomClient client, LocalRoomService? local = null)
    {
        _context = context;
        _local = local;
        Client = client;
        client.ObjectFactory = this;
        // The client paces its sends on the game's own unscaled time: real time in the window, simulated in tests.
        client.Clock = () => _nowMs;
        client.AddCallbackTarget(this);
        client.SceneLoader = (index, _) => _context.Scenes.LoadScene(index);
        // Seeds the index by hand, because the event subscribed below reports only later scene
        // changes.
        client.LoadedSceneIndex = context.Scenes.ActiveScene.BuildIndex;
        context.Scenes.ActiveSceneChanged += OnSceneChanged;
        context.FrameStarted += Pump;
    }

    /// <summary>Installs the online session for <paramref name="context"/> (once): the --server address when one was
    /// given, else the deployment's regions, else the game's own local room service.</summary>
    public static OnlineNetworkSession Start(GameContext context)
    {
        // Makes a second call harmless: it returns the running session. A service of another type
        // is replaced further down.
        if (context.GetService<INetworkSession>() is OnlineNetworkSession running) return running;
        var launch = context.GetService<GameLaunchSettings>();
        var deployment = context.GetService<DeploymentSettings>() ?? new DeploymentSettings();
        LocalRoomService? local = null;
        RegionEndpoint? server = null;
        // Endpoints leaves out unusable entries, so a list holding only bad ones counts as empty
        // here and leads to the local service.
        var regions = deployment.Network.Endpoints();
        // A host given at launch wins over configured regions; without a port it uses the default
        // one.
        if (launch?.ServerHost is { Length: > 0 } host)
            server = new RegionEndpoint("server", host, launch.ServerPort ?? ProtocolLimits.DefaultPort);
        else if (regions.Count == 0)
        {
            local = LocalRoomService.Start();
            server = new RegionEndpoint("local", "127.0.0.1", local.Port);
        }
        // The same limit goes to the transport and the client. It is held between 2 and 60
        // seconds, so a setting of 0.5 becomes 2000 ms, and a value that is not finite becomes
        // 5000 ms.
        int giveUp = deployment.Network.GiveUpAfterMs;
        var client = new RoomClient(new UdpClientTransport(disconnectTimeoutMs: giveUp), new ClientSettings
        {
            Regions = regions,
            Server = server,
            GiveUpAfterMs = giveUp,
            Log = message => Log.Warning("network", message),
        });
        var session = new OnlineNetworkSession(context, client, local);
        context.SetService<INetworkSession>(session);
        NetworkSession.PublishAssistLevel(session, context);
        // When the game quits, say goodbye to the room (and stop the local service) rather than leave the others
        // to time out. The frame loop has ended by then, so nothing else touches the client.
        AppDomain.CurrentDomain.ProcessExit += (_, _) => session.Dispose();
        return session;
    }

    /// <summary>The room client, for the lobby.</summary>
    public RoomClient Client { get; }

    /// <summary>The sender of the remote call being delivered (null outside one).</summary>
    public NetworkPlayer? CurrentRpcSender { get; private set; }

    public bool IsConnectedAndReady => Client.IsConnectedAndReady;
    public bool InRoom => Client.InRoom;
    /// <summary>
    /// Gives -1 outside a room, whatever number the client still holds.
    /// </summary>
    public int LocalActorNumber => Client.InRoom ? Client.LocalActorNumber : -1;

    bool IConnectionStatus.InRoomAndReady => Client.IsConnectedAndReady && Client.InRoom;
    bool IConnectionStatus.ConnectionTroubled => Client.ConnectionTroubled;
    bool IConnectionStatus.RoundTripKnown => Client.RoundTripKnown;
    int IConnectionStatus.RoundTripMs => Client.RoundTripTime;

    /// <summary>
    /// Needs an index from the game's scene list, since the client is also given the scene's name;
    /// an unknown index is logged and nothing is sent. The scene itself loads when the client calls
    /// the SceneLoader set in the constructor.
    /// </summary>
    public void LoadLevel(int buildIndex)
    {
        var entry = _context.Scenes.FindEntry(buildIndex);
        if (entry == null)
        {
            Log.Error("network", $"There is no scene with build index {buildIndex}.");
            return;
        }
        Client.LoadLevel(buildIndex, entry.Name);
    }

    /// <summary>
    /// The argument has no effect: both values leave the room in the same way.
    /// </summary>
    public void LeaveRoom(bool becomeInactive) => Client.LeaveRoom();

    /// <summary>
    /// The client calls back into Create, where Attach sets the view's Target, and that object is
    /// returned. The result is null when no view or object came of it.
    /// </summary>
    public SceneObject? InstantiateForAll(string prefabPath, Vector3 position, Quaternion rotation, byte group) =>
        Client.Instantiate(prefabPath, position, rotation, group)?.Target as SceneObject;

    /// <summary>
    /// False outside a room and for objects without a view, so purely local cars never count as
    /// someone else's.
    /// </summary>
    public bool IsOwnedByOtherPlayer(SceneObject obj) => InRoom && _viewsByObject.TryGetValue(obj, out var v) && !v.IsMine;

    public int GetViewId(SceneObject obj) => _viewsByObject.TryGetValue(obj, out var v) ? v.ViewId : 0;

    /// <summary>
    /// A view can outlast its object until the next Pump, hence the check for a destroyed target.
    /// </summary>
    public SceneObject? FindViewObject(int viewId) =>
        Client.Views.TryGetValue(viewId, out var v) && v.Target is SceneObject o && !o.IsDestroyed ? o : null;

    /// <summary>
    /// Empty when the object has no view, there is no current room, or the owner is no longer among
    /// its players.
    /// </summary>
    public string GetOwnerNickname(SceneObject obj) =>
        _viewsByObject.TryGetValue(obj, out var v) && Client.CurrentRoom?.Players.TryGetValue(v.OwnerActor, out var p) == true ? p!.NickName : "";

    /// <summary>
    /// The fallback covers a missing view, room, owner or key, and is also handed to AsInt for the
    /// conversion.
    /// </summary>
    public int GetOwnerIntProperty(SceneObject obj, string key, int fallback) =>
        _viewsByObject.TryGetValue(obj, out var v) && Client.CurrentRoom?.Players.TryGetValue(v.OwnerActor, out var p) == true
        && p!.CustomProperties.TryGetValue(key, out var value) ? value.AsInt(fallback) : fallback;

    public void SetLocalIntProperty(string key, int value) => Client.SetLocalPlayerProperties(new PropertyTable { [key] = value });

    public void RpcToAll(SceneObject viewObject, string method, int argument, bool buffered)
    {
        if (_viewsByObject.TryGetValue(viewObject, out var view)) Client.Rpc(view, method, RpcTarget.All, buffered, argument);
        else Log.Warning("network", $"{viewObject} has no network view; '{method}' was not sent.");
    }

    /// <summary>
    /// Removes the view from the map and the client before the components go, so the client stops
    /// tracking an object that stays local.
    /// </summary>
    public void StripNetworkComponents(SceneObject obj)
    {
        if (_viewsByObject.Remove(obj, out var view)) Client.UnregisterView(view);
        NetworkComponents.Strip(obj);
    }

    public void AddCallbackTarget(INetworkCallbackTarget target)
    {
        // Adding a target twice has no effect, so it gets each event once.
        if (!_targets.Contains(target)) _targets.Add(target);
    }

    public void RemoveCallbackTarget(INetworkCallbackTarget target) => _targets.Remove(target);

    void ISceneViewRegistry.RegisterSceneView(SceneObject obj, int viewId) => RegisterSceneObject(obj, viewId);

    /// <summary>Gives an object placed in a scene its network view (the same id on every client).</summary>
    public NetworkView RegisterSceneObject(SceneObject obj, int viewId)
    {
        var view = Client.RegisterSceneView(viewId, obj);
        Attach(view, obj);
        return view;
    }

    // ---- instantiation ----

    bool INetworkObjectFactory.Create(NetworkView view, Vector3 position, Quaternion rotation)
    {
        var obj = _context.Resources.Instantiate(view.PrefabPath, position, rotation);
        // Returning false tells the client that no object was made; nothing has been attached at
        // this point.
        if (obj == null) return false;
        Attach(view, obj);
        return true;
    }

    void INetworkObjectFactory.Destroy(NetworkView view)
    {
        if (view.Target is not SceneObject obj) return;
        // The entry goes even when the object already died with its scene; only a living object is
        // destroyed below.
        _viewsByObject.Remove(obj);
        if (!obj.IsDestroyed) _context.Destroy(obj);
    }

    private void Attach(NetworkView view, SceneObject obj)
    {
        view.Target = obj;
        // Cleared first so that attaching to the same view again does not list its observers
        // twice. Their order follows the object's components, so reordering those changes the
        // order of the stream blocks.
        view.Observers.Clear();
        foreach (var observer in obj.GetComponents<INetworkStreamObserver>()) view.Observers.Add(new NetworkStreamAdapter(observer));
        view.AnyRpc = call =>
        {
            // The method name comes from another player and SendMessage would look it up on the
            // object, so the filter has to decide before the call.
            if (!RemoteCallFilter.Allows(obj, call.Method))
            {
                Log.Warning("network", $"Refused remote call '{NameRules.ForLog(call.Method)}' on {obj.Name} from actor {call.SenderActor}: it is not open to other players.");
                return;
            }
            CurrentRpcSender = call.Sender;
            // Only the first argument is delivered, or null when there is none, which suits
            // RpcToAll with its single integer. The finally block clears the sender even if the
            // called method throws.
            try { obj.SendMessage(call.Method, call.Arguments.Count == 0 ? null : Boxed(call.Arguments[0])); }
            finally { CurrentRpcSender = null; }
        };
        _viewsByObject[obj] = view;
        (obj.GetComponent<CarNetworkView>() ?? obj.AddComponent<CarNetworkView>()).View = view;
    }

    /// <summary>
    /// Unwraps a network value into the plain type the receiving method expects. Any other kind
    /// becomes null, just like a call without arguments.
    /// </summary>
    private static object? Boxed(NetValue v) => v.Kind switch
    {
        NetValueKind.Bool => v.AsBool(),
        NetValueKind.Int => v.AsInt(),
        NetValueKind.Float => v.AsFloat(),
        NetValueKind.String => v.AsString(),
        NetValueKind.Vector3 => v.AsVector3(),
        NetValueKind.Quaternion => v.AsQuaternion(),
        _ => null,
    };

    // ---- the frame pump ----

    private void Pump()
    {
        // Objects that died with their scene leave the client's view table.
        foreach (var obj in _viewsByObject.Keys) if (obj.IsDestroyed) _gone.Add(obj);
        // Removal waits for this second loop so that the map is not changed while its keys are
        // being enumerated.
        foreach (var obj in _gone)
            if (_viewsByObject.Remove(obj, out var view)) Client.UnregisterView(view);
        _gone.Clear();
        // Advanced before Service so the client works with this frame's time; a frame of 0.016
        // seconds adds 16 ms.
        _nowMs += _context.Clock.UnscaledDeltaTime * 1000.0;
        Client.Service();
    }

    private void OnSceneChanged(Scene previous, Scene next) => Client.LoadedSceneIndex = next.BuildIndex;

    // ---- callbacks to the game ----

    void IRoomClientCallbacks.OnConnectedToMaster() => Raise(t => t.OnConnectedToMaster());
    /// <summary>
    /// Targets receive only the name of the cause; the accompanying text is dropped here.
    /// </summary>
    void IRoomClientCallbacks.OnDisconnected(DisconnectCause cause, string text) => Raise(t => t.OnDisconnected(cause.ToString()));
    void IRoomClientCallbacks.OnJoinedLobby() => Raise(t => t.OnJoinedLobby());
    void IRoomClientCallbacks.OnLeftLobby() => Raise(t => t.OnLeftLobby());
    void IRoomClientCallbacks.OnJoinedRoom() => Raise(t => t.OnJoinedRoom());
    void IRoomClientCallbacks.OnLeftRoom() => Raise(t => t.OnLeftRoom());

    /// <summary>
    /// Loops over a copy, so a target may add or remove targets while being called; one removed
    /// midway still gets the current event. An exception is logged and the remaining targets are
    /// still called.
    /// </summary>
    private void Raise(Action<INetworkCallbackTarget> callback)
    {
        foreach (var t in _targets.ToArray())
        {
            try { callback(t); }
            catch (Exception e) { Log.Error("network", $"A network callback failed: {e}"); }
        }
    }

    /// <summary>
    /// May run twice, once directly and once at process exit, so the flag lets only the first call
    /// through. Pump is detached first, which is why Service is called by hand to give the client a
    /// last turn after Disconnect. The local service stops last, so it is still running while the
    /// client leaves.
    /// </summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _context.FrameStarted -= Pump;
        _context.Scenes.ActiveSceneChanged -= OnSceneChanged;
        Client.Disconnect();
        Client.Service();
        Client.Dispose();
        _local?.Dispose();
    }
}
