using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Numerics;
using Sideways.Network.Client;
using Sideways.Network.Transport;
using Sideways.Protocol;
using Sideways.Protocol.Messages;
using Sideways.Server.Tests.Support;

namespace Sideways.Server.Tests;

/// <summary>A player who breaks every rule: the service stays up, the room and its players are unharmed, and the
/// sender is dropped with one log line.</summary>
public sealed class HostileClientTests : IDisposable
{
    /// <summary>
    /// The field initializer runs before the constructor body, so the port is known when the
    /// players are made.
    /// </summary>
    private readonly LocalServer _server = new();
    private readonly TestPlayer _host, _guest;
    private readonly NetworkView _hostCar;

    public HostileClientTests()
    {
        _host = new TestPlayer("Host", _server.Port);
        _guest = new TestPlayer("Guest", _server.Port);
        Pump.Connect(_host, _guest);
        _host.Client.CreateRoom("R", new RoomOptions
        {
            MaxPlayers = 8, CustomProperties = new PropertyTable { ["scene"] = "Track2" }, LobbyProperties = ["scene"],
        });
        // The host must be inside before the guest joins: the room has to exist, and the checks
        // expect the host as actor 1 and master client.
        Pump.Until(() => _host.Client.InRoom, _host);
        _guest.Client.JoinRoom("R");
        Pump.Until(() => _guest.Client.InRoom, _host, _guest);
        _hostCar = _host.Client.Instantiate("Player Cars/Car1", Vector3.Zero, Quaternion.Identity)!;
        // Waits for the guest's copy of the car, because later checks look for it there.
        Pump.Until(() => _guest.Client.Views.ContainsKey(_hostCar.ViewId), _host, _guest);
    }

    public void Dispose()
    {
        _host.Dispose();
        _guest.Dispose();
        _server.Dispose();
    }

    /// <summary>
    /// A state message with one float as payload. The view id decides whether the sender may send
    /// it.
    /// </summary>
    private static byte[] State(int viewId)
    {
        var w = new WireWriter();
        StateHeader.Write(w, viewId);
        w.WriteFloat(1);
        return w.ToArray();
    }

    public static TheoryData<string, Func<int, (byte[] Bytes, Delivery Delivery)>> Offences => new()
    {
        { "forbidden", _ => (Bytes(new SetRoomPropertiesMessage(new PropertyTable { ["scene"] = "Hacked" })), Delivery.Reliable) },
        { "forbidden", _ => (Bytes(new SetRoomFlagsMessage(false, false)), Delivery.Reliable) },
        { "forbidden", _ => (Bytes(new LoadSceneMessage(5, "Evil")), Delivery.Reliable) },
        { "forbidden", _ => (Bytes(new KickPlayerMessage(1)), Delivery.Reliable) },
        { "forbidden", _ => (Bytes(new SetPlayerPropertiesMessage(1, new PropertyTable { ["Ready"] = true })), Delivery.Reliable) },
        { "forbidden", _ => (Bytes(new DestroyMessage(1001)), Delivery.Reliable) },
        { "forbidden", _ => (Bytes(new InstantiateMessage(1005, "Player Cars/Car1", Vector3.Zero, Quaternion.Identity, 0)), Delivery.Reliable) },
        { "forbidden", _ => (State(1001), Delivery.State) },
        { "forbidden", _ => (State(5), Delivery.State) },
        { "forbidden", _ => (Bytes(new WelcomeMessage(1, 0, 0)), Delivery.Reliable) },
        { "forbidden", _ => (Bytes(new RpcMessage(1001, "Hello", RpcTarget.MasterClient, true, [])), Delivery.Reliable) },
        { "resource path outside the rule", actor => (Bytes(new InstantiateMessage(actor * 1000 + 1, "../../../etc/passwd", Vector3.Zero, Quaternion.Identity, 0)), Delivery.Reliable) },
        { "resource path outside the rule", actor => (Bytes(new InstantiateMessage(actor * 1000 + 1, "Player Cars/\u202ECar1\n", Vector3.Zero, Quaternion.Identity, 0)), Delivery.Reliable) },
        { "method name outside the rule", _ => (Bytes(new RpcMessage(1001, "Hello\u0007\u200F", RpcTarget.All, false, [])), Delivery.Reliable) },
        { "malformed", _ => ([(byte)MessageType.JoinRoom, 200, 0, 1], Delivery.Reliable) },
        { "malformed", _ => ([250, 1, 2, 3], Delivery.Reliable) },
        { "malformed", _ => ([(byte)MessageType.Ping, 1, 2], Delivery.State) },
        { "oversize", _ => (new byte[5000], Delivery.Reliable) },
        // Beyond what the transport reassembles: it throws these away itself, and the service still hears of them.
        { "oversize", _ => (new byte[20_000], Delivery.Reliable) },
        { "oversize", _ => (new byte[1_000_000], Delivery.Reliable) },
        { "oversize", _ => (new byte[1010], Delivery.State) },
    };

    private static byte[] Bytes(IMessage m)
    {
        var w = new WireWriter();
        MessageCodec.Write(m, w);
        return w.ToArray();
    }

