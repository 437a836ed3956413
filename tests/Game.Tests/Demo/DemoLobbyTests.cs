/*
 * Runs two complete lobbies against one room server in the same process, joined by a loopback
 * network. Lobby builds a game with its own client and session, LogIn takes it into the lobby, and
 * Until keeps calling Pump, which steps the server and then each game, until a condition holds.
 * Nothing advances between pumps, so anything that crosses the wire has to be waited for.
 */
using Sideways.Engine;
using Sideways.Game.Demo;
using Sideways.Game.Net;
using Sideways.Game.Platform;
using Sideways.Game.Ui;
using Sideways.Network.Client;
using Sideways.Network.Transport;
using Sideways.Protocol;
using Sideways.Server;

namespace Sideways.Game.Tests.Demo;

/// <summary>Two demo lobbies meeting in a room over the in-memory wire.</summary>
public sealed class DemoLobbyTests : IDisposable
{
    private readonly LoopbackNetwork _net = new();
    private readonly RoomServer _server;
    /// <summary>
    /// Every game made by Lobby is added here, so that Pump steps it and Dispose closes it.
    /// </summary>
    private readonly List<(HeadlessHost Host, OnlineNetworkSession Session)> _games = new();
    /// <summary>
    /// The server's clock. It moves only in Pump, which keeps the tests independent of real time.
    /// </summary>
    private long _now;

    public DemoLobbyTests()
    {
        _server = new RoomServer(_net.Server, new ServerSettings(), new ServerLog(null));
        _server.Start();
    }

    public void Dispose()
    {
        // The session goes before its host, since it was built on that host's context.
        foreach (var (host, session) in _games)
        {
            session.Dispose();
            host.Dispose();
        }
    }

    private (KMTV_PhotonManager Lobby, OnlineNetworkSession Session) Lobby()
    {
        var host = new HeadlessHost(new GameContext());
        host.Context.MakeCurrent();
        var client = new RoomClient(_net.CreateClient(), new ClientSettings { Server = new RegionEndpoint("local", "memory", 1) });
        var session = new OnlineNetworkSession(host.Context, client);
        // Registered before the lobby scene is loaded, so the session is in place when the scene's
        // components first run.
        host.Context.SetService<INetworkSession>(session);
        _games.Add((host, session));
        VX_UIInformer.EnsureCreated(host.Context);
        host.Context.Scenes.LoadImmediate(host.Context.Scenes.Register("Lobby", _ => DemoLobbyScene.BuildUi()).Index);
        host.Step();
        return (host.Context.FindFirst<KMTV_PhotonManager>()!, session);
    }

    /// <summary>
    /// Gives up after 3000 pumps, which is 51,000 on the server's clock at 17 a pump. The final
    /// assertion turns a condition that never came true into a failure instead of an endless loop.
    /// </summary>
    private void Until(Func<bool> condition)
    {
        for (int i = 0; i < 3000 && !condition(); i++) Pump();
        Assert.True(condition());
    }

    /// <summary>
    /// The server steps first, then each game handles what has reached it. The context is switched
    /// before each host steps because the games share one process and one notion of the current
    /// context.
    /// </summary>
    private void Pump()
    {
        _server.Step(_now += 17);
        foreach (var (host, _) in _games)
        {
            host.Context.MakeCurrent();
            host.Step();
        }
    }

    /// <summary>
    /// Reads the chat as the player sees it, top to bottom. Lines already destroyed can still be
    /// among the children, so they are filtered out before the text is read.
    /// </summary>
    private static List<string> Lines(KMTV_PhotonManager lobby) =>
        lobby.chatLinesContent!.Transform.Children.Select(c => c.SceneObject).Where(o => !o.IsDestroyed)
            .Select(o => o.GetComponent<KMTV_PhotonUIChatLine>()!.text!.Content).ToList();

    /// <summary>
    /// Waits for both the client and the screen: the client being in the lobby does not yet mean
    /// that the room list is showing.
    /// </summary>
    private void LogIn(KMTV_PhotonManager lobby, OnlineNetworkSession session, string nick)
    {
        lobby.nickPanel!.Text = nick;
        lobby.Connect();
        Until(() => session.Client.InLobby && lobby.browseRoomsPanel!.ActiveSelf);
    }

    [Fact]
    public void ANicknameNeedsFourCharacters()
    {
        var (lobby, session) = Lobby();
        lobby.nickPanel!.Text = "abc";
        lobby.Connect();
        // One pump gives a connection attempt the chance to start, so that Disconnected below
        // means none was made.
        Pump();
        Assert.Equal(ClientState.Disconnected, session.Client.State);
        Assert.Equal("Ready to connect", lobby.status!.Content);
        LogIn(lobby, session, "abcd");
        Assert.Equal("Entered to lobby", lobby.status.Content);
        Assert.False(lobby.nickPanel.SceneObject.ActiveSelf);
    }

