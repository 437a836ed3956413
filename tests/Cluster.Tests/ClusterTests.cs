using System.Diagnostics;
using System.Numerics;
using Sideways.Cluster.Tests.Support;
using Sideways.Network.Client;
using Sideways.Protocol;
using Sideways.Server.Tests.Support;
using Xunit.Abstractions;

namespace Sideways.Cluster.Tests;

/// <summary>
/// Three nodes on loopback sharing one lobby through a real Redis: listings reach every node, players follow the
/// redirect to the node hosting their room, and a node killed outright leaves the lobby and can come back.
/// Bounds are generous (a busy machine); the issue's own figures (1 s listings, 10 s for a dead node) are
/// measured by the cluster bench and checked here with room to spare only where the test names them.
/// </summary>
public sealed class ClusterTests(ClusterFixture cluster, ITestOutputHelper output) : IClassFixture<ClusterFixture>
{
    private const int Listed = 10_000;

    private ClusterFixture.Node A => cluster.Nodes[0];
    private ClusterFixture.Node B => cluster.Nodes[1];
    private ClusterFixture.Node C => cluster.Nodes[2];

    private static void Require() =>
        Assert.True(RedisEnvironment.ServerPath != null, "redis-server is required here (CI or SIDEWAYS_REQUIRE_REDIS=1) but was not found.");

    [RedisFact]
    public void A_room_of_one_node_is_listed_on_every_node_and_the_counts_cover_the_cluster()
    {
        Require();
        using var host = A.Player("Hostess");
        using var b = B.Player("Bartholomew");
        using var c = C.Player("Cecilia");
        Pump.Connect(host, b, c);
        b.Client.JoinLobby();
        c.Client.JoinLobby();
        Pump.Until(() => b.Client.InLobby && c.Client.InLobby, host, b, c);

        host.Client.CreateRoom("Harbour", new RoomOptions { MaxPlayers = 4, CustomProperties = new() { ["track"] = "Track3" }, LobbyProperties = ["track"] });
        Pump.Until(() => host.Client.InRoom, host, b, c);
        // Listed first as made, then with its first player: wait for the latter on both.
        Pump.Until(() => b.Rooms.TryGetValue("Harbour", out var r) && r.PlayerCount == 1 &&
                         c.Rooms.TryGetValue("Harbour", out r) && r.PlayerCount == 1, Listed, host, b, c);
        var seen = c.Rooms["Harbour"];
        Assert.Equal((1, 4, "Track3"), (seen.PlayerCount, seen.MaxPlayers, seen.CustomProperties["track"].AsString()));
        // The counts are the cluster's: three players on three nodes, and the room hosted elsewhere.
        Pump.Until(() => c.Client.OnlinePlayers >= 3 && c.Client.RoomCount >= 1, Listed, host, b, c);

        // A change of the listing and the room's end travel the same way.
        host.Client.SetRoomVisible(false);
        Pump.Until(() => !b.Rooms.ContainsKey("Harbour") && !c.Rooms.ContainsKey("Harbour"), Listed, host, b, c);
        host.Client.SetRoomVisible(true);
        Pump.Until(() => c.Rooms.ContainsKey("Harbour"), Listed, host, b, c);
        host.Client.LeaveRoom();
        Pump.Until(() => !b.Rooms.ContainsKey("Harbour") && !c.Rooms.ContainsKey("Harbour"), Listed, host, b, c);
    }

    [RedisFact]
    public void Rooms_made_without_a_name_get_names_unique_over_the_cluster_and_a_taken_name_is_refused_everywhere()
    {
        Require();
        var players = cluster.Nodes.SelectMany(n => Enumerable.Range(0, 3).Select(i => n.Player($"Maker{n.Name}{i}"))).ToArray();
        try
        {
            Pump.Connect(players);
            foreach (var p in players) p.Client.CreateRoom("", new RoomOptions { MaxPlayers = 4 });
            Pump.Until(() => players.All(p => p.Client.InRoom), Listed, players);
            var names = players.Select(p => p.Client.CurrentRoom!.Name).ToList();
            Assert.Equal(names.Count, names.Distinct().Count());

            // Once listed, the name of a room on A cannot be taken on C.
            using var late = C.Player("Latecomer");
            Pump.Connect(late);
            string taken = players[0].Client.CurrentRoom!.Name;
            Pump.Until(() =>
            {
                late.Client.JoinLobby();
                return late.Client.InLobby || late.Rooms.ContainsKey(taken);
            }, Listed, [.. players, late]);
            Pump.Until(() => late.Rooms.ContainsKey(taken), Listed, [.. players, late]);
            late.Client.CreateRoom(taken, new RoomOptions());
            Pump.Until(() => late.Has($"create failed {FailureCode.RoomExists}"), Listed, [.. players, late]);
        }
        finally
        {
            foreach (var p in players) p.Dispose();
        }
    }

