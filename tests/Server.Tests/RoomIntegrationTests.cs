/*
 * Drives a real room service and several real clients through whole sessions: lobby, rooms,
 * replay, state, scenes and failures. Each test makes its players with Player, connects them, then
 * alternates client calls with waits in Pump, which services just the players passed to it.
 * Results are read from client state or from the event texts and lists that TestPlayer records.
 * xUnit builds a new instance for each test, so server, rooms and actor numbers start afresh, and
 * Dispose ends the players before the service.
 */
using System.Numerics;
using Sideways.Network.Client;
using Sideways.Network.Transport;
using Sideways.Protocol;
using Sideways.Server.Tests.Support;

namespace Sideways.Server.Tests;

/// <summary>A service and several clients in one process over real loopback UDP.</summary>
public sealed class RoomIntegrationTests : IDisposable
{
    private readonly LocalServer _server = new();
    private readonly List<TestPlayer> _players = new();

    /// <summary>
    /// The player is put in the list before the test uses it, so Dispose reaches it even when an
    /// assertion fails midway. It is not connected yet; the test does that through Pump.Connect.
    /// </summary>
    private TestPlayer Player(string nick)
    {
        var p = new TestPlayer(nick, _server.Port);
        _players.Add(p);
        return p;
    }

    public void Dispose()
    {
        foreach (var p in _players) p.Dispose();
        _server.Dispose();
    }

    /// <summary>
    /// Two custom properties but only one lobby key, so a test can tell what the room holds from
    /// what the lobby is shown.
    /// </summary>
    private static RoomOptions TrackRoom(byte max = 4) => new()
    {
        MaxPlayers = max,
        CustomProperties = new PropertyTable { ["scene"] = "Track2", ["secret"] = 7 },
        LobbyProperties = ["scene"],
    };

    /// <summary>
    /// Three roles are needed: the host changes the room, the guest sees it from inside, and the
    /// watcher stays in the lobby and sees only the listing.
    /// </summary>
    [Fact]
    public void Lobby_lists_rooms_as_deltas_and_players_see_each_others_properties()
    {
        var (host, guest, watcher) = (Player("Host"), Player("Guest"), Player("Watcher"));
        // Set before connecting, so the values must travel with the player into the room; the
        // guest reads the host's value below without any update having been sent.
        host.Client.SetLocalPlayerProperties(new PropertyTable { ["Ready"] = false });
        guest.Client.SetLocalPlayerProperties(new PropertyTable { ["Ready"] = false });
        Pump.Connect(host, guest, watcher);
        Assert.Equal("ConnectedToMaster", host.Client.StateName);
        watcher.Client.JoinLobby();
        Pump.Until(() => watcher.Client.InLobby, watcher);

        host.Client.CreateRoom("Room_1", TrackRoom());
        // The host's own entry and the watcher's listing travel over separate connections, so one
        // does not imply the other and both are awaited.
        Pump.Until(() => host.Client.InRoom && watcher.Rooms.ContainsKey("Room_1"), host, watcher);
        var listed = watcher.Rooms["Room_1"];
        Assert.Equal("Track2", listed.CustomProperties["scene"].AsString());
        Assert.False(listed.CustomProperties.ContainsKey("secret")); // only the listed keys reach the lobby
        // One player is the host itself; four is the default of TrackRoom.
        Assert.Equal((1, 4), (listed.PlayerCount, listed.MaxPlayers));
        Assert.True(host.Has("created") && host.Client.IsMasterClient);

        guest.Client.JoinRoom("Room_1");
        // One condition for each client: the guest's join, the host's callback about it, and the
        // new count in the lobby listing.
        Pump.Until(() => guest.Client.InRoom && host.Has("entered Guest") && watcher.Rooms["Room_1"].PlayerCount == 2, host, guest, watcher);
        Assert.False(guest.Client.CurrentRoom!.Players[1].CustomProperties["Ready"].AsBool(true));
        // The sequence is compared in order, so the keys must come as 1 then 2: host first, guest
        // second.
        Assert.Equal(new[] { 1, 2 }, guest.Client.CurrentRoom.Players.Keys);

        guest.Client.SetLocalPlayerProperties(new PropertyTable { ["Ready"] = true });
        // The writer hears its own update too; the two copies arrive in no set order.
        Pump.Until(() => host.Has("props Guest") && guest.Has("props Guest"), host, guest);
        Assert.True(host.Client.CurrentRoom!.Players[2].CustomProperties["Ready"].AsBool());

        // Refused on the client already: only the master client changes the room.
        Assert.False(guest.Client.SetRoomProperties(new PropertyTable { ["scene"] = "Hacked" }));
        Assert.False(guest.Client.SetRoomOpen(false));

        // True only says that the client accepted the request. The effect is awaited next by two
        // routes: the callback inside the room, and the listing, which carries the value because
        // "scene" is a lobby key.
        Assert.True(host.Client.SetRoomProperties(new PropertyTable { ["scene"] = "Track3" }));
        Pump.Until(() => guest.Has("room props") && watcher.Rooms["Room_1"].CustomProperties["scene"].AsString() == "Track3", host, guest, watcher);

        Assert.True(host.Client.SetRoomOpen(false)); // closing takes the room off every list
        Pump.Until(() => !watcher.Rooms.ContainsKey("Room_1"), host, guest, watcher);
        // The watcher asks by name for a room its list no longer shows, so the refusal has to come
        // as a failure callback. Afterwards it is still in the lobby, not merely at the master
        // server.
        watcher.Client.JoinRoom("Room_1");
        Pump.Until(() => watcher.Has("join failed RoomClosed"), watcher);
        Assert.Equal(ClientState.JoinedLobby, watcher.Client.State);
    }

