using System.Buffers.Binary;
using System.Numerics;
using System.Text;

namespace Sideways.Protocol;

/// <summary>Reads what <see cref="WireWriter"/> wrote; every read past the end or out of bounds throws
/// <see cref="WireFormatException"/>, so a hostile message can only ever fail to parse.</summary>
public ref struct WireReader(ReadOnlySpan<byte> data)
{
    private static readonly UTF8Encoding StrictUtf8 = new(false, true);
    private readonly ReadOnlySpan<byte> _data = data;
    private int _position;

    public readonly int Remaining => _data.Length - _position;
    public readonly ReadOnlySpan<byte> Rest => _data[_position..];

    public byte ReadByte() => Take(1)[0];

    public bool ReadBool() => ReadByte() switch
    {
        0 => false,
        1 => true,
        var b => throw new WireFormatException($"bad boolean {b}"),
    };

    public ushort ReadUShort() => BinaryPrimitives.ReadUInt16LittleEndian(Take(2));
    public int ReadInt() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));
    public long ReadLong() => BinaryPrimitives.ReadInt64LittleEndian(Take(8));

    /// <summary>A float; NaN and infinities are refused, they would poison positions and scores downstream.</summary>
    public float ReadFloat()
    {
        float f = BinaryPrimitives.ReadSingleLittleEndian(Take(4));
        if (!float.IsFinite(f)) throw new WireFormatException("non-finite number");
        return f;
    }

    public Vector3 ReadVector3() => new(ReadFloat(), ReadFloat(), ReadFloat());
    public Quaternion ReadQuaternion() => new(ReadFloat(), ReadFloat(), ReadFloat(), ReadFloat());

    /// <summary>A string of at most <paramref name="maxChars"/> characters.</summary>
    public string ReadString(int maxChars)
    {
        int count = ReadUShort();
        if (count > maxChars * 4) throw new WireFormatException("string too long");
        var bytes = Take(count);
        string s;
        try { s = StrictUtf8.GetString(bytes); }
        catch (ArgumentException) { throw new WireFormatException("string is not UTF-8"); }
        if (s.Length > maxChars) throw new WireFormatException("string too long");
        return s;
    }

    /// <summary>A count in 0..<paramref name="max"/>.</summary>
    public int ReadCount(int max)
    {
        int n = ReadByte();
        if (n > max) throw new WireFormatException($"count {n} above {max}");
        return n;
    }

    public ReadOnlySpan<byte> ReadBytes(int count) => Take(count);

    public readonly void ExpectEnd()
    {
        if (Remaining != 0) throw new WireFormatException($"{Remaining} trailing bytes");
    }

    private ReadOnlySpan<byte> Take(int count)
    {
        if (count < 0 || _position + count > _data.Length) throw new WireFormatException("message ends early");
        var span = _data.Slice(_position, count);
        _position += count;
        return span;
    }
}
