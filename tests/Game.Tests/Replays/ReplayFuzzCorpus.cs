/*
 * Builds a set of damaged replay files for feeding to the replay reader. Original records a short
 * synthetic run through ReplayWriter and returns its bytes with the offset of every record
 * boundary. Build then makes copies of those bytes, each damaged in one way and labelled with its
 * kind. It relies on the file layout: six leading bytes, a four-byte little-endian header length,
 * the header's JSON from byte 10, then the records. HeaderEdits supplies headers that are well
 * formed but hold odd values, while Int and WithInt write the length field.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text;
using Sideways.Engine;
using Sideways.Game.Replays;

namespace Sideways.Game.Tests.Replays;

/// <summary>
/// Damaged copies of one recorded run, as a hostile player makes them: cuts, bit flips, zeroed ranges, records
/// swapped and duplicated, length fields and frame times rewritten, header fields edited. The same seed gives the
/// same corpus (the replay benchmark runs it too).
/// </summary>
public static class ReplayFuzzCorpus
{
    /// <summary>
    /// Kind names the sort of damage, so a failing case can be reported by it. Bytes is the whole
    /// file.
    /// </summary>
    public sealed record Case(string Kind, byte[] Bytes);

    /// <summary>Frame times no frame of the game lasts.</summary>
    public static readonly float[] HostileFrameTimes =
        [86400f, 1e6f, 1e9f, 1e30f, float.MaxValue, 0f, -0f, -1f, float.NaN, float.PositiveInfinity, float.Epsilon * -1, 0.1000001f, 5f];

    /// <summary>The run the corpus damages: <paramref name="frames"/> frames of varied input on Track1.</summary>
    public static (byte[] Bytes, List<int> Records) Original(string directory, string version, int frames = 120,
        string scene = "Track1", int level = -1, IReadOnlyList<KeyValuePair<string, object>>? preferences = null)
    {
        var path = Path.Combine(directory, $"fuzz-{Guid.NewGuid():N}.swr");
        var records = new List<int>();
        var header = new ReplayHeader
        {
            GameVersion = version, Scene = scene, BuildIndex = 1, Level = level, RecordedUtc = new DateTime(2026, 12, 24, 10, 0, 0, DateTimeKind.Utc),
            Preferences = preferences ?? [new("Currency", 10127), new("MasterVolume", 0.7f), new("SelectedPlayerCarIndex", 0)],
        };
        using (var w = new ReplayWriter(path, header))
        {
            var state = new InputState { ScreenSize = new Vector2(1280, 720) };
            // The first offset is the end of the header, which is where record 0 starts. From here
            // on an offset is added after each write, so record i spans records[i] to records[i +
            // 1], and the last entry is the file's length.
            records.Add((int)w.Length);
            for (int f = 0; f < frames; f++)
            {
                state.Keys[(int)Key.W] = f > 10;
                state.Keys[(int)Key.A] = f % 50 < 15;
                state.MousePosition = new Vector2(f * 3, 400 - f);
                if (f % 30 == 7) state.MarkPressed(Key.Space);
                // Written before frame 20, so it takes index 20, right after frames 0 to 19. Build
                // uses that number to pick the race start.
                if (f == 20) { w.WriteRaceStart(); records.Add((int)w.Length); }
                // The added time cycles through 0, 2, 4 and 6 ms, so no frame lasts as long as the
                // one before it. Build depends on this to find a frame time in each frame record.
                w.WriteFrame(1f / 60f + (f % 4) * 0.002f, state);
                records.Add((int)w.Length);
                // Taps belong to one frame. Without the clearing, the Space of frame 7 would be
                // recorded again in the frames after it.
                Array.Clear(state.KeysPressed);
                if (f > 20 && f % 6 == 0) { w.WritePose((f - 20) / 60f, new Vector3(f, 0.5f, -f), Quaternion.Identity); records.Add((int)w.Length); }
            }
            w.WriteEnd(new ReplayResult(true, false, 812.5f, 40, 3, 1.5f));
            records.Add((int)w.Length);
        }
        // Read only after the using block has closed the writer, so the file is complete.
        var bytes = File.ReadAllBytes(path);
        File.Delete(path);
        return (bytes, records);
    }

    /// <summary>At least 1,000 damaged copies of the original run.</summary>
    public static List<Case> Build(string directory, string version, int seed = 24)
    {
        // The original is shared by all the cases below. Each of them clones or slices it and must
        // never write to it directly.
        var (bytes, records) = Original(directory, version);
        var rng = new Random(seed);
        var cases = new List<Case>();
        int headerEnd = records[0];

        // The cuts from 0 to 12 bytes end inside the leading bytes, inside the length field, or
        // just after the JSON begins. The random cuts that follow fall anywhere in the file.
        for (int i = 0; i <= 12; i++) cases.Add(new("truncated", bytes[..i]));
        for (int i = 0; i < 150; i++) cases.Add(new("truncated", bytes[..rng.Next(bytes.Length)]));

        for (int i = 0; i < 300; i++)
        {
            var b = (byte[])bytes.Clone();
            // One to four flips per copy, each changing a single bit.
            for (int n = 1 + rng.Next(4); n > 0; n--)
            {
                // Half the flips land in the records, where they are hardest to see.
                int at = i % 2 == 0 ? rng.Next(headerEnd, b.Length) : rng.Next(b.Length);
                b[at] ^= (byte)(1 << rng.Next(8));
            }
            cases.Add(new("bit flip", b));
        }

        for (int i = 0; i < 150; i++)
        {
            var b = (byte[])bytes.Clone();
            int at = rng.Next(b.Length);
            // Clears 1 to 64 bytes, fewer when the range would run past the end of the file.
            Array.Clear(b, at, Math.Min(1 + rng.Next(64), b.Length - at));
            cases.Add(new("zeroed", b));
        }

        for (int i = 0; i < 100; i++)
        {
            int a = rng.Next(records.Count - 1), c = rng.Next(records.Count - 1);
            // The splice below needs a before c: it writes everything before a, then record c, the
            // records between them, record a and the rest. For neighbours the middle part is
            // empty.
            if (a > c) (a, c) = (c, a);
            if (a == c) c = Math.Min(a + 1, records.Count - 2);
            var first = bytes[records[a]..records[a + 1]];
            var second = bytes[records[c]..records[c + 1]];
            cases.Add(new("swapped", [.. bytes[..records[a]], .. second, .. bytes[records[a + 1]..records[c]], .. first, .. bytes[records[c + 1]..]]));
        }

        // The first two rounds pick fixed records, 20 for the race start and the last one for the
        // end, because a random pick could miss these single records.
        for (int i = 0; i < 100; i++)
        {
            // Every record kind is duplicated: the race start, the end, poses and frames.
            int r = i < 2 ? (i == 0 ? 20 : records.Count - 2) : rng.Next(records.Count - 1);
            var record = bytes[records[r]..records[r + 1]];
            // Every tenth round inserts up to 200 copies, the others up to 3. The copies follow
            // directly after the record they repeat.
            int copies = 1 + rng.Next(i % 10 == 0 ? 200 : 3);
            var b = new List<byte>(bytes[..records[r + 1]]);
            for (int n = 0; n < copies; n++) b.AddRange(record);
            b.AddRange(bytes[records[r + 1]..]);
            cases.Add(new("duplicated", b.ToArray()));
        }

        // The true length is headerEnd - 10, so headerEnd - 11 is one byte short and headerEnd - 9
        // one too long. The others include zero, negative values and lengths beyond the end of the
        // file.
        int[] lengths = [0, -1, 1, 9, headerEnd - 11, headerEnd - 9, headerEnd, bytes.Length, int.MaxValue, int.MinValue, (1 << 20) + 1];
        foreach (var length in lengths) cases.Add(new("length field", WithInt(bytes, 6, length)));
        // Lies between 40 bytes short and 39 bytes long, so the header's end lands near the real
        // one, in the JSON or among the first records.
        for (int i = 0; i < 50; i++) cases.Add(new("length field", WithInt(bytes, 6, headerEnd - 10 + rng.Next(-40, 40))));
        for (int i = 0; i < 20; i++)
        {
            // A count inside a frame: keys changed, keys tapped, typed characters.
            var b = (byte[])bytes.Clone();
            int r = 1 + rng.Next(records.Count - 2);
            if (records[r] + 2 < b.Length) b[records[r] + 2] = (byte)rng.Next(256);
            cases.Add(new("length field", b));
        }

        // Each frame of the original changes its frame time, so each frame record carries one just after its flags.
        var frameStarts = records.Take(records.Count - 1).Where(s => bytes[s] == (byte)'F' && (bytes[s + 1] & 1) != 0).ToList();
        // Each time goes into the first frame, the last and two random ones, so 13 times make 52
        // cases.
        foreach (var dt in HostileFrameTimes)
        {
            foreach (var at in new[] { frameStarts[0], frameStarts[^1], frameStarts[rng.Next(frameStarts.Count)], frameStarts[rng.Next(frameStarts.Count)] })
            {
                var b = (byte[])bytes.Clone();
                // A frame record starts with 'F' and a flags byte, whose lowest bit says that a
                // frame time follows. The float therefore begins two bytes in.
                BinaryPrimitives.WriteSingleLittleEndian(b.AsSpan(at + 2), dt);
                cases.Add(new("frame time", b));
            }
        }

        foreach (var header in HeaderEdits(version))
        {
            var json = header.ToJson();
            // The length field is rewritten to match the new JSON and the records are kept, so the
            // header's content is the only thing wrong.
            cases.Add(new("header", [.. bytes[..6], .. Int(json.Length), .. json, .. bytes[headerEnd..]]));
        }
        var text = Encoding.UTF8.GetString(bytes, 10, headerEnd - 10);
        // Replace changes every occurrence, so the "{" edit turns all opening braces into
        // brackets, not just the first. These edits work on the text because ToJson would not
        // produce such JSON.
        foreach (var (from, to) in new[] { ("\"Track1\"", "\"MainMenu\""), ("\"Track1\"", "\"Showcase\""), ("\"Track1\"", "1"), ("\"level\":-1", "\"level\":\"x\""),
            ("\"buildIndex\":1", "\"buildIndex\":1e40"), ("\"preferences\":[", "\"preferences\":{"), ("2026-12-24", "2026-13-45"), ("{", "["), ("\"key\"", "\"nokey\"") })
        {
            var json = Encoding.UTF8.GetBytes(text.Replace(from, to));
            cases.Add(new("header", [.. bytes[..6], .. Int(json.Length), .. json, .. bytes[headerEnd..]]));
        }
        for (int i = 0; i < 40; i++)
        {
            var json = Encoding.UTF8.GetBytes(text);
            // A plain list of characters, not a pattern: "0-9" stands for the three characters 0,
            // minus and 9. The last two are a backslash and a zero byte.
            const string Punctuation = "{}[]\",:0-9aZ\\\0";
            json[rng.Next(json.Length)] = (byte)Punctuation[rng.Next(Punctuation.Length)];
            // Exactly one byte is replaced, so the JSON keeps its length and the first ten bytes,
            // length field included, can stay as they are.
            cases.Add(new("header", [.. bytes[..10], .. json, .. bytes[headerEnd..]]));
        }
        return cases;
    }

    private static IEnumerable<ReplayHeader> HeaderEdits(string version)
    {
        // Without arguments, H gives a plain Track1 header with no preferences. Each edit below
        // names only the values it changes, which keeps the cause of a failure easy to see.
        ReplayHeader H(string scene = "Track1", int build = 1, int level = -1, string? v = null, IReadOnlyList<KeyValuePair<string, object>>? prefs = null) =>
            new() { GameVersion = v ?? version, Scene = scene, BuildIndex = build, Level = level, RecordedUtc = DateTime.UtcNow, Preferences = prefs ?? [] };
        foreach (var scene in new[] { "MainMenu", "Showcase", "UiShowcase", "DrivingTest", "DemoCity", "", "track1", "Track1\0", new string('T', 100_000) })
            yield return H(scene);
        foreach (var build in new[] { -1, 1024, int.MaxValue, int.MinValue }) yield return H(build: build);
        // Scene and level are varied together, since whether a level makes sense depends on the
        // scene it is paired with.
        foreach (var (scene, level) in new[] { ("Track1", 3), ("GamePlay_2", -1), ("GamePlay_2", -7), ("GamePlay_2", 1_000_000), ("GamePlay_2", 2) })
            yield return H(scene, level: level);
        yield return H(v: new string('9', 10_000));
        yield return H(prefs: Enumerable.Range(0, 5000).Select(i => new KeyValuePair<string, object>($"k{i}", i)).ToList());
        yield return H(prefs: [new("", 1)]);
        yield return H(prefs: [new(new string('k', 300), 1)]);
        yield return H(prefs: [new("CarLoadout", new string('x', 300_000))]);
        yield return H(prefs: [new("Currency", "abc"), new("MasterVolume", float.NaN), new("SelectedPlayerCarIndex", -9)]);
    }

    private static byte[] Int(int value)
    {
        var b = new byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(b, value);
        return b;
    }

    /// <summary>
    /// Works on a clone, so the caller's array stays intact for the next case.
    /// </summary>
    private static byte[] WithInt(byte[] bytes, int at, int value)
    {
        var b = (byte[])bytes.Clone();
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(at), value);
        return b;
    }
}
