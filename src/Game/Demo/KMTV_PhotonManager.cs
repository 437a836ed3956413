/*
 * Runs a demo lobby as one component whose steps are driven by the room client's callbacks.
 * Connect starts a session and registers this object as a callback target; the connected callback
 * joins the lobby, list updates fill the room rows, and joining a room registers a network view
 * for chat and asks for the gameplay scene. The session and its client stay null until Connect has
 * passed its nickname check, so most client calls are null-conditional and do nothing before then.
 * Chat also needs the view, which exists only after a room has been joined.
 */
using Sideways.Engine;
using Sideways.Engine.Logging;
using Sideways.Engine.UI;
using Sideways.Game.Net;
using Sideways.Game.Ui;
using Sideways.Network.Client;
using Sideways.Network.Transport;
using Sideways.Protocol;

namespace Sideways.Game.Demo;

/// <summary>
/// The demo lobby: connect under a nickname, browse and create rooms, and chat with the room. Chat lines go to every
/// player as a buffered call, so a player who joins later reads the earlier ones; the panel keeps the latest seven.
/// </summary>
public sealed class KMTV_PhotonManager : Component, IRoomClientCallbacks
{
    /// <summary>
    /// Each client registers its lobby object under this same number, which is how a chat call sent
    /// through one client's view finds the matching object on another. No other view in the room
    /// may use it.
    /// </summary>
    public const int ViewId = 990;
    public const int ChatLinesKept = 7;
    public const int ChatMaxChars = 100;
    /// <summary>
    /// Counted on the name ServiceNickname returns, not on the raw field text: 3 characters are
    /// refused, 4 pass.
    /// </summary>
    public const int MinNickname = 4;
    /// <summary>
    /// This string travels with each chat call and is compared on arrival, so renaming RPCChat
    /// changes what clients send and accept.
    /// </summary>
    public const string ChatMethod = nameof(RPCChat);

    /// <summary>The running game's one demo lobby, kept across scene loads.</summary>
    public static KMTV_PhotonManager? Instance
    {
        get
        {
            // The registered service may be an object that has already been destroyed, hence the
            // liveness check before it is handed out.
            var found = GameContext.CurrentOrNull?.GetService<KMTV_PhotonManager>();
            return found.IsAlive() ? found : null;
        }
    }

    public string gameplaySceneName = "";
    public InputField? nickPanel;
    public SceneObject? browseRoomsPanel;
    public SceneObject? roomsContent;
    public SceneObject? chatLinesPanel;
    public SceneObject? chatLinesContent;
    public SceneObject? noRoomsYet;
    public SceneObject? createRoomButton;
    public SceneObject? exitRoomButton;
    public Text? status, totalOnlinePlayers, totalRooms, region, informer;
    public KMTV_PhotonUIRoom? roomPrefab;
    public KMTV_PhotonUIChatLine? chatLinePrefab;

    /// <summary>
    /// The latest known state of each listed room, by name. The rows in roomListEntries are rebuilt
    /// from it and hold no room data of their own.
    /// </summary>
    private Dictionary<string, RoomInfo> cachedRoomList = new();
    private Dictionary<string, SceneObject> roomListEntries = new();
    /// <summary>
    /// Oldest line at the front, so trimming takes from the front.
    /// </summary>
    private readonly Queue<SceneObject> _chatLines = new();
    private OnlineNetworkSession? _session;
    private NetworkView? _view;
    private readonly Random _random = new();

    private RoomClient? Client => _session?.Client;

    protected override void OnCreated()
    {
        // A second copy, such as one from loading the lobby scene again, destroys itself and
        // leaves the registered one in place.
        var running = Context.GetService<KMTV_PhotonManager>();
        if (running.IsAlive() && running != this)
        {
            Destroy(SceneObject);
            return;
        }
        Context.SetService(this);
        // The root is kept rather than just this object, so the whole hierarchy above and below it
        // survives the load; Leave therefore has to destroy that same root.
        Context.Scenes.DontDestroyOnLoad(Transform.Root.SceneObject);
    }

    protected override void OnStart()
    {
        cachedRoomList = new Dictionary<string, RoomInfo>();
        roomListEntries = new Dictionary<string, SceneObject>();
        SetText(status, "Ready to connect");
        nickPanel?.SetTextWithoutNotify("New Player " + _random.Next(0, 99999));
    }

