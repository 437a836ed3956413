/*
 * Runs a real UDP service on four threads with eight clients in two rooms of four, and checks that
 * the rooms work although their players sit on different threads. Connections must first prove to
 * be spread over the shards; only then do car states and one call mean anything here. Counter is
 * the probe: it sends its Value while writing and overwrites it while reading, so a remote copy
 * that leaves zero has received a state.
 */
using System.Numerics;
using Sideways.Network.Client;
using Sideways.Network.Transport;
using Sideways.Protocol;
using Sideways.Server.Tests.Support;

namespace Sideways.Server.Tests;

/// <summary>A service on four threads, each with its own socket on the port: rooms whose players land on different
/// threads work as on one.</summary>
public sealed class ShardedServiceTests
{
    [Fact]
    public void Players_spread_over_the_threads_stream_call_and_follow_the_rules_as_on_one()
    {
        using var server = new LocalServer(new ServerSettings { Threads = 4 });
        var players = Enumerable.Range(0, 8).Select(i => new TestPlayer($"P{i}", server.Port)).ToArray();
        try
        {
            Pump.Connect(players);
            for (int r = 0; r < 2; r++)
            {
                // Players 0 and 4 host; 1 to 3 and 5 to 7 join them. The wait for the host comes
                // first because JoinRoom needs a room that exists.
                var host = players[r * 4];
                host.Client.CreateRoom($"R{r}", new RoomOptions { MaxPlayers = 4 });
                Pump.Until(() => host.Client.InRoom, players);
                foreach (var p in players.Skip(r * 4 + 1).Take(3)) p.Client.JoinRoom($"R{r}");
            }
            Pump.Until(() => players.All(p => p.Client.CurrentRoom?.Players.Count == 4), players);
            var spread = ((UdpServerTransport)server.Service.Transport).ConnectionsPerShard();
            Assert.Equal(8, spread.Sum());
            // A spread of 3, 1, 4, 0 passes; 8, 0, 0, 0 fails, as the rest would then only test a
            // single thread.
            Assert.True(spread.Count(n => n > 0) > 1, $"every player on one thread: {string.Join(",", spread)}");

            // Every car's state reaches the three others of its room, and only them.
            var counters = new Dictionary<TestPlayer, Counter>();
            foreach (var p in players)
            {
                var car = p.Client.Instantiate("Player Cars/Car1", Vector3.Zero, Quaternion.Identity)!;
                // Player 5 with actor number 2 sends 502. The receiving counters start at 0, so
                // any other number shows an arrival.
                car.Observers.Add(counters[p] = new Counter { Value = p.Client.LocalActorNumber + 100 * Array.IndexOf(players, p) });
            }
            Pump.Until(() => players.All(p => p.Client.Views.Count(v => !v.Value.IsMine) == 3), players);
            var seen = new Dictionary<(TestPlayer, int), Counter>();
            foreach (var p in players)
                foreach (var v in p.Client.Views.Values.Where(v => !v.IsMine))
                    v.Observers.Add(seen[(p, v.ViewId)] = new Counter());
            Pump.Until(() => seen.Values.All(c => c.Value != 0), players);

            // A call reaches its own room only, whichever threads its players are on.
            players[0].Client.Rpc(players[0].Client.Views.Values.First(v => v.IsMine), "Hello", RpcTarget.Others, false, "hi");
            Pump.Until(() => players.Skip(1).Take(3).All(p => p.Calls.Count == 1) && players.Skip(4).All(p => p.Calls.Count == 0), players);
            Assert.Equal(0, server.LinesContaining("dropped"));
        }
        finally
        {
            foreach (var p in players) p.Dispose();
        }
    }

    private sealed class Counter : INetworkObserver
    {
        public float Value;

        public void OnSerialize(StateStream stream)
        {
            if (stream.IsWriting) stream.SendNext(Value);
            else Value = stream.ReceiveFloat();
        }
    }
}
