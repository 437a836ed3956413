using System.Globalization;
using Sideways.Engine;
using Sideways.Engine.Logging;
using Sideways.Engine.UI;
using Sideways.Game.Core;
using Sideways.Game.Platform;
using Sideways.Game.Ui;
using Sideways.Network.Client;
using Sideways.Network.Transport;
using Sideways.Protocol;

namespace Sideways.Game.Net;

/// <summary>
/// The online front end on the main menu's online panel: log in under a nickname, pick a region, then quick match,
/// create a room or pick one from the live list; in a room everyone toggles ready and the host starts the race once
/// all are, which loads the track on every machine of the room. One panel shows at a time.
/// </summary>
public sealed class VX_PhotonLobbyManager : Component, IRoomClientCallbacks
{
    /// <summary>
    /// Player property holding a Bool: ReadyButton flips it and IsReady reads it.
    /// </summary>
    public const string ReadyKey = "Ready";
    /// <summary>
    /// Room property holding the track name. It is also named in LobbyProperties, so that the room
    /// list can show the track before joining.
    /// </summary>
    public const string SceneKey = "scene";
    /// <summary>
    /// Preference with the build index of the track to race; readers here fall back to 1 when it is
    /// not set.
    /// </summary>
    public const string SelectedLevelIndexKey = "SelectedLevelIndex";
    public const string SelectedVehicleKey = "SelectedVehicle";
    /// <summary>
    /// Taken with nameof, so the name sent follows the method when it is renamed. The receiving
    /// side finds the method by this name.
    /// </summary>
    public const string KickPlayerRpc = nameof(KickPlayerRPC);
    /// <summary>
    /// A line whose name shows this text is an empty place, and AllReady passes over it.
    /// </summary>
    public const string WaitingPlayerText = "Waiting Player...";
    public const string NicknameTooShort = "Please type in your nickname four characters at least";
    public const string KickedMessage = "You Have Been Kicked From The Room!";
    public const string HostNowMessage = "You are the host now";
    public const int MinNicknameLength = 4;

    /// <summary>The network view id of the lobby object in the menu scene, the same on every machine.</summary>
    public const int LobbyViewId = 2;

    /// <summary>The region list in its fixed order; the last entry picks the fastest region.</summary>
    public static readonly string[] Regions = ["eu", "us", "asia", "tr", "jp", "au", "cae", "in", "za", "sa", "kr", "usw", "ussc", "Auto"];
    /// <summary>
    /// The dropdown's word for no fixed region; the client gets an empty FixedRegion instead.
    /// </summary>
    public const string AutoRegion = "Auto";

    public static readonly Color ReadyOnColor = new(0.5f, 0.5f, 0.5f, 1f);
    public static readonly Color ReadyOffColor = new(0f, 0f, 0f, 1f);

    public Text? connectionStatusText;
    public Text? playerNameText;
    public InputField? playerNameInput;
    public InputField? roomNameInput;
    public InputField? maxPlayersInput;
    public SceneObject? readyButton;
    public SceneObject? startGameButton;
    public Image? readyOnImage;
    public SceneObject? connectingPanel, loginPanel, selectionPanel, createRoomPanel, creatingRoomPanel, joinRandomRoomPanel, joiningPanel, roomListPanel, playerListPanel;
    public SceneObject? kickPlayerPanel;
    public Transform? roomListContent;
    public SceneObject? roomListEntryPrefab;
    public Transform? playerListContent;
    public SceneObject? playerListEntryPrefab;
    public Dropdown? regionDropdown;
    /// <summary>
    /// Rooms that can be joined, by name. OnRoomListUpdate keeps it current, and roomListEntries
    /// holds the lines drawn from it.
    /// </summary>
    public Dictionary<string, RoomInfo> cachedRoomList = new();
    public Dictionary<string, SceneObject> roomListEntries = new();
    /// <summary>Player lines by actor number (nicknames are not unique in a room).</summary>
    public Dictionary<int, VX_UI_PlayerListLine> playerListEntries = new();
    public bool randomizeInputName = true;
    public bool randomizeRoomName = true;
    public List<NetworkPlayer> playersInRoom = new();
    public string kickPlayerName = "";

