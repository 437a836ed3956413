using System.Buffers.Binary;
using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game.Replays;

/// <summary>A replay file read into memory and checked record by record: its header, inputs, car poses and result.</summary>
public sealed class Replay
{
    private readonly byte[] _data;
    private readonly int[] _frameOffsets;
    private readonly float[] _frameTimes;
    private readonly double[] _frameStarts;

    private Replay(string path, ReplayHeader header, byte[] data, int[] frameOffsets, float[] frameTimes, ReplayPose[] poses, int raceStartFrame,
        ReplayResult? result, bool complete)
    {
        Path = path;
        Header = header;
        _data = data;
        _frameOffsets = frameOffsets;
        _frameTimes = frameTimes;
        _frameStarts = new double[frameTimes.Length + 1];
        for (int i = 0; i < frameTimes.Length; i++) _frameStarts[i + 1] = _frameStarts[i] + frameTimes[i];
        Poses = poses;
        RaceStartFrame = raceStartFrame;
        Result = result;
        Complete = complete;
    }

    public string Path { get; }
    public ReplayHeader Header { get; }
    public int FrameCount => _frameOffsets.Length;

    /// <summary>
    /// Seconds the replay plays: the race as it was driven. Frames before the race began and frames in which the game
    /// stood still (paused) are run at once and take no time.
    /// </summary>
    public double Duration => _frameStarts[^1];

    /// <summary>Seconds frame <paramref name="frame"/> takes to play (0 for a held frame, and past the end).</summary>
    public float FrameTimeAt(int frame) => (uint)frame < (uint)_frameTimes.Length ? _frameTimes[frame] : 0f;

    /// <summary>Playing seconds from the start of the recording to the start of <paramref name="frame"/>.</summary>
    public double TimeAt(int frame) => _frameStarts[Math.Clamp(frame, 0, _frameTimes.Length)];

    /// <summary>The frame running at <paramref name="seconds"/> into the recording.</summary>
    public int FrameAt(double seconds)
    {
        int i = Array.BinarySearch(_frameStarts, seconds);
        if (i < 0) i = ~i - 1;
        return Math.Clamp(i, 0, Math.Max(0, _frameTimes.Length - 1));
    }

    /// <summary>The player's car a few times a second, by race time: what a ghost drives.</summary>
    public IReadOnlyList<ReplayPose> Poses { get; }

    /// <summary>Index of the frame in which the race began, or -1 if the recording stopped before it.</summary>
    public int RaceStartFrame { get; }

    /// <summary>How the run ended; null for a run that was cut short (the game was killed).</summary>
    public ReplayResult? Result { get; }

    /// <summary>False when the file ended inside a record (a crash while writing): it plays up to there.</summary>
    public bool Complete { get; }

    /// <summary>Reads and checks a replay; throws <see cref="ReplayFormatException"/> with a reason a player can read.</summary>
    public static Replay Load(string path, string? expectedGameVersion)
    {
        byte[] bytes;
        try
        {
            long length = new FileInfo(path).Length;
            if (length > ReplayFile.MaxFileBytes)
                throw new ReplayFormatException($"it is {length / (1 << 20)} MB, more than a replay can be ({ReplayFile.MaxFileBytes >> 20} MB)");
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ReplayFormatException($"it cannot be read ({e.Message})");
        }
        return Parse(path, bytes, expectedGameVersion);
    }

