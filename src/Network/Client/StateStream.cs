using System.Numerics;
using Sideways.Protocol;

namespace Sideways.Network.Client;

/// <summary>
/// The typed stream of one network view's state: the owner writes its observed components' blocks in component
/// order at each serialization, remote copies read them back in the same order. Reused; allocates nothing.
/// </summary>
public sealed class StateStream
{
    private readonly WireWriter _writer;
    private byte[] _block = new byte[ProtocolLimits.MaxStateMessage];
    private int _blockLength, _position;

    internal StateStream(WireWriter writer) => _writer = writer;

    public bool IsWriting { get; private set; }

    internal void BeginWrite() => IsWriting = true;

    internal void BeginRead(ReadOnlySpan<byte> block)
    {
        IsWriting = false;
        if (block.Length > _block.Length) _block = new byte[block.Length];
        block.CopyTo(_block);
        _blockLength = block.Length;
        _position = 0;
    }

    public void SendNext(float value) => Writer().WriteFloat(value);
    public void SendNext(int value) => Writer().WriteInt(value);
    public void SendNext(bool value) => Writer().WriteBool(value);
    public void SendNext(Vector3 value) => Writer().WriteVector3(value);
    public void SendNext(Quaternion value) => Writer().WriteQuaternion(value);

    public float ReceiveFloat() { var r = Reader(4); float v = r.ReadFloat(); _position += 4; return v; }
    public int ReceiveInt() { var r = Reader(4); int v = r.ReadInt(); _position += 4; return v; }
    public bool ReceiveBool() { var r = Reader(1); bool v = r.ReadBool(); _position += 1; return v; }
    public Vector3 ReceiveVector3() { var r = Reader(12); var v = r.ReadVector3(); _position += 12; return v; }
    public Quaternion ReceiveQuaternion() { var r = Reader(16); var v = r.ReadQuaternion(); _position += 16; return v; }

    /// <summary>Bytes not read yet of the block being read.</summary>
    public int Remaining => IsWriting ? 0 : _blockLength - _position;

    private WireWriter Writer() => IsWriting ? _writer : throw new InvalidOperationException("the stream is being read");

    private WireReader Reader(int size)
    {
        if (IsWriting) throw new InvalidOperationException("the stream is being written");
        if (_position + size > _blockLength) throw new WireFormatException("the state block ends early");
        return new WireReader(_block.AsSpan(_position, size));
    }
}
