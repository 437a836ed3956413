/*
 * Tests RoomClient against a real RoomServer, mostly over LoopbackNetwork on one thread. Server
 * and clients go by the counter _now, and Run advances it while it steps the server and then the
 * clients it was given, so nothing arrives unless a test pumps it. Recorder turns callbacks into
 * strings and Factory notes the objects made, so tests can compare whole sequences. The region
 * test stands apart: it uses UDP on the loopback address and real time.
 */
using System.Diagnostics;
using Sideways.Network.Client;
using Sideways.Network.Transport;
using Sideways.Protocol;
using Sideways.Server;

namespace Sideways.Network.Tests;

/// <summary>The client's state machine against the service over the in-memory wire.</summary>
public sealed class RoomClientTests
{
    private readonly LoopbackNetwork _net = new();
    private readonly RoomServer _server;
    /// <summary>
    /// Milliseconds, moved only by the tests. The clients read it through a closure, so each sees a
    /// change at once.
    /// </summary>
    private long _now;

    public RoomClientTests()
    {
        _server = new RoomServer(_net.Server, new ServerSettings(), new ServerLog(null));
        _server.Start();
    }

    private (RoomClient Client, List<string> Events) NewClient(string nick)
    {
        var events = new List<string>();
        var client = new RoomClient(_net.CreateClient(), new ClientSettings { Regions = [new RegionEndpoint("eu", "memory", 1)] })
        {
            NickName = nick,
            Clock = () => _now,
        };
        // Added before the caller can connect, so the first callback is not missed. The recorder
        // also gets the client, to look at its state during a callback.
        client.AddCallbackTarget(new Recorder(events, client));
        return (client, events);
    }

    /// <summary>
    /// The condition is tested before the first step, so one that already holds returns without
    /// moving the clock. A client left out of the list is not serviced and receives nothing. The
    /// limit of 1000 frames of 5 ms gives 5 seconds of test time.
    /// </summary>
    private void Run(Func<bool> condition, params RoomClient[] clients)
    {
        for (int frame = 0; !condition(); frame++)
        {
            Assert.True(frame < 1000, "condition not reached");
            _server.Step(_now += 5);
            foreach (var c in clients) c.Service();
        }
    }

    [Fact]
    public void States_follow_the_operations_and_callbacks_fire_only_inside_Service()
    {
        var (a, events) = NewClient("Alice");
        var seen = new List<ClientState> { a.State };
        // Adds a state only when it differs from the last one seen. It must run after each
        // operation and inside each wait, or a short state such as JoiningLobby would be missing
        // from the list.
        void Track() { if (seen[^1] != a.State) seen.Add(a.State); }
        Assert.False(a.JoinLobby()); // not connected yet

        Assert.True(a.ConnectUsingSettings());
        Track();
        _server.Step(_now += 5);
        _server.Step(_now += 5);
        Assert.Empty(events); // the answer waits for the game's pump
        Run(() => { Track(); return a.IsConnectedAndReady; }, a);
        Assert.Equal(["connected"], events);

        a.JoinLobby(); Track();
        Run(() => { Track(); return a.InLobby; }, a);
        a.JoinRoom("nowhere"); Track();
        Run(() => { Track(); return events.Contains("join failed RoomNotFound"); }, a);
        Assert.Equal(ClientState.JoinedLobby, a.State); // back where it was
        a.CreateRoom("R", new RoomOptions()); Track();
        Run(() => { Track(); return a.InRoom; }, a);
        // Leaving ends at ConnectedToMaster, not in the lobby the client came from, and that is
        // why "connected" appears a second time in the events.
        a.LeaveRoom(); Track();
        Run(() => { Track(); return a.State == ClientState.ConnectedToMaster; }, a);
        a.Disconnect(); Track();
        Run(() => { Track(); return a.State == ClientState.Disconnected; }, a);

        // Creating a room passes through JoiningRoom just as joining does, so that state is listed
        // twice: once for the failed join and once for the creation.
        Assert.Equal([ClientState.Disconnected, ClientState.ConnectingToServer, ClientState.ConnectedToMaster, ClientState.JoiningLobby,
            ClientState.JoinedLobby, ClientState.JoiningRoom, ClientState.JoinedLobby, ClientState.JoiningRoom, ClientState.Joined,
            ClientState.LeavingRoom, ClientState.ConnectedToMaster, ClientState.Disconnecting, ClientState.Disconnected], seen);
        Assert.Equal(["connected", "lobby", "join failed RoomNotFound", "created", "joined", "left", "connected", "disconnected ClientDisconnect"], events);
    }

