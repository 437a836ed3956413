using Sideways.Network.Client;
using Sideways.Protocol;
using Sideways.Server.Rooms;
using Sideways.Server.Tests.Support;

namespace Sideways.Server.Tests;

/// <summary>
/// A join the directory places on another node, without a cluster: two nodes whose directories name each other.
/// The cluster's own tests cover the redirect between real nodes; these cover where it leads nowhere.
/// </summary>
public sealed class RedirectTests
{
    public enum Elsewhere { NodeNotAnswering, NodesNamingEachOther }

    [Theory]
    [InlineData(Elsewhere.NodeNotAnswering)]
    [InlineData(Elsewhere.NodesNamingEachOther)]
    public void A_redirect_that_leads_nowhere_fails_the_join_and_leaves_the_player_connected_in_the_lobby(Elsewhere where)
    {
        var directoryX = new ElsewhereDirectory("Ghost");
        var directoryY = new ElsewhereDirectory("Ghost");
        using var x = Start(directoryX);
        using var y = Start(directoryY);
        int silent = FreePorts.Udp();
        directoryX.Node = $"127.0.0.1:{(where == Elsewhere.NodeNotAnswering ? silent : y.Port)}";
        directoryY.Node = $"127.0.0.1:{x.Port}";

        using var p = new TestPlayer("Wanderer", x.Port);
        Pump.Connect(p);
        p.Client.JoinLobby();
        Pump.Until(() => p.Client.InLobby, p);
        p.Client.JoinRoom("Ghost");
        Pump.Until(() => p.Has($"join failed {FailureCode.RoomNotFound}"), 20_000, p);
        Pump.Until(() => p.Client.InLobby, p);
        Assert.DoesNotContain("disconnected", p.Events);
        Assert.Equal(1, p.Events.Count(e => e == "connected"));
    }

    private static RoomService Start(IRoomDirectory directory) =>
        RoomService.StartUdp(new ServerSettings { Port = 0 }, new ServerLog(null), loopbackOnly: true, directory: directory);

    /// <summary>A node's own directory that says one room is on <see cref="Node"/>.</summary>
    private sealed class ElsewhereDirectory(string room) : IRoomDirectory
    {
        private readonly InMemoryRoomDirectory _own = new();
        public volatile string Node = "";
        public int RoomCount => _own.RoomCount;
        public int OnlinePlayers => _own.OnlinePlayers;
        public bool TryRegister(string name, string node) => name != room && _own.TryRegister(name, node);
        public void Update(RoomListEntry listing) => _own.Update(listing);
        public void Unregister(string name) => _own.Unregister(name);
        public string? NodeOf(string name) => name == room ? Node : _own.NodeOf(name);
        public string? FindOpenRoom() => _own.FindOpenRoom();
        public void CopyListings(List<RoomListEntry> into) => _own.CopyListings(into);
        public void DrainChanges(List<RoomListEntry> into) => _own.DrainChanges(into);
        public void ReportOnlinePlayers(string node, int count) => _own.ReportOnlinePlayers(node, count);
    }
}
