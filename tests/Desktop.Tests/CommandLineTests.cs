/*
 * Checks in process, with no game started, how argument arrays become options. CommandLine.Parse
 * either returns an options object whose properties are compared, or throws CommandLineException,
 * whose message is matched by fragment only. ParseServer is also called directly, since it returns
 * host and port as a pair.
 */
namespace Sideways.Desktop.Tests;

public class CommandLineTests
{
    [Fact]
    public void Parses_every_option()
    {
        // The report path uses the --name=value form while the other values follow as separate
        // arguments, so one parse covers both spellings.
        var o = CommandLine.Parse(new[]
        {
            "--scene", "Showcase", "--screenshot", "shot.png", "--frames", "12", "--profile", "p2",
            "--report=run.json", "--server", "race.example.org:27015",
        });
        Assert.Equal("Showcase", o.Scene);
        Assert.Equal("shot.png", o.ScreenshotPath);
        Assert.Equal(12, o.EffectiveFrames);
        Assert.Equal("p2", o.Profile);
        Assert.Equal("run.json", o.ReportPath);
        Assert.Equal("race.example.org", o.ServerHost);
        Assert.Equal(27015, o.ServerPort);
        Assert.False(o.Headless);
    }

    /// <summary>
    /// With neither option the count is null rather than 60, and an explicit --frames 5 wins over
    /// the default.
    /// </summary>
    [Theory]
    [InlineData(new string[0], null)]
    [InlineData(new[] { "--screenshot", "a.png" }, 60)]
    [InlineData(new[] { "--headless" }, 60)]
    [InlineData(new[] { "--headless", "--frames", "5" }, 5)]
    public void Frame_count_defaults_to_60_only_when_capturing_or_headless(string[] args, int? expected) =>
        Assert.Equal(expected, CommandLine.Parse(args).EffectiveFrames);

    /// <summary>
    /// Brackets round an IPv6 host are stripped, and ports 1 and 65535 are the two ends of the
    /// accepted range.
    /// </summary>
    [Theory]
    [InlineData("[::1]:27015", "::1", 27015)]
    [InlineData("127.0.0.1:1", "127.0.0.1", 1)]
    [InlineData("localhost:65535", "localhost", 65535)]
    public void Server_addresses_split_into_host_and_port(string value, string host, int port) =>
        Assert.Equal((host, port), CommandLine.ParseServer(value));

    /// <summary>
    /// Rows are split at spaces, so "--frames 0" becomes two arguments and no argument here can
    /// hold a space. The /tmp rows need that folder to exist, while the /nonexistent and /no/such
    /// rows need theirs to be absent.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "Unknown option '--bogus'")]
    [InlineData("stray", "Unexpected argument 'stray'")]
    [InlineData("--frames", "--frames needs a value")]
    [InlineData("--frames 0", "at least 1")]
    [InlineData("--frames ten", "not 'ten'")]
    [InlineData("--scene --headless", "--scene needs a value")]
    [InlineData("--server localhost", "HOST:PORT")]
    [InlineData("--server localhost:99999", "1..65535")]
    [InlineData("--server ::1:80", "brackets")]
    [InlineData("--headless=yes", "takes no value")]
    [InlineData("--headless --screenshot a.png", "cannot be combined")]
    [InlineData("--report /nonexistent/dir/x.json", "the folder '/nonexistent/dir' does not exist")]
    [InlineData("--screenshot /nonexistent2/x.png", "the folder '/nonexistent2' does not exist")]
    [InlineData("--report /tmp", "is a folder")]
    [InlineData("--screenshot shots/", "is a folder")]
    [InlineData("--hud-demo nope", "no stage 'nope'. Stages: drift, banked")]
    [InlineData("--profile ../escape", "not a profile name")]
    [InlineData("--audio-out /no/such/folder/mix.wav", "does not exist")]
    [InlineData("--audio-out /tmp", "is a folder")]
    public void Bad_command_lines_say_what_is_wrong(string line, string expected)
    {
        var e = Assert.Throws<CommandLineException>(() => CommandLine.Parse(line.Split(' ')));
        Assert.Contains(expected, e.Message);
    }
}
