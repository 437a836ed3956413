/*
 * Runs a room server and two games in one process and follows one networked car from its creation
 * on Alice's side to its removal on Bob's. Each game has its own host and client on a shared
 * in-memory wire. Messages and frames advance only while Until steps the server and then the
 * hosts, so an action on one session is followed by a wait on the other's state before that state
 * is asserted. TestCar supplies the streamed value and the remote call that are compared on both
 * sides.
 */
using System.Numerics;
using Sideways.Engine;
using Sideways.Game.Net;
using Sideways.Game.Platform;
using Sideways.Network.Client;
using Sideways.Network.Transport;
using Sideways.Protocol;
using Sideways.Server;

namespace Sideways.Game.Tests.Net;

/// <summary>Two headless games meeting in a room over the in-memory wire, through the game's network session.</summary>
public sealed class OnlineNetworkSessionTests : IDisposable
{
    private const string CarPath = "Player Cars/TestCar";
    private readonly LoopbackNetwork _net = new();
    private readonly RoomServer _server;
    private readonly List<(HeadlessHost Host, OnlineNetworkSession Session)> _games = new();
    /// <summary>
    /// Simulated server time, kept across Until calls so that the server's clock only moves
    /// forward.
    /// </summary>
    private long _now;

    public OnlineNetworkSessionTests()
    {
        _server = new RoomServer(_net.Server, new ServerSettings(), new ServerLog(null));
        _server.Start();
    }

    /// <summary>
    /// A session is built on its host's context, so it is disposed before that host.
    /// </summary>
    public void Dispose()
    {
        foreach (var (host, session) in _games)
        {
            session.Dispose();
            host.Dispose();
        }
    }

    private (HeadlessHost Host, OnlineNetworkSession Session) Game(string nick)
    {
        var host = new HeadlessHost(new GameContext());
        // Registered in each game's own resources, so the path also leads to a prefab with a
        // TestCar on the receiving side.
        host.Context.Resources.RegisterPrefab(CarPath, o => o.AddComponent<TestCar>());
        var client = new RoomClient(_net.CreateClient(), new ClientSettings { Server = new RegionEndpoint("local", "memory", 1) }) { NickName = nick };
        var session = new OnlineNetworkSession(host.Context, client);
        host.Context.SetService<INetworkSession>(session);
        _games.Add((host, session));
        return (host, session);
    }

    /// <summary>
    /// Checks the condition before each round, so one that already holds costs no step; otherwise
    /// it gives up after 3000 rounds of 17, or 51000 on the server's clock. The closing assert
    /// evaluates the condition again, so it must have no side effects and must still hold then.
    /// </summary>
    private void Until(Func<bool> condition)
    {
        for (int i = 0; i < 3000 && !condition(); i++)
        {
            _server.Step(_now += 17);
            foreach (var (host, _) in _games)
            {
                // The games share one process, so each context is made current before its own host
                // steps.
                host.Context.MakeCurrent();
                host.Step();
            }
        }
        Assert.True(condition());
    }

    [Fact]
    public void Cars_made_for_all_stream_their_observed_components_and_answer_calls_by_name()
    {
        var (_, alice) = Game("Alice");
        var (_, bob) = Game("Bob");
        var heard = new Callbacks();
        bob.AddCallbackTarget(heard);
        alice.Client.ConnectUsingSettings();
        bob.Client.ConnectUsingSettings();
        Until(() => alice.IsConnectedAndReady && bob.IsConnectedAndReady);
        Assert.Null(alice.InstantiateForAll(CarPath, Vector3.Zero, Quaternion.Identity, 0)); // not in a room
        alice.Client.CreateRoom("R", new RoomOptions());
        // The room has to exist before Bob can join it by name.
        Until(() => alice.InRoom);
        bob.Client.JoinRoom("R");
        Until(() => bob.InRoom);
        // Comparing the whole list also shows that no lobby or disconnect callback reached Bob on
        // the way.
        Assert.Equal(["connected", "joined"], heard.Events);

        var car = alice.InstantiateForAll(CarPath, new Vector3(1, 0, 2), Quaternion.Identity, 0)!;
        Assert.Equal(1001, alice.GetViewId(car));
        Assert.False(alice.IsOwnedByOtherPlayer(car));
        Until(() => bob.FindViewObject(1001) != null);
        var copy = bob.FindViewObject(1001)!;
        Assert.True(bob.IsOwnedByOtherPlayer(copy));
        Assert.Equal("Alice", bob.GetOwnerNickname(copy));
        Assert.Equal(new Vector3(1, 0, 2), copy.Transform.Position);

        car.GetComponent<TestCar>()!.Points = 4.5f;
        Until(() => copy.GetComponent<TestCar>()!.Points == 4.5f);
        Assert.Equal(0, copy.GetComponent<TestCar>()!.Writes); // a remote copy only reads

        alice.RpcToAll(car, "NetworkPlayerSpawned", 1001, buffered: true);
        Assert.Equal([1001], car.GetComponent<TestCar>()!.Spawned); // runs on the sender at once
        Until(() => copy.GetComponent<TestCar>()!.Spawned.Count == 1);
        Assert.Equal("Alice", copy.GetComponent<TestCar>()!.LastSender);

        // The copy is held in a local because the lookup by id stops finding it; the wait needs
        // both the object destroyed and its id released.
        alice.LeaveRoom(false);
        Until(() => copy.IsDestroyed && bob.FindViewObject(1001) == null);
    }

    private sealed class Callbacks : INetworkCallbackTarget
    {
        public List<string> Events { get; } = new();
        public void OnConnectedToMaster() => Events.Add("connected");
        public void OnDisconnected(string cause) => Events.Add("disconnected " + cause);
        public void OnJoinedLobby() => Events.Add("lobby");
        public void OnLeftLobby() => Events.Add("left lobby");
        public void OnJoinedRoom() => Events.Add("joined");
        public void OnLeftRoom() => Events.Add("left");
    }
}

/// <summary>A car component with one stream block and one remote call.</summary>
public sealed class TestCar : Component, INetworkStreamObserver
{
    public float Points;
    public int Writes;
    public List<int> Spawned { get; } = new();
    public string LastSender = "";

    /// <summary>
    /// Both branches must handle the same values in the same order, here a single float.
    /// </summary>
    public void OnNetworkSerialize(INetworkStream stream)
    {
        if (stream.IsWriting)
        {
            Writes++;
            stream.SendNext(Points);
        }
        else Points = stream.ReceiveFloat();
    }

    [RemoteCall]
    public void NetworkPlayerSpawned(int viewId)
    {
        Spawned.Add(viewId);
        // Read while the call is running; it gives an empty string if the session is of another
        // type or there is no current sender.
        LastSender = (Context.GetService<INetworkSession>() as OnlineNetworkSession)?.CurrentRpcSender?.NickName ?? "";
    }
}
