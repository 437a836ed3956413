using System.Diagnostics;
using System.Numerics;
using Sideways.Network.Client;
using Sideways.Protocol;
using Sideways.Server.Tests.Support;

namespace Sideways.Server.Tests;

/// <summary>Through a relay with 5 % loss each way and a 150 ms round trip (±10 ms jitter each way).</summary>
public sealed class BadNetworkTests
{
    [Fact]
    public void State_properties_and_calls_converge_under_loss_and_latency()
    {
        using var server = new LocalServer();
        using var proxy = new LossyUdpProxy(server.Port, loss: 0.05, oneWayDelayMs: 75, jitterMs: 10);
        using var a = new TestPlayer("Alice", proxy.Port);
        using var b = new TestPlayer("Bob", proxy.Port);
        Pump.Connect(a, b);
        a.Client.CreateRoom("R", new RoomOptions { CustomProperties = new PropertyTable { ["scene"] = "Track2" } });
        Pump.Until(() => a.Client.InRoom, a, b);
        b.Client.JoinRoom("R");
        Pump.Until(() => b.Client.InRoom, a, b);

        var moving = new Counter();
        var car = a.Client.Instantiate("Player Cars/Car1", Vector3.Zero, Quaternion.Identity)!;
        car.Observers.Add(moving);
        Pump.Until(() => b.Client.Views.ContainsKey(car.ViewId), a, b);
        var copy = new Counter();
        b.Client.Views[car.ViewId].Observers.Add(copy);

        // The owner moves for two seconds, with a buffered call and a property change on the way; then holds still.
        var clock = Stopwatch.StartNew();
        int samples = 0, backwards = 0;
        float last = -1;
        while (clock.ElapsedMilliseconds < 2000)
        {
            moving.Value = clock.ElapsedMilliseconds / 10f;
            if (clock.ElapsedMilliseconds > 500 && a.Calls.Count == 0)
            {
                a.Client.Rpc(car, "NetworkPlayerSpawned", RpcTarget.All, true, car.ViewId);
                a.Client.SetLocalPlayerProperties(new PropertyTable { ["Ready"] = true });
            }
            Pump.For(5, a, b);
            if (copy.Value != last) { samples++; if (copy.Value < last) backwards++; last = copy.Value; }
        }
        float final = moving.Value;
        Pump.Until(() => copy.Value == final && b.Calls.Count == 1 && b.Client.CurrentRoom!.Players[1].CustomProperties.ContainsKey("Ready"), 8000, a, b);

        Assert.Equal(0, backwards); // sequenced: an older state never replaces a newer one
        // Ten serializations a second, a few lost; the bounds leave room for a busy machine's stalls.
        Assert.InRange(samples, 6, 30);
        Assert.InRange(a.Client.RoundTripTime, 120, 800);
        Assert.True(proxy.Dropped > 0);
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
