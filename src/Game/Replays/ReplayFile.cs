namespace Sideways.Game.Replays;

/// <summary>
/// The layout of a replay file: "SWRP", a format version, a JSON header, then records, each a tag byte and its
/// body — a frame of inputs, a held frame (one in which the game stood still: paused, or frozen behind an
/// advertisement; it is run on playback but takes no time), a pose of the player's car (what a ghost drives), the
/// race start, the end. A file cut short by a crash plays up to its last whole record. Formats before 3 had no held
/// frames, so their replays played every pause in full; they are not read any more.
/// </summary>
internal static class ReplayFile
{
    public static ReadOnlySpan<byte> Magic => "SWRP"u8;
    /// <summary>
    /// Raised whenever the simulation or the records change, so an older run is refused rather than played wrongly
    /// (2: drift assist levels, retuned grip and traction helper; 3: held frames, so replays skip the pauses).
    /// </summary>
    public const ushort FormatVersion = 3;
    public const string Extension = ".swr";

    public const byte FrameTag = (byte)'F';
    public const byte HeldFrameTag = (byte)'H';
    public const byte PoseTag = (byte)'P';
    public const byte StartTag = (byte)'S';
    public const byte EndTag = (byte)'E';

    /// <summary>Race time, position, rotation as four halves.</summary>
    public const int PoseBytes = 4 + 12 + 8;

    /// <summary>Finished, won, points, coins, drifts, race seconds.</summary>
    public const int EndBytes = 2 + 4 + 4 + 4 + 4;

    /// <summary>A header larger than this is not one of ours.</summary>
    public const int MaxHeaderBytes = 1 << 20;

    /// <summary>A file larger than this is not one of ours (hours of play take a few megabytes).</summary>
    public const int MaxFileBytes = 64 << 20;

    /// <summary>The most frames a replay holds: six hours at 60 frames a second.</summary>
    public const int MaxFrames = 6 * 3600 * 60;

    /// <summary>The most preferences a header carries, and the longest key and text value.</summary>
    public const int MaxPreferences = 4096;
    public const int MaxKeyLength = 256;
    public const int MaxTextLength = 256 * 1024;

    /// <summary>The scenes the game records: its races and the drift levels.</summary>
    public static readonly string[] RaceScenes = [Scenes.TrackScenes.Track1, Levels.LevelScene.Name, Scenes.TrackScenes.Track3];

    /// <summary>Coordinates, points and seconds beyond this are damage, not driving.</summary>
    public const float MaxMagnitude = 1e7f;
}