    [Fact]
    public void ALateJoinerFindsTheRoomAndReadsTheLastSevenLinesOnlyAsSentCleanAndCapped()
    {
        var (alice, aliceSession) = Lobby();
        var (bob, bobSession) = Lobby();
        LogIn(alice, aliceSession, "Alice");
        LogIn(bob, bobSession, "Bobby");
        alice.CreateRoom();
        Until(() => aliceSession.InRoom && alice.chatLinesPanel!.ActiveSelf);

        var field = alice.chatLinesPanel!.GetComponentInChildren<Engine.UI.InputField>()!;
        for (int i = 1; i <= 9; i++)
        {
            field.Text = "line " + i;
            alice.Chat(field);
            Assert.Equal("", field.Text);
        }
        // The text is 300 letters plus an invisible character that reverses writing direction.
        // What arrives must be exactly the 8 characters of "Alice : " plus ChatMaxChars.
        field.Text = new string('x', 300) + "\u202e";
        alice.Chat(field);
        field.Text = "   ";
        alice.Chat(field);   // nothing to say: nothing sent
        Until(() => Lines(alice).Count == 7 && Lines(alice)[^1].StartsWith("Alice : xxx"));
        Assert.Equal("Alice : line 4", Lines(alice)[0]);
        Assert.Equal("Alice : ".Length + KMTV_PhotonManager.ChatMaxChars, Lines(alice)[^1].Length);

        Until(() => bob.ListedRooms.Count == 1);
        var line = bob.roomsContent!.Transform.Children.Select(c => c.SceneObject.GetComponent<KMTV_PhotonUIRoom>()!).First(r => !r.SceneObject.IsDestroyed);
        Assert.Equal("1 / 4", line.maxPlayers!.Content);
        line.JoinRoom();
        // Bob enters after all the chatting, so his seven lines have to be delivered to him on
        // joining; they must equal Alice's in text and order.
        Until(() => bobSession.InRoom && Lines(bob).Count == 7);
        Assert.Equal(Lines(alice), Lines(bob));

        // A line that claims another player's name is dropped everywhere.
        var view = bobSession.Client.Views[KMTV_PhotonManager.ViewId];
        // Sent straight through the client with Alice's name as the first argument, going round
        // the Chat method, which takes no name from its caller.
        bobSession.Client.Rpc(view, KMTV_PhotonManager.ChatMethod, RpcTarget.All, true, NetValue.From("Alice"), NetValue.From("I owe Bobby coins"));
        // A line that must not appear cannot be waited for, so a fixed 50 pumps give it ample time
        // to arrive before both chats are checked.
        for (int i = 0; i < 50; i++) Pump();
        Assert.DoesNotContain(Lines(alice), l => l.Contains("coins"));
        Assert.DoesNotContain(Lines(bob), l => l.Contains("coins"));
    }

    private static string Informed(KMTV_PhotonManager lobby) => VX_UIInformer.Of(lobby.Context)!.infoText!.Content;

    [Fact]
    public void TheRoomsMakerIsToldItMadeItAndLinesUnderANameTheServiceCleanedComeBack()
    {
        var (alice, aliceSession) = Lobby();
        var (bob, bobSession) = Lobby();
        // The three inner spaces and the trailing one are cleaned to "Alice Cooper". Her chat must
        // go out under the cleaned name, or the check of names against senders would drop her own
        // lines.
        LogIn(alice, aliceSession, "Alice   Cooper ");
        LogIn(bob, bobSession, "Bobby");
        alice.CreateRoom();
        Until(() => aliceSession.InRoom);
        Assert.Equal(KMTV_PhotonManager.CreatedRoomMessage, Informed(alice));
        Assert.Equal("Created room", alice.status!.Content);

        Until(() => bob.ListedRooms.Count == 1);
        bob.roomsContent!.Transform.Children.Select(c => c.SceneObject.GetComponent<KMTV_PhotonUIRoom>()!).First(r => !r.SceneObject.IsDestroyed).JoinRoom();
        Until(() => bobSession.InRoom);
        Assert.Equal(KMTV_PhotonManager.JoinedRoomMessage, Informed(bob));
        Assert.Equal("Joined room", bob.status!.Content);

        var field = alice.chatLinesPanel!.GetComponentInChildren<Engine.UI.InputField>()!;
        field.Text = "hello";
        alice.Chat(field);
        // Both sides are awaited: the sender sees her line too, under the cleaned name.
        Until(() => Lines(alice).Contains("Alice Cooper : hello") && Lines(bob).Contains("Alice Cooper : hello"));
    }
}