    protected override void OnDestroyed()
    {
        Client?.RemoveCallbackTarget(this);
        if (_view != null) Client?.UnregisterView(_view);
        // Only the registered instance clears the service. A duplicate that removed itself in
        // OnCreated also passes here and must not unregister the running lobby.
        if (Context.GetService<KMTV_PhotonManager>() == this) Context.SetService<KMTV_PhotonManager>(null);
    }

    protected override void OnUpdate()
    {
        var client = Client;
        bool inLobby = client != null && client.IsConnected && client.InLobby;
        // Outside the lobby both figures are -1, which no real count equals, so entering or
        // leaving the lobby always registers as a change.
        int players = inLobby ? client!.OnlinePlayers : -1, rooms = inLobby ? client!.RoomCount : -1;
        var where = inLobby ? client!.ConnectedRegion : null;
        // The labels change only when the figures do, so a quiet lobby builds no strings.
        if (players == _shownPlayers && rooms == _shownRooms && where == _shownRegion) return;
        _shownPlayers = players;
        _shownRooms = rooms;
        _shownRegion = where;
        SetText(totalOnlinePlayers, inLobby ? "Total Online Players: " + players : "");
        SetText(totalRooms, inLobby ? "Total Online Rooms: " + rooms : "");
        SetText(region, inLobby ? "Region: " + where : "");
    }

    /// <summary>
    /// Start values that match neither a count nor the -1 used outside the lobby, so the first
    /// update always gets past the comparison and writes the labels.
    /// </summary>
    private int _shownPlayers = int.MinValue, _shownRooms = int.MinValue;
    private string? _shownRegion = "";

    public void Connect()
    {
        var nick = VX_PhotonLobbyManager.ServiceNickname(nickPanel?.Text);
        if (nick.Length < MinNickname)
        {
            Inform("4 Characters Needed At Least");
            return;
        }
        // A client that is already connected is not connected again; only the name field is
        // hidden.
        if (Client is { IsConnected: true }) nickPanel?.SceneObject.SetActive(false);
        else ConnectToServer();
    }

    private void ConnectToServer()
    {
        Log.Info("demo", status?.Content ?? "");
        SetText(status, "Connecting to server");
        SetText(informer, "Connecting to server");
        _session = OnlineNetworkSession.Start(Context);
        var client = _session.Client;
        // Removing first keeps this object registered once when Connect is used again on the same
        // client; a double entry would run each callback twice.
        client.RemoveCallbackTarget(this);
        client.AddCallbackTarget(this);
        // The name as the room service keeps it, which is what the chat's sender check compares with.
        client.NickName = VX_PhotonLobbyManager.ServiceNickname(nickPanel?.Text);
        client.ConnectUsingSettings();
        nickPanel?.SceneObject.SetActive(false);
        Inform("Connecting to server");
    }

    /// <summary>
    /// The number runs from 0 to 998. If a room of that name already exists, the call joins it
    /// instead of failing.
    /// </summary>
    public void CreateRoom() =>
        Client?.JoinOrCreateRoom("New Room " + _random.Next(0, 999), new RoomOptions { MaxPlayers = 4, IsOpen = true, IsVisible = true });

    public void JoinSelectedRoom(KMTV_PhotonUIRoom room)
    {
        // Check writes the same name to the label and to roomNameString; the string serves rows
        // that have no label.
        var name = room.roomName?.Content ?? room.roomNameString;
        if (name.Length > 0) Client?.JoinRoom(name);
    }

    /// <summary>Sends the field's text to the room; the field is emptied once it is sent.</summary>
    public void Chat(InputField inputField)
    {
        // Trimming comes after cleaning, so text that is nothing but spaces ends up empty and is
        // not sent.
        var text = TextSanitizer.Clean(inputField.Text, ChatMaxChars).Trim();
        if (text.Length == 0) return;
        var client = Client;
        if (client == null || !client.InRoom || _view == null)
        {
            Inform("Join a room to chat.");
            return;
        }
        // The two strings must stay in this order, name then text, because the handler set in
        // RegisterView checks for exactly that shape. No line is added here; RPCChat builds them
        // all.
        client.Rpc(_view, ChatMethod, RpcTarget.All, true, NetValue.From(VX_PhotonLobbyManager.LocalNickname(client)), NetValue.From(text));
        inputField.Text = "";
    }

