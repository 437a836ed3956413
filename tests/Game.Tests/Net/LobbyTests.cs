/*
 * Runs two complete games against one room fixture and drives their lobbies through the same
 * handlers as the buttons. A player logs in, creates or joins a room, sets the ready state and, as
 * host, starts the track or kicks a guest. Results reach the other game only over the network, so
 * tests wait with Until for a visible change and use a fixed number of steps where nothing should
 * happen.
 */
using Sideways.Engine.UI;
using Sideways.Game.Garage;
using Sideways.Game.Net;
using Sideways.Game.Ui;

namespace Sideways.Game.Tests.Net;

/// <summary>The lobby on the main menu's online panel, two games meeting through it.</summary>
public sealed class LobbyTests : IDisposable
{
    private readonly OnlineRaceFixture _room = new();

    public void Dispose() => _room.Dispose();

    /// <summary>
    /// Opens the online menu before looking up the lobby, and steps twice so that its components
    /// have started when the test uses them.
    /// </summary>
    private VX_PhotonLobbyManager OpenLobby(OnlineRaceFixture.Player p)
    {
        var menu = p.Context.FindAll<VX_MainMenuManager>().Single();
        menu.OpenMenu(menu.onlineMenu);
        _room.Step(2);
        return p.Context.FindAll<VX_PhotonLobbyManager>().Single();
    }

    /// <summary>
    /// Returns only once the selection panel is up, so a caller can create or join a room right
    /// away. The nickname must be long enough, or the wait never ends in success.
    /// </summary>
    private void Login(VX_PhotonLobbyManager lobby, string nick)
    {
        lobby.playerNameInput!.Text = nick;
        lobby.LoginButton();
        _room.Until(() => lobby.ActivePanel == lobby.selectionPanel);
    }

    /// <summary>
    /// Reads the player list as it is displayed, in child order, giving lines such as "Alice Not
    /// Ready". Comparing these checks the name, the ready text and the order at once.
    /// </summary>
    private static string[] Lines(VX_PhotonLobbyManager lobby) =>
        lobby.playerListContent!.Children.Select(c => c.SceneObject.GetComponent<VX_UI_PlayerListLine>()!)
            .Select(l => $"{l.PlayerName} {l.PlayerReadyText!.Content}").ToArray();

    [Fact]
    public void TwoPlayersMeetInARoomGetReadyAndTheHostStartsTheTrackForBoth()
    {
        var alice = _room.Open("Alice");
        var bob = _room.Open("Bob");
        var aliceLobby = OpenLobby(alice);
        var bobLobby = OpenLobby(bob);
        Assert.Same(aliceLobby.loginPanel, aliceLobby.ActivePanel);

        // Three letters are too few for a nickname. The refusal is local: the panel stays, a
        // message appears and no connection is opened.
        aliceLobby.playerNameInput!.Text = "abc";
        aliceLobby.LoginButton();
        _room.Step(5);
        Assert.Same(aliceLobby.loginPanel, aliceLobby.ActivePanel);
        Assert.Equal(VX_PhotonLobbyManager.NicknameTooShort, VX_UIInformer.Of(alice.Context)!.infoText!.Content);
        Assert.False(alice.Session.Client.IsConnected);

        Login(aliceLobby, "Alice");
        aliceLobby.roomNameInput!.Text = "Drift night";
        // The field asks for 9 players, but the room is created with the upper limit of 4.
        aliceLobby.maxPlayersInput!.Text = "9";
        aliceLobby.CreateRoomButton();
        _room.Until(() => aliceLobby.ActivePanel == aliceLobby.playerListPanel);
        Assert.Equal(4, alice.Session.Client.CurrentRoom!.MaxPlayers);

        Login(bobLobby, "Bobby");
        bobLobby.ShowRoomsButton();
        // A local function looks the entry up anew on each poll, since the room line does not
        // exist until the list arrives. The ContainsKey test must come first in the condition
        // below, or the lookup would throw.
        VX_UI_RoomListLine Line() => bobLobby.roomListEntries["Drift night"].GetComponent<VX_UI_RoomListLine>()!;
        _room.Until(() => bobLobby.roomListEntries.ContainsKey("Drift night") && Line().RoomPlayersText!.Content == "1 / 4");
        var roomLine = Line();
        Assert.Equal("Track1", roomLine.MapNameText!.Content);
        Assert.True(roomLine.JoinRoomButton!.Interactable);
        roomLine.JoinRoomButton.OnClick.Invoke();
        _room.Until(() => bobLobby.ActivePanel == bobLobby.playerListPanel && Lines(aliceLobby).Length == 2);

        Assert.Equal(["Alice Not Ready", "Bobby Not Ready"], Lines(aliceLobby));
        Assert.False(aliceLobby.startGameButton!.ActiveSelf);
        // Only the host sees kick buttons, and never on its own line.
        Assert.Equal([false, true], aliceLobby.playerListEntries.Values.Select(l => l.kickButton!.ActiveSelf));
        Assert.All(bobLobby.playerListEntries.Values, l => Assert.False(l.kickButton!.ActiveSelf));

        aliceLobby.ReadyButton();
        _room.Until(() => Lines(bobLobby)[0] == "Alice Ready");
        Assert.False(aliceLobby.startGameButton.ActiveSelf); // Bob is not ready yet
        Assert.Equal(VX_PhotonLobbyManager.ReadyOnColor, aliceLobby.readyOnImage!.Color);
        bobLobby.ReadyButton();
        _room.Until(() => aliceLobby.startGameButton.ActiveSelf);
        Assert.False(bobLobby.startGameButton!.ActiveSelf); // never for a guest
        // A second press withdraws the ready state, and the host's start button has to disappear
        // again.
        bobLobby.ReadyButton();
        _room.Until(() => !aliceLobby.startGameButton.ActiveSelf);
        Assert.Equal(VX_PhotonLobbyManager.ReadyOffColor, bobLobby.readyOnImage!.Color);
        bobLobby.ReadyButton();
        _room.Until(() => aliceLobby.startGameButton.ActiveSelf);

        aliceLobby.StartGameButton();
        // The start counts as complete only when each game has its local car and knows both
        // network players. The room is closed by then, so nobody can join a running race.
        _room.Until(() => _room.Players.All(p => p.Local != null && p.Race!.allNetworkPlayers.Count == 2));
        Assert.False(alice.Session.Client.CurrentRoom!.IsOpen);
        Assert.All(_room.Players, p => Assert.Equal("Track1", p.Context.Scenes.ActiveScene.Name));
    }

