using System.Globalization;

namespace Sideways.Bench;

/// <summary>
/// The README's table of headline figures, written by the benchmarks themselves so that it cannot go stale. A
/// benchmark adds its rows with <see cref="Add"/> as it measures; <c>--markdown FILE</c> then rewrites the table
/// between the two markers in FILE: the rows of every benchmark that added rows in this run are replaced (in the
/// place of its first old row, or appended), and the rows of the benchmarks that did not run are kept as they were.
/// Each row says when and under what load it was measured.
/// </summary>
internal static class Figures
{
    public const string StartMarker = "<!-- benchmark figures: written by the benchmarks' --markdown option; do not edit by hand -->";
    public const string EndMarker = "<!-- end of benchmark figures -->";
    private const string Header = "| figure | value | benchmark | measured |\n|---|---|---|---|";

    private readonly record struct Row(string Figure, string Value, string Bench, string Measured);

    private static readonly List<Row> Rows = new();

    /// <summary>The benchmark running now (set by the harness).</summary>
    public static string Bench { get; set; } = "";

    /// <summary>Adds a row for the running benchmark; <paramref name="value"/> is shown as given.</summary>
    public static void Add(string figure, string value)
    {
        if (figure.Contains('|') || value.Contains('|')) throw new ArgumentException("a figure's text cannot hold '|'");
        Rows.Add(new Row(figure, value, Bench, Measured()));
    }

    /// <summary>Rewrites the table in <paramref name="path"/>; false (with the reason on stderr) when it has no markers.</summary>
    public static bool Write(string path)
    {
        string text = File.ReadAllText(path).ReplaceLineEndings("\n");
        int start = text.IndexOf(StartMarker, StringComparison.Ordinal);
        int end = start < 0 ? -1 : text.IndexOf(EndMarker, start, StringComparison.Ordinal);
        if (end < 0)
        {
            Console.Error.WriteLine($"--markdown: {path} has no benchmark table (the lines '{StartMarker}' and '{EndMarker}')");
            return false;
        }
        int bodyStart = start + StartMarker.Length;
        var old = Parse(text[bodyStart..end]);
        var ran = Rows.Select(r => r.Bench).ToHashSet(StringComparer.Ordinal);
        var merged = new List<Row>();
        var written = new HashSet<string>(StringComparer.Ordinal);
        foreach (var row in old)
        {
            if (!ran.Contains(row.Bench)) { merged.Add(row); continue; }
            if (written.Add(row.Bench)) merged.AddRange(Rows.Where(r => r.Bench == row.Bench));
        }
        foreach (var bench in Rows.Select(r => r.Bench).Distinct())
            if (written.Add(bench)) merged.AddRange(Rows.Where(r => r.Bench == bench));

        var table = string.Join("\n", merged.Select(r => $"| {r.Figure} | {r.Value} | `{r.Bench}` | {r.Measured} |"));
        var result = text[..bodyStart] + "\n" + Header + "\n" + table + "\n" + text[end..];
        var temp = path + ".tmp";
        File.WriteAllText(temp, result);
        File.Move(temp, path, overwrite: true);
        Console.WriteLine($"--markdown: wrote {Rows.Count} rows of {string.Join(", ", ran.Order())} into {path}");
        return true;
    }

    private static List<Row> Parse(string body)
    {
        var rows = new List<Row>();
        foreach (var line in body.Split('\n'))
        {
            var cells = line.Trim().Trim('|').Split('|').Select(c => c.Trim()).ToArray();
            if (cells.Length != 4 || cells[0] == "figure" || cells[0].StartsWith("---", StringComparison.Ordinal)) continue;
            rows.Add(new Row(cells[0], cells[1], cells[2].Trim('`'), cells[3]));
        }
        return rows;
    }

    /// <summary>The date, the cores and the one-minute load average (where the system reports it).</summary>
    private static string Measured()
    {
        string load = "";
        try
        {
            if (File.Exists("/proc/loadavg"))
                load = ", load " + File.ReadAllText("/proc/loadavg").Split(' ')[0];
        }
        catch (IOException) { }
        return DateTime.UtcNow.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture) + $", {Environment.ProcessorCount} cores{load}";
    }
}