    [Fact]
    public void Operations_outside_their_state_are_refused_on_the_client()
    {
        var (a, _) = NewClient("Alice");
        // The view is registered before connecting, so the Rpc below is refused for the client's
        // state and not for want of a view.
        var view = a.RegisterSceneView(7);
        Assert.False(a.CreateRoom("R", new RoomOptions()));
        Assert.False(a.Rpc(view, "KickPlayerRPC", RpcTarget.All, false, "x"));
        Assert.Null(a.Instantiate("Player Cars/Car1", default, System.Numerics.Quaternion.Identity));
        Assert.True(a.SetLocalPlayerProperties(new PropertyTable { ["Ready"] = false })); // kept for the next join
        a.ConnectUsingSettings();
        Run(() => a.IsConnectedAndReady, a);
        Assert.False(a.ConnectUsingSettings()); // already connected
        a.CreateRoom("R", new RoomOptions());
        Run(() => a.InRoom, a);
        // With true as the fallback, only a stored false passes, which proves that the value set
        // before connecting came along into the room.
        Assert.False(a.LocalPlayer!.CustomProperties["Ready"].AsBool(true));
        Assert.False(a.Kick(a.LocalActorNumber));
        // The client is in a room from here on, so these calls are refused for their arguments: a
        // name one character too long, then a buffered call meant for the master client alone.
        Assert.False(a.Rpc(view, new string('m', ProtocolLimits.MaxMethodName + 1), RpcTarget.All, false));
        Assert.False(a.Rpc(view, "x", RpcTarget.MasterClient, buffered: true));
    }

    [Fact]
    public void An_object_made_for_a_scene_not_loaded_here_waits_with_its_calls_and_is_placed_when_the_scene_loads()
    {
        var (a, _) = NewClient("Alice");
        var (b, _) = NewClient("Bob");
        var made = new Factory();
        b.ObjectFactory = made;
        // Alice's objects belong to scene 3 while Bob is in scene 0, so he has nowhere to put them
        // yet.
        a.LoadedSceneIndex = 3;
        b.LoadedSceneIndex = 0;
        a.ConnectUsingSettings();
        b.ConnectUsingSettings();
        Run(() => a.IsConnectedAndReady && b.IsConnectedAndReady, a, b);
        a.CreateRoom("R", new RoomOptions());
        Run(() => a.InRoom, a, b);
        b.JoinRoom("R");
        Run(() => b.InRoom && a.CurrentRoom!.Players.Count == 2, a, b);

        // Two objects are made and the second is destroyed while Bob still waits, so one should be
        // left for him. The call on the first is not buffered, yet it has to wait with its object.
        var car = a.Instantiate("Player Cars/Car1", default, System.Numerics.Quaternion.Identity)!;
        var gone = a.Instantiate("Player Cars/Car2", default, System.Numerics.Quaternion.Identity)!;
        a.Rpc(car, "Honk", RpcTarget.Others, buffered: false, 7);
        a.Destroy(gone);
        Run(() => b.UnplacedObjectCount == 1, a, b);
        for (int i = 0; i < 10; i++) Run(() => true, a, b);
        Assert.Empty(made.Created); // not in Bob's menu, which his next load would sweep away

        // No server step is needed: the objects are already held by the client, and its next
        // Service places them once the scene index matches.
        b.LoadedSceneIndex = 3;
        b.Service();
        Assert.Equal([car.ViewId], made.Created);
        Assert.Equal(0, b.UnplacedObjectCount);
        // The call must be delivered after Create, since that is where the factory attaches its
        // listener.
        Assert.Equal(["Honk 7"], made.Calls);
    }

    [Fact]
    public void Silence_counts_only_while_the_game_listens_and_ends_the_connection_after_five_seconds()
    {
        var (a, events) = NewClient("Alice");
        a.ConnectUsingSettings();
        Run(() => a.IsConnectedAndReady, a);

        // The service stops answering. A frame of ten seconds (a stalled game) counts as a moment of silence only.
        _now += 10_000;
        a.Service();
        Assert.False(a.ConnectionTroubled);
        // Nine frames of 100 ms add 900 ms. With the 1.15 s given below, the ten-second frame has
        // counted for only 250 ms.
        for (int i = 0; i < 9; i++) { _now += 100; a.Service(); }
        Assert.True(a.ConnectionTroubled); // 1.15 s listened without a word
        Assert.False(a.RoundTripKnown);
        // The bound on the clock ends the loop if no timeout comes, so that the assertion fails
        // instead of the test hanging.
        while (a.IsConnected && _now < 100_000) { _now += 100; a.Service(); }
        Assert.Equal(DisconnectCause.Timeout, a.LastDisconnectCause);
        // The count of silence is back at zero once the connection has ended.
        Assert.InRange(a.SilentMilliseconds, 0, 0);
        Assert.Equal(["connected", "disconnected Timeout"], events);

        // Any word from the service ends the trouble at once.
        var (b, _) = NewClient("Bob");
        b.ConnectUsingSettings();
        Run(() => b.IsConnectedAndReady, b);
        // Twelve frames make 1.2 s without a server step, enough for trouble but well short of the
        // five-second end.
        for (int i = 0; i < 12; i++) { _now += 100; b.Service(); }
        Assert.True(b.ConnectionTroubled);
        // Run steps the server again, so its answers reach the client; the trouble must clear
        // without a new connection.
        Run(() => !b.ConnectionTroubled, b);
        Assert.True(b.IsConnected);
    }

