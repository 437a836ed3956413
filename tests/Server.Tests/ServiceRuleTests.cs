using System.Numerics;
using Sideways.Network.Transport;
using Sideways.Protocol;
using Sideways.Protocol.Messages;
using Sideways.Server.Tests.Support;

namespace Sideways.Server.Tests;

/// <summary>The service's rules at their exact edges, in memory on a simulated clock: who a change is reported
/// under, the size and rate limits, actor numbers and the cap on buffered events.</summary>
public sealed class ServiceRuleTests
{
    private static byte[] Encode(IMessage m)
    {
        var w = new WireWriter();
        MessageCodec.Write(m, w);
        return w.ToArray();
    }

    [Theory]
    [InlineData(0)] // the game's own client names no actor (it does so before joining too)
    [InlineData(2)] // its own number
    public void Other_players_receive_a_players_properties_under_its_real_actor_number(int claimed)
    {
        var s = new MemoryService();
        var host = s.Connect("Host");
        var guest = s.Connect("Guest");
        Assert.Equal(2, guest.Actor);

        guest.Send(new SetPlayerPropertiesMessage(claimed, new PropertyTable { ["car"] = "Bison" }));
        s.Step();

        var seen = host.Last<PlayerPropertiesMessage>();
        Assert.Equal((guest.Actor, "Bison"), (seen.Actor, seen.Changed["car"].AsString()));
        Assert.Null(guest.DroppedBecause);

        // Set outside a room, under actor 0: a room joined later receives them with the player's number there.
        var late = s.Connect("Late", room: null);
        late.Send(new SetPlayerPropertiesMessage(0, new PropertyTable { ["car"] = "Hornet" }));
        late.Send(new JoinRoomMessage("R"));
        s.Step();
        var joined = host.Last<PlayerJoinedMessage>().Player;
        Assert.Equal((late.Actor, "Hornet"), (joined.Actor, joined.Properties["car"].AsString()));
    }

    /// <summary>A message of exactly <paramref name="size"/> bytes that the service relays to the room when it
    /// accepts it: a player's properties (reliable) or a state of the sender's own car.</summary>
    private static byte[] MessageOfSize(int size, Delivery delivery, int viewId)
    {
        if (delivery == Delivery.State)
        {
            var w = new WireWriter();
            StateHeader.Write(w, viewId);
            w.WriteBytes(new byte[size - StateHeader.Size]);
            return w.ToArray();
        }
        for (int count = 1; count <= ProtocolLimits.MaxProperties; count++)
            for (int last = 0; last <= ProtocolLimits.MaxStringValue; last++)
            {
                var table = new PropertyTable();
                for (int i = 0; i < count; i++)
                    table[$"p{i:00}"] = new string('x', i == count - 1 ? last : ProtocolLimits.MaxStringValue);
                var bytes = Encode(new SetPlayerPropertiesMessage(0, table));
                if (bytes.Length == size) return bytes;
            }
        throw new InvalidOperationException($"no properties message of {size} bytes");
    }

    [Theory]
    [InlineData(Delivery.Reliable, ProtocolLimits.MaxReliableMessage)]
    [InlineData(Delivery.State, ProtocolLimits.MaxStateMessage)]
    public void A_message_of_exactly_the_limit_is_relayed_and_one_byte_more_drops_the_sender(Delivery delivery, int limit)
    {
        Assert.Equal(delivery == Delivery.State ? 1000 : 4096, limit);
        var s = new MemoryService();
        var host = s.Connect("Host");
        var guest = s.Connect("Guest");
        int car = guest.Actor * ProtocolLimits.ViewIdsPerActor + 1;
        guest.Send(new InstantiateMessage(car, "Cars/Falcon", Vector3.Zero, Quaternion.Identity, 0));
        s.Step();

        int Relayed() => delivery == Delivery.State ? host.States.Count : host.Messages.OfType<PlayerPropertiesMessage>().Count();
        guest.Send(MessageOfSize(limit, delivery, car), delivery);
        s.Step();
        Assert.Null(guest.DroppedBecause);
        Assert.Equal(1, Relayed());
        if (delivery == Delivery.State) Assert.Equal(limit, host.States[0].Length);

        guest.Send(MessageOfSize(limit + 1, delivery, car), delivery);
        s.Step();
        Assert.Contains($"oversize message ({limit + 1} bytes, limit {limit})", guest.DroppedBecause);
        Assert.Equal(1, Relayed());
    }

