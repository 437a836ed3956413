using System.Buffers.Binary;
using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game.Replays;

/// <summary>
/// Appends a run to a replay file as it is driven. Records go into a fixed buffer that is handed to the operating
/// system every half second of play (or 60 frames, whichever comes first): a crash of the game, even a kill -9,
/// loses at most that, as the system writes out what it was given. The file is forced to the disk (fsync) once,
/// when it is closed at the end of the run: a power cut or a system crash before then may lose that run's file
/// (the system usually writes it out within half a minute anyway), never an earlier run.
/// Nothing is allocated per frame. Every write to the file goes through one place (<see cref="WriteOut"/>): when
/// the disk refuses one (full, removed) the writer keeps the error in <see cref="Failure"/> and writes nothing
/// more, so the game never stops over its replay.
/// </summary>
public sealed class ReplayWriter : IDisposable
{
    private const int FlushEveryFrames = 60;
    private const float FlushEverySeconds = 0.5f;

    private readonly Stream _file;
    private readonly byte[] _buffer = new byte[64 * 1024];
    private readonly InputFrameCodec _codec = new();
    private int _used;
    private long _written;
    private int _framesSinceFlush;
    private float _secondsSinceFlush;
    private bool _unsynced;

    public ReplayWriter(string path, ReplayHeader header)
        : this(path, header, OpenFile)
    {
    }

    /// <summary>
    /// Writes through the stream <paramref name="open"/> gives for the path (tests put a small disk here). Throws
    /// <see cref="IOException"/> when even the header cannot be written; no file is left behind then.
    /// </summary>
    internal ReplayWriter(string path, ReplayHeader header, Func<string, Stream> open)
    {
        Path = path;
        _file = open(path);
        var json = header.ToJson();
        BinaryPrimitives.WriteInt32LittleEndian(_buffer.AsSpan(6), json.Length);
        ReplayFile.Magic.CopyTo(_buffer);
        BinaryPrimitives.WriteUInt16LittleEndian(_buffer.AsSpan(4), ReplayFile.FormatVersion);
        // The header goes out on its own first: a header bigger than the buffer is refused by the reader anyway.
        _used = 10;
        WriteOut(json, durable: false);
        if (Failure is { } failure)
        {
            Discard();
            throw failure as IOException ?? new IOException(failure.Message, failure);
        }
    }

    public string Path { get; }
    public int Frames { get; private set; }
    public long Length => _written + _used;

    /// <summary>The error that stopped the writing, or null while every write has reached the file.</summary>
    public Exception? Failure { get; private set; }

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

    /// <summary>
    /// Poses do not advance the flush counters. The payload is 24 bytes: four floats, then four
    /// halves that trade rotation precision for size.
    /// </summary>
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
        Flush(); // to the disk when the file is closed
    }

    /// <summary>
    /// Hands what is buffered to the operating system (a reader of the file sees it, a crash of the game keeps it);
    /// <paramref name="durable"/> also forces the file to the disk.
    /// </summary>
    public void Flush(bool durable = false)
    {
        WriteOut(default, durable);
        _framesSinceFlush = 0;
        _secondsSinceFlush = 0f;
    }

    /// <summary>
    /// Expects a size no larger than the buffer, because flushing can free no more than that.
    /// </summary>
    private void Reserve(int bytes)
    {
        if (_used + bytes > _buffer.Length) Flush();
    }

    // The one way bytes reach the file: the buffer, then what follows it, then a flush to the operating system or,
    // when durable, to the disk. After a failure the buffer is dropped each time and nothing is tried again.
    private void WriteOut(ReadOnlySpan<byte> more, bool durable)
    {
        if (Failure != null)
        {
            _used = 0;
            return;
        }
        try
        {
            if (_used > 0) _file.Write(_buffer, 0, _used);
            _unsynced |= _used > 0 || more.Length > 0;
            _written += _used;
            _used = 0;
            if (more.Length > 0) _file.Write(more);
            _written += more.Length;
            // To the disk only when asked and when something new is there: one fsync a run, at its end.
            bool sync = durable && _unsynced;
            if (_file is FileStream disk) disk.Flush(flushToDisk: sync);
            else _file.Flush();
            if (sync) _unsynced = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Failure = e;
            _used = 0;
        }
    }

    internal static Stream OpenFile(string path) =>
        new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, 1, FileOptions.None);

    // Closes the stream without another write and removes the file (a replay without its header is no replay).
    private void Discard()
    {
        try { _file.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        try { File.Delete(Path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    public void Dispose()
    {
        Flush(durable: true);
        try { _file.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Failure ??= e;
        }
    }
}