    /// <summary>A chat line from <paramref name="sender"/>; refused when the nickname is not the sender's own.</summary>
    public void RPCChat(string nickName, string text, NetworkPlayer? sender)
    {
        if (sender == null || nickName != sender.NickName)
        {
            Log.Warning("demo", $"A chat line claiming to be from '{Sideways.Protocol.NameRules.ForLog(nickName)}' came from {Sideways.Protocol.NameRules.ForLog(sender?.ToString() ?? "nobody")}; it is not shown.");
            return;
        }
        if (chatLinePrefab == null || chatLinesContent == null) return;
        var line = SceneObject.Instantiate(chatLinePrefab.SceneObject, chatLinesContent.Transform);
        line.SetActive(true);
        // Cleaned again on arrival, since the cleaning in Chat ran on the sender's machine and
        // this text came over the network.
        line.GetComponent<KMTV_PhotonUIChatLine>()?.Line(nickName + " : " + TextSanitizer.Clean(text, ChatMaxChars));
        // With seven lines showing, the eighth makes the count 8 and the loop destroys the oldest,
        // leaving seven.
        _chatLines.Enqueue(line);
        while (_chatLines.Count > ChatLinesKept) Destroy(_chatLines.Dequeue());
    }

    public int ChatLineCount => _chatLines.Count;

    public void ExitRoom() => Client?.LeaveRoom();

    public void ExitLobby() => Client?.LeaveLobby();

    public void LoadLevel(string level)
    {
        // The room-wide load goes by build index; a scene this build lacks leaves the players in the lobby's room.
        var entry = Context.Scenes.FindEntry(level);
        if (entry == null)
        {
            if (level.Length > 0) Log.Warning("demo", $"The demo scene '{Sideways.Protocol.NameRules.ForLog(level)}' is not in this build.");
            return;
        }
        Client?.LoadLevel(entry.Index, entry.Name);
    }

    /// <summary>Leaves the demo lobby altogether (BACK): disconnects and goes with its scene.</summary>
    public void Leave()
    {
        Client?.Disconnect();
        // Loading another scene would not remove this root, because OnCreated marked it to be
        // kept.
        Destroy(Transform.Root.SceneObject);
        Context.Scenes.LoadScene(DemoSelectorScene.Name);
    }

    // ---- callbacks ----

    void IRoomClientCallbacks.OnConnectedToMaster()
    {
        SetText(informer, "");
        Log.Info("demo", "Connected to server");
        Log.Info("demo", "Entering to lobby");
        SetText(status, "Entering to lobby");
        Client?.JoinLobby();
        Inform("Connected to server, Entering to lobby");
    }

    void IRoomClientCallbacks.OnJoinedLobby()
    {
        Log.Info("demo", "Entered to lobby");
        SetText(status, "Entered to lobby");
        nickPanel?.SceneObject.SetActive(false);
        Show(browseRoomsPanel, true);
        Show(createRoomButton, true);
        Show(exitRoomButton, false);
        Inform("Entering to lobby");
    }

    public const string JoinedRoomMessage = "Joined room, You can spawn your vehicle from 'Options' menu";
    public const string CreatedRoomMessage = "Created room, You can spawn your vehicle from 'Options' menu";

    // The room service reports a room this player made as created, then as joined; the maker is told it made it.
    private bool _created;

    void IRoomClientCallbacks.OnJoinedRoom()
    {
        // Read and reset at once, so a room joined later is not announced as created because an
        // earlier one was.
        bool created = _created;
        _created = false;
        Log.Info("demo", "Joined room");
        SetText(status, created ? "Created room" : "Joined room");
        nickPanel?.SceneObject.SetActive(false);
        Show(browseRoomsPanel, false);
        Show(createRoomButton, false);
        Show(exitRoomButton, true);
        Show(chatLinesPanel, true);
        // The old lines go before the view is registered, so lines arriving through the new view
        // are not wiped.
        ClearChat();
        RegisterView();
        Inform(created ? CreatedRoomMessage : JoinedRoomMessage);
        // Creating a room also joins it, so the scene is asked for here only, once.
        LoadLevel(gameplaySceneName);
    }

    void IRoomClientCallbacks.OnCreatedRoom()
    {
        Log.Info("demo", "Created room");
        SetText(status, "Created room");
        _created = true;
    }

    void IRoomClientCallbacks.OnRoomListUpdate(IReadOnlyList<RoomInfo> changes)
    {
        // Rows go first: rebuilding overwrites the entries by room name, and a row still on screen
        // would lose its only reference and could not be destroyed later.
        ClearRoomListView();
        UpdateCachedRoomList(changes);
        UpdateRoomListView();
    }