    /// <summary>
    /// Joins are awaited one at a time, which fixes the actor numbers the rest relies on: Alice 1,
    /// Bob 2, Carol 3.
    /// </summary>
    [Fact]
    public void Master_client_passes_to_the_lowest_actor_and_actor_numbers_are_never_reused()
    {
        var (a, b, c) = (Player("Alice"), Player("Bob"), Player("Carol"));
        Pump.Connect(a, b, c);
        a.Client.CreateRoom("R", TrackRoom());
        Pump.Until(() => a.Client.InRoom, a);
        b.Client.JoinRoom("R");
        Pump.Until(() => b.Client.InRoom, b);
        c.Client.JoinRoom("R");
        Pump.Until(() => c.Client.InRoom && a.Client.CurrentRoom!.PlayerCount == 3, a, b, c);

        a.Client.LeaveRoom();
        // With actor 1 gone, 2 and 3 remain, so the lower one, Bob, must be announced to both
        // remaining players.
        Pump.Until(() => a.Has("left") && b.Has("master Bob") && c.Has("master Bob"), a, b, c);
        Assert.True(b.Client.IsMasterClient);
        Assert.Equal(ClientState.ConnectedToMaster, a.Client.State); // ready for lobby work without a new login

        a.Client.JoinRoom("R");
        Pump.Until(() => a.Client.InRoom, a, b, c);
        // Number 1 is free again, yet the returning player gets the next unused one: 1, 2 and 3
        // were given out, so 4.
        Assert.Equal(4, a.Client.LocalActorNumber);

        // Kick: honoured from the master only; the kicked player is back at the master server.
        Assert.False(c.Client.Kick(2));
        // Kick takes an actor number: 3 is Carol, whose own attempt on 2, Bob, was refused just
        // above.
        Assert.True(b.Client.Kick(3));
        Pump.Until(() => c.Has("left") && a.Has("player left Carol"), a, b, c);
        Assert.False(c.Client.InRoom);
        // Being kicked ends the stay in the room, not the connection.
        Assert.True(c.Client.IsConnectedAndReady);
    }

