/*
 * Holds one value of seven kinds in an immutable struct and moves it to and from the wire. From
 * fills either four floats or a text and sets Kind; the As methods read the slot back only when
 * Kind matches. Write puts the kind byte before the payload, and Read uses that byte to pick the
 * payload's type and goes back through From.
 */
using System.Globalization;
using System.Numerics;

namespace Sideways.Protocol;

/// <summary>One typed value of a property table or a remote call. Null in a property update removes the key.</summary>
public readonly struct NetValue : IEquatable<NetValue>
{
    /// <summary>
    /// Numeric payload for the kinds other than String and Null: X alone for Bool, Int and Float, X
    /// to Z for Vector3, all four for Quaternion.
    /// </summary>
    private readonly Quaternion _numbers;
    private readonly string? _text;

    private NetValue(NetValueKind kind, Quaternion numbers, string? text)
    {
        Kind = kind;
        _numbers = numbers;
        _text = text;
    }

    public NetValueKind Kind { get; }
    public bool IsNull => Kind == NetValueKind.Null;

    /// <summary>
    /// Null is kind 0, so default(NetValue), such as a fresh array element, is already a valid
    /// Null.
    /// </summary>
    public static NetValue Null => default;
    public static NetValue From(bool v) => new(NetValueKind.Bool, new Quaternion(v ? 1 : 0, 0, 0, 0), null);
    /// <summary>
    /// Keeps the int's bits, not its numeric value: converting to float would turn 16777217 into
    /// 16777216. AsInt reverses this.
    /// </summary>
    public static NetValue From(int v) => new(NetValueKind.Int, new Quaternion(BitConverter.Int32BitsToSingle(v), 0, 0, 0), null);
    public static NetValue From(float v) => new(NetValueKind.Float, new Quaternion(v, 0, 0, 0), null);
    /// <summary>
    /// A null string becomes an empty String, not a Null, so _text is non-null whenever Kind is
    /// String.
    /// </summary>
    public static NetValue From(string v) => new(NetValueKind.String, default, v ?? "");
    public static NetValue From(Vector3 v) => new(NetValueKind.Vector3, new Quaternion(v, 0), null);
    public static NetValue From(Quaternion v) => new(NetValueKind.Quaternion, v, null);

    public static implicit operator NetValue(bool v) => From(v);
    public static implicit operator NetValue(int v) => From(v);
    public static implicit operator NetValue(float v) => From(v);
    public static implicit operator NetValue(string v) => From(v);

    /// <summary>
    /// The accessors don't convert between kinds: From(1).AsFloat(5) gives 5, the fallback.
    /// </summary>
    public bool AsBool(bool fallback = false) => Kind == NetValueKind.Bool ? _numbers.X != 0 : fallback;
    public int AsInt(int fallback = 0) => Kind == NetValueKind.Int ? BitConverter.SingleToInt32Bits(_numbers.X) : fallback;
    public float AsFloat(float fallback = 0) => Kind == NetValueKind.Float ? _numbers.X : fallback;
    public string AsString(string fallback = "") => Kind == NetValueKind.String ? _text! : fallback;
    public Vector3 AsVector3() => Kind == NetValueKind.Vector3 ? new Vector3(_numbers.X, _numbers.Y, _numbers.Z) : default;
    public Quaternion AsQuaternion() => Kind == NetValueKind.Quaternion ? _numbers : Quaternion.Identity;

    public void Write(WireWriter w)
    {
        // Null has no case below, so this byte is its whole encoding.
        w.WriteByte((byte)Kind);
        switch (Kind)
        {
            case NetValueKind.Bool: w.WriteBool(AsBool()); break;
            case NetValueKind.Int: w.WriteInt(AsInt()); break;
            case NetValueKind.Float: w.WriteFloat(_numbers.X); break;
            case NetValueKind.String: w.WriteString(_text!); break;
            case NetValueKind.Vector3: w.WriteVector3(AsVector3()); break;
            case NetValueKind.Quaternion: w.WriteQuaternion(_numbers); break;
        }
    }

    /// <summary>Reads a value; strings longer than <paramref name="maxString"/> characters are refused.</summary>
    public static NetValue Read(ref WireReader r, int maxString = ProtocolLimits.MaxStringValue)
    {
        var kind = (NetValueKind)r.ReadByte();
        // The cast above accepts any byte, so a kind such as 7 is caught only by the last arm.
        return kind switch
        {
            NetValueKind.Null => Null,
            NetValueKind.Bool => From(r.ReadBool()),
            NetValueKind.Int => From(r.ReadInt()),
            NetValueKind.Float => From(r.ReadFloat()),
            NetValueKind.String => From(r.ReadString(maxString)),
            NetValueKind.Vector3 => From(r.ReadVector3()),
            NetValueKind.Quaternion => From(r.ReadQuaternion()),
            _ => throw new WireFormatException($"unknown value type {(byte)kind}"),
        };
    }

    /// <summary>
    /// Kind must match too: From(0) and From(false) both hold zeros yet are different values.
    /// </summary>
    public bool Equals(NetValue other) => Kind == other.Kind && _numbers.Equals(other._numbers) && string.Equals(_text, other._text, StringComparison.Ordinal);
    public override bool Equals(object? obj) => obj is NetValue v && Equals(v);
    public override int GetHashCode() => HashCode.Combine(Kind, _numbers, _text);
    public static bool operator ==(NetValue a, NetValue b) => a.Equals(b);
    public static bool operator !=(NetValue a, NetValue b) => !a.Equals(b);

    public override string ToString() => Kind switch
    {
        NetValueKind.Null => "null",
        NetValueKind.Bool => AsBool() ? "true" : "false",
        NetValueKind.Int => AsInt().ToString(CultureInfo.InvariantCulture),
        NetValueKind.Float => AsFloat().ToString(CultureInfo.InvariantCulture),
        NetValueKind.String => _text!,
        NetValueKind.Vector3 => AsVector3().ToString(),
        _ => _numbers.ToString(),
    };
}
