using System.Numerics;
using Sideways.Game.Platform;

namespace Sideways.Game.Tests.Garage;

/// <summary>An in-memory stream: what one side writes, the other reads back in order, each value with its type.</summary>
internal sealed class MemoryNetworkStream : INetworkStream
{
    public readonly List<object> Values = new();
    private int _read;

    public bool IsWriting { get; set; } = true;

    public void SendNext(float value) => Values.Add(value);
    public void SendNext(int value) => Values.Add(value);
    public void SendNext(bool value) => Values.Add(value);
    public void SendNext(Vector3 value) => Values.Add(value);
    public void SendNext(Quaternion value) => Values.Add(value);

    public float ReceiveFloat() => (float)Values[_read++];
    public int ReceiveInt() => (int)Values[_read++];
    public bool ReceiveBool() => (bool)Values[_read++];
    public Vector3 ReceiveVector3() => (Vector3)Values[_read++];
    public Quaternion ReceiveQuaternion() => (Quaternion)Values[_read++];

    /// <summary>Turns round: the written values are read from the start.</summary>
    public MemoryNetworkStream ForReading()
    {
        IsWriting = false;
        _read = 0;
        return this;
    }
}
