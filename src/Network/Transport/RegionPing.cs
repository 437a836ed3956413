/*
 * Builds and recognises the 12-byte datagrams that time a round trip: a 4-byte marker, then the
 * sender's 8-byte clock value, both little-endian. The service copies the clock value into its
 * reply, so the client can compute the elapsed time without remembering what it sent.
 */
using System.Buffers.Binary;

namespace Sideways.Network.Transport;

/// <summary>The unconnected ping a client sends to measure a region before connecting, and the service's echo.</summary>
internal static class RegionPing
{
    public const int Size = 12;
    private const uint Request = 0x3F595753; // "SWY?"
    private const uint Reply = 0x21595753;   // "SWY!"

    public static byte[] MakeRequest(long ticks) => Make(Request, ticks);
    public static byte[] MakeReply(long ticks) => Make(Reply, ticks);

    public static bool IsRequest(ReadOnlySpan<byte> data, out long ticks) => Is(Request, data, out ticks);
    public static bool IsReply(ReadOnlySpan<byte> data, out long ticks) => Is(Reply, data, out ticks);

    private static byte[] Make(uint magic, long ticks)
    {
        var b = new byte[Size];
        BinaryPrimitives.WriteUInt32LittleEndian(b, magic);
        BinaryPrimitives.WriteInt64LittleEndian(b.AsSpan(4), ticks);
        return b;
    }

    /// <summary>
    /// Accepts only the exact length and the expected marker; the length test comes first so the
    /// reads cannot run past a short datagram. On false, ticks is 0.
    /// </summary>
    private static bool Is(uint magic, ReadOnlySpan<byte> data, out long ticks)
    {
        ticks = 0;
        if (data.Length != Size || BinaryPrimitives.ReadUInt32LittleEndian(data) != magic) return false;
        ticks = BinaryPrimitives.ReadInt64LittleEndian(data[4..]);
        return true;
    }
}