    void IRoomClientCallbacks.OnCreateRoomFailed(FailureCode code, string message) => Inform(message);
    void IRoomClientCallbacks.OnJoinRoomFailed(FailureCode code, string message) => Inform(message);

    void IRoomClientCallbacks.OnLeftRoom()
    {
        Log.Info("demo", "Exited room");
        SetText(status, "Exited room");
        nickPanel?.SceneObject.SetActive(false);
        Show(browseRoomsPanel, true);
        Show(createRoomButton, true);
        Show(exitRoomButton, false);
        Show(chatLinesPanel, false);
        ClearChat();
    }

    void IRoomClientCallbacks.OnLeftLobby()
    {
        Log.Info("demo", "Exited to lobby");
        SetText(status, "Exited to lobby");
        LoggedOut();
    }

    void IRoomClientCallbacks.OnDisconnected(DisconnectCause cause, string text)
    {
        Log.Info("demo", "Disconnected");
        SetText(status, "Disconnected");
        LoggedOut();
        // Rows and cache are emptied together; rooms left in the cache would reappear with the
        // first list update of the next connection.
        ClearRoomListView();
        cachedRoomList.Clear();
    }

    private void LoggedOut()
    {
        nickPanel?.SceneObject.SetActive(true);
        Show(browseRoomsPanel, false);
        Show(createRoomButton, false);
        Show(exitRoomButton, false);
        Show(chatLinesPanel, false);
    }

    private void RegisterView()
    {
        if (_session == null) return;
        // The view of the previous room is released first, so that ViewId is free when a second
        // room is joined.
        if (_view != null) Client?.UnregisterView(_view);
        _view = _session.RegisterSceneObject(SceneObject, ViewId);
        // Chat calls carry two texts and are checked against their sender, so this view takes its calls itself.
        _view.AnyRpc = call =>
        {
            // Count and kinds are checked before AsString reads the values; a call of any other
            // shape is dropped silently.
            if (call.Method != ChatMethod || call.Arguments.Count != 2
                || call.Arguments[0].Kind != NetValueKind.String || call.Arguments[1].Kind != NetValueKind.String) return;
            RPCChat(call.Arguments[0].AsString(), call.Arguments[1].AsString(), call.Sender);
        };
    }

    private void ClearChat()
    {
        while (_chatLines.Count > 0) Destroy(_chatLines.Dequeue());
    }

    private void UpdateCachedRoomList(IReadOnlyList<RoomInfo> roomList)
    {
        // The list holds changes, not the full set, so rooms it does not mention stay cached. A
        // room going from 1 to 2 players replaces its entry; one that closes or is hidden is
        // removed.
        foreach (var info in roomList)
        {
            if (!info.IsOpen || !info.IsVisible || info.RemovedFromList) cachedRoomList.Remove(info.Name);
            else cachedRoomList[info.Name] = info;
        }
    }

    private void UpdateRoomListView()
    {
        if (roomPrefab != null && roomsContent != null)
            foreach (var info in cachedRoomList.Values)
            {
                var line = SceneObject.Instantiate(roomPrefab.SceneObject, roomsContent.Transform);
                line.Transform.LocalScale = System.Numerics.Vector3.One;
                line.SetActive(true);
                if (line.GetComponent<KMTV_PhotonUIRoom>() is { } room)
                {
                    room.Check(info.Name, info.PlayerCount + " / " + info.MaxPlayers);
                    // A click runs the row's JoinRoom, which looks up this lobby as a service and
                    // comes back through JoinSelectedRoom.
                    line.GetComponentInChildren<Button>()?.OnClick.AddListener(room.JoinRoom);
                }
                roomListEntries[info.Name] = line;
            }
        // Runs even when the prefab or the container is missing; no rows exist then, and the
        // notice is shown.
        Show(noRoomsYet, roomListEntries.Count == 0);
    }

    private void ClearRoomListView()
    {
        foreach (var line in roomListEntries.Values) Destroy(line);
        roomListEntries.Clear();
    }

    internal IReadOnlyCollection<string> ListedRooms => roomListEntries.Keys;

    private void Inform(string text) => VX_UIInformer.Of(Context)?.Info(text);

    private static void SetText(Text? label, string text)
    {
        // Writes only on a difference, so repeating the same status does not touch the label; a
        // missing label is ignored.
        if (label != null && label.Content != text) label.Content = text;
    }

    private static void Show(SceneObject? obj, bool on) => obj?.SetActive(on);
}
