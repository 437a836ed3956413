using System.Text.Json;
using Sideways.Desktop.Tests.Support;

namespace Sideways.Desktop.Tests;

public class ExecutableTests
{
    [Fact]
    public void Help_prints_the_usage_and_exits_0()
    {
        using var dir = new TempDirectory();
        var r = SidewaysProcess.Run(dir.Path, "--help");
        Assert.Equal(0, r.ExitCode);
        Assert.Contains("Usage: sideways", r.Stdout);
        Assert.Contains("--screenshot FILE", r.Stdout);
    }

    [Theory]
    [InlineData("--no-such-option")]
    [InlineData("--frames", "-3")]
    [InlineData("--scene", "NoSuchScene", "--headless")]
    [InlineData("--profile", "../escape", "--headless")]
    public void Bad_arguments_exit_2_with_a_message(params string[] args)
    {
        using var dir = new TempDirectory();
        var r = SidewaysProcess.Run(dir.Path, args);
        Assert.Equal(2, r.ExitCode);
        Assert.StartsWith("sideways: ", r.Stderr);
    }

    [Fact]
    public void Headless_run_steps_the_frames_and_writes_the_report()
    {
        using var dir = new TempDirectory();
        var r = SidewaysProcess.Run(dir.Path, "--headless", "--scene", "0", "--frames", "30", "--report", "out/report.json");
        Assert.True(r.ExitCode == 0, r.Stderr);
        using var doc = JsonDocument.Parse(File.ReadAllText(dir.File("out/report.json")));
        var root = doc.RootElement;
        Assert.Equal(30, root.GetProperty("frames").GetInt32());
        Assert.False(string.IsNullOrEmpty(root.GetProperty("scene").GetString()));
        Assert.True(root.GetProperty("seconds").GetDouble() > 0);
        Assert.True(root.GetProperty("fps").GetDouble() > 0);
    }
}
