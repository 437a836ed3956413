using System.Text;
using System.Text.Json;

namespace Sideways.Engine;

/// <summary>
/// The size a data file under content/ may have: its bytes, and the entries of any one list in it. A hand-edited
/// file past either is refused before it is parsed, so a file of a hundred thousand cars cannot stall the start.
/// </summary>
public static class DataFileLimits
{
    /// <summary>The largest data file read (the shipped ones are a few hundred bytes).</summary>
    public const int MaxBytes = 1 << 20;

    /// <summary>The most entries one list in a data file may hold.</summary>
    public const int MaxEntries = 1000;

    /// <summary>
    /// Reads <paramref name="file"/> when it is within the limits; otherwise returns null and says why in
    /// <paramref name="problem"/>. I/O errors are thrown as they are.
    /// </summary>
    public static string? Read(string file, out string? problem)
    {
        long length = new FileInfo(file).Length;
        if (length > MaxBytes)
        {
            problem = $"it is {length} bytes, more than the {MaxBytes} a data file may be";
            return null;
        }
        var bytes = File.ReadAllBytes(file);
        problem = LongestList(bytes) is var (count, at) && count > MaxEntries
            ? $"a list at byte {at} holds more than {MaxEntries} entries"
            : null;
        return problem == null ? Encoding.UTF8.GetString(bytes) : null;
    }

    // The first list longer than the cap (its entry count so far and where it starts), else the longest; a file that
    // does not parse is left for the parser to name.
    private static (int Count, long At)? LongestList(byte[] bytes)
    {
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var open = new Stack<(bool IsList, int Count, long At)>();
        (int Count, long At)? longest = null;
        try
        {
            while (reader.Read())
            {
                var token = reader.TokenType;
                if (token is JsonTokenType.PropertyName) continue;
                if (token is JsonTokenType.EndArray or JsonTokenType.EndObject)
                {
                    open.Pop();
                    continue;
                }
                // A value (or the start of one) is an entry of the list it sits in.
                if (open.Count > 0 && open.Peek().IsList)
                {
                    var top = open.Pop();
                    open.Push(top with { Count = top.Count + 1 });
                    if (longest == null || top.Count + 1 > longest.Value.Count) longest = (top.Count + 1, top.At);
                    if (top.Count + 1 > MaxEntries) return longest;
                }
                if (token is JsonTokenType.StartArray or JsonTokenType.StartObject)
                    open.Push((token == JsonTokenType.StartArray, 0, reader.TokenStartIndex));
            }
        }
        catch (JsonException)
        {
        }
        return longest;
    }
}