    private OnlineNetworkSession? _session;
    /// <summary>
    /// The client this component is subscribed to, or null. It lets Register and Unregister be
    /// called repeatedly.
    /// </summary>
    private RoomClient? _registeredWith;
    private string _shownState = "";

    public static VX_PhotonLobbyManager? Instance => SceneSingleton.Get<VX_PhotonLobbyManager>();

    /// <summary>The room client when online play has been started in this game (null before the first login).</summary>
    private RoomClient? Client => _session?.Client;

    /// <summary>The panel on screen (one of the nine).</summary>
    public SceneObject? ActivePanel { get; private set; }

    protected override void OnEnabled()
    {
        Context.Registry<VX_PhotonLobbyManager>().Add(this);
        // Finds a session that is already running, as after a race, so the callbacks are hooked up
        // again without a new login. Before the first login it is null and Register does nothing.
        _session = Context.GetService<INetworkSession>() as OnlineNetworkSession;
        Register();
        ConnectMasterServer();
    }

    protected override void OnDisabled()
    {
        Context.Registry<VX_PhotonLobbyManager>().Remove(this);
        Unregister();
    }

    /// <summary>
    /// May follow OnDisabled; the second call then finds _registeredWith null and does nothing.
    /// </summary>
    protected override void OnDestroyed() => Unregister();

    private void Register()
    {
        if (_session == null || _registeredWith == _session.Client) return;
        _registeredWith = _session.Client;
        _registeredWith.AddCallbackTarget(this);
        // KickPlayer looks the view up by this id, and the kick arrives on this object through it.
        _session.RegisterSceneObject(SceneObject, LobbyViewId);
    }

    private void Unregister()
    {
        _registeredWith?.RemoveCallbackTarget(this);
        _registeredWith = null;
    }

    protected override void OnStart()
    {
        var random = Random.Shared;
        // A nickname already in the field is kept. The upper bound of Next is exclusive, so the
        // number runs from 0 to 9999.
        if (randomizeInputName && playerNameInput != null && playerNameInput.Text.Length == 0)
            playerNameInput.SetTextWithoutNotify("Player_" + random.Next(0, 10000).ToString(CultureInfo.InvariantCulture));
        if (randomizeRoomName && roomNameInput != null)
            roomNameInput.SetTextWithoutNotify("Room_" + random.Next(0, 10000).ToString(CultureInfo.InvariantCulture));
        if (regionDropdown != null)
        {
            string fixedRegion = Client?.FixedRegion ?? "";
            // An empty region selects the last of the 14 entries, index 13 (Auto), while "us"
            // gives 1. A code missing from the list gives -1 and leaves the dropdown as it is.
            int index = fixedRegion.Length == 0 ? Regions.Length - 1 : Array.IndexOf(Regions, fixedRegion);
            if (index >= 0) regionDropdown.SetValueWithoutNotify(index);
        }
    }

    /// <summary>Opens the room choice when still connected (back from a race), else the login.</summary>
    public void ConnectMasterServer() => OpenMenu(Client?.IsConnectedAndReady == true ? selectionPanel : loginPanel);

    /// <summary>
    /// Hides the panels before showing the wanted one, so two are not visible together; null leaves
    /// them hidden. The kick pop-up is separate and is not touched here.
    /// </summary>
    public void OpenMenu(SceneObject? activeMenu)
    {
        connectingPanel?.SetActive(false);
        loginPanel?.SetActive(false);
        selectionPanel?.SetActive(false);
        createRoomPanel?.SetActive(false);
        creatingRoomPanel?.SetActive(false);
        joinRandomRoomPanel?.SetActive(false);
        joiningPanel?.SetActive(false);
        roomListPanel?.SetActive(false);
        playerListPanel?.SetActive(false);
        activeMenu?.SetActive(true);
        ActivePanel = activeMenu;
    }

