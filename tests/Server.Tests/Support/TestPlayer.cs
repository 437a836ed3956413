/*
 * Wraps one RoomClient so that a test can drive it and afterwards ask what happened. The
 * constructor registers the object as both callback target and object factory, so the client
 * reports back here while a test pumps Client.Service. Callbacks append short strings to Events in
 * the order they arrive, and the other collections keep the details that a string would lose.
 * Created objects are bare views with recording RPC handlers, so no game content is needed.
 */
using System.Collections.Concurrent;
using System.Numerics;
using Sideways.Network.Client;
using Sideways.Network.Transport;
using Sideways.Protocol;

namespace Sideways.Server.Tests.Support;

/// <summary>A client over real UDP with a callback recorder and a factory that makes bare views.</summary>
public sealed class TestPlayer : IRoomClientCallbacks, INetworkObjectFactory, IDisposable
{
    /// <summary>
    /// Without a transport the player uses real UDP. Host and port only matter when regions is
    /// null, since they then form the single region "local"; a given list replaces them.
    /// </summary>
    public TestPlayer(string nickname, int port, string host = "127.0.0.1", IReadOnlyList<RegionEndpoint>? regions = null,
        IClientTransport? transport = null)
    {
        Client = new RoomClient(transport ?? new UdpClientTransport(), new ClientSettings
        {
            Regions = regions ?? [new RegionEndpoint("local", host, port)],
            Log = Problems.Enqueue,
        })
        {
            NickName = nickname,
            AutomaticallySyncScene = true,
        };
        // Loads at once, as a game that has the scene ready would, and says so.
        Client.SceneLoader = (index, _) =>
        {
            ScenesLoaded.Add(index);
            Client.LoadedSceneIndex = index;
        };
        Client.ObjectFactory = this;
        Client.AddCallbackTarget(this);
    }

    public RoomClient Client { get; }
    public List<string> Events { get; } = new();
    public List<int> ScenesLoaded { get; } = new();
    public List<RpcCall> Calls { get; } = new();
    /// <summary>
    /// The room list as the player would see it, kept up to date by OnRoomListUpdate from
    /// successive changes.
    /// </summary>
    public Dictionary<string, RoomInfo> Rooms { get; } = new();
    public List<string> Created { get; } = new();
    public ConcurrentQueue<string> Problems { get; } = new();
    /// <summary>
    /// Null until the first disconnect; after that it holds the latest cause, with its text in
    /// CauseText.
    /// </summary>
    public DisconnectCause? Cause { get; private set; }
    public string CauseText { get; private set; } = "";

    /// <summary>
    /// Compares whole entries, case included: "entered P1" is found, "entered" alone is not.
    /// </summary>
    public bool Has(string e) => Events.Contains(e);

    /// <summary>Makes every view answer the calls the tests send, recording them.</summary>
    public void Answer(NetworkView view)
    {
        // Each handler is Calls.Add itself, so calls to different views of this player end up in
        // one list, in order of arrival.
        foreach (var m in new[] { "NetworkPlayerSpawned", "KickPlayerRPC", "Hello" }) view.RegisterRpc(m, Calls.Add);
    }

    bool INetworkObjectFactory.Create(NetworkView view, Vector3 position, Quaternion rotation)
    {
        // Position and rotation are ignored. The handlers are registered before true is returned,
        // so the view can answer as soon as creation is reported as successful.
        Created.Add(view.PrefabPath);
        Answer(view);
        return true;
    }

    void INetworkObjectFactory.Destroy(NetworkView view) => Events.Add($"destroyed {view.ViewId}");

    void IRoomClientCallbacks.OnConnectedToMaster() => Events.Add("connected");
    void IRoomClientCallbacks.OnDisconnected(DisconnectCause cause, string text)
    {
        Cause = cause;
        CauseText = text;
        Events.Add("disconnected");
    }
    void IRoomClientCallbacks.OnJoinedLobby() => Events.Add("lobby");
    void IRoomClientCallbacks.OnRoomListUpdate(IReadOnlyList<RoomInfo> changes)
    {
        foreach (var r in changes)
        {
            // The update carries changes, not the full list. A room that closes or hides is taken
            // out just like a removed one, and comes back if a later change shows it open and
            // visible.
            if (r.RemovedFromList || !r.IsOpen || !r.IsVisible) Rooms.Remove(r.Name);
            else Rooms[r.Name] = r;
        }
        Events.Add("roomlist");
    }
    void IRoomClientCallbacks.OnCreatedRoom() => Events.Add("created");
    void IRoomClientCallbacks.OnJoinedRoom() => Events.Add("joined");
    void IRoomClientCallbacks.OnJoinRoomFailed(FailureCode code, string message) => Events.Add($"join failed {code}");
    void IRoomClientCallbacks.OnJoinRandomFailed(FailureCode code, string message) => Events.Add($"random failed {code}");
    void IRoomClientCallbacks.OnCreateRoomFailed(FailureCode code, string message) => Events.Add($"create failed {code}");
    void IRoomClientCallbacks.OnLeftRoom() => Events.Add("left");
    void IRoomClientCallbacks.OnPlayerEnteredRoom(NetworkPlayer p) => Events.Add($"entered {p.NickName}");
    void IRoomClientCallbacks.OnPlayerLeftRoom(NetworkPlayer p) => Events.Add($"player left {p.NickName}");
    void IRoomClientCallbacks.OnPlayerPropertiesUpdate(NetworkPlayer p, PropertyTable changed) => Events.Add($"props {p.NickName}");
    void IRoomClientCallbacks.OnRoomPropertiesUpdate(PropertyTable changed) => Events.Add("room props");
    void IRoomClientCallbacks.OnMasterClientSwitched(NetworkPlayer m) => Events.Add($"master {m.NickName}");

    public void Dispose() => Client.Dispose();
}