    /// <summary>
    /// Builds a room history of two objects, two buffered calls and one unbuffered call, then
    /// checks what a newcomer receives before and after one of the authors leaves.
    /// </summary>
    [Fact]
    public void Late_joiner_gets_objects_and_buffered_calls_replayed_with_the_real_sender()
    {
        var (a, b, late) = (Player("Alice"), Player("Bob"), Player("Late"));
        Pump.Connect(a, b, late);
        a.Client.CreateRoom("R", TrackRoom());
        Pump.Until(() => a.Client.InRoom, a);
        b.Client.JoinRoom("R");
        Pump.Until(() => b.Client.InRoom, a, b);

        var car = a.Client.Instantiate("Player Cars/Car1", new Vector3(1, 2, 3), Quaternion.Identity)!;
        // The expected ids fit the actor number times 1000 plus the object's place: 1001 is actor
        // 1's first object, and 2001 further down is actor 2's.
        Assert.Equal(1001, car.ViewId);
        a.Client.Rpc(car, "NetworkPlayerSpawned", RpcTarget.All, buffered: true, car.ViewId);
        a.Client.Rpc(car, "Hello", RpcTarget.Others, buffered: false, "only those present");
        Pump.Until(() => b.Calls.Count == 2, a, b); // so the room's history has one order to check
        var bobCar = b.Client.Instantiate("Player Cars/Car2", Vector3.Zero, Quaternion.Identity)!;
        b.Client.Rpc(bobCar, "NetworkPlayerSpawned", RpcTarget.All, buffered: true, bobCar.ViewId);
        // Bob has three calls: two from Alice and his own. Alice has two: her own and Bob's,
        // because "Hello" went to the others only.
        Pump.Until(() => b.Calls.Count == 3 && a.Calls.Count == 2, a, b);
        Assert.Equal(1, a.Calls.Count(c => c.Method == "NetworkPlayerSpawned" && c.SenderActor == 1)); // "All" runs locally too

        late.Client.JoinRoom("R");
        // Two calls are expected, the buffered ones, though three were sent in the room.
        Pump.Until(() => late.Client.InRoom && late.Calls.Count == 2, a, b, late);
        Assert.Equal(new[] { "Player Cars/Car1", "Player Cars/Car2" }, late.Created);
        // Each replayed call keeps its author's actor number beside the view id passed as
        // argument, so the pairs show that neither the host nor the newcomer is named as sender of
        // Bob's call.
        Assert.Equal(new[] { (1, 1001), (2, 2001) }, late.Calls.Select(c => (c.SenderActor, c.Arguments[0].AsInt())));
        Assert.Equal("Alice", late.Calls[0].Sender!.NickName);
        Assert.DoesNotContain(late.Calls, c => c.Method == "Hello");

        // The author leaves: its objects go for everyone and its buffered calls are no longer replayed.
        b.Client.LeaveRoom();
        // 2001 is Bob's car; both remaining players must be told to destroy it before the next
        // newcomer joins.
        Pump.Until(() => a.Has("destroyed 2001") && late.Has("destroyed 2001"), a, b, late);
        var later = Player("Later");
        Pump.Connect(later);
        later.Client.JoinRoom("R");
        Pump.Until(() => later.Client.InRoom && later.Calls.Count == 1, a, late, later);
        // The wait above ends at the first call. Pumping on gives a wrongly kept second call time
        // to arrive, without which Assert.Single could pass too early.
        Pump.For(100, a, late, later);
        Assert.Equal(new[] { "Player Cars/Car1" }, later.Created);
        Assert.Single(later.Calls);
    }

