/*
 * Checks how a car owned by another player follows received states, with no server or wire
 * involved. The constructor spawns the catalog car beside a fake session, marks it as not owned
 * here and steps once. Receive then hands a scripted StateStream straight to the sync component,
 * and a host step of 0.02 s lets the car react. The tests cover movement, reverse gear, assist
 * level and the refusal of impossible states.
 */
using System.Numerics;
using Sideways.Engine;
using Sideways.Game.Core;
using Sideways.Game.Net;
using Sideways.Game.Platform;
using Sideways.Game.Tests.Core;
using Sideways.Vehicle;
using Sideways.Vehicle.Customization;

namespace Sideways.Game.Tests.Net;

/// <summary>A remote copy of the real catalog car, fed states by hand, one 50 Hz physics step per frame.</summary>
public sealed class PhotonSyncTests : IDisposable
{
    private readonly HeadlessHost _host = new(new GameContext(contentRoot: GameFixture.ContentRoot), frameTime: 0.02f);
    private readonly KMTV_PhotonSync _sync;
    private readonly KMTV_CarController _car;

    public PhotonSyncTests()
    {
        var ctx = _host.Context;
        GameContent.RegisterPrefabs(ctx);
        ctx.SetService<INetworkSession>(new FakeNetworkSession(ctx));
        ctx.Scenes.Register("Empty", _ => { });
        ctx.Scenes.LoadImmediate(0);
        var obj = ctx.Resources.Instantiate("Player Cars/Sparrow", new Vector3(0, 50, 0), Quaternion.Identity)!;
        // Added before the first step, so the car has run no frame without its not-mine view.
        obj.AddComponent<RemoteView>();
        _car = obj.GetComponent<KMTV_CarController>()!;
        // The car hangs at height 50 with nothing beneath it; with gravity on it would fall while
        // its position is being measured.
        _car.Rigidbody!.UseGravity = false;
        _sync = obj.GetComponent<KMTV_PhotonSync>()!;
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Rotation defaults to null because Quaternion.Identity is not a compile-time constant; null
    /// is turned into Identity below.
    /// </summary>
    private void Receive(Vector3 position, Vector3 velocity, int direction = 1, Quaternion? rotation = null)
    {
        var stream = new StateStream(position, rotation ?? Quaternion.Identity, velocity, direction);
        _sync.OnNetworkSerialize(stream);
    }

    [Fact]
    public void ACopyGlidesATenthOfTheWayPerStepUpTo15UnitsAndJumpsBeyond()
    {
        Assert.False(_sync.isMine);
        var start = _car.Transform.Position;
        Receive(start + new Vector3(14.9f, 0, 0), Vector3.Zero);
        _host.Step();
        // A tenth of 14.9 is 1.49, compared to two decimals.
        Assert.Equal(1.49f, _car.Transform.Position.X - start.X, 2);

        // Measured afresh, because the glide has already moved the car and the next distance must
        // start from where it is now.
        var now = _car.Transform.Position;
        Receive(now + new Vector3(15f, 0, 0), Vector3.Zero);
        _host.Step();
        // At 15 the full distance is covered in one step, where a glide would have moved the car
        // only 1.5.
        Assert.Equal(now.X + 15f, _car.Transform.Position.X, 3);
    }

    [Fact]
    public void AStateIsCarriedOnAlongItsVelocityAndAReceivedReverseEngagesReverse()
    {
        var at = _car.Transform.Position;
        Receive(at, new Vector3(10, 0, 0), direction: -1);
        // 10 units per second for 0.2 s gives 2 units. Counting from LastStateTime keeps the
        // result independent of the current clock.
        Assert.Equal(at + new Vector3(2, 0, 0), _sync.PredictedPosition(_sync.LastStateTime + 0.2f));
        _host.Step();
        Assert.True(_car.Gearbox!.ReverseEngaged);
        Assert.True(_car.CarInput!.OverridePlayerInputs);
        Receive(at, Vector3.Zero, direction: 1);
        _host.Step();
        Assert.False(_car.Gearbox.ReverseEngaged);
    }

    // The copy is steered from its owner's inputs, so by its owner's aid: never this machine's level, nor a change
    // this player makes in the options (which the room is told of, for the copies of this player's car).
    [Theory]
    [InlineData(0, KMTV_DriftAssistLevel.Off)]
    [InlineData(2, KMTV_DriftAssistLevel.Full)]
    [InlineData(null, KMTV_DriftAssistLevel.Light)]
    [InlineData(7, KMTV_DriftAssistLevel.Light)]
    public void ACopyDrivesOnItsOwnersAssistLevel(int? owners, KMTV_DriftAssistLevel expected)
    {
        var ctx = _host.Context;
        var session = (FakeNetworkSession)NetworkSession.Of(ctx);
        // With null the owner has published no level; that case and the out-of-range 7 both expect
        // Light.
        if (owners is { } level) session.OwnerInts[NetworkSession.AssistLevelProperty] = level;
        var options = new SceneObject("Options").AddComponent<Sideways.Game.Options.VX_OptionsManager>();
        // One more than the expected level, wrapping from 2 to 0, so it always differs from it. A
        // copy that took this machine's level would therefore fail the test.
        var mine = (KMTV_DriftAssistLevel)(((int)expected + 1) % 3);
        options.SetAssistLevel(mine);
        _host.Step();
        Assert.Equal(expected, _car.Stability!.AssistLevel);
        Assert.Equal((int)mine, session.LocalInts[NetworkSession.AssistLevelProperty]);
    }

    [Fact]
    public void AnImpossibleStateIsDroppedWholeAndTheCopyStaysWhereItWas()
    {
        // Each state below has one bad part: a NaN position, a zero-length rotation, a speed of
        // 5000 and a position of 1e9. The second and third carry a usable position, so an
        // unchanged target shows that the good parts are dropped too.
        var before = _sync.TargetPosition;
        Receive(new Vector3(float.NaN, 0, 0), Vector3.Zero);
        Receive(new Vector3(1, 2, 3), Vector3.Zero, rotation: new Quaternion(0, 0, 0, 0));
        Receive(new Vector3(1, 2, 3), new Vector3(0, 0, 5000));
        Receive(new Vector3(1e9f, 2, 3), Vector3.Zero);
        Assert.Equal(before, _sync.TargetPosition);
        // Stepping on gives any bad number kept elsewhere in the sync a chance to reach the
        // transform.
        _host.Step(3);
        Assert.True(float.IsFinite(_car.Transform.Position.X));
    }

    private sealed class RemoteView : Component, IKMTV_NetworkView
    {
        public bool IsMine => false;
    }

    /// <summary>One received block of the car's motion, in the order the owner writes it.</summary>
    private sealed class StateStream(Vector3 position, Quaternion rotation, Vector3 velocity, int direction) : INetworkStream
    {
        /// <summary>
        /// Counts of reads so far; they decide which scripted value the next int or vector read
        /// returns, so a stream serves one block only.
        /// </summary>
        private int _floats, _ints, _vectors;
        public bool IsWriting => false;
        public void SendNext(float value) { }
        public void SendNext(int value) { }
        public void SendNext(bool value) { }
        public void SendNext(Vector3 value) { }
        public void SendNext(Quaternion value) { }
        public float ReceiveFloat() { _floats++; return 0.5f; }
        public int ReceiveInt() => _ints++ == 0 ? 2 : direction; // gear, then direction
        public bool ReceiveBool() => false;
        /// <summary>
        /// The first read gives the position and later ones the velocity, so the sync must ask for
        /// them in that order.
        /// </summary>
        public Vector3 ReceiveVector3() => _vectors++ == 0 ? position : velocity;
        public Quaternion ReceiveQuaternion() => rotation;
    }
}