    [Theory]
    [InlineData("messages")]
    [InlineData("bytes")]
    public void A_sender_idle_for_an_hour_still_gets_no_more_than_its_burst(string limit)
    {
        int ping = Encode(new PingMessage(0)).Length;
        const int burst = 20;
        var settings = limit == "messages"
            ? new ServerSettings { MessagesPerSecond = 10, MessageBurst = burst }
            : new ServerSettings { BytesPerSecond = 10 * ping, ByteBurst = burst * ping };
        var s = new MemoryService(settings);
        var p = s.Connect("Idle", room: null);
        p.Send(new PingMessage(0));
        s.Step();

        s.Step(3_600_000);
        for (int i = 1; i <= burst; i++) p.Send(new PingMessage(i));
        s.Step();
        Assert.Null(p.DroppedBecause);
        Assert.Equal(1 + burst, p.Messages.OfType<PongMessage>().Count());

        p.Send(new PingMessage(burst + 1));
        s.Step();
        Assert.Contains("flooding", p.DroppedBecause);
    }

    [Theory]
    [InlineData(3)] // the highest number leaves
    [InlineData(2)]
    public void A_player_who_joins_after_another_left_gets_a_new_number(int leaver)
    {
        var s = new MemoryService();
        var players = new[] { s.Connect("A"), s.Connect("B"), s.Connect("C") };
        Assert.Equal(new[] { 1, 2, 3 }, players.Select(p => p.Actor));
        players[leaver - 1].Leave();
        s.Step();

        var next = s.Connect("D");
        Assert.Equal(4, next.Actor);
        Assert.Equal(4, players[0].Last<PlayerJoinedMessage>().Player.Actor);
        Assert.Equal(5, s.Connect("E").Actor);
    }

    [Theory]
    [InlineData(0, 256)]
    [InlineData(256, 0)]
    [InlineData(1, 255)]
    public void A_players_256th_buffered_event_is_kept_and_the_257th_refused(int instantiations, int calls)
    {
        Assert.Equal(256, new ServerSettings().MaxCachedEventsPerPlayer);
        var s = new MemoryService();
        var host = s.Connect("Host");
        int firstView = host.Actor * ProtocolLimits.ViewIdsPerActor + 1;
        for (int i = 0; i < instantiations; i++)
            host.Send(new InstantiateMessage(firstView + i, "Cars/Falcon", Vector3.Zero, Quaternion.Identity, 0));
        for (int i = 0; i < calls; i++)
            host.Send(new RpcMessage(1, "Hello", RpcTarget.Others, true, [i]));
        s.Step();
        Assert.Null(host.DroppedBecause);

        // A player who joins now receives all 256, in order.
        var late = s.Connect("Late");
        var history = late.Messages.Where(m => m is InstantiatedMessage or RpcRelayMessage).ToList();
        Assert.Equal(256, history.Count);
        Assert.Equal(instantiations, history.TakeWhile(m => m is InstantiatedMessage).Count());

        host.Send(calls > 0
            ? new RpcMessage(1, "Hello", RpcTarget.Others, true, [999])
            : new InstantiateMessage(firstView + 256, "Cars/Falcon", Vector3.Zero, Quaternion.Identity, 0));
        s.Step();
        Assert.Contains("more than 256 buffered events", host.DroppedBecause);
    }
}
