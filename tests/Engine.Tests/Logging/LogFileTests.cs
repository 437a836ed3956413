/*
 * Tests the log's file sink: rotation between runs, a file that cannot be opened, and a writer
 * that fails later. Every test gets a temporary directory, and Dispose detaches the sink because
 * Log holds it for the whole process. The failure tests use Log.Capture to see the warnings and
 * the entries that still get through.
 */
using Sideways.Engine.Logging;
using Sideways.Engine.Tests.Preferences;

namespace Sideways.Engine.Tests.Logging;

[Collection(nameof(LogFileCollection))]
public sealed class LogFileTests : IDisposable
{
    private readonly TempDirectory _directory = new();

    public void Dispose()
    {
        // Closed before the directory is deleted, so that the log file is no longer open and later
        // tests do not inherit this sink.
        Log.CloseFile();
        _directory.Dispose();
    }

    [Fact]
    public void EachRunRotatesTheLogsKeepingFiveAndStartsWithItsHeader()
    {
        var path = _directory.File("sideways.log");
        // Six runs are one more than the five files kept, which forces the oldest out.
        for (var run = 1; run <= 6; run++)
        {
            Assert.True(Log.ConfigureFile(_directory.Path, $"run {run}, profile 'p{run}'"));
            Assert.Equal(path, Log.FilePath);
            Log.Warning("file-test", $"tyre pressure low in run {run}");
            Log.CloseFile();
        }

        // Newest first: this run, then .1 (the run before) to .4; run 1 has rotated out.
        string[] files = [path, path + ".1", path + ".2", path + ".3", path + ".4"];
        // Takes the single character after "run " in each header, which works while run numbers
        // have one digit.
        Assert.Equal([6, 5, 4, 3, 2], files.Select(f => int.Parse(File.ReadAllLines(f)[0].Split("run ")[1][..1])));
        Assert.False(File.Exists(path + ".5"));
        var lines = File.ReadAllLines(path);
        Assert.EndsWith("INFO  [log] run 6, profile 'p6'", lines[0]);
        Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3}Z WARN  \[file-test\] tyre pressure low in run 6$", lines[1]);
    }

    [Fact]
    public void AFileThatCannotBeOpenedLeavesConsoleLoggingWithAWarning()
    {
        // A directory with the log's name makes opening the file fail.
        Directory.CreateDirectory(_directory.File("sideways.log"));
        using var capture = Log.Capture();

        Assert.False(Log.ConfigureFile(_directory.Path));

        Assert.Null(Log.FilePath);
        var warning = Assert.Single(capture.Entries);
        Assert.Equal((LogLevel.Warning, "log"), (warning.Level, warning.Channel));
    }

    [Fact]
    public void AFileSinkThatFailsDisablesItselfWithOneWarning()
    {
        // Attaching a ready-made sink skips opening a file, so the failure comes with the first
        // write.
        Log.AttachFileSink(new LogFileSink(new FailingWriter(), "/broken/sideways.log"));
        using var capture = Log.Capture();

        Log.Info("first");
        Log.Info("second");

        Assert.Null(Log.FilePath);
        var warning = Assert.Single(capture.Entries, e => e.Level == LogLevel.Warning);
        Assert.Contains("/broken/sideways.log", warning.Message);
        // Both messages still reach the capture, so losing the file does not cost any entries.
        Assert.Equal(["first", "second"], capture.Entries.Where(e => e.Level == LogLevel.Info).Select(e => e.Message));
    }

    private sealed class FailingWriter : StringWriter
    {
        /// <summary>
        /// The sink fails through this overload, so the test depends on entries being written with
        /// WriteLine(string).
        /// </summary>
        public override void WriteLine(string? value) => throw new IOException("No space left on device");
    }
}