    public enum Way { ByName, JoinOrCreate, QuickMatch }

    public enum Failure { KillDirectoryHost, KillOther, StopOther }

    [RedisTheory]
    [InlineData(Way.ByName)]
    [InlineData(Way.JoinOrCreate)]
    [InlineData(Way.QuickMatch)]
    public void A_player_of_another_node_follows_the_redirect_into_the_room_and_streams_its_car(Way way)
    {
        Require();
        string room = $"Pier {way}";
        using var host = A.Player("HostOfPier");
        using var guest = B.Player($"Guest{way}");
        Pump.Connect(host, guest);
        host.Client.CreateRoom(room, new RoomOptions { MaxPlayers = 4 });
        guest.Client.JoinLobby();
        Pump.Until(() => host.Client.InRoom && guest.Client.InLobby, host, guest);
        Pump.Until(() => guest.Rooms.ContainsKey(room), Listed, host, guest);

        switch (way)
        {
            case Way.ByName: guest.Client.JoinRoom(room); break;
            case Way.JoinOrCreate: guest.Client.JoinOrCreateRoom(room, new RoomOptions { MaxPlayers = 4 }); break;
            case Way.QuickMatch: guest.Client.JoinRandomRoom(); break;
        }
        Pump.Until(() => guest.Client.InRoom, Listed, host, guest);
        Assert.Equal(room, guest.Client.CurrentRoom!.Name);
        Pump.Until(() => host.Has($"entered Guest{way}"), host, guest);
        // Nothing of the hop shows: no disconnect, no second arrival at the master server, no failure.
        Assert.Equal(1, guest.Events.Count(e => e == "connected"));
        Assert.DoesNotContain(guest.Events, e => e.Contains("failed", StringComparison.Ordinal) || e == "disconnected");
        Assert.Equal(2, guest.Client.CurrentRoom.PlayerCount);

        // The guest's car reaches the host's game with its stream.
        var car = guest.Client.Instantiate("Player Cars/Coupe", Vector3.Zero, Quaternion.Identity);
        Assert.NotNull(car);
        var sender = new CarStream(x: 12.5f);
        car.Observers.Add(sender);
        Pump.Until(() => host.Client.Views.ContainsKey(car.ViewId), host, guest);
        var copy = new CarStream();
        host.Client.Views[car.ViewId].Observers.Add(copy);
        Pump.Until(() => copy.Received >= 5, host, guest);
        Assert.Equal(12.5f, copy.X);
    }

