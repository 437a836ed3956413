/*
 * Builds the online lobby's interface in code and wires it to a KMTV_PhotonManager on the same
 * canvas. Build puts the start screen's stage behind it; BuildUi makes the canvas alone and
 * returns the manager. BuildUi fills the manager's fields with the labels, panels, buttons and
 * line templates it creates, while buttons and input fields call back into the manager. The room
 * and chat cards and the create and leave buttons start hidden. The canvas is activated at the
 * end, when the wiring is complete.
 */
using System.Numerics;
using Sideways.Engine;
using Sideways.Engine.UI;
using Sideways.Game.Content.Tracks;
using Sideways.Game.Garage;
using Sideways.Game.Ui;

namespace Sideways.Game.Demo;

/// <summary>The demo lobby: nickname and connect, the room list with create and join, and the room chat.</summary>
public static class DemoLobbyScene
{
    public const string Name = "DemoOnlineLobby";
    public const string ChatFieldName = "ChatField";

    /// <summary>
    /// The returned manager can be dropped here, since it lives on as a component of the canvas.
    /// </summary>
    public static void Build(Scene scene)
    {
        StartScreenBackdrop.Build(scene);
        BuildUi();
    }

    /// <summary>The lobby's canvas and its controller, without the stage behind it.</summary>
    public static KMTV_PhotonManager BuildUi()
    {
        var canvas = HudStyle.CanvasRoot("KMTV_PhotonManager", 10);
        var root = canvas.Transform;
        var manager = canvas.AddComponent<KMTV_PhotonManager>();
        // An absent scene asset or path becomes an empty name rather than null.
        manager.gameplaySceneName = KMTV_DemoScenes_Photon.Instance?.path_demo_OnlineCity ?? "";

        var title = HudStyle.Label(root, "Heading", "ONLINE DEMO LOBBY", 56, HudStyle.TextColor, TextAnchor.MiddleLeft,
            AnchorPreset.TopLeft, new Vector2(120, -60), new Vector2(1000, 70));
        // With the pivot in the top left corner, the offset (120, -60) places that corner, so text
        // of any size lines up at x = 120. The other headings and cards do the same.
        title.RectTransform.Pivot = new Vector2(0, 1);
        // The small lines are 32 apart and 24 * 1.4 = 33.6 high, so the last ends just below -309,
        // clear of the cards that start at -330.
        manager.status = Stat(root, "Status", -140, 30, HudStyle.DriftHot);
        manager.totalOnlinePlayers = Stat(root, "TotalOnlinePlayers", -180, 24, HudStyle.Muted);
        manager.totalRooms = Stat(root, "TotalRooms", -212, 24, HudStyle.Muted);
        manager.region = Stat(root, "Region", -244, 24, HudStyle.Muted);
        manager.informer = Stat(root, "Informer", -276, 24, HudStyle.TextColor);

        // Login: the connect button rides on the nickname field, so the two show and hide together.
        var nick = UiFactory.CreateInputField(root, "Nickname (4 characters at least)", "", "Nickname");
        nick.RectTransform.Place(AnchorPreset.Center, new Vector2(0, 40), new Vector2(640, 76));
        nick.CharacterLimit = 20;
        // Submitting the field and pressing CONNECT run the same method. The submitted text is
        // ignored here because the manager is given the field itself as nickPanel.
        nick.OnSubmit.AddListener(_ => manager.Connect());
        GarageUi.Button(nick.Transform, "CONNECT", manager.Connect, ButtonStyle.Primary, "Connect", AnchorPreset.Bottom,
            new Vector2(0, -110), new Vector2(320, 76));
        nick.CharacterLimit = Protocol.ProtocolLimits.MaxNickname;
        manager.nickPanel = nick;

        // Rooms.
        var rooms = GarageUi.Card(root, "BrowseRooms", AnchorPreset.TopLeft, new Vector2(120, -330), new Vector2(820, 600), active: false);
        rooms.Pivot = new Vector2(0, 1);
        GarageUi.Caption(rooms.Transform, "ROOMS", new Vector2(32, -24), 300, 28);
        // On a stretched rect the size is relative to the card: 820 - 64 = 756 wide and 600 - 140
        // = 460 high. The room template below is 756 wide to match, so change both together.
        var list = HudStyle.Rect(rooms.Transform, "RoomsContent", AnchorPreset.Stretch, new Vector2(0, -30), new Vector2(-64, -140));
        var stack = list.SceneObject.AddComponent<VerticalLayoutGroup>();
        stack.Spacing = 8;
        // Without this, a few rows would be stretched to fill the card. Rows keep their preferred
        // 64 instead; with 8 between them six take 424 of the 460 available.
        stack.ChildForceExpandHeight = false;
        stack.ChildControlWidth = true;
        var none = HudStyle.Label(rooms.Transform, "NoRoomsYet", "No rooms yet: create one.", 26, HudStyle.Muted, TextAnchor.MiddleCenter,
            AnchorPreset.Center, Vector2.Zero, new Vector2(700, 40));
        manager.browseRoomsPanel = rooms.SceneObject;
        manager.roomsContent = list.SceneObject;
        manager.noRoomsYet = none.SceneObject;
        // CREATE ROOM and LEAVE ROOM take up the same place on the screen, so only one should be
        // shown at a time. Both start hidden.
        manager.createRoomButton = GarageUi.Button(root, "CREATE ROOM", manager.CreateRoom, ButtonStyle.Primary, "CreateRoom",
            AnchorPreset.BottomRight, new Vector2(-120, 60), new Vector2(320, 80)).SceneObject;
        manager.createRoomButton.SetActive(false);
        manager.exitRoomButton = GarageUi.Button(root, "LEAVE ROOM", manager.ExitRoom, ButtonStyle.Danger, "ExitRoom",
            AnchorPreset.BottomRight, new Vector2(-120, 60), new Vector2(320, 80)).SceneObject;
        manager.exitRoomButton.SetActive(false);

        // Chat.
        var chat = GarageUi.Card(root, "ChatLines", AnchorPreset.TopRight, new Vector2(-120, -330), new Vector2(820, 600), active: false);
        // This card hangs from the right edge, so its pivot is the top right corner.
        chat.Pivot = new Vector2(1, 1);
        GarageUi.Caption(chat.Transform, "ROOM CHAT", new Vector2(32, -24), 300, 28);
        // 400 high and raised by 10, the lines span 110 to 510 above the card's bottom edge, which
        // keeps them clear of the input field, whose top is at 100.
        var lines = HudStyle.Rect(chat.Transform, "ChatLinesContent", AnchorPreset.Stretch, new Vector2(0, 10), new Vector2(-64, -200));
        var lineStack = lines.SceneObject.AddComponent<VerticalLayoutGroup>();
        lineStack.Spacing = 6;
        lineStack.ChildForceExpandHeight = false;
        lineStack.ChildControlWidth = true;
        var field = UiFactory.CreateInputField(chat.Transform, "Say something…", "", ChatFieldName);
        field.RectTransform.Place(AnchorPreset.BottomLeft, new Vector2(32, 32), new Vector2(560, 68));
        // The limit comes from the manager, so the field and the code that sends the text share
        // one number.
        field.CharacterLimit = KMTV_PhotonManager.ChatMaxChars;
        // Enter and SEND both pass the field rather than its text, which lets the manager read it
        // and change it.
        field.OnSubmit.AddListener(_ => manager.Chat(field));
        GarageUi.Button(chat.Transform, "SEND", () => manager.Chat(field), ButtonStyle.Primary, "Send", AnchorPreset.BottomRight,
            new Vector2(-32, 32), new Vector2(180, 68));
        manager.chatLinesPanel = chat.SceneObject;
        manager.chatLinesContent = lines.SceneObject;

        // Line templates, kept hidden.
        var templates = new SceneObject("Templates", root);
        templates.SetActive(false);
        var roomLine = HudStyle.Rect(templates.Transform, "Room", AnchorPreset.TopLeft, Vector2.Zero, new Vector2(756, 64));
        // The layout group sizes rows by this preferred height, so it must match the 64 in the
        // rect above.
        roomLine.SceneObject.AddComponent<LayoutElement>().PreferredHeight = 64;
        HudStyle.Panel(roomLine, HudStyle.RowBackground, 12);
        var room = roomLine.SceneObject.AddComponent<KMTV_PhotonUIRoom>();
        room.roomName = HudStyle.Label(roomLine.Transform, "RoomName", "", 26, HudStyle.TextColor, TextAnchor.MiddleLeft,
            AnchorPreset.Left, new Vector2(20, 0), new Vector2(380, 50));
        room.roomName.RectTransform.Pivot = new Vector2(0, 0.5f);
        room.maxPlayers = HudStyle.Label(roomLine.Transform, "MaxPlayers", "", 26, HudStyle.Muted, TextAnchor.MiddleCenter,
            AnchorPreset.Center, new Vector2(120, 0), new Vector2(140, 50));
        GarageUi.Button(roomLine.Transform, "JOIN", null, ButtonStyle.Primary, "Join", AnchorPreset.Right, new Vector2(-10, 0), new Vector2(150, 52), 24);
        // The manager is given the component, not the object, so the name and player labels set
        // above are reachable from it.
        manager.roomPrefab = room;
        var chatLine = HudStyle.Label(templates.Transform, "ChatLine", "", 26, HudStyle.TextColor, TextAnchor.MiddleLeft,
            AnchorPreset.TopLeft, Vector2.Zero, new Vector2(756, 40), bold: false);
        chatLine.HorizontalOverflow = HorizontalWrapMode.Wrap;
        chatLine.SceneObject.AddComponent<LayoutElement>().PreferredHeight = 40;
        manager.chatLinePrefab = chatLine.SceneObject.AddComponent<KMTV_PhotonUIChatLine>();

        var back = GarageUi.Button(root, "BACK", manager.Leave, ButtonStyle.Secondary, "BackButton",
            AnchorPreset.BottomLeft, new Vector2(120, 60), new Vector2(240, 80));
        MainMenuBuilder.AnswerCancel(back);
        // Keep this last: anything that runs on activation then finds the manager's panels,
        // buttons and templates in place. New wiring belongs above it.
        canvas.SetActive(true);
        return manager;
    }

    /// <summary>
    /// Makes one line of the status column, empty until the manager writes to it; the height
    /// follows the font size.
    /// </summary>
    private static Text Stat(Transform root, string name, float y, float size, Color color)
    {
        var t = HudStyle.Label(root, name, "", size, color, TextAnchor.MiddleLeft, AnchorPreset.TopLeft, new Vector2(120, y), new Vector2(1200, size * 1.4f));
        t.RectTransform.Pivot = new Vector2(0, 1);
        return t;
    }
}