    /// <summary>
    /// Stands in for the game's side of object creation and records what it is asked to do.
    /// </summary>
    private sealed class Factory : INetworkObjectFactory
    {
        public List<int> Created { get; } = new();
        public List<string> Calls { get; } = new();

        public bool Create(NetworkView view, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation)
        {
            Created.Add(view.ViewId);
            // Reads the first argument, so a call sent to these objects has to carry an integer
            // there.
            view.AnyRpc = call => Calls.Add($"{call.Method} {call.Arguments[0].AsInt()}");
            return true;
        }

        /// <summary>
        /// Takes the id out again, so Created lists the objects that still exist and not all that
        /// were ever made.
        /// </summary>
        public void Destroy(NetworkView view) => Created.Remove(view.ViewId);
    }

    [Fact]
    public void Auto_region_connects_to_the_region_that_answers_fastest()
    {
        var log = new ServerLog(null);
        // Port 0 lets the system choose, and live.Port tells which port it was.
        using var live = RoomService.StartUdp(new ServerSettings { Port = 0 }, log, loopbackOnly: true);
        // This socket is bound but never read, so probes sent to it get no answer, and holding the
        // port keeps another program from answering there.
        using var deadSocket = new System.Net.Sockets.UdpClient(new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, 0));
        int deadPort = ((System.Net.IPEndPoint)deadSocket.Client.LocalEndPoint!).Port;
        // The silent region is listed first, so a client that simply took the first entry would
        // fail the test.
        using var client = new RoomClient(new UdpClientTransport(), new ClientSettings
        {
            Regions = [new RegionEndpoint("eu", "127.0.0.1", deadPort), new RegionEndpoint("us", "127.0.0.1", live.Port)],
            RegionProbeTimeout = TimeSpan.FromMilliseconds(500),
        }) { NickName = "Alice", FixedRegion = "" };
        Assert.True(client.ConnectUsingSettings());
        Assert.Equal("FindingBestRegion", client.StateName);
        var clock = Stopwatch.StartNew();
        // Real sockets need real time, so this loop sleeps between calls. Its 4 seconds leave
        // ample room beyond the 500 ms allowed for the probes.
        while (!client.IsConnectedAndReady && clock.ElapsedMilliseconds < 4000) { client.Service(); Thread.Sleep(1); }
        Assert.True(client.IsConnectedAndReady);
        Assert.Equal("us", client.ConnectedRegion);

        using var fixedClient = new RoomClient(new UdpClientTransport(), new ClientSettings { Regions = [new RegionEndpoint("eu", "127.0.0.1", live.Port)] })
        { NickName = "Bob", FixedRegion = "tr" };
        Assert.False(fixedClient.ConnectUsingSettings()); // no service configured for that region
    }

    private sealed class Recorder(List<string> events, RoomClient client) : IRoomClientCallbacks
    {
        public void OnConnectedToMaster() => events.Add("connected");
        public void OnDisconnected(DisconnectCause cause, string text) => events.Add($"disconnected {cause}");
        public void OnJoinedLobby() => events.Add("lobby");
        public void OnCreatedRoom() => events.Add("created");
        /// <summary>
        /// Asks the client at the moment of the callback, so the test fails if the callback fires
        /// before the room state is set.
        /// </summary>
        public void OnJoinedRoom() => events.Add(client.InRoom ? "joined" : "joined but not in room");
        /// <summary>
        /// Keeps the code and leaves out the message, so a change of wording does not break the
        /// expected sequences.
        /// </summary>
        public void OnJoinRoomFailed(FailureCode code, string message) => events.Add($"join failed {code}");
        public void OnLeftRoom() => events.Add("left");
    }
}
