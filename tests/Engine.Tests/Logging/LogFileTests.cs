using Sideways.Engine.Logging;
using Sideways.Engine.Tests.Preferences;

namespace Sideways.Engine.Tests.Logging;

[Collection(nameof(LogFileCollection))]
public sealed class LogFileTests : IDisposable
{
    private readonly TempDirectory _directory = new();

    public void Dispose()
    {
        Log.CloseFile();
        _directory.Dispose();
    }

    [Fact]
    public void ConfigureFileKeepsThePreviousLogAndWritesFormattedLines()
    {
        var path = _directory.File("sideways.log");
        File.WriteAllText(path, "previous run\n");

        Assert.True(Log.ConfigureFile(_directory.Path));
        Assert.Equal(path, Log.FilePath);
        Log.Warning("file-test", "tyre pressure low");
        Log.CloseFile();

        Assert.Equal("previous run\n", File.ReadAllText(path + ".1"));
        Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3}Z WARN  \[file-test\] tyre pressure low$",
            File.ReadAllLines(path).Single(l => l.Contains("file-test")));
    }

    [Fact]
    public void AFileThatCannotBeOpenedLeavesConsoleLoggingWithAWarning()
    {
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
        Log.AttachFileSink(new LogFileSink(new FailingWriter(), "/broken/sideways.log"));
        using var capture = Log.Capture();

        Log.Info("first");
        Log.Info("second");

        Assert.Null(Log.FilePath);
        var warning = Assert.Single(capture.Entries, e => e.Level == LogLevel.Warning);
        Assert.Contains("/broken/sideways.log", warning.Message);
        Assert.Equal(["first", "second"], capture.Entries.Where(e => e.Level == LogLevel.Info).Select(e => e.Message));
    }

    private sealed class FailingWriter : StringWriter
    {
        public override void WriteLine(string? value) => throw new IOException("No space left on device");
    }
}
