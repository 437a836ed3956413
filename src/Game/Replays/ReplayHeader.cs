using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Sideways.Game.Replays;

/// <summary>
/// What a replay needs besides the inputs: the game version, the scene, the scripted-driver flag and every
/// preference as it stood when the run began (the car, its loadout and tuning, the options, the level).
/// </summary>
public sealed class ReplayHeader
{
    public string GameVersion { get; init; } = "";
    public string Scene { get; init; } = "";
    public int BuildIndex { get; init; }

    /// <summary>The drift level driven, or -1 outside the level scene.</summary>
    public int Level { get; init; } = -1;

    public bool AutoDrive { get; init; }
    public DateTime RecordedUtc { get; init; }
    public IReadOnlyList<KeyValuePair<string, object>> Preferences { get; init; } = [];

    /// <summary>Identifies the course: the scene, and the level number in the level scene; a judged run is a course of its own.</summary>
    public string CourseKey => Level >= 0 ? $"{Scene}-L{Level + 1}" : IsJudgedRun ? Scene + "-Judged" : Scene;

    /// <summary>Whether the run was a judged run (its best is the best attempt's zone total).</summary>
    public bool IsJudgedRun
    {
        get
        {
            foreach (var (key, value) in Preferences)
                if (key == Judging.JudgedRun.Key) return value is int i && i == 1;
            return false;
        }
    }

    public byte[] ToJson()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("gameVersion", GameVersion);
            w.WriteString("scene", Scene);
            w.WriteNumber("buildIndex", BuildIndex);
            w.WriteNumber("level", Level);
            w.WriteBoolean("autoDrive", AutoDrive);
            w.WriteString("recordedUtc", RecordedUtc.ToString("O", CultureInfo.InvariantCulture));
            w.WriteStartArray("preferences");
            foreach (var (key, value) in Preferences)
            {
                w.WriteStartObject();
                w.WriteString("key", key);
                switch (value)
                {
                    case int i: w.WriteNumber("int", i); break;
                    // Bit for bit: a float written as text could come back one ulp away.
                    case float f: w.WriteNumber("floatBits", BitConverter.SingleToInt32Bits(f)); break;
                    default: w.WriteString("string", value.ToString()); break;
                }
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    /// <summary>Reads a header; throws <see cref="ReplayFormatException"/> naming what is wrong.</summary>
    public static ReplayHeader FromJson(ReadOnlySpan<byte> json)
    {
        try
        {
            var reader = new Utf8JsonReader(json);
            using var doc = JsonDocument.ParseValue(ref reader);
            var root = doc.RootElement;
            var prefs = new List<KeyValuePair<string, object>>();
            foreach (var e in root.GetProperty("preferences").EnumerateArray())
            {
                if (prefs.Count == ReplayFile.MaxPreferences)
                    throw new ReplayFormatException($"its header holds more than {ReplayFile.MaxPreferences} preferences");
                string key = e.GetProperty("key").GetString() ?? throw new ReplayFormatException("a preference without a key");
                if (key.Length is 0 or > ReplayFile.MaxKeyLength)
                    throw new ReplayFormatException($"its header holds a preference key of {key.Length} characters");
                object value = e.TryGetProperty("int", out var i) ? i.GetInt32()
                    : e.TryGetProperty("floatBits", out var f) ? BitConverter.Int32BitsToSingle(f.GetInt32())
                    : e.GetProperty("string").GetString() ?? "";
                if (value is string text && text.Length > ReplayFile.MaxTextLength)
                    throw new ReplayFormatException($"its header holds a preference '{key}' of {text.Length} characters");
                prefs.Add(new KeyValuePair<string, object>(key, value));
            }
            var header = new ReplayHeader
            {
                GameVersion = root.GetProperty("gameVersion").GetString() ?? "",
                Scene = root.GetProperty("scene").GetString() ?? "",
                BuildIndex = root.GetProperty("buildIndex").GetInt32(),
                Level = root.GetProperty("level").GetInt32(),
                AutoDrive = root.GetProperty("autoDrive").GetBoolean(),
                RecordedUtc = DateTime.Parse(root.GetProperty("recordedUtc").GetString() ?? "", CultureInfo.InvariantCulture,
                    DateTimeStyles.RoundtripKind),
                Preferences = prefs,
            };
            header.Check();
            return header;
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            throw new ReplayFormatException($"its header is damaged ({e.Message})");
        }
    }

    // The scene must be one the game records (a race or the drift levels, never a menu), the level only in the levels.
    private void Check()
    {
        if (GameVersion.Length > MaxVersionLength)
            throw new ReplayFormatException($"its game version is {GameVersion.Length} characters long");
        if (Array.IndexOf(ReplayFile.RaceScenes, Scene) < 0)
        {
            var shown = Scene.Length > 40 ? Scene[..40] + "…" : Scene;
            throw new ReplayFormatException($"its scene '{shown}' is not one of the game's races ({string.Join(", ", ReplayFile.RaceScenes)})");
        }
        if (BuildIndex is < 0 or > MaxBuildIndex)
            throw new ReplayFormatException($"its build index {BuildIndex} is out of bounds");
        if (Level < -1 || Level > MaxLevel || (Level >= 0) != (Scene == Levels.LevelScene.Name))
            throw new ReplayFormatException($"its drift level {Level} does not fit its scene '{Scene}'");
    }

    private const int MaxVersionLength = 64;
    private const int MaxBuildIndex = 1023;
    internal const int MaxLevel = 9999;

    public override string ToString() => Encoding.UTF8.GetString(ToJson());
}
