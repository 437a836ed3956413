/*
 * Builds the online lobby's interface in code and wires it to one VX_PhotonLobbyManager. Register
 * hands Mount to the main menu; Mount clears the menu's online content, puts the manager on an
 * inactive holder and then calls the Build methods. Each of those creates its widgets, points the
 * buttons at the manager's methods and stores in the manager's fields the panels, labels and
 * templates it works with, so the manager is the state they share. Panel, Waiting, Caption, List
 * and Row supply the repeated pieces. The holder is activated only when all of that is wired.
 */
using System.Numerics;
using Sideways.Engine;
using Sideways.Engine.UI;
using Sideways.Game.Garage;
using Sideways.Game.Ui;
using Sideways.Protocol;

namespace Sideways.Game.Net;

/// <summary>
/// Builds the lobby into the main menu's online panel: the nine panels of the lobby, the kick pop-up, the status
/// lines and the line templates of the room and player lists.
/// </summary>
public static class LobbyPanelBuilder
{
    public const string MountName = "lobby";
    /// <summary>
    /// The panels place their widgets at fixed offsets from the left, and several end at 1084 (60 +
    /// 1024 for the lists, 824 + 260 for LEAVE ROOM). Check those offsets before making the card
    /// narrower.
    /// </summary>
    private static readonly Vector2 CardSize = new(1240, 820);

    /// <summary>
    /// The lambda drops the manager that Mount returns, because the menu's callback only needs the
    /// layout filled.
    /// </summary>
    public static void Register(GameContext context) => MainMenuMounts.Of(context).Add(MountName, layout => Mount(layout));

    /// <summary>
    /// Returns the manager after its fields are filled and its holder is active. The order matters:
    /// clear the old content, create the inactive holder, build the panels, call OpenMenu,
    /// activate.
    /// </summary>
    public static VX_PhotonLobbyManager Mount(MainMenuLayout layout)
    {
        var body = layout.OnlineContent;
        // The lobby needs more room than the placeholder card had.
        if (body.Transform.Parent?.SceneObject.GetComponent<RectTransform>() is { } card) card.SizeDelta = CardSize;
        // Runs from the last child to the first, so the remaining indexes stay valid even if
        // destroying a child shortens the list.
        for (int i = body.Transform.Children.Count - 1; i >= 0; i--) Component.Destroy(body.Transform.Children[i].SceneObject);

        // Created inactive so that the manager is not part of an active object while its panel
        // fields are still unset.
        var holder = new SceneObject("Lobby", body.Transform, active: false);
        var root = RectTransform.GetOrAdd(holder);
        root.Place(AnchorPreset.Stretch, Vector2.Zero, Vector2.Zero);
        var lobby = holder.AddComponent<VX_PhotonLobbyManager>();

        // The two status labels hang on the card rather than under the holder, so switching lobby
        // panels does not hide them. A body without a parent carries them itself.
        var cardTransform = body.Transform.Parent ?? body.Transform;
        // This label and the next are 30 high and sit at -40 and -72, which leaves 2 units between
        // the two lines.
        lobby.connectionStatusText = HudStyle.Label(cardTransform, "ConnectionStatus", "Connection Status: Disconnected", 22, HudStyle.Muted,
            TextAnchor.MiddleRight, AnchorPreset.TopRight, new Vector2(-48, -40), new Vector2(560, 30), bold: false);
        lobby.playerNameText = HudStyle.Label(cardTransform, "PlayerName", "", 24, HudStyle.TextColor,
            TextAnchor.MiddleRight, AnchorPreset.TopRight, new Vector2(-48, -72), new Vector2(560, 30));

        var t = root.Transform;
        BuildLogin(t, lobby);
        lobby.connectingPanel = Waiting(t, "Connecting", "Connecting to the room service…");
        BuildSelection(t, lobby);
        BuildCreateRoom(t, lobby);
        lobby.creatingRoomPanel = Waiting(t, "CreatingRoom", "Creating the room…");
        lobby.joinRandomRoomPanel = Waiting(t, "JoinRandomRoom", "Looking for an open room…");
        lobby.joiningPanel = Waiting(t, "Joining", "Starting the race…");
        BuildRoomList(t, lobby);
        BuildPlayerList(t, lobby);
        BuildKickPopup(t, lobby);
        BuildTemplates(t, lobby);

        // Comes after the Build calls because they assign the panel fields; called earlier, the
        // manager would work with panels that do not exist yet. The null names no panel to open.
        lobby.OpenMenu(null);
        // Activation is the last step, so whatever the engine runs on it finds a completely wired
        // lobby.
        holder.SetActive(true);
        return lobby;
    }

