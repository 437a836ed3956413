/*
 * Sends damaged messages to a RoomServer over the in-memory network while a host and a guest sit
 * in room "R". Samples encodes valid messages, Mutate damages a copy, and a RogueConnection sends
 * it; once the server has disconnected that rogue, a new one takes its place and joins again. The
 * test moves the server's time by hand, through Step or directly in the loop. At the end it reads
 * the collected log lines and the players' view of the room, then sends one last call between
 * them.
 */
using System.Numerics;
using Sideways.Network.Transport;
using Sideways.Protocol;
using Sideways.Protocol.Messages;
using Sideways.Server.Tests.Support;

namespace Sideways.Server.Tests;

/// <summary>A hundred thousand mutated copies of real messages, sent in memory so the test stays quick: every one
/// is handled or refused, never crashes the service, and never touches the room of the players who behave.</summary>
public sealed class MutatedMessageTests
{
    [Fact]
    public void Mutated_messages_never_fault_the_service_nor_harm_the_room()
    {
        var net = new LoopbackNetwork();
        var log = new ServerLog(null);
        var lines = new List<string>();
        // Subscribed before the server starts, so the list also holds its first lines.
        log.LineWritten += lines.Add;
        var server = new RoomServer(net.Server, new ServerSettings(), log);
        server.Start();
        // Shared by Step and the sending loop, so the server's time only rises, by 5 per step.
        long now = 0;
        var host = new TestPlayer("Host", 1, transport: net.CreateClient());
        var guest = new TestPlayer("Guest", 1, transport: net.CreateClient());
        void Step(int times = 1)
        {
            for (int i = 0; i < times; i++)
            {
                server.Step(now += 5);
                host.Client.Service();
                guest.Client.Service();
            }
        }
        // Gives up after 3000 rounds, which is 15,000 on the server's clock. The condition is then
        // evaluated once more for the assertion, so it must be harmless to repeat.
        void Until(Func<bool> condition)
        {
            for (int i = 0; i < 3000 && !condition(); i++) { Step(); Thread.Sleep(1); }
            Assert.True(condition());
        }

        host.Client.ConnectUsingSettings();
        guest.Client.ConnectUsingSettings();
        Until(() => host.Client.IsConnectedAndReady && guest.Client.IsConnectedAndReady);
        host.Client.CreateRoom("R", new RoomOptions { CustomProperties = new PropertyTable { ["scene"] = "Track2" } });
        Until(() => host.Client.InRoom);
        guest.Client.JoinRoom("R");
        Until(() => guest.Client.InRoom);
        var car = host.Client.Instantiate("Player Cars/Car1", Vector3.Zero, Quaternion.Identity)!;
        Until(() => guest.Client.Views.ContainsKey(car.ViewId));

        var samples = Samples();
        // The fixed seed repeats the same choice of samples and edits on each run.
        var rng = new Random(99);
        RogueConnection? rogue = null;
        int sent = 0, rogues = 0;
        while (sent < 100_000)
        {
            // True on the first pass and after each drop, so the flow of messages never ends with
            // a single refused connection.
            if (rogue == null || rogue.Cause != null)
            {
                rogue = new RogueConnection(net.CreateClient(), 1);
                rogues++;
                // The server has to take in the new connection before the rogue polls. The join
                // that follows is sent undamaged, so that later messages can reach the handlers
                // for players in a room.
                Step();
                rogue.Poll();
                rogue.Send(new JoinRoomMessage("R"));
            }
            var (bytes, delivery) = samples[rng.Next(samples.Count)];
            var mutated = Mutate(bytes, rng);
            // About one message in ten goes out as State whatever its usual delivery, which brings
            // reliable messages to the state path too.
            rogue.Send(mutated, rng.Next(10) == 0 ? Delivery.State : delivery);
            sent++;
            // Messages pile up in groups of eight before the server runs. A drop is noticed only
            // at this poll, so some messages may still be sent after the one that caused it.
            if (sent % 8 == 0)
            {
                server.Step(now += 5);
                rogue.Poll();
            }
            // Host and guest are serviced only here, 200 times in all, which keeps the loop quick.
            if (sent % 500 == 0) Step();
        }
        // Lets the last drops and room updates reach the players before the checks.
        Step(20);

        Assert.DoesNotContain(lines, l => l.Contains("error handling", StringComparison.Ordinal));
        // Each drop must leave exactly one line: a missing or a repeated one makes the counts
        // differ.
        Assert.Equal(server.DroppedCount, lines.Count(l => l.Contains("dropped", StringComparison.Ordinal)));
        Assert.True(rogues > 100, $"only {rogues} rogues: the mutations should be refused often");
        var room = guest.Client.CurrentRoom!;
        Assert.True(host.Client.IsMasterClient);
        // No sample carries "Track2", so a scene taken over from a rogue would show here.
        Assert.Equal("Track2", room.CustomProperties["scene"].AsString());
        Assert.True(guest.Client.Views.ContainsKey(car.ViewId));
        Assert.Empty(guest.ScenesLoaded);
        int before = guest.Calls.Count;
        host.Client.Rpc(car, "Hello", Protocol.RpcTarget.Others, false, "still here");
        Until(() => guest.Calls.Count == before + 1);
    }