    protected override void OnUpdate()
    {
        RetryRequest();
        var client = Client;
        string state = client?.StateName ?? nameof(ClientState.Disconnected);
        // Compares references, not characters, as a cheap test on each frame: the label is
        // rewritten when the client hands out a different string object.
        if (connectionStatusText != null && !ReferenceEquals(state, _shownState))
        {
            _shownState = state;
            connectionStatusText.Content = "Connection Status: " + state;
        }
        if (client != null && client.IsConnectedAndReady && playerNameText != null)
        {
            string shown = "Player: " + client.NickName;
            if (playerNameText.Content != shown) playerNameText.Content = shown;
        }
    }

    // ---- login ----

    public void SelectRegion(Dropdown dropdown)
    {
        // Auto turns into the empty string. The choice is also kept in _regionChoice, because
        // before the first login there is no client to take it.
        string code = dropdown.SelectedText == AutoRegion ? "" : dropdown.SelectedText;
        _regionChoice = code;
        if (Client != null) Client.FixedRegion = code;
    }

    /// <summary>
    /// Null until the dropdown is used, and LoginButton then leaves the client's region alone.
    /// Empty is a real choice: the fastest region.
    /// </summary>
    private string? _regionChoice;

    public void SelectVehicle(Dropdown dropdown) => Context.Preferences.SetInt(SelectedVehicleKey, dropdown.Value);

    public void LoginButton()
    {
        // Counted as the room service will keep it (control characters dropped, spaces squeezed and trimmed, cut
        // to its length), so "abc " is three characters, and the name set is the one the others will see.
        string nick = ServiceNickname(playerNameInput?.Text);
        if (nick.Length < MinNicknameLength)
        {
            Inform(NicknameTooShort);
            return;
        }
        _session ??= OnlineNetworkSession.Start(Context);
        Register();
        var client = _session.Client;
        if (client.State == ClientState.ConnectedToMaster) return;
        if (_regionChoice != null) client.FixedRegion = _regionChoice;
        var properties = new PropertyTable { [ReadyKey] = false };
        client.LocalProperties.Clear();
        client.SetLocalPlayerProperties(properties);
        NetworkSession.PublishAssistLevel(_session, Context);
        client.AutomaticallySyncScene = true;
        client.NickName = nick;
        if (!client.ConnectUsingSettings())
        {
            string region = client.FixedRegion.Length > 0 ? client.FixedRegion : AutoRegion;
            Inform(client.State == ClientState.Disconnected
                ? $"There is no room service for the region \"{region}\". Pick another region."
                : "Already connecting; please wait.");
            return;
        }
        OpenMenu(connectingPanel);
    }

    // ---- choosing a room ----

    public void QuickMatchingButton()
    {
        // Joining the lobby can leave the client in JoiningLobby, in which case Request holds the
        // match until that is over. The panel opens before Request, because a refused request
        // opens a different panel, which has to be the last one opened.
        JoinLobby();
        OpenMenu(joinRandomRoomPanel);
        if (Client is { } c) Request(c.JoinRandomRoom);
    }

    public void CreateRoomMenuButton()
    {
        JoinLobby();
        OpenMenu(createRoomPanel);
    }

    public void ShowRoomsButton()
    {
        JoinLobby();
        OpenMenu(roomListPanel);
        // Draws the rooms already cached at once; OnRoomListUpdate redraws as changes come in.
        UpdateRoomListView();
    }

    public void JoinLobby()
    {
        // The pattern also fails on a null client, so callers need no check before the first
        // login.
        if (Client is { InLobby: false, IsConnectedAndReady: true, InRoom: false } c) c.JoinLobby();
    }