    /// <summary>
    /// A page that fills its parent and starts hidden, so building several of them on top of each
    /// other shows none until one is activated.
    /// </summary>
    private static RectTransform Panel(Transform parent, string name)
    {
        var rt = HudStyle.Rect(parent, name, AnchorPreset.Stretch, Vector2.Zero, Vector2.Zero, active: false);
        return rt;
    }

    /// <summary>
    /// A page with one centred line and no button. The player cannot leave it from here, so the
    /// manager has to open another panel when the wait ends.
    /// </summary>
    private static SceneObject Waiting(Transform parent, string name, string text)
    {
        var panel = Panel(parent, name);
        HudStyle.Label(panel.Transform, "Text", text, 34, HudStyle.TextColor, TextAnchor.MiddleCenter, AnchorPreset.Center,
            new Vector2(0, 20), new Vector2(900, 60));
        return panel.SceneObject;
    }

    /// <summary>
    /// The box is 64 high, like the input fields, and its text is centred vertically, so a caption
    /// and a field given the same y line up. Starting at 60 it ends at 320, 10 short of the fields
    /// at 330. The text also becomes part of the object's name, as in "Caption Region".
    /// </summary>
    private static Text Caption(Transform parent, string text, Vector2 position) =>
        HudStyle.Label(parent, "Caption " + text, text, 26, HudStyle.Muted, TextAnchor.MiddleLeft, AnchorPreset.TopLeft, position, new Vector2(260, 64), bold: false);

    private static void BuildLogin(Transform parent, VX_PhotonLobbyManager lobby)
    {
        var panel = Panel(parent, "Login");
        var t = panel.Transform;
        Caption(t, "Nickname", new Vector2(60, -40));
        // The minimum length appears here only as prompt text, and this method sets just the upper
        // limit; rewording the prompt changes no rule.
        lobby.playerNameInput = UiFactory.CreateInputField(t, "At least four characters", "", "NicknameInput");
        // No longer than the room service keeps a nickname, so the name typed is the name everyone sees.
        lobby.playerNameInput.CharacterLimit = ProtocolLimits.MaxNickname;
        lobby.playerNameInput.RectTransform.Place(AnchorPreset.TopLeft, new Vector2(330, -40), new Vector2(560, 64));
        Caption(t, "Region", new Vector2(60, -130));
        // The last entry of Regions is preselected, so appending a region to that array also
        // changes the default choice.
        lobby.regionDropdown = UiFactory.CreateDropdown(t, VX_PhotonLobbyManager.Regions, VX_PhotonLobbyManager.Regions.Length - 1, "RegionDropdown");
        lobby.regionDropdown.RectTransform.Place(AnchorPreset.TopLeft, new Vector2(330, -130), new Vector2(300, 64));
        var dropdown = lobby.regionDropdown;
        // The listener ignores the new index and passes the dropdown itself, leaving SelectRegion
        // to read the choice. It is added after the dropdown got its starting value, so the
        // preselection does not call it.
        dropdown.OnValueChanged.AddListener(_ => lobby.SelectRegion(dropdown));
        var hint = HudStyle.Label(t, "Hint", "Auto picks the fastest region. With no server set up, the game hosts the race on this machine.",
            22, HudStyle.Muted, TextAnchor.UpperLeft, AnchorPreset.TopLeft, new Vector2(60, -220), new Vector2(1000, 60), bold: false);
        // Lets the long sentence break inside its 1000-unit width; the box height of 60 has room
        // for two lines at size 22.
        hint.HorizontalOverflow = HorizontalWrapMode.Wrap;
        var connect = GarageUi.Button(t, "CONNECT", lobby.LoginButton, ButtonStyle.Primary, "ConnectButton", AnchorPreset.TopLeft,
            new Vector2(330, -300), new Vector2(300, 76));
        // Submitting the nickname field takes the same path as the CONNECT button, so any change
        // to the login step belongs in LoginButton.
        lobby.playerNameInput.OnSubmit.AddListener(_ => lobby.LoginButton());
        _ = connect;
        lobby.loginPanel = panel.SceneObject;
    }

