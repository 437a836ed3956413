using Sideways.Engine.Logging;

namespace Sideways.Game.Replays;

/// <summary>
/// The replays folder of a profile: the latest runs (the oldest beyond <see cref="KeepRuns"/> are removed) and the
/// best run of each track and drift level, which later runs race as a ghost.
/// </summary>
public sealed class ReplayLibrary
{
    public const int KeepRuns = 20;
    private const string BestPrefix = "best-";
    private const string Channel = "replays";

    public ReplayLibrary(string directory)
    {
        Directory = directory;
    }

    public string Directory { get; }

    /// <summary>How a new run's file is opened for writing; tests put a disk that fills up here.</summary>
    internal Func<string, Stream> OpenForWriting { get; set; } = ReplayWriter.OpenFile;

    /// <summary>Path for a new run of <paramref name="courseKey"/> started at <paramref name="utc"/>.</summary>
    public string NewRunPath(string courseKey, DateTime utc) =>
        Path.Combine(Directory, $"{utc:yyyyMMdd-HHmmss-fff}-{Safe(courseKey)}{ReplayFile.Extension}");

    public string BestPath(string courseKey) => Path.Combine(Directory, BestPrefix + Safe(courseKey) + ReplayFile.Extension);

    /// <summary>The recorded runs, newest first (best-run copies are not listed twice).</summary>
    public IReadOnlyList<string> Runs()
    {
        if (!System.IO.Directory.Exists(Directory)) return [];
        // An empty file is a run whose first write failed (a full disk): nothing to watch, so it is not listed.
        var files = System.IO.Directory.GetFiles(Directory, "*" + ReplayFile.Extension)
            .Where(f => !Path.GetFileName(f).StartsWith(BestPrefix, StringComparison.Ordinal) && !IsEmpty(f))
            .OrderByDescending(f => Path.GetFileName(f), StringComparer.Ordinal)
            .ToList();
        return files;
    }

    /// <summary>The best run of a course, or null when there is none or it no longer plays.</summary>
    public Replay? LoadBest(string courseKey, string gameVersion)
    {
        var path = BestPath(courseKey);
        if (!File.Exists(path)) return null;
        try
        {
            return Replay.Load(path, gameVersion);
        }
        catch (ReplayFormatException e)
        {
            Log.Warning(Channel, $"The best run '{path}' is not used: {e.Message}.");
            return null;
        }
    }

    /// <summary>
    /// Keeps <paramref name="run"/> as the course's best when it beats the best so far (or there is none).
    /// Returns true when it was kept.
    /// </summary>
    public bool OfferBest(string runPath, string courseKey, ReplayResult result, bool isLevel, string gameVersion)
    {
        var best = LoadBest(courseKey, gameVersion);
        if (!result.Beats(best?.Result, isLevel)) return false;
        try
        {
            var target = BestPath(courseKey);
            var temp = target + ".tmp";
            try
            {
                File.Copy(runPath, temp, overwrite: true);
                File.Move(temp, target, overwrite: true);
            }
            catch
            {
                // A copy the disk ran out of room for must not stay behind; the best so far is untouched.
                TryDelete(temp);
                throw;
            }
            Log.Info(Channel, $"New best run on {courseKey}: {result.Points:F0} points in {result.RaceSeconds:F2} s.");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning(Channel, $"The best run of {courseKey} could not be kept: {e.Message}");
            return false;
        }
    }

    /// <summary>Removes the oldest runs beyond <see cref="KeepRuns"/>.</summary>
    public void Prune()
    {
        var runs = Runs();
        for (int i = KeepRuns; i < runs.Count; i++)
        {
            try { File.Delete(runs[i]); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning(Channel, $"Could not remove the old replay '{runs[i]}': {e.Message}");
            }
        }
    }

    private static bool IsEmpty(string path)
    {
        try { return new FileInfo(path).Length == 0; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return true; }
    }

    internal static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private static string Safe(string key)
    {
        Span<char> chars = stackalloc char[key.Length];
        for (int i = 0; i < key.Length; i++)
            chars[i] = char.IsAsciiLetterOrDigit(key[i]) || key[i] is '-' or '_' ? key[i] : '_';
        return new string(chars);
    }
}
