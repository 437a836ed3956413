using System.Numerics;

namespace Sideways.Game.Platform;

/// <summary>
/// The typed stream a networked object writes its state to at each send tick, and reads it back from on the other
/// players' machines. Values come back in the order they were written.
/// </summary>
public interface INetworkStream
{
    /// <summary>True while the owner writes its state; false while a remote copy reads it.</summary>
    bool IsWriting { get; }

    void SendNext(float value);
    void SendNext(int value);
    void SendNext(bool value);
    void SendNext(Vector3 value);
    void SendNext(Quaternion value);

    float ReceiveFloat();
    int ReceiveInt();
    bool ReceiveBool();
    Vector3 ReceiveVector3();
    Quaternion ReceiveQuaternion();
}