    [Theory]
    [MemberData(nameof(Offences))]
    public void A_rule_breaker_is_dropped_with_one_log_line_and_the_room_is_unharmed(string kind, Func<int, (byte[] Bytes, Delivery Delivery)> offence)
    {
        using var rogue = new RogueConnection(new UdpClientTransport(), _server.Port);
        // Pump services only the two players, so the condition polls the rogue itself on each
        // check.
        Pump.Until(() => { rogue.Poll(); return rogue.Welcomed; }, _host, _guest);
        rogue.Send(new JoinRoomMessage("R"));
        Pump.Until(() => { rogue.Poll(); return rogue.Actor != 0; }, _host, _guest);
        // The host must have seen the rogue enter, so that its leaving can be awaited below.
        Pump.Until(() => _host.Has("entered Rogue"), _host, _guest);

        var (bytes, delivery) = offence(rogue.Actor);
        rogue.Send(bytes, delivery);
        Pump.Until(() => { rogue.Poll(); return rogue.Cause != null; }, _host, _guest);

        Assert.Equal(DisconnectCause.DisconnectByServer, rogue.Cause);
        Assert.Contains(kind, rogue.Text);
        Pump.Until(() => _host.Has("player left Rogue"), _host, _guest);
        // Host and guest connected first, which makes the rogue number 3. A count of exactly 1
        // also catches a drop that is logged twice.
        Assert.Equal(1, _server.LinesContaining("dropped #3 'Rogue'"));
        AssertRoomUnharmed();
    }

    [Theory]
    [InlineData(false, "messages/s")]
    [InlineData(true, "KB/s")]
    public void A_flooding_sender_is_dropped_for_the_limit_it_broke(bool bigMessages, string limit)
    {
        using var rogue = new RogueConnection(new UdpClientTransport(), _server.Port);
        Pump.Until(() => { rogue.Poll(); return rogue.Welcomed; }, _host, _guest);
        // Small pings far above the message rate, or few valid messages of nearly 4 KB far above the byte rate.
        var big = new PropertyTable();
        for (int k = 0; k < 25; k++) big[$"key{k}"] = new string('x', ProtocolLimits.MaxStringValue);
        for (int i = 0; i < (bigMessages ? 80 : 2000); i++)
            rogue.Send(bigMessages ? new SetPlayerPropertiesMessage(0, big) : new PingMessage(i));
        Pump.Until(() => { rogue.Poll(); return rogue.Cause != null; }, _host, _guest);
        Assert.Contains("flooding", rogue.Text);
        Assert.Contains(limit, rogue.Text);
        Assert.Equal(1, _server.LinesContaining("flooding"));
        AssertRoomUnharmed();
    }

    [Fact]
    public void A_wrong_version_is_refused_with_a_clear_text()
    {
        using var rogue = new RogueConnection(new UdpClientTransport(), _server.Port, version: 99);
        Pump.Until(() => { rogue.Poll(); return rogue.Cause != null; }, _host, _guest);
        Assert.Equal(DisconnectCause.ConnectionRejected, rogue.Cause);
        Assert.Contains($"Version mismatch: the server speaks protocol {ProtocolLimits.Version}, the game speaks 99", rogue.Text);
    }

    [Fact]
    public void A_hundred_thousand_random_datagrams_leave_the_service_running()
    {
        // The fixed seed produces the same datagrams on each run.
        var rng = new Random(1234);
        // A plain socket without any handshake, so the bytes meet the transport library before any
        // message code.
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        var target = new IPEndPoint(IPAddress.Loopback, _server.Port);
        var buffer = new byte[1400];
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < 100_000; i++)
        {
            // The upper bound is exclusive, so lengths run from 1 to 1399.
            int length = rng.Next(1, buffer.Length);
            rng.NextBytes(buffer.AsSpan(0, length));
            // Half of them look like the library's own packets (valid property byte first) to get past its first check.
            if ((i & 1) == 0) buffer[0] = (byte)rng.Next(0, 20);
            socket.SendTo(buffer.AsSpan(0, length), SocketFlags.None, target);
            // Services the players 50 times along the way, so that their own connections keep
            // being attended to during the barrage.
            if (i % 2000 == 0) Pump.For(1, _host, _guest);
        }
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(30));
        AssertRoomUnharmed();
    }

    /// <summary>The room as it was, and its players still talking to each other.</summary>
    private void AssertRoomUnharmed()
    {
        // Counted first so that exactly one new call is expected, whatever arrived earlier.
        int before = _guest.Calls.Count;
        _host.Client.Rpc(_hostCar, "Hello", RpcTarget.Others, false, "still here");
        Pump.Until(() => _guest.Calls.Count == before + 1, _host, _guest);
        Assert.Equal("Host", _guest.Calls[^1].Sender!.NickName);
        var room = _guest.Client.CurrentRoom!;
        // The checks from here on mirror the offences: scene property, room flags, destroyed car,
        // forced scene load and another player's "Ready".
        Assert.Equal(1, room.MasterClientId);
        Assert.Equal("Track2", room.CustomProperties["scene"].AsString());
        Assert.True(room.IsOpen && room.IsVisible);
        Assert.True(_guest.Client.Views.ContainsKey(_hostCar.ViewId));
        Assert.Empty(_guest.ScenesLoaded);
        Assert.False(_host.Client.CurrentRoom!.Players[1].CustomProperties.ContainsKey("Ready"));
        // Actor numbers above 2 are ignored, so only the two original players have to be present.
        Assert.Equal(new[] { 1, 2 }, _host.Client.CurrentRoom.Players.Keys.Where(a => a <= 2));
    }
}
