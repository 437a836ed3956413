/*
 * Takes the lobby panel of one or two games from login to a room, a kick or the race start, and
 * checks what each side shows and what its client holds. A test opens a game per player and calls
 * OpenLobby, then logs in either by calling the panel's own methods (Login) or with simulated
 * mouse and keyboard (TypeAndConnect, built on Click). The games share one OnlineRaceFixture, and
 * news from one reaches the other as the fixture is stepped, so checks on the far side wait with
 * Until. Login has to reach the selection panel before a room is created or joined.
 */
using Sideways.Engine;
using Sideways.Engine.UI;
using Sideways.Game.Garage;
using Sideways.Game.Net;
using Sideways.Game.Ui;

namespace Sideways.Game.Tests.Net;

/// <summary>The lobby on the main menu's online panel, two games meeting through it.</summary>
public sealed class LobbyTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so rooms and players do not
    /// carry over between cases.
    /// </summary>
    private readonly OnlineRaceFixture _room = new();

    public void Dispose() => _room.Dispose();

    /// <summary>
    /// The two steps give the freshly opened menu frames to run before its lobby is used. Single
    /// fails the test at once if a game has no lobby manager or more than one.
    /// </summary>
    private VX_PhotonLobbyManager OpenLobby(OnlineRaceFixture.Player p)
    {
        var menu = p.Context.FindAll<VX_MainMenuManager>().Single();
        menu.OpenMenu(menu.onlineMenu);
        _room.Step(2);
        return p.Context.FindAll<VX_PhotonLobbyManager>().Single();
    }

    /// <summary>
    /// Needs a nickname of at least four kept characters, or the panel stays on login and the wait
    /// cannot be met. That is why the game opened as "Bob" logs in as "Bobby".
    /// </summary>
    private void Login(VX_PhotonLobbyManager lobby, string nick)
    {
        lobby.playerNameInput!.Text = nick;
        lobby.LoginButton();
        _room.Until(() => lobby.ActivePanel == lobby.selectionPanel);
    }

    /// <summary>
    /// Hidden elements are searched too and then filtered out, so a namesake on a closed panel is
    /// passed over. The wanted panel must already be showing, because First throws when nothing
    /// matches. Passing a parent narrows the search to one part of the screen, such as a single
    /// player's line.
    /// </summary>
    private static RectTransform Element(VX_PhotonLobbyManager lobby, string name, Transform? under = null) =>
        (under ?? lobby.Transform.Root).SceneObject.GetComponentsInChildren<RectTransform>(true)
            .First(r => r.SceneObject.Name == name && r.SceneObject.ActiveInHierarchy);

    /// <summary>
    /// A mouse click on the middle of <paramref name="target"/>, as a player makes it: the pointer rests there until
    /// the element is under it (a card may still be sliding in), then presses and releases.
    /// </summary>
    private void Click(OnlineRaceFixture.Player p, RectTransform target)
    {
        var state = p.Context.Input.State;
        var events = UiSystem.Of(p.Context).EventSystem;
        bool Over()
        {
            // Set again on every poll, because the target may have moved since the last one.
            state.MousePosition = target.GetScreenRect().Center;
            // The pointer often hits a child such as a button's label, so the target counts as
            // hovered when it is the hit object or one of its ancestors.
            for (var t = events.HoveredObject?.Transform; t != null; t = t.Parent)
                if (t == target.Transform) return true;
            return false;
        }
        // A first start shows the controls card over everything; the player closes it first.
        p.Context.GetService<FirstRunCard>()?.Dismiss();
        _room.Until(Over, 300);
        // Press and release fall in separate steps, so the input code sees the button down in one
        // frame and up in a later one.
        state.MouseButtons[0] = true;
        _room.Step();
        state.MouseButtons[0] = false;
        _room.Step();
    }

    /// <summary>Logs in through the panel: the nickname typed into its field, then CONNECT.</summary>
    private void TypeAndConnect(OnlineRaceFixture.Player p, VX_PhotonLobbyManager lobby, string nick)
    {
        Click(p, lobby.playerNameInput!.RectTransform);
        Assert.True(lobby.playerNameInput.IsFocused);
        // The characters go to whichever field has focus, hence the check before. The step after
        // lets the field take them before the next click moves the focus away.
        p.Context.Input.State.Typed.AddRange(nick);
        _room.Step();
        Click(p, Element(lobby, "ConnectButton"));
    }

    /// <summary>
    /// One string per listed player, in display order, such as "Alice Not Ready". The length
    /// doubles as the number of players this game currently shows, which the tests wait on.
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

        aliceLobby.playerNameInput!.Text = "abc";
        aliceLobby.LoginButton();
        // Gives a wrongly started connection time to show itself before the checks that nothing
        // happened.
        _room.Step(5);
        Assert.Same(aliceLobby.loginPanel, aliceLobby.ActivePanel);
        Assert.Equal(VX_PhotonLobbyManager.NicknameTooShort, VX_UIInformer.Of(alice.Context)!.infoText!.Content);
        Assert.False(alice.Session.Client.IsConnected);

        Login(aliceLobby, "Alice");
        aliceLobby.roomNameInput!.Text = "Drift night";
        // Above the limit on purpose: the room the client reports must have 4 places.
        aliceLobby.maxPlayersInput!.Text = "9";
        aliceLobby.CreateRoomButton();
        _room.Until(() => aliceLobby.ActivePanel == aliceLobby.playerListPanel);
        Assert.Equal(4, alice.Session.Client.CurrentRoom!.MaxPlayers);

        Login(bobLobby, "Bobby");
        bobLobby.ShowRoomsButton();
        // Looks the entry up anew on each poll, so a line replaced by a list refresh is not read
        // stale. The ContainsKey test has to come first in the wait, as the indexer throws while
        // the room is not listed.
        VX_UI_RoomListLine Line() => bobLobby.roomListEntries["Drift night"].GetComponent<VX_UI_RoomListLine>()!;
        _room.Until(() => bobLobby.roomListEntries.ContainsKey("Drift night") && Line().RoomPlayersText!.Content == "1 / 4");
        var roomLine = Line();
        Assert.Equal("Track1", roomLine.MapNameText!.Content);
        Assert.True(roomLine.JoinRoomButton!.Interactable);
        roomLine.JoinRoomButton.OnClick.Invoke();
        // The two games learn of the join separately, so Bob's panel and Alice's list are both
        // awaited.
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
        // The ready button is a toggle: this second press withdraws Bob's consent and takes the
        // start button away from the host, and the third brings it back.
        bobLobby.ReadyButton();
        _room.Until(() => !aliceLobby.startGameButton.ActiveSelf);
        Assert.Equal(VX_PhotonLobbyManager.ReadyOffColor, bobLobby.readyOnImage!.Color);
        bobLobby.ReadyButton();
        _room.Until(() => aliceLobby.startGameButton.ActiveSelf);

        aliceLobby.StartGameButton();
        // Waits for each game to have its own car and to know both players; the track being loaded
        // is not enough.
        _room.Until(() => _room.Players.All(p => p.Local != null && p.Race!.allNetworkPlayers.Count == 2));
        Assert.False(alice.Session.Client.CurrentRoom!.IsOpen);
        Assert.All(_room.Players, p => Assert.Equal("Track1", p.Context.Scenes.ActiveScene.Name));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheRoomsCreatorChoosesRaceOrJudgedRunForWhoeverJoins(bool judged)
    {
        var alice = _room.Open("Alice");
        var bob = _room.Open("Bob");
        var aliceLobby = OpenLobby(alice);
        var bobLobby = OpenLobby(bob);
        // Each picked a different card before connecting.
        Sideways.Game.Judging.JudgedRun.Choose(alice.Context.Preferences, judged);
        // Bob stores the opposite choice, so the value checked after the join must have come from
        // the room. With judged true his key goes from 0 to 1.
        Sideways.Game.Judging.JudgedRun.Choose(bob.Context.Preferences, !judged);
        Login(aliceLobby, "Alice");
        aliceLobby.roomNameInput!.Text = "Battle";
        aliceLobby.CreateRoomButton();
        _room.Until(() => aliceLobby.ActivePanel == aliceLobby.playerListPanel);

        Login(bobLobby, "Bobby");
        bobLobby.ShowRoomsButton();
        _room.Until(() => bobLobby.roomListEntries.ContainsKey("Battle"));
        var line = bobLobby.roomListEntries["Battle"].GetComponent<VX_UI_RoomListLine>()!;
        Assert.Equal(judged ? "Track1 · tandem" : "Track1", line.MapNameText!.Content);
        line.JoinRoomButton!.OnClick.Invoke();
        _room.Until(() => bobLobby.ActivePanel == bobLobby.playerListPanel);

        Assert.Equal(judged ? 1 : 0, bob.Context.Preferences.GetInt(Sideways.Game.Judging.JudgedRun.Key, -1));
        var heading = judged ? VX_PhotonLobbyManager.TandemHeading : VX_PhotonLobbyManager.PlayersHeading;
        Assert.Equal(heading, aliceLobby.playerListHeading!.Content);
        Assert.Equal(heading, bobLobby.playerListHeading!.Content);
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
        // Quick matching finds the room without its name, which this test never sets.
        bobLobby.QuickMatchingButton();
        _room.Until(() => bobLobby.ActivePanel == bobLobby.playerListPanel && Lines(aliceLobby).Length == 2);

        // A guest sending the kick call itself is ignored everywhere.
        var bobView = bob.Session.Client.Views[VX_PhotonLobbyManager.LobbyViewId];
        // Sent straight through Bob's client, past the panel that hides the kick button from
        // guests, so the refusal has to happen where the call is received.
        bob.Session.Client.Rpc(bobView, VX_PhotonLobbyManager.KickPlayerRpc, Sideways.Protocol.RpcTarget.All, false,
            Sideways.Protocol.NetValue.From("Alice"));
        // Enough steps for the call to arrive; checked sooner, Alice would still be in the room
        // whatever the call did.
        _room.Step(20);
        Assert.True(alice.Session.InRoom);

        // Both games live in one process, so Alice's is made the current one before her list line
        // is used outside a step.
        alice.Context.MakeCurrent();
        // Kicking takes two calls: the line's KickPlayer puts the name into the question panel,
        // and the lobby's KickPlayer confirms it.
        aliceLobby.playerListEntries.Values.Single(l => l.PlayerName == "Bobby").KickPlayer();
        Assert.Equal("Kick Player Bobby?", aliceLobby.kickPlayerPanel!.GetComponentInChildren<Text>(true)!.Content);
        aliceLobby.KickPlayer();
        // The message shows for two seconds: read it when the kick lands, before the host's list catches up.
        _room.Until(() => !bob.Session.InRoom);
        Assert.Equal(VX_PhotonLobbyManager.KickedMessage, VX_UIInformer.Of(bob.Context)!.infoText!.Content);
        _room.Until(() => bobLobby.ActivePanel == bobLobby.selectionPanel && Lines(aliceLobby).Length == 1);
    }

    // Typed names the service keeps as they are, cuts to its length, or squeezes; the host's kick reaches each.
    [Theory]
    [InlineData("Bobby", "Bobby")]
    [InlineData("Bartholomew_The_Magnificent_Driver", "Bartholomew_The_Magnific")]
    [InlineData("Bob  Smith", "Bob Smith")]
    public void TheHostKicksAPlayerByTheNameTheServiceGaveThem(string typed, string kept)
    {
        // The long name is cut to its first 24 characters, and the double space becomes one,
        // taking "Bob  Smith" from ten characters to nine.
        var alice = _room.Open("Alice");
        var bob = _room.Open("Bob");
        var aliceLobby = OpenLobby(alice);
        var bobLobby = OpenLobby(bob);
        TypeAndConnect(alice, aliceLobby, "Alice");
        _room.Until(() => aliceLobby.ActivePanel == aliceLobby.selectionPanel);
        Click(alice, Element(aliceLobby, "CreateRoomMenuButton"));
        Click(alice, Element(aliceLobby, "CreateRoomButton"));
        _room.Until(() => aliceLobby.ActivePanel == aliceLobby.playerListPanel);
        TypeAndConnect(bob, bobLobby, typed);
        _room.Until(() => bobLobby.ActivePanel == bobLobby.selectionPanel);
        Click(bob, Element(bobLobby, "QuickMatchButton"));
        // Bob's own list is awaited as well, because his line and Alice's are both read from it
        // next.
        _room.Until(() => bobLobby.ActivePanel == bobLobby.playerListPanel && Lines(aliceLobby).Length == 2 && Lines(bobLobby).Length == 2);

        // Everyone sees the nickname alone; the player's own line is marked by colour and its mark instead.
        Assert.Equal("Player: " + kept, bobLobby.playerNameText!.Content);
        var own = bobLobby.playerListEntries.Values.Single(l => l.IsLocal);
        Assert.Equal(kept, own.PlayerNameText!.Content);
        Assert.Equal(VX_UI_PlayerListLine.LocalNameColor, own.PlayerNameText.Color);
        Assert.True(own.localMark!.ActiveSelf);
        var other = bobLobby.playerListEntries.Values.Single(l => !l.IsLocal);
        Assert.Equal("Alice", other.PlayerNameText!.Content);
        Assert.NotEqual(VX_UI_PlayerListLine.LocalNameColor, other.PlayerNameText.Color);
        Assert.False(other.localMark!.ActiveSelf);

        // Found by the kept name; the typed one would match no line in the cut and squeezed cases.
        var line = aliceLobby.playerListEntries.Values.Single(l => l.PlayerName == kept);
        // Searched under this player's line, since each line has its own button of that name.
        Click(alice, Element(aliceLobby, "KickButton", line.Transform));
        Assert.Equal("Kick Player " + kept + "?", aliceLobby.kickPlayerPanel!.GetComponentInChildren<Text>(true)!.Content);
        Click(alice, Element(aliceLobby, "ConfirmKickButton"));
        // The message shows for two seconds: read it when the kick lands, before the host's list catches up.
        _room.Until(() => !bob.Session.InRoom);
        Assert.Equal(VX_PhotonLobbyManager.KickedMessage, VX_UIInformer.Of(bob.Context)!.infoText!.Content);
        _room.Until(() => bobLobby.ActivePanel == bobLobby.selectionPanel && Lines(aliceLobby).Length == 1);
    }

    // Counted as the service keeps the name: trailing and repeated spaces and invisible characters do not count.
    [Theory]
    [InlineData("abc ")]
    [InlineData("  abc")]
    [InlineData("ab\u200bc")]
    public void ANicknameOfFewerThanFourKeptCharactersIsRefused(string typed)
    {
        // Each row types at least four characters but keeps three: "abc " loses its trailing
        // space, "  abc" its two leading ones, and the last its zero-width space.
        var alice = _room.Open("Alice");
        var lobby = OpenLobby(alice);
        lobby.playerNameInput!.Text = System.Text.RegularExpressions.Regex.Unescape(typed);
        lobby.LoginButton();
        _room.Step(5);
        Assert.Same(lobby.loginPanel, lobby.ActivePanel);
        Assert.Equal(VX_PhotonLobbyManager.NicknameTooShort, VX_UIInformer.Of(alice.Context)!.infoText!.Content);
        Assert.False(alice.Session.Client.IsConnected);
    }

    /// <summary>
    /// Readable numbers are clamped to 2 to 4, so "1" gives 2 and "200" gives 4. Text that is empty
    /// or not a number falls back to 2, and so does "300", which is treated as unreadable and not
    /// as a large number.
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