    public void LeaveLobby()
    {
        if (Client is { InLobby: true } c) c.LeaveLobby();
    }

    public void LeaveRoom()
    {
        if (Client is { InRoom: true } c) c.LeaveRoom();
    }

    public void BackButton() => OpenMenu(selectionPanel);

    /// <summary>A typed nickname as the room service assigns it.</summary>
    public static string ServiceNickname(string? typed) => TextSanitizer.Clean(typed, ProtocolLimits.MaxNickname);

    /// <summary>The local player's nickname as the room lists it (the service's, which the others compare with).</summary>
    public static string LocalNickname(RoomClient client) => client.LocalPlayer?.NickName ?? ServiceNickname(client.NickName);

    /// <summary>The room size from the player-limit field: 2 to 4; anything that is not a number up to 255 gives 2.</summary>
    public static byte RoomSize(string? text)
    {
        // NumberStyles.None accepts digits alone, so "-3" fails. "3" gives 3, "9" is cut to 4 and
        // "1" raised to 2; "300" does not fit a byte, becomes 0 and ends as 2.
        if (!byte.TryParse((text ?? "").Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out byte n)) n = 0;
        return Math.Clamp(n, (byte)2, (byte)4);
    }

    public void CreateRoomButton()
    {
        OpenMenu(creatingRoomPanel);
        var client = Client;
        if (client == null) return;
        var options = new RoomOptions
        {
            MaxPlayers = RoomSize(maxPlayersInput?.Text),
            IsVisible = true,
            IsOpen = true,
            CleanupCacheOnLeave = true,
            CustomProperties = new PropertyTable
            {
                [SceneKey] = NameFromIndex(Context, Context.Preferences.GetInt(SelectedLevelIndexKey, 1)),
                [Judging.JudgedRun.Key] = Context.Preferences.GetInt(Judging.JudgedRun.Key, 0) == 1,
            },
            LobbyProperties = [SceneKey, Judging.JudgedRun.Key],
        };
        string name = (roomNameInput?.Text ?? "").Trim();
        if (name.Length == 0) name = "Room_" + Random.Shared.Next(0, 10000).ToString(CultureInfo.InvariantCulture);
        Request(() => client.CreateRoom(name, options));
    }

    /// <summary>The track name of a build index: the scene's name without folders or extension.</summary>
    public static string NameFromIndex(GameContext context, int buildIndex)
    {
        // For example "Scenes/Oval.unity" is cut to "Oval.unity" and then to "Oval". A dot in
        // first place is not taken for an extension, and an unknown index gives an empty string.
        string path = context.Scenes.FindEntry(buildIndex)?.Name ?? "";
        int slash = path.LastIndexOfAny(['/', '\\']);
        if (slash >= 0) path = path[(slash + 1)..];
        int dot = path.LastIndexOf('.');
        return dot > 0 ? path[..dot] : path;
    }

    /// <summary>A room line's join button.</summary>
    public void JoinRoom(string roomName)
    {
        var client = Client;
        if (client == null) return;
        Request(() => client.JoinRoom(roomName));
    }

    // A room request made while the client is still entering the lobby waits for it; one made while it cannot be
    // served (connection lost meanwhile) returns to the room choice.
    private Func<bool>? _request;

    /// <summary>
    /// Tries the request at once; the function returns false when the client cannot take it. During
    /// JoiningLobby it is stored for RetryRequest, otherwise the player is told and sent back to
    /// the room choice or the login.
    /// </summary>
    private void Request(Func<bool> request)
    {
        // Cleared first, so a new request replaces a waiting one and a retry refused for another
        // reason is not repeated on each frame.
        _request = null;
        if (request()) return;
        if (Client?.State == ClientState.JoiningLobby) _request = request;
        else
        {
            Inform("The room service is not ready; try again.");
            OpenMenu(Client?.IsConnectedAndReady == true ? selectionPanel : loginPanel);
        }
    }

