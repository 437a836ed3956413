using System.Numerics;
using Sideways.Network.Transport;
using Sideways.Protocol;

namespace Sideways.Game.Tests.Net;

/// <summary>
/// Every game sees every car whatever order the scene load, the cars, their states and the calls arrive in: the wire
/// is scripted to hold messages back (so they land in one poll), lose states or stall a whole game.
/// </summary>
public sealed class ArrivalOrderTests : IDisposable
{
    private readonly OnlineRaceFixture _room = new();

    public void Dispose() => _room.Dispose();

    public enum Order
    {
        /// <summary>The scene load and the host's car reach the joiner in the same poll.</summary>
        SceneLoadAndCarTogether,

        /// <summary>States reach everyone before the cars they move, and half of all states are lost.</summary>
        StatesBeforeCarsHalfLost,

        /// <summary>The joiner's game stalls while the host loads and spawns, then reads everything at once.</summary>
        JoinerStalls,

        /// <summary>The host's game stalls right after its track loaded: the joiner's car and calls arrive before the
        /// host's race has started.</summary>
        HostStalls,
    }

    [Theory]
    [InlineData(Order.SceneLoadAndCarTogether)]
    [InlineData(Order.StatesBeforeCarsHalfLost)]
    [InlineData(Order.JoinerStalls)]
    [InlineData(Order.HostStalls)]
    public void EveryCarReachesEveryGame(Order order)
    {
        var alice = _room.Join("Alice");
        var bob = _room.Join("Bob");
        var random = new Random(5);
        const int bobConnection = 2;
        switch (order)
        {
            case Order.SceneLoadAndCarTogether:
                _room.Net.Script = m => !m.ToServer && m.Connection == bobConnection ? LoopbackFate.Hold : LoopbackFate.Deliver;
                break;
            case Order.StatesBeforeCarsHalfLost:
                _room.Net.Script = m => m.Delivery == Delivery.State
                    ? (random.Next(2) == 0 ? LoopbackFate.Lose : LoopbackFate.Deliver)
                    : m.Type is MessageType.Instantiated or MessageType.RpcRelay ? LoopbackFate.Hold : LoopbackFate.Deliver;
                break;
            case Order.JoinerStalls: _room.Stalled.Add(bob); break;
        }

        alice.Session.LoadLevel(1);
        if (order == Order.HostStalls)
        {
            _room.Step(1);
            _room.Stalled.Add(alice);
            _room.Until(() => bob.Local != null && bob.Race!.raceStarted);
            _room.Step(10);
        }
        else
        {
            _room.Until(() => alice.Local != null && alice.Race!.raceStarted);
            _room.Step(20);
        }
        if (order == Order.StatesBeforeCarsHalfLost)
        {
            Assert.True(_room.Net.HeldCount > 0);
            _room.Until(() => bob.Local != null);
            _room.Step(20); // states of cars nobody has yet
        }
        _room.Stalled.Clear();
        if (order != Order.StatesBeforeCarsHalfLost) _room.Net.Script = null;
        _room.Net.Release();
        _room.Until(_room.EveryoneSeesEveryone);
        _room.Net.Release();

        // The copies follow their cars (with half the states lost, still).
        var aliceCar = alice.Local!;
        aliceCar.Transform.Position += aliceCar.Transform.Forward * 6f;
        _room.Until(() => Vector3.Distance(bob.CopyOf(alice)!.Transform.Position, aliceCar.Transform.Position) < 1.5f);
        Assert.All(_room.Players, p => Assert.Equal(0, p.Session.Client.UnplacedObjectCount));
    }

    [Fact]
    public void APlayerJoiningMidRaceGetsTheTrackAndEveryCar()
    {
        _room.Join("Alice");
        _room.Join("Bob");
        _room.StartRace();
        _room.Step(30);
        // The room's scene, the cars and their spawn calls all reach Carol in her first poll in the room.
        _room.Join("Carol");
        _room.Until(_room.EveryoneSeesEveryone);
    }
}

/// <summary>Two whole games over real UDP through the lossy relay: 20 % loss and 200–300 ms each way.</summary>
public sealed class LossyRelayRaceTests : IDisposable
{
    private readonly OnlineRaceFixture _room = new(loss: 0.2, oneWayDelayMs: 250, jitterMs: 50);

    public void Dispose() => _room.Dispose();

    [Fact]
    public void BothGamesSeeBothCarsAndTheCopiesFollow()
    {
        var alice = _room.Join("Alice");
        var bob = _room.Join("Bob");
        _room.StartRace();

        var aliceCar = alice.Local!;
        aliceCar.Transform.Position += aliceCar.Transform.Forward * 6f;
        _room.Until(() => Vector3.Distance(bob.CopyOf(alice)!.Transform.Position, aliceCar.Transform.Position) < 1.5f);
        var bobCar = bob.Local!;
        bobCar.Transform.Position += bobCar.Transform.Forward * 6f;
        _room.Until(() => Vector3.Distance(alice.CopyOf(bob)!.Transform.Position, bobCar.Transform.Position) < 1.5f);
        Assert.True(_room.Relay!.Dropped > 0);
        Assert.All(_room.Players, p => Assert.True(p.Session.Client.InRoom)); // 20 % loss is trouble enough, not a lost connection
    }
}