    [Fact]
    public void OnlyTheHostsKickCountsAndItRemovesThePlayerOfThatName()
    {
        var alice = _room.Open("Alice");
        var bob = _room.Open("Bob");
        var aliceLobby = OpenLobby(alice);
        var bobLobby = OpenLobby(bob);
        Login(aliceLobby, "Alice");
        aliceLobby.CreateRoomButton();
        _room.Until(() => aliceLobby.ActivePanel == aliceLobby.playerListPanel);
        Login(bobLobby, "Bobby");
        // Quick matching needs no room name; with Alice's room open, it brings Bob there.
        bobLobby.QuickMatchingButton();
        _room.Until(() => bobLobby.ActivePanel == bobLobby.playerListPanel && Lines(aliceLobby).Length == 2);

        // A guest sending the kick call itself is ignored everywhere.
        var bobView = bob.Session.Client.Views[VX_PhotonLobbyManager.LobbyViewId];
        bob.Session.Client.Rpc(bobView, VX_PhotonLobbyManager.KickPlayerRpc, Sideways.Protocol.RpcTarget.All, false,
            Sideways.Protocol.NetValue.From("Alice"));
        // Being ignored cannot be awaited, so twenty steps give the call time to arrive before
        // Alice is checked to be still in the room.
        _room.Step(20);
        Assert.True(alice.Session.InRoom);

        // The following calls act on Alice's game outside the fixture's stepping, so her context
        // is made current first.
        alice.Context.MakeCurrent();
        // The line's button only opens the confirmation panel with the name; the lobby's own
        // KickPlayer then carries out the kick.
        aliceLobby.playerListEntries.Values.Single(l => l.PlayerName == "Bobby").KickPlayer();
        Assert.Equal("Kick Player Bobby?", aliceLobby.kickPlayerPanel!.GetComponentInChildren<Text>(true)!.Content);
        aliceLobby.KickPlayer();
        _room.Until(() => !bob.Session.InRoom && bobLobby.ActivePanel == bobLobby.selectionPanel && Lines(aliceLobby).Length == 1);
        Assert.Equal(VX_PhotonLobbyManager.KickedMessage, VX_UIInformer.Of(bob.Context)!.infoText!.Content);
    }

    /// <summary>
    /// Numbers are clamped to 2 to 4, so 1 gives 2 and 200 gives 4. Text that is empty or not a
    /// number gives 2, and so does 300, which is more than a byte can hold.
    /// </summary>
    [Theory]
    [InlineData("1", 2)]
    [InlineData("3", 3)]
    [InlineData("9", 4)]
    [InlineData("200", 4)]
    [InlineData("x", 2)]
    [InlineData("300", 2)]
    [InlineData("", 2)]
    public void ThePlayerLimitFieldMakesRoomsOfTwoToFour(string text, int size) =>
        Assert.Equal(size, VX_PhotonLobbyManager.RoomSize(text));
}