    private void RetryRequest()
    {
        // Waits while the lobby is being entered, then sends the held request through Request
        // again. If the connection was lost meanwhile, the state has changed too, and the refusal
        // ends the wait with a message.
        if (_request == null || Client?.State == ClientState.JoiningLobby) return;
        var request = _request;
        Request(request);
    }

    // ---- in the room ----

    public void ReadyButton()
    {
        var client = Client;
        if (client is not { InRoom: true }) return;
        bool ready = IsReady(client.LocalProperties);
        // The button's colour is not changed here; CheckButtonsInRoom sets it when
        // OnPlayerPropertiesUpdate runs.
        client.SetLocalPlayerProperties(new PropertyTable { [ReadyKey] = !ready });
    }

    public void StartGameButton()
    {
        var client = Client;
        if (client is not { InRoom: true, IsMasterClient: true })
        {
            OpenMenu(joiningPanel);
            return;
        }
        if (!AllReady()) return; // a player toggled back since the button showed
        OpenMenu(joiningPanel);
        // Closed before the level loads, so that nobody joins while the race is starting.
        client.SetRoomOpen(false);
        // _session is not null here, because Client was read through it above.
        _session!.LoadLevel(Context.Preferences.GetInt(SelectedLevelIndexKey, 1));
    }

    /// <summary>A listed player without the property counts as not ready.</summary>
    public static bool IsReady(PropertyTable properties) =>
        properties.TryGetValue(ReadyKey, out var v) && v.Kind == NetValueKind.Bool && v.AsBool();

    /// <summary>
    /// False on a machine that is not the host, which keeps the start button hidden there. The
    /// host's own line counts like the others, so the host has to be ready too.
    /// </summary>
    private bool AllReady()
    {
        if (Client is not { IsMasterClient: true }) return false;
        bool all = true;
        foreach (var line in playerListEntries.Values)
            if (line.PlayerNameText?.Content != WaitingPlayerText) all &= line.isPlayerReady;
        return all;
    }

    private void CheckButtonsInRoom()
    {
        startGameButton?.SetActive(AllReady());
        if (readyOnImage != null && Client != null)
            readyOnImage.Color = IsReady(Client.LocalProperties) ? ReadyOnColor : ReadyOffColor;
    }

    /// <summary>
    /// Makes the lines anew when players come or go or the host changes, since a line's kick button
    /// depends on who the host is. CheckButtonsInRoom comes last because it reads the new lines.
    /// </summary>
    private void RebuildPlayerList()
    {
        ClearPlayerListView();
        playersInRoom.Clear();
        if (Client?.CurrentRoom is { } room) playersInRoom.AddRange(room.Players.Values); // ordered by actor number
        UpdatePlayerListView(playersInRoom);
        CheckButtonsInRoom();
    }

    private void UpdatePlayerListView(List<NetworkPlayer> players)
    {
        if (playerListEntryPrefab == null || playerListContent == null) return;
        bool host = Client?.IsMasterClient == true;
        foreach (var p in players)
        {
            var entry = SceneObject.Instantiate(playerListEntryPrefab, playerListContent);
            entry.SetActive(true);
            entry.Transform.LocalScale = System.Numerics.Vector3.One;
            var line = entry.GetComponent<VX_UI_PlayerListLine>()!;
            line.Register(p.NickName, p.ActorNumber, host, p.IsLocal);
            // Has to follow Register, which sets the line back to not ready.
            line.SetPlayerReady(IsReady(p.CustomProperties));
            playerListEntries[p.ActorNumber] = line;
        }
    }

    private void ClearPlayerListView()
    {
        // The line objects are destroyed before the map is emptied, as the map is what leads to
        // them.
        foreach (var line in playerListEntries.Values) Destroy(line.SceneObject);
        playerListEntries.Clear();
    }

    // ---- kicking ----

