namespace Sideways.Protocol;

/// <summary>
/// The state message, the one hot path of the protocol: the type byte, the view id, then the stream block as the
/// owner wrote it. The service checks the owner and relays the bytes unchanged, so it is read without allocating.
/// </summary>
public static class StateHeader
{
    public const int Size = 5;

    public static void Write(WireWriter w, int viewId)
    {
        w.WriteByte((byte)MessageType.State);
        w.WriteInt(viewId);
    }

    /// <summary>The view id and block of a state message; false when it is not one or is cut short.</summary>
    public static bool TryRead(ReadOnlySpan<byte> message, out int viewId, out ReadOnlySpan<byte> block)
    {
        viewId = 0;
        block = default;
        if (message.Length < Size || message[0] != (byte)MessageType.State) return false;
        viewId = System.Buffers.Binary.BinaryPrimitives.ReadInt32LittleEndian(message[1..]);
        block = message[Size..];
        return true;
    }
}