    /// <summary>
    /// The three buttons are 320 wide and start 352 apart (60, 412, 764). That leaves gaps of 32
    /// and ends the row at 1084, level with the right edge of the lists.
    /// </summary>
    private static void BuildSelection(Transform parent, VX_PhotonLobbyManager lobby)
    {
        var panel = Panel(parent, "Selection");
        var t = panel.Transform;
        HudStyle.Label(t, "Prompt", "How do you want to race?", 30, HudStyle.TextColor, TextAnchor.MiddleLeft, AnchorPreset.TopLeft,
            new Vector2(60, -40), new Vector2(800, 50));
        GarageUi.Button(t, "QUICK MATCH", lobby.QuickMatchingButton, ButtonStyle.Primary, "QuickMatchButton", AnchorPreset.TopLeft,
            new Vector2(60, -130), new Vector2(320, 96));
        GarageUi.Button(t, "CREATE ROOM", lobby.CreateRoomMenuButton, ButtonStyle.Secondary, "CreateRoomMenuButton", AnchorPreset.TopLeft,
            new Vector2(412, -130), new Vector2(320, 96));
        GarageUi.Button(t, "ROOM LIST", lobby.ShowRoomsButton, ButtonStyle.Secondary, "ShowRoomsButton", AnchorPreset.TopLeft,
            new Vector2(764, -130), new Vector2(320, 96));
        HudStyle.Label(t, "Help", "Quick match joins any open room, or opens one when there is none.", 22, HudStyle.Muted,
            TextAnchor.MiddleLeft, AnchorPreset.TopLeft, new Vector2(60, -250), new Vector2(1000, 40), bold: false);
        lobby.selectionPanel = panel.SceneObject;
    }

    /// <summary>
    /// Only the two input fields are handed to the manager, since CreateRoomButton takes no
    /// arguments and has to get the name and player count from them.
    /// </summary>
    private static void BuildCreateRoom(Transform parent, VX_PhotonLobbyManager lobby)
    {
        var panel = Panel(parent, "CreateRoom");
        var t = panel.Transform;
        Caption(t, "Room name", new Vector2(60, -40));
        lobby.roomNameInput = UiFactory.CreateInputField(t, "Room name", "", "RoomNameInput");
        lobby.roomNameInput.RectTransform.Place(AnchorPreset.TopLeft, new Vector2(330, -40), new Vector2(560, 64));
        Caption(t, "Players (2–4)", new Vector2(60, -130));
        // The field opens with "4" already filled in, so the player can create a room without
        // touching it. The range from 2 to 4 is stated only by the caption at this point.
        lobby.maxPlayersInput = UiFactory.CreateInputField(t, "4", "4", "MaxPlayersInput");
        lobby.maxPlayersInput.RectTransform.Place(AnchorPreset.TopLeft, new Vector2(330, -130), new Vector2(160, 64));
        GarageUi.Button(t, "CREATE", lobby.CreateRoomButton, ButtonStyle.Primary, "CreateRoomButton", AnchorPreset.TopLeft,
            new Vector2(330, -240), new Vector2(260, 76));
        GarageUi.Button(t, "BACK", lobby.BackButton, ButtonStyle.Secondary, "LobbyBackButton", AnchorPreset.TopLeft,
            new Vector2(620, -240), new Vector2(220, 76));
        lobby.createRoomPanel = panel.SceneObject;
    }

    /// <summary>
    /// Returns the inner content, not the frame, because rows must become children of the object
    /// that carries the layout group.
    /// </summary>
    private static RectTransform List(Transform parent, string name, Vector2 position, Vector2 size)
    {
        var frame = HudStyle.Rect(parent, name, AnchorPreset.TopLeft, position, size);
        HudStyle.Panel(frame, HudStyle.RowBackground, 14, shadow: false);
        // With stretched anchors a size of -24 means 12 units of margin on each side, so a frame
        // 1024 wide leaves 1000 for the rows, the width Row gives them.
        var content = HudStyle.Rect(frame.Transform, "Content", AnchorPreset.Stretch, Vector2.Zero, new Vector2(-24, -24));
        var stack = content.SceneObject.AddComponent<VerticalLayoutGroup>();
        stack.Spacing = 8;
        // Without this the group would spread a few rows over the whole height; now each keeps the
        // height set by its LayoutElement.
        stack.ChildForceExpandHeight = false;
        stack.ChildControlWidth = true;
        return content;
    }