    /// <summary>
    /// Applies one to three edits to a copy, so the shared sample stays intact. Removal skips index
    /// 0 and truncation keeps at least one byte, so a non-empty message never becomes empty.
    /// </summary>
    private static byte[] Mutate(byte[] original, Random rng)
    {
        var b = new List<byte>(original);
        int edits = rng.Next(1, 4);
        for (int e = 0; e < edits; e++)
        {
            switch (rng.Next(5))
            {
                // Flips a single bit: with a shift of 3, 0x05 becomes 0x0D. If a guard in this
                // switch fails, the edit falls to the default branch.
                case 0 when b.Count > 0: b[rng.Next(b.Count)] ^= (byte)(1 << rng.Next(8)); break;
                case 1 when b.Count > 0: b[rng.Next(b.Count)] = (byte)rng.Next(256); break;
                case 2 when b.Count > 1: b.RemoveAt(rng.Next(1, b.Count)); break;
                case 3: b.Insert(rng.Next(b.Count + 1), (byte)rng.Next(256)); break;
                default:
                    // Leaves the switch, not the loop: this edit is spent without a change and the
                    // next one still runs.
                    if (b.Count <= 1) break;
                    // With 5 bytes, keep is 1 to 4, so at least one byte is always cut off.
                    int keep = rng.Next(1, b.Count);
                    b.RemoveRange(keep, b.Count - keep);
                    break;
            }
        }
        // The result may be sent as State, so it is held to that limit; otherwise size alone could
        // get it refused before its content is read.
        if (b.Count > ProtocolLimits.MaxStateMessage) b.RemoveRange(ProtocolLimits.MaxStateMessage, b.Count - ProtocolLimits.MaxStateMessage);
        return b.ToArray();
    }

    /// <summary>
    /// Mixes what a guest may send, such as joins and chat calls, with what only others may do,
    /// such as kicking the host, so that edits start from both accepted and refused messages.
    /// </summary>
    private static List<(byte[], Delivery)> Samples()
    {
        var options = new RoomOptions { MaxPlayers = 4, CustomProperties = new PropertyTable { ["scene"] = "Track9", ["n"] = 3, ["f"] = 1.5f }, LobbyProperties = ["scene"] };
        IMessage[] messages =
        [
            new JoinLobbyMessage(), new LeaveLobbyMessage(), new CreateRoomMessage("Other", options), new JoinRoomMessage("R"),
            new JoinRandomRoomMessage(), new JoinOrCreateRoomMessage("R", options), new LeaveRoomMessage(),
            new SetPlayerPropertiesMessage(0, new PropertyTable { ["Ready"] = true, ["pos"] = NetValue.From(Vector3.One) }),
            new SetRoomPropertiesMessage(new PropertyTable { ["scene"] = "X" }), new SetRoomFlagsMessage(false, true),
            new LoadSceneMessage(3, "Track3"), new KickPlayerMessage(1),
            new RpcMessage(1001, "NetworkPlayerSpawned", RpcTarget.All, true, [NetValue.From(1001)]),
            new RpcMessage(5, "RPCChat", RpcTarget.Others, true, ["Rogue", "hello"]),
            new InstantiateMessage(3001, "Player Cars/Car1", Vector3.One, Quaternion.Identity, 0), new DestroyMessage(1001),
            new PingMessage(12345),
        ];
        var list = new List<(byte[], Delivery)>();
        foreach (var m in messages)
        {
            var w = new WireWriter();
            MessageCodec.Write(m, w);
            list.Add((w.ToArray(), Delivery.Reliable));
        }
        // State has a header of its own and does not go through MessageCodec, so this sample is
        // built separately. It names view 1001, which the rogue does not own.
        var s = new WireWriter();
        StateHeader.Write(s, 1001);
        s.WriteVector3(Vector3.One);
        list.Add((s.ToArray(), Delivery.State));
        return list;
    }
}