    /// <summary>
    /// Covers two flows from the master: object state written by an observer on the owner's view
    /// and read by one on the remote copy, and scene loads that the others follow.
    /// </summary>
    [Fact]
    public void State_streams_to_remote_copies_and_scenes_follow_the_master()
    {
        var (a, b) = (Player("Alice"), Player("Bob"));
        Pump.Connect(a, b);
        a.Client.CreateRoom("R", TrackRoom());
        Pump.Until(() => a.Client.InRoom, a);
        b.Client.JoinRoom("R");
        Pump.Until(() => b.Client.InRoom, a, b);

        // Position, speed, gear and drifting differ from the defaults of a new Observed, so
        // finding them on the other side means they were received.
        var sent = new Observed { Position = new Vector3(5, 0, -2), Speed = 42.5f, Gear = 3, Drifting = true };
        var car = a.Client.Instantiate("Player Cars/Car1", Vector3.Zero, Quaternion.Identity)!;
        car.Observers.Add(sent);
        // The remote view exists only once the instantiation has arrived, and the receiving
        // observer can be attached only then.
        Pump.Until(() => b.Client.Views.ContainsKey(car.ViewId), a, b);
        var received = new Observed();
        b.Client.Views[car.ViewId].Observers.Add(received);
        // One OnSerialize call reads all five fields, so the gear serves as the sign that a whole
        // state is in.
        Pump.Until(() => received.Gear == 3, a, b);
        Assert.Equal((sent.Position, sent.Speed, sent.Drifting, sent.Heading), (received.Position, received.Speed, received.Drifting, received.Heading));
        Assert.False(b.Client.Views[car.ViewId].IsMine);

        a.Client.LoadLevel(2, "Track2");
        Pump.Until(() => b.ScenesLoaded.Contains(2), a, b);
        // The master loads the scene once itself; a second entry would mean its own message came
        // back to it.
        Assert.Equal(new[] { 2 }, a.ScenesLoaded);

        Assert.False(b.Client.IsMasterClient);
        b.Client.LoadLevel(1); // a non-master loads only for itself
        var late = Player("Late");
        Pump.Connect(late);
        late.Client.JoinRoom("R");
        Pump.Until(() => late.Client.InRoom, a, b, late);
        // The newcomer is given the master's scene 2, not the scene 1 that Bob loaded for himself
        // in the meantime.
        Assert.Equal(new[] { 2 }, late.ScenesLoaded);
        Assert.Equal(new[] { 2 }, a.ScenesLoaded);
        Assert.True(a.Client.RoundTripTime >= 0);
    }

    /// <summary>
    /// Brings on each refusal in turn, with the room state built so that only one reason fits, and
    /// ends by stopping the service under connected clients.
    /// </summary>
    [Fact]
    public void Random_join_create_failures_and_a_stopped_server_are_reported()
    {
        var (a, b) = (Player("Alice"), Player("Bob"));
        Pump.Connect(a, b);
        a.Client.JoinRandomRoom();
        // No room exists yet, so a random join has nothing to pick.
        Pump.Until(() => a.Has("random failed NoOpenRoom"), a);
        a.Client.CreateRoom("Duo", TrackRoom(max: 2));
        Pump.Until(() => a.Client.InRoom, a);
        b.Client.CreateRoom("Duo", TrackRoom());
        Pump.Until(() => b.Has("create failed RoomExists"), b);
        // "Duo" is the only room and has one of two places taken, so the random join must land
        // there. That fills it, which the RoomFull check below needs.
        b.Client.JoinRandomRoom();
        Pump.Until(() => b.Client.InRoom, a, b);
        var c = Player("Carol");
        Pump.Connect(c);
        c.Client.JoinRoom("Duo");
        Pump.Until(() => c.Has("join failed RoomFull"), c);

        _server.Service.Stop();
        // Alice and Bob are in a room while Carol is not, so the notice has to reach clients in
        // both situations.
        Pump.Until(() => a.Cause != null && b.Cause != null && c.Cause != null, a, b, c);
        Assert.Equal(DisconnectCause.DisconnectByServer, a.Cause);
        Assert.Equal("Server shutting down", a.CauseText);
        Assert.True(a.Has("left")); // in a room: the room is left before the disconnect is reported
        Assert.Equal(ClientState.Disconnected, a.Client.State);
    }

    /// <summary>
    /// Test state that serves as both ends of a stream: the same class writes on the owner's view
    /// and reads on the remote copy.
    /// </summary>
    private sealed class Observed : INetworkObserver
    {
        public Vector3 Position;
        public float Speed;
        public int Gear;
        public bool Drifting;
        public Quaternion Heading = Quaternion.CreateFromYawPitchRoll(0.5f, 0, 0);

        public void OnSerialize(StateStream stream)
        {
            if (stream.IsWriting)
            {
                stream.SendNext(Position); stream.SendNext(Speed); stream.SendNext(Gear); stream.SendNext(Drifting); stream.SendNext(Heading);
                return;
            }
            // Values are taken in the order and types in which the writing branch sends them; a
            // field added to one branch must be added at the same place in the other.
            Position = stream.ReceiveVector3(); Speed = stream.ReceiveFloat(); Gear = stream.ReceiveInt();
            Drifting = stream.ReceiveBool(); Heading = stream.ReceiveQuaternion();
        }
    }
}
