/*
 * Bridges two interfaces with one object: the network client calls OnSerialize with its
 * StateStream, and the component is then called with this adapter, whose members forward to that
 * stream. Values must be received in the order they were sent.
 */
using System.Numerics;
using Sideways.Game.Platform;
using Sideways.Network.Client;

namespace Sideways.Game.Net;

/// <summary>Gives a game component's <see cref="INetworkStreamObserver"/> the client's state stream.</summary>
internal sealed class NetworkStreamAdapter(INetworkStreamObserver component) : INetworkObserver, INetworkStream
{
    /// <summary>
    /// Null until the first OnSerialize and replaced on each call, so the component should use the
    /// adapter only during its callback.
    /// </summary>
    private StateStream _stream = null!;

    public void OnSerialize(StateStream stream)
    {
        _stream = stream;
        component.OnNetworkSerialize(this);
    }

    public bool IsWriting => _stream.IsWriting;
    public void SendNext(float value) => _stream.SendNext(value);
    public void SendNext(int value) => _stream.SendNext(value);
    public void SendNext(bool value) => _stream.SendNext(value);
    public void SendNext(Vector3 value) => _stream.SendNext(value);
    public void SendNext(Quaternion value) => _stream.SendNext(value);
    public float ReceiveFloat() => _stream.ReceiveFloat();
    public int ReceiveInt() => _stream.ReceiveInt();
    public bool ReceiveBool() => _stream.ReceiveBool();
    public Vector3 ReceiveVector3() => _stream.ReceiveVector3();
    public Quaternion ReceiveQuaternion() => _stream.ReceiveQuaternion();
}
