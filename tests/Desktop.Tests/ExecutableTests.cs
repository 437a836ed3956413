/*
 * Starts the game as a child process and judges it by exit code, output streams and the files it
 * leaves. Each test makes its own TempDirectory and hands the path to SidewaysProcess; relative
 * output names such as report.json are then looked up under it. Run yields a finished result to
 * assert on, whereas Start returns while the game is still going, which the profile test needs to
 * have two at once.
 */
using System.Text.Json;
using Sideways.Desktop.Tests.Support;
using Sideways.Engine.Preferences;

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
    [InlineData("--headless", "--report", "missing/dir/x.json")]
    [InlineData("--screenshot", "missing2/x.png")]
    [InlineData("--headless", "--hud-demo", "nope")]
    public void Bad_arguments_exit_2_with_a_one_line_message_before_anything_runs(params string[] args)
    {
        using var dir = new TempDirectory();
        var r = SidewaysProcess.Run(dir.Path, args);
        Assert.Equal(2, r.ExitCode);
        Assert.StartsWith("sideways: ", r.Stderr);
        // Dropping empty entries ignores the final newline, so a one-line message counts as one.
        Assert.Single(r.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // The output folders are not made on the player's behalf.
        Assert.False(Directory.Exists(dir.File("missing")) || Directory.Exists(dir.File("missing2")));
    }

    [Fact]
    public async Task A_second_game_on_a_running_profile_says_so_and_exits()
    {
        using var dir = new TempDirectory();
        // A million frames keeps this game alive, and its profile held, while the later ones run.
        using var first = SidewaysProcess.Start(dir.Path, "--headless", "--scene", "0", "--frames", "1000000", "--profile", "shared");
        try
        {
            var database = Path.Combine(dir.Path, "data", "sideways", "shared", "preferences.db");
            using var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(1));
            // A non-null lock means the first game has not taken the profile yet. It is released
            // before the wait, or this test would itself block that game. Null ends the loop;
            // after a minute the cancelled delay throws instead of polling for ever.
            while (ProfileLock.TryAcquire(database) is { } free)
            {
                free.Dispose();
                await Task.Delay(50, timeout.Token);
            }

            var second = SidewaysProcess.Run(dir.Path, "--headless", "--scene", "0", "--frames", "5", "--profile", "shared");
            Assert.Equal(DesktopApp.ExitProfileInUse, second.ExitCode);
            Assert.Contains("'shared' is already in use", second.Stderr);
            Assert.Equal(0, SidewaysProcess.Run(dir.Path, "--headless", "--scene", "0", "--frames", "5", "--profile", "other").ExitCode);
        }
        finally
        {
            // Disposing a Process does not end it, so it is killed here, before the temporary
            // folder is disposed.
            first.Kill(entireProcessTree: true);
        }
    }

    // The recording is the mix the game made, frame by frame: one frame's worth of 48 kHz stereo per 1/60 s frame,
    // never over -1 dBFS, and a race that starts from silence without a click.
    [Fact]
    public void Audio_out_records_the_mix_of_a_headless_race()
    {
        using var dir = new TempDirectory();
        var r = SidewaysProcess.Run(dir.Path, "--headless", "--scene", "Track1", "--autodrive", "--frames", "240", "--audio-out", "race.wav");
        Assert.True(r.ExitCode == 0, r.Stderr);
        var bytes = File.ReadAllBytes(dir.File("race.wav"));
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        Assert.Equal(3, BitConverter.ToUInt16(bytes, 20)); // float samples
        Assert.Equal(2, BitConverter.ToUInt16(bytes, 22));
        Assert.Equal(48000, BitConverter.ToInt32(bytes, 24));
        // Samples must start at byte 58: the eight bytes before hold the data tag and a byte
        // length, which is divided by 4 to count floats. An extra header chunk would move them.
        int dataAt = 58;
        Assert.Equal("data", System.Text.Encoding.ASCII.GetString(bytes, dataAt - 8, 4));
        int count = BitConverter.ToInt32(bytes, dataAt - 4) / 4;
        // 48000 / 60 = 800 samples per channel per frame, so 240 stereo frames give 384000 floats,
        // or 4 seconds.
        Assert.Equal(240 * 800 * 2, count);
        // Left and right alternate, so the previous sample of the same channel is two places back.
        var samples = new float[count];
        Buffer.BlockCopy(bytes, dataAt, samples, 0, count * 4);
        // -1 dBFS is 10^(-1/20), about 0.89125, rounded up here to 0.8913.
        Assert.All(samples, s => Assert.True(float.IsFinite(s) && MathF.Abs(s) <= 0.8913f, $"sample {s}"));
        // A silent file would pass the peak and step checks, so the RMS level must also exceed a
        // floor.
        double sum = 0;
        foreach (var s in samples) sum += s * (double)s;
        Assert.True(Math.Sqrt(sum / count) > 0.005, "the race is audible");
        // The first 20 ms: whatever starts, starts without a jump.
        for (int i = 2; i < 960 * 2; i++) Assert.True(MathF.Abs(samples[i] - samples[i - 2]) < 0.05f, $"a step of {samples[i] - samples[i - 2]} at sample {i / 2}");
    }

    [Fact]
    public void Headless_run_steps_the_frames_and_writes_the_report()
    {
        using var dir = new TempDirectory();
        var r = SidewaysProcess.Run(dir.Path, "--headless", "--scene", "0", "--frames", "30", "--report", "report.json");
        Assert.True(r.ExitCode == 0, r.Stderr);
        using var doc = JsonDocument.Parse(File.ReadAllText(dir.File("report.json")));
        var root = doc.RootElement;
        Assert.Equal(30, root.GetProperty("frames").GetInt32());
        Assert.False(string.IsNullOrEmpty(root.GetProperty("scene").GetString()));
        // Timing depends on the machine, so these values need only be positive.
        Assert.True(root.GetProperty("seconds").GetDouble() > 0);
        Assert.True(root.GetProperty("fps").GetDouble() > 0);
    }
}
