using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace Sideways.Engine.Audio;

/// <summary>
/// Streams interleaved float samples into a WAV file (32-bit IEEE float, any rate and channel count). The header's
/// sizes are patched on <see cref="Dispose"/>, and after every <see cref="Flush"/>, so a file cut short by a crash
/// still opens with what was written up to the last flush. Writing allocates nothing.
/// </summary>
public sealed class WavFileWriter : IDisposable
{
    private const int HeaderBytes = 58;
    private readonly FileStream _stream;
    private readonly byte[] _scratch = new byte[4096];
    private long _dataBytes;
    private bool _disposed;

    /// <exception cref="IOException">The file cannot be created.</exception>
    /// <exception cref="UnauthorizedAccessException">No permission to create it.</exception>
    public WavFileWriter(string path, int sampleRate, int channels)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (channels is < 1 or > 8) throw new ArgumentOutOfRangeException(nameof(channels));
        if (sampleRate is < 1000 or > 384_000) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        SampleRate = sampleRate;
        Channels = channels;
        _stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, 1 << 16);
        WriteHeader();
    }

    public int SampleRate { get; }

    public int Channels { get; }

    /// <summary>Frames written so far.</summary>
    public long Frames => _dataBytes / 4 / Channels;

    /// <summary>Appends interleaved samples (a whole number of frames).</summary>
    public void Write(ReadOnlySpan<float> interleaved)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (BitConverter.IsLittleEndian)
        {
            _stream.Write(MemoryMarshal.AsBytes(interleaved));
        }
        else
        {
            for (int i = 0; i < interleaved.Length;)
            {
                int n = Math.Min(_scratch.Length / 4, interleaved.Length - i);
                for (int k = 0; k < n; k++) BinaryPrimitives.WriteSingleLittleEndian(_scratch.AsSpan(k * 4), interleaved[i + k]);
                _stream.Write(_scratch, 0, n * 4);
                i += n;
            }
        }
        _dataBytes += interleaved.Length * 4L;
    }

    /// <summary>Pushes what was written to the file and brings the header up to date.</summary>
    public void Flush()
    {
        if (_disposed) return;
        long end = _stream.Position;
        WriteHeader();
        _stream.Position = end;
        _stream.Flush();
    }

    public void Dispose()
    {
        if (_disposed) return;
        Flush();
        _disposed = true;
        _stream.Dispose();
    }

    private void WriteHeader()
    {
        Span<byte> h = stackalloc byte[HeaderBytes];
        uint data = (uint)Math.Min(_dataBytes, uint.MaxValue - HeaderBytes);
        "RIFF"u8.CopyTo(h);
        BinaryPrimitives.WriteUInt32LittleEndian(h[4..], data + HeaderBytes - 8);
        "WAVE"u8.CopyTo(h[8..]);
        "fmt "u8.CopyTo(h[12..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[16..], 18);
        BinaryPrimitives.WriteUInt16LittleEndian(h[20..], 3); // IEEE float
        BinaryPrimitives.WriteUInt16LittleEndian(h[22..], (ushort)Channels);
        BinaryPrimitives.WriteUInt32LittleEndian(h[24..], (uint)SampleRate);
        BinaryPrimitives.WriteUInt32LittleEndian(h[28..], (uint)(SampleRate * Channels * 4));
        BinaryPrimitives.WriteUInt16LittleEndian(h[32..], (ushort)(Channels * 4));
        BinaryPrimitives.WriteUInt16LittleEndian(h[34..], 32);
        BinaryPrimitives.WriteUInt16LittleEndian(h[36..], 0);
        "fact"u8.CopyTo(h[38..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[42..], 4);
        BinaryPrimitives.WriteUInt32LittleEndian(h[46..], (uint)Math.Min(Frames, uint.MaxValue));
        "data"u8.CopyTo(h[50..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[54..], data);
        _stream.Position = 0;
        _stream.Write(h);
    }
}
