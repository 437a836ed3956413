using System.Buffers.Binary;
using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game.Replays;

/// <summary>
/// Appends a run to a replay file as it is driven. Records go into a fixed buffer that is written out and flushed
/// to the disk every half second of play (or 60 frames, whichever comes first), so a crash loses at most that;
/// nothing is allocated per frame.
/// </summary>
public sealed class ReplayWriter : IDisposable
{
    private const int FlushEveryFrames = 60;
    private const float FlushEverySeconds = 0.5f;

    private readonly FileStream _file;
    private readonly byte[] _buffer = new byte[64 * 1024];
    private readonly InputFrameCodec _codec = new();
    private int _used;
    private int _framesSinceFlush;
    private float _secondsSinceFlush;

    public ReplayWriter(string path, ReplayHeader header)
    {
        Path = path;
        _file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, 1, FileOptions.None);
        var json = header.ToJson();
        Span<byte> start = stackalloc byte[10];
        ReplayFile.Magic.CopyTo(start);
        BinaryPrimitives.WriteUInt16LittleEndian(start[4..], ReplayFile.FormatVersion);
        BinaryPrimitives.WriteInt32LittleEndian(start[6..], json.Length);
        _file.Write(start);
        _file.Write(json);
        _file.Flush(true);
    }

    public string Path { get; }
    public int Frames { get; private set; }
    public long Length => _file.Length + _used;

    /// <summary>Appends a frame's inputs; <paramref name="held"/> marks a frame in which the game stood still (paused).</summary>
    public void WriteFrame(float dt, InputState state, bool held = false)
    {
        Reserve(1 + InputFrameCodec.MaxFrameBytes);
        _buffer[_used++] = held ? ReplayFile.HeldFrameTag : ReplayFile.FrameTag;
        _used += _codec.Write(dt, state, _buffer.AsSpan(_used));
        Frames++;
        _secondsSinceFlush += dt;
        if (++_framesSinceFlush >= FlushEveryFrames || _secondsSinceFlush >= FlushEverySeconds) Flush();
    }

    public void WritePose(float raceTime, Vector3 position, Quaternion rotation)
    {
        Reserve(1 + ReplayFile.PoseBytes);
        var s = _buffer.AsSpan(_used);
        s[0] = ReplayFile.PoseTag;
        BinaryPrimitives.WriteSingleLittleEndian(s[1..], raceTime);
        BinaryPrimitives.WriteSingleLittleEndian(s[5..], position.X);
        BinaryPrimitives.WriteSingleLittleEndian(s[9..], position.Y);
        BinaryPrimitives.WriteSingleLittleEndian(s[13..], position.Z);
        BinaryPrimitives.WriteHalfLittleEndian(s[17..], (Half)rotation.X);
        BinaryPrimitives.WriteHalfLittleEndian(s[19..], (Half)rotation.Y);
        BinaryPrimitives.WriteHalfLittleEndian(s[21..], (Half)rotation.Z);
        BinaryPrimitives.WriteHalfLittleEndian(s[23..], (Half)rotation.W);
        _used += 1 + ReplayFile.PoseBytes;
    }

    /// <summary>Marks the frame at which the race began (the ghost's clock starts here).</summary>
    public void WriteRaceStart()
    {
        Reserve(1);
        _buffer[_used++] = ReplayFile.StartTag;
    }

    public void WriteEnd(ReplayResult result)
    {
        Reserve(1 + ReplayFile.EndBytes);
        var s = _buffer.AsSpan(_used);
        s[0] = ReplayFile.EndTag;
        s[1] = (byte)(result.Finished ? 1 : 0);
        s[2] = (byte)(result.Won ? 1 : 0);
        BinaryPrimitives.WriteSingleLittleEndian(s[3..], result.Points);
        BinaryPrimitives.WriteInt32LittleEndian(s[7..], result.Coins);
        BinaryPrimitives.WriteInt32LittleEndian(s[11..], result.Drifts);
        BinaryPrimitives.WriteSingleLittleEndian(s[15..], result.RaceSeconds);
        _used += 1 + ReplayFile.EndBytes;
        Flush();
    }

    /// <summary>Writes out what is buffered and makes it durable.</summary>
    public void Flush()
    {
        if (_used > 0)
        {
            _file.Write(_buffer, 0, _used);
            _used = 0;
        }
        _file.Flush(true);
        _framesSinceFlush = 0;
        _secondsSinceFlush = 0f;
    }

    private void Reserve(int bytes)
    {
        if (_used + bytes > _buffer.Length) Flush();
    }

    public void Dispose()
    {
        try { Flush(); }
        finally { _file.Dispose(); }
    }
}