    public void KickPlayerPanel(string playerName)
    {
        // Remembered for KickPlayer, which runs when the pop-up is confirmed.
        kickPlayerName = playerName;
        if (kickPlayerPanel == null) return;
        kickPlayerPanel.SetActive(true);
        if (kickPlayerPanel.GetComponentInChildren<Text>(true) is { } label) label.Content = "Kick Player " + playerName + "?";
    }

    /// <summary>The pop-up's confirm button.</summary>
    public void KickPlayer()
    {
        kickPlayerPanel?.SetActive(false);
        var client = Client;
        if (client is not { InRoom: true, IsMasterClient: true } || kickPlayerName.Length == 0) return;
        // Sent to all, and each receiver compares the nickname with its own. It is not buffered,
        // so a player who joins later does not get an old kick.
        if (client.Views.TryGetValue(LobbyViewId, out var view))
            client.Rpc(view, KickPlayerRpc, RpcTarget.All, buffered: false, NetValue.From(kickPlayerName));
    }

    public void CancelKick() => kickPlayerPanel?.SetActive(false);

    /// <summary>Remote call from the host: the player of that nickname leaves the room. Only the current host may.</summary>
    [RemoteCall]
    public void KickPlayerRPC(string playerName)
    {
        var client = Client;
        var sender = _session?.CurrentRpcSender;
        if (client?.CurrentRoom == null || sender == null || sender.ActorNumber != client.CurrentRoom.MasterClientId)
        {
            Log.Warning("lobby", $"Ignored a kick from {Sideways.Protocol.NameRules.ForLog(sender?.ToString() ?? "an unknown player")}: only the host kicks.");
            return;
        }
        if (playerName != LocalNickname(client)) return;
        client.LeaveRoom();
        Inform(KickedMessage);
    }

    // ---- room client callbacks ----

    void IRoomClientCallbacks.OnConnectedToMaster()
    {
        if (Client is { InLobby: false, InRoom: false } c) c.JoinLobby();
        OpenMenu(selectionPanel);
    }

    void IRoomClientCallbacks.OnJoinedRoom()
    {
        var client = Client!;
        client.SetLocalPlayerProperties(new PropertyTable { [ReadyKey] = false });
        // The room's creator chose a race or a judged run (a tandem battle in a room of two); whoever joins plays
        // the same, whatever they picked before connecting, so both games run the same kind of race.
        bool judged = IsJudgedRoom(client.CurrentRoom!.CustomProperties);
        Judging.JudgedRun.Choose(Context.Preferences, judged);
        if (playerListHeading != null) playerListHeading.Content = judged ? TandemHeading : PlayersHeading;
        OpenMenu(playerListPanel);
        RebuildPlayerList();
    }

    public const string PlayersHeading = "Players in the room";
    public const string TandemHeading = "Tandem battle (judged run, two players)";

    /// <summary>The player list's heading: says when the room is a judged run.</summary>
    public Text? playerListHeading;

    /// <summary>Whether a room was made for a judged run; a room without the property is a race.</summary>
    public static bool IsJudgedRoom(PropertyTable properties) =>
        properties.TryGetValue(Judging.JudgedRun.Key, out var v) && v.Kind == NetValueKind.Bool && v.AsBool();

    void IRoomClientCallbacks.OnJoinRoomFailed(FailureCode code, string message)
    {
        // An empty message shows no notice, but the player still returns to the room choice.
        if (message.Length > 0) Inform(message);
        OpenMenu(selectionPanel);
    }

    void IRoomClientCallbacks.OnCreateRoomFailed(FailureCode code, string message)
    {
        if (message.Length > 0) Inform(message);
        OpenMenu(selectionPanel);
    }

    /// <summary>
    /// With no room to match, quick match creates one from the create panel's fields.
    /// </summary>
    void IRoomClientCallbacks.OnJoinRandomFailed(FailureCode code, string message) => CreateRoomButton();