    private static void BuildRoomList(Transform parent, VX_PhotonLobbyManager lobby)
    {
        var panel = Panel(parent, "RoomList");
        var t = panel.Transform;
        HudStyle.Label(t, "Heading", "Open rooms", 28, HudStyle.TextColor, TextAnchor.MiddleLeft, AnchorPreset.TopLeft,
            new Vector2(60, -10), new Vector2(600, 44));
        // The list starts empty. The manager gets the content transform as the parent for copies
        // of the room template.
        lobby.roomListContent = List(t, "Rooms", new Vector2(60, -64), new Vector2(1024, 330)).Transform;
        GarageUi.Button(t, "BACK", lobby.BackButton, ButtonStyle.Secondary, "RoomListBackButton", AnchorPreset.TopLeft,
            new Vector2(60, -412), new Vector2(220, 72));
        lobby.roomListPanel = panel.SceneObject;
    }

    private static void BuildPlayerList(Transform parent, VX_PhotonLobbyManager lobby)
    {
        var panel = Panel(parent, "PlayerList");
        var t = panel.Transform;
        // Kept in a field, unlike the room list's heading, so the manager can change the text
        // later.
        lobby.playerListHeading = HudStyle.Label(t, "Heading", VX_PhotonLobbyManager.PlayersHeading, 28, HudStyle.TextColor, TextAnchor.MiddleLeft,
            AnchorPreset.TopLeft, new Vector2(60, -10), new Vector2(700, 44));
        var latency = HudStyle.Label(t, "Latency", "", 24, HudStyle.Muted, TextAnchor.MiddleRight, AnchorPreset.TopLeft,
            new Vector2(784, -10), new Vector2(300, 44), bold: false);
        // No reference to this label is stored, so filling its empty text is left to the component
        // placed on the same object.
        latency.SceneObject.AddComponent<VX_LatencyText>();
        // The inside height is 300 - 24 = 276. Four rows need 4 * 60 + 3 * 8 = 264, so a full room
        // of four players fits.
        lobby.playerListContent = List(t, "Players", new Vector2(60, -64), new Vector2(1024, 300)).Transform;

        var ready = GarageUi.Button(t, "READY", lobby.ReadyButton, ButtonStyle.Secondary, "ReadyButton", AnchorPreset.TopLeft,
            new Vector2(60, -390), new Vector2(260, 80));
        var mark = HudStyle.Rect(ready.Transform, "ReadyOn", AnchorPreset.Left, new Vector2(22, 0), new Vector2(26, 26));
        // A corner radius of 13 on a 26-unit square makes a round dot. It starts in the "off"
        // colour, matching a player who has not pressed READY.
        lobby.readyOnImage = HudStyle.Panel(mark, VX_PhotonLobbyManager.ReadyOffColor, 13, shadow: false);
        lobby.readyButton = ready.SceneObject;
        var start = GarageUi.Button(t, "START RACE", lobby.StartGameButton, ButtonStyle.Primary, "StartGameButton", AnchorPreset.TopLeft,
            new Vector2(350, -390), new Vector2(300, 80));
        // Hidden until the manager shows it through startGameButton. The positions are fixed, so
        // the neighbouring buttons do not move when it appears.
        start.SceneObject.SetActive(false);
        lobby.startGameButton = start.SceneObject;
        GarageUi.Button(t, "LEAVE ROOM", lobby.LeaveRoom, ButtonStyle.Danger, "LeaveRoomButton", AnchorPreset.TopLeft,
            new Vector2(824, -390), new Vector2(260, 80));
        lobby.playerListPanel = panel.SceneObject;
    }

    /// <summary>
    /// Neither handler receives a player, so the manager must already know whom to kick when it
    /// shows this pop-up. The buttons are 220 wide and centred at -130 and 130, which leaves 40
    /// units between them.
    /// </summary>
    private static void BuildKickPopup(Transform parent, VX_PhotonLobbyManager lobby)
    {
        var popup = HudStyle.Rect(parent, "KickPlayer", AnchorPreset.Center, new Vector2(0, 20), new Vector2(640, 260), active: false);
        HudStyle.Card(popup);
        HudStyle.Label(popup.Transform, "Question", "Kick Player ?", 32, HudStyle.TextColor, TextAnchor.MiddleCenter, AnchorPreset.Top,
            new Vector2(0, -40), new Vector2(580, 60));
        GarageUi.Button(popup.Transform, "KICK", lobby.KickPlayer, ButtonStyle.Danger, "ConfirmKickButton", AnchorPreset.Bottom,
            new Vector2(-130, 40), new Vector2(220, 72));
        GarageUi.Button(popup.Transform, "CANCEL", lobby.CancelKick, ButtonStyle.Secondary, "CancelKickButton", AnchorPreset.Bottom,
            new Vector2(130, 40), new Vector2(220, 72));
        lobby.kickPlayerPanel = popup.SceneObject;
    }

