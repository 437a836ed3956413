/*
 * Builds one message at a time in a byte array that is kept and reused. Each typed write reserves
 * its bytes through Take, which grows the array if needed and advances the length, then fills them
 * in. Reset starts the next message over the same memory.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text;

namespace Sideways.Protocol;

/// <summary>A reusable, growable little-endian byte buffer that messages write themselves into.</summary>
public sealed class WireWriter
{
    private byte[] _buffer;
    private int _length;

    public WireWriter(int capacity = 256) => _buffer = new byte[capacity];

    public int Length => _length;
    /// <summary>
    /// A view of the live buffer, not a copy: writes after a Reset overwrite its bytes. ToArray
    /// gives bytes that outlast that.
    /// </summary>
    public ReadOnlySpan<byte> Span => _buffer.AsSpan(0, _length);
    public byte[] ToArray() => Span.ToArray();

    public void Reset() => _length = 0;

    /// <summary>Drops everything written after the first <paramref name="length"/> bytes.</summary>
    public void Truncate(int length) => _length = Math.Clamp(length, 0, _length);

    public void WriteByte(byte value) => Take(1)[0] = value;
    public void WriteBool(bool value) => WriteByte(value ? (byte)1 : (byte)0);
    public void WriteUShort(ushort value) => BinaryPrimitives.WriteUInt16LittleEndian(Take(2), value);
    public void WriteInt(int value) => BinaryPrimitives.WriteInt32LittleEndian(Take(4), value);
    public void WriteLong(long value) => BinaryPrimitives.WriteInt64LittleEndian(Take(8), value);
    public void WriteFloat(float value) => BinaryPrimitives.WriteSingleLittleEndian(Take(4), value);

    public void WriteVector3(Vector3 v)
    {
        WriteFloat(v.X); WriteFloat(v.Y); WriteFloat(v.Z);
    }

    public void WriteQuaternion(Quaternion q)
    {
        WriteFloat(q.X); WriteFloat(q.Y); WriteFloat(q.Z); WriteFloat(q.W);
    }

    /// <summary>A UTF-8 string with a 16-bit byte count.</summary>
    public void WriteString(string value)
    {
        // Counts encoded bytes, not characters, because the reader takes exactly this many: "é" is
        // one character but writes a count of 2.
        int count = Encoding.UTF8.GetByteCount(value);
        if (count > ushort.MaxValue) throw new ArgumentException("string too long for the wire", nameof(value));
        WriteUShort((ushort)count);
        Encoding.UTF8.GetBytes(value, Take(count));
    }

    public void WriteBytes(ReadOnlySpan<byte> bytes) => bytes.CopyTo(Take(bytes.Length));

    private Span<byte> Take(int count)
    {
        // At least doubles, so small writes seldom copy: with 250 of 256 bytes used, taking 10
        // grows to 512, taking 400 to 650.
        if (_length + count > _buffer.Length) Array.Resize(ref _buffer, Math.Max(_buffer.Length * 2, _length + count));
        var span = _buffer.AsSpan(_length, count);
        _length += count;
        return span;
    }
}
