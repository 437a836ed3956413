using System.Buffers.Binary;
using System.Net;
using LiteNetLib.Layers;

namespace Sideways.Network.Transport;

/// <summary>
/// Sees every datagram before the UDP library does, and notes senders of fragmented messages larger than the
/// library will reassemble: the library throws those away without a word, so without this the service would never
/// learn of them. Changes nothing on the wire.
/// </summary>
internal sealed class FragmentWatch(int maxFragments) : PacketLayerBase(0)
{
    // Byte 0: packet property, with the fragment flag in its top bit; then sequence (2), channel (1), fragment id
    // (2), fragment part (2) and the fragment total (2, at offset 8).
    private const int TotalOffset = 8;
    private const byte FragmentedFlag = 0x80;

    /// <summary>Senders caught since the last drain, with the fragment count they announced.</summary>
    public Dictionary<IPEndPoint, int> Oversize { get; } = new();

    public override void ProcessInboundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int length)
    {
        if (length < TotalOffset + 2 || (data[0] & FragmentedFlag) == 0) return;
        int total = BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(TotalOffset));
        if (total > maxFragments && !Oversize.ContainsKey(endPoint)) Oversize[endPoint] = total;
    }

    public override void ProcessOutBoundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int offset, ref int length) { }
}