    /// <summary>
    /// The templates are ordinary scene objects despite the "Prefab" field names, and they live and
    /// die with the lobby. Only their holder is made inactive: it keeps them out of sight, while a
    /// copy placed under a visible list needs no activation of its own.
    /// </summary>
    private static void BuildTemplates(Transform parent, VX_PhotonLobbyManager lobby)
    {
        var holder = new SceneObject("Templates", parent, active: false);
        RectTransform.GetOrAdd(holder);

        var player = Row(holder.Transform, "PlayerLine");
        var p = player.SceneObject.AddComponent<VX_UI_PlayerListLine>();
        var mark = HudStyle.Rect(player.Transform, "YouMark", AnchorPreset.Left, new Vector2(20, 0), new Vector2(16, 16), active: false);
        // The dot is decoration, so it must not catch clicks meant for what lies beneath it.
        HudStyle.Panel(mark, VX_UI_PlayerListLine.LocalNameColor, 8, shadow: false).RaycastTarget = false;
        p.localMark = mark.SceneObject;
        p.PlayerNameText = HudStyle.Label(player.Transform, "Name", "", 28, HudStyle.TextColor, TextAnchor.MiddleLeft, AnchorPreset.Left,
            new Vector2(48, 0), new Vector2(500, 48));
        p.PlayerReadyText = HudStyle.Label(player.Transform, "Ready", VX_UI_PlayerListLine.NotReadyText, 26, VX_UI_PlayerListLine.NotReadyColor,
            TextAnchor.MiddleLeft, AnchorPreset.Left, new Vector2(580, 0), new Vector2(200, 48));
        // The template stands for no particular player, so there is no action to give the button
        // yet. The same holds for the join button below.
        var kick = GarageUi.Button(player.Transform, "KICK", null, ButtonStyle.Danger, "KickButton", AnchorPreset.Right,
            new Vector2(-12, 0), new Vector2(130, 48), fontSize: 22);
        p.kickButton = kick.SceneObject;
        lobby.playerListEntryPrefab = player.SceneObject;

        var room = Row(holder.Transform, "RoomLine");
        var r = room.SceneObject.AddComponent<VX_UI_RoomListLine>();
        // The columns run 20 to 440, 460 to 700 and 720 to 840. In a row 1000 wide the join button
        // takes 858 to 988, so widening a column means moving the ones after it.
        r.RoomNameText = HudStyle.Label(room.Transform, "Name", "", 28, HudStyle.TextColor, TextAnchor.MiddleLeft, AnchorPreset.Left,
            new Vector2(20, 0), new Vector2(420, 48));
        r.MapNameText = HudStyle.Label(room.Transform, "Track", "", 26, HudStyle.Muted, TextAnchor.MiddleLeft, AnchorPreset.Left,
            new Vector2(460, 0), new Vector2(240, 48), bold: false);
        r.RoomPlayersText = HudStyle.Label(room.Transform, "Players", "", 26, HudStyle.TextColor, TextAnchor.MiddleLeft, AnchorPreset.Left,
            new Vector2(720, 0), new Vector2(120, 48));
        r.JoinRoomButton = GarageUi.Button(room.Transform, VX_UI_RoomListLine.JoinText, null, ButtonStyle.Primary, "JoinRoomButton",
            AnchorPreset.Right, new Vector2(-12, 0), new Vector2(130, 48), fontSize: 22);
        lobby.roomListEntryPrefab = room.SceneObject;
    }

    /// <summary>
    /// The layout group sets the width of a row inside a list, while the LayoutElement fixes its
    /// height: equal minimum and preferred values keep it at 60 however many rows there are.
    /// </summary>
    private static RectTransform Row(Transform parent, string name)
    {
        var rt = HudStyle.Rect(parent, name, AnchorPreset.TopLeft, Vector2.Zero, new Vector2(1000, 60));
        var element = rt.SceneObject.AddComponent<LayoutElement>();
        element.PreferredHeight = 60;
        element.MinHeight = 60;
        HudStyle.Panel(rt, HudStyle.PanelBackground, 10, shadow: false);
        return rt;
    }
}