    void IRoomClientCallbacks.OnLeftRoom()
    {
        Client?.SetLocalPlayerProperties(new PropertyTable { [ReadyKey] = false });
        ClearPlayerListView();
        kickPlayerPanel?.SetActive(false);
        // When the connection is gone the room choice is not opened; OnDisconnected shows the
        // login instead.
        if (Client?.IsConnectedAndReady == true) OpenMenu(selectionPanel);
    }

    /// <summary>
    /// Takes the list as changes: a room that is not mentioned stays cached, and one that is
    /// closed, hidden or removed is dropped. A room closed by StartGameButton leaves the list this
    /// way.
    /// </summary>
    void IRoomClientCallbacks.OnRoomListUpdate(IReadOnlyList<RoomInfo> changes)
    {
        // Cleared here as well, because UpdateRoomListView returns before clearing when its prefab
        // or content is missing.
        ClearRoomListView();
        foreach (var info in changes)
        {
            if (info.IsOpen && info.IsVisible && !info.RemovedFromList) cachedRoomList[info.Name] = info;
            else cachedRoomList.Remove(info.Name);
        }
        UpdateRoomListView();
    }

    void IRoomClientCallbacks.OnPlayerEnteredRoom(NetworkPlayer player) => RebuildPlayerList();

    void IRoomClientCallbacks.OnPlayerLeftRoom(NetworkPlayer player) => RebuildPlayerList();

    void IRoomClientCallbacks.OnPlayerPropertiesUpdate(NetworkPlayer player, PropertyTable changed)
    {
        // Lines are updated in place, since a ready toggle changes neither the players nor the
        // host. The state is read from the players' own tables, not from the changed set.
        if (Client?.CurrentRoom is { } room)
            foreach (var p in room.Players.Values)
                if (playerListEntries.TryGetValue(p.ActorNumber, out var line)) line.SetPlayerReady(IsReady(p.CustomProperties));
        CheckButtonsInRoom();
    }

    void IRoomClientCallbacks.OnRoomPropertiesUpdate(PropertyTable changed) => CheckButtonsInRoom();

    void IRoomClientCallbacks.OnMasterClientSwitched(NetworkPlayer newMaster)
    {
        Inform("Master client changed to " + newMaster.NickName);
        if (newMaster.IsLocal) Inform(HostNowMessage);
        // The new host gets the kick buttons and, when everyone is ready, the start button.
        RebuildPlayerList();
    }

    void IRoomClientCallbacks.OnDisconnected(DisconnectCause cause, string text)
    {
        Inform("Disconnected from server! Reason: " + cause);
        // The lines belong to the room that was lost, so they go before the login is shown.
        ClearPlayerListView();
        OpenMenu(loginPanel);
    }

    private void ClearRoomListView()
    {
        foreach (var line in roomListEntries.Values) Destroy(line);
        roomListEntries.Clear();
    }

    private void UpdateRoomListView()
    {
        if (roomListEntryPrefab == null || roomListContent == null) return;
        ClearRoomListView();
        foreach (var (name, info) in cachedRoomList)
        {
            var entry = SceneObject.Instantiate(roomListEntryPrefab, roomListContent);
            entry.SetActive(true);
            entry.Transform.LocalScale = System.Numerics.Vector3.One;
            string map = info.CustomProperties.TryGetValue(SceneKey, out var v) && v.Kind == NetValueKind.String ? v.AsString() : "";
            if (IsJudgedRoom(info.CustomProperties)) map += " · tandem";
            entry.GetComponent<VX_UI_RoomListLine>()!.Initialize(name, map, info.PlayerCount, info.MaxPlayers);
            roomListEntries[name] = entry;
        }
    }

    private void Inform(string text)
    {
        Log.Info("lobby", Sideways.Protocol.NameRules.ForLog(text, 400));
        VX_UIInformer.Of(Context)?.Info(text);
    }
}