    /// <summary>
    /// Checks a replay's bytes: every field read is bounded (frame times within the game's longest frame, counts,
    /// sizes, the scene one of the game's races), and whatever is out of bounds refuses the file with the reason.
    /// </summary>
    public static Replay Parse(string path, byte[] bytes, string? expectedGameVersion)
    {
        if (bytes.Length > ReplayFile.MaxFileBytes)
            throw new ReplayFormatException($"it is larger than a replay can be ({ReplayFile.MaxFileBytes >> 20} MB)");
        if (bytes.Length < 10 || !bytes.AsSpan(0, 4).SequenceEqual(ReplayFile.Magic))
            throw new ReplayFormatException("it is not a Sideways replay");
        ushort format = BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(4));
        if (format < ReplayFile.FormatVersion)
            throw new ReplayFormatException($"it was written in the older replay format {format}, which kept no track of pauses; "
                + $"this game reads format {ReplayFile.FormatVersion}");
        if (format != ReplayFile.FormatVersion)
            throw new ReplayFormatException($"it was written in replay format {format}; this game reads format {ReplayFile.FormatVersion}");
        int headerLength = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(6));
        if (headerLength <= 0 || headerLength > ReplayFile.MaxHeaderBytes || 10 + headerLength > bytes.Length)
            throw new ReplayFormatException("its header is cut short or damaged");
        var header = ReplayHeader.FromJson(bytes.AsSpan(10, headerLength));
        if (expectedGameVersion != null && header.GameVersion != expectedGameVersion)
            throw new ReplayFormatException($"it was recorded by Sideways {header.GameVersion}; this is Sideways {expectedGameVersion}, "
                + "whose cars may drive differently");

        var offsets = new List<int>();
        var times = new List<float>();
        var poses = new List<ReplayPose>();
        var codec = new InputFrameCodec();
        var scratch = new InputState();
        int raceStart = -1;
        ReplayResult? result = null;
        bool complete = true;
        int p = 10 + headerLength;
        while (p < bytes.Length)
        {
            byte tag = bytes[p];
            var body = bytes.AsSpan(p + 1);
            int size;
            switch (tag)
            {
                case ReplayFile.FrameTag:
                case ReplayFile.HeldFrameTag:
                    size = codec.Read(body, scratch, out float dt);
                    // A frame that runs off the end is the tail of a run that was killed, not damage.
                    if (size == -1 && body.Length < InputFrameCodec.MaxFrameBytes) { complete = false; goto done; }
                    if (size < 0) throw Damaged(p);
                    if (!(dt > 0f && dt <= Clock.MaxFrameTime))
                        throw new ReplayFormatException($"frame {offsets.Count + 1} lasts {dt} s; a frame lasts more than 0 and at most {Clock.MaxFrameTime} s");
                    if (offsets.Count == ReplayFile.MaxFrames)
                        throw new ReplayFormatException($"it holds more than {ReplayFile.MaxFrames} frames");
                    offsets.Add(p + 1);
                    times.Add(tag == ReplayFile.HeldFrameTag ? 0f : dt);
                    break;
                case ReplayFile.PoseTag:
                    size = ReplayFile.PoseBytes;
                    if (body.Length < size) { complete = false; goto done; }
                    var pose = ReadPose(body);
                    // The car is sampled at most once a frame, in race time that only moves on.
                    if (poses.Count > offsets.Count)
                        throw new ReplayFormatException($"it holds more car positions than frames (at byte {p})");
                    if (!Plausible(pose) || (poses.Count > 0 && pose.Time < poses[^1].Time))
                        throw new ReplayFormatException($"the car position at byte {p} is out of bounds");
                    poses.Add(pose);
                    break;
                case ReplayFile.StartTag:
                    size = 0;
                    if (raceStart >= 0) throw new ReplayFormatException($"the race starts twice (at byte {p})");
                    raceStart = offsets.Count;
                    break;
                case ReplayFile.EndTag:
                    size = ReplayFile.EndBytes;
                    if (body.Length < size) { complete = false; goto done; }
                    if (result != null) throw new ReplayFormatException($"the run ends twice (at byte {p})");
                    result = ReadResult(body) ?? throw new ReplayFormatException($"the result at byte {p} is out of bounds");
                    break;
                default:
                    throw Damaged(p);
            }
            p += 1 + size;
        }
    done:
        // The loading and the lights before the start are run, not watched.
        for (int i = 0; i < raceStart; i++) times[i] = 0f;
        return new Replay(path, header, bytes, offsets.ToArray(), times.ToArray(), poses.ToArray(), raceStart, result, complete);
    }

    private static bool Plausible(ReplayPose pose) =>
        Bounded(pose.Time) && pose.Time >= 0f && Bounded(pose.Position.X) && Bounded(pose.Position.Y) && Bounded(pose.Position.Z)
        && float.IsFinite(pose.Rotation.X) && float.IsFinite(pose.Rotation.Y) && float.IsFinite(pose.Rotation.Z) && float.IsFinite(pose.Rotation.W);

    private static bool Bounded(float value) => MathF.Abs(value) <= ReplayFile.MaxMagnitude;

    // Flags are 0 or 1, figures are finite and not negative.
    private static ReplayResult? ReadResult(ReadOnlySpan<byte> body)
    {
        var r = new ReplayResult(body[0] != 0, body[1] != 0, BinaryPrimitives.ReadSingleLittleEndian(body[2..]),
            BinaryPrimitives.ReadInt32LittleEndian(body[6..]), BinaryPrimitives.ReadInt32LittleEndian(body[10..]),
            BinaryPrimitives.ReadSingleLittleEndian(body[14..]));
        bool ok = body[0] <= 1 && body[1] <= 1 && Bounded(r.Points) && r.Points >= 0f && r.Coins >= 0 && r.Drifts >= 0
            && Bounded(r.RaceSeconds) && r.RaceSeconds >= 0f;
        return ok ? r : null;
    }

    private static ReplayFormatException Damaged(int at) =>
        new($"it is damaged at byte {at}");

    private static ReplayPose ReadPose(ReadOnlySpan<byte> s) => new(
        BinaryPrimitives.ReadSingleLittleEndian(s),
        new Vector3(BinaryPrimitives.ReadSingleLittleEndian(s[4..]), BinaryPrimitives.ReadSingleLittleEndian(s[8..]),
            BinaryPrimitives.ReadSingleLittleEndian(s[12..])),
        Quaternion.Normalize(new Quaternion((float)BinaryPrimitives.ReadHalfLittleEndian(s[16..]),
            (float)BinaryPrimitives.ReadHalfLittleEndian(s[18..]), (float)BinaryPrimitives.ReadHalfLittleEndian(s[20..]),
            (float)BinaryPrimitives.ReadHalfLittleEndian(s[22..]))));

    /// <summary>A fresh reader of the inputs from the first frame.</summary>
    public ReplayCursor CreateCursor() => new(_data, _frameOffsets);
}

/// <summary>One sample of the recorded car: race seconds, position, rotation.</summary>
public readonly record struct ReplayPose(float Time, Vector3 Position, Quaternion Rotation);