    [RedisTheory]
    [InlineData(Failure.KillDirectoryHost)]
    [InlineData(Failure.KillOther)]
    [InlineData(Failure.StopOther)]
    public void A_failed_node_leaves_every_lobby_within_ten_seconds_and_rejoins_when_restarted(Failure failure)
    {
        Require();
        // Killing the node that holds the directory adds its loss: the other nodes' rooms must come back in the
        // directory started afresh elsewhere. Any other node goes through the cluster's membership alone; one
        // stopped by SIGTERM says goodbye to its players and to the directory.
        var directory = cluster.DirectoryHost();
        var victim = failure == Failure.KillDirectoryHost ? directory : cluster.Nodes.First(n => n != directory);
        var others = cluster.Nodes.Where(n => n != victim).ToArray();
        string doomedRoom = $"Doomed {failure}", survivorRoom = $"Survivor {failure}", rebuilt = $"Rebuilt {failure}";
        using var doomed = victim.Player("Doomed");
        using var survivor = others[0].Player("Survivor");
        using var watcher = others[1].Player("Watcher");
        TestPlayer[] all = [doomed, survivor, watcher];
        Pump.Connect(all);
        doomed.Client.CreateRoom(doomedRoom, new RoomOptions());
        survivor.Client.CreateRoom(survivorRoom, new RoomOptions());
        watcher.Client.JoinLobby();
        Pump.Until(() => watcher.Rooms.ContainsKey(doomedRoom) && watcher.Rooms.ContainsKey(survivorRoom), Listed, all);

        var clock = Stopwatch.StartNew();
        if (failure == Failure.StopOther)
        {
            Assert.Equal(0, victim.Process!.Terminate(ClusterFixture.StartTimeoutMs));
            Pump.Until(() => doomed.CauseText == "Server shutting down", all);
        }
        else victim.Kill();
        Pump.Until(() => !watcher.Rooms.ContainsKey(doomedRoom), 20_000, survivor, watcher);
        var gone = clock.Elapsed;
        // The directory lived on the killed node: the rooms of the living are registered again, and stay.
        Pump.For(2000, survivor, watcher);
        Assert.True(watcher.Rooms.ContainsKey(survivorRoom), "a living node's room left the lobby with the directory");
        Assert.True(gone < TimeSpan.FromSeconds(10), $"the failed node's room was listed for {gone.TotalSeconds:F1} s");
        output.WriteLine($"the failed node's room left the lobby after {gone.TotalSeconds:F1} s");

        // Restarted, the node rejoins: its lobby lists the others' rooms and its new room reaches theirs.
        victim.Start();
        using var back = victim.Player("Returning");
        Pump.Connect(back);
        back.Client.JoinLobby();
        Pump.Until(() => back.Rooms.ContainsKey(survivorRoom), Listed, back, survivor, watcher);
        back.Client.LeaveLobby();
        back.Client.CreateRoom(rebuilt, new RoomOptions());
        Pump.Until(() => watcher.Rooms.ContainsKey(rebuilt), Listed, back, survivor, watcher);
    }

    [RedisFact]
    public void With_Redis_gone_the_nodes_keep_their_rooms_and_when_it_is_back_empty_the_cluster_goes_on()
    {
        Require();
        using var host = A.Player("Keeper");
        using var guest = A.Player("Visitor");
        using var watcher = B.Player("Onlooker");
        TestPlayer[] all = [host, guest, watcher];
        Pump.Connect(all);
        host.Client.CreateRoom("Lighthouse", new RoomOptions());
        watcher.Client.JoinLobby();
        Pump.Until(() => watcher.Rooms.ContainsKey("Lighthouse"), Listed, all);
        int[] before = cluster.Nodes.Select(n => n.Process!.Count("unreachable")).ToArray();

        cluster.KillRedis();
        // Each node says so once, and goes on serving its room: a player of its own still joins it.
        Pump.Until(() => cluster.Nodes.All(n => n.Process!.Count("unreachable") > before[Array.IndexOf(cluster.Nodes, n)]), Listed, all);
        guest.Client.JoinRoom("Lighthouse");
        Pump.Until(() => guest.Client.InRoom && host.Has("entered Visitor"), Listed, all);
        Pump.For(3000, all);
        Assert.All(cluster.Nodes, n => Assert.Equal(before[Array.IndexOf(cluster.Nodes, n)] + 1, n.Process!.Count("unreachable")));

        // Back, without the data it had (nothing was saved): listings go on and a node restarted now joins them.
        cluster.StartRedis();
        foreach (var n in cluster.Nodes) n.Process!.WaitFor("reachable again", ClusterFixture.StartTimeoutMs);
        C.Kill();
        C.Start();
        using var late = C.Player("Latecomer2");
        Pump.Connect(late);
        late.Client.CreateRoom("Afterwards", new RoomOptions());
        // The nodes that ran through the outage find themselves missing from the new table and join again.
        Pump.Until(() => watcher.Rooms.ContainsKey("Afterwards") && watcher.Rooms.TryGetValue("Lighthouse", out var r) && r.PlayerCount == 2,
            ClusterFixture.StartTimeoutMs, [.. all, late]);
        Assert.All(new[] { A, B }, n => Assert.Equal(1, n.Process!.Count("joined the cluster again")));
    }

    /// <summary>One float of car state each way.</summary>
    private sealed class CarStream(float x = 0) : INetworkObserver
    {
        public float X { get; private set; } = x;
        public int Received { get; private set; }

        public void OnSerialize(StateStream s)
        {
            if (s.IsWriting) { s.SendNext(X); return; }
            X = s.ReceiveFloat();
            Received++;
        }
    }
}
