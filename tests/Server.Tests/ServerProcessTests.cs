using System.Diagnostics;
using Sideways.Network.Transport;
using Sideways.Protocol;
using Sideways.Server.Tests.Support;

namespace Sideways.Server.Tests;

/// <summary>The <c>sideways-server</c> executable as a player would start and stop it.</summary>
public sealed class ServerProcessTests
{
    /// <summary>
    /// An expected null means the line is accepted. Any other expected message goes with null
    /// settings, so a caller can tell from the settings alone whether to start a server.
    /// </summary>
    [Theory]
    [InlineData("--port 27100 --max-rooms 5 --max-players 20 --log x.log", null)]
    [InlineData("", null)]
    [InlineData("--help", "")]
    [InlineData("--port", "--port needs a number from 1 to 65535")]
    [InlineData("--port 0", "--port needs a number from 1 to 65535")]
    [InlineData("--port 70000", "--port needs a number from 1 to 65535")]
    [InlineData("--max-rooms -3", "--max-rooms needs a positive number")]
    [InlineData("--max-players many", "--max-players needs a positive number")]
    [InlineData("--log --port 1", "--log needs a file name")]
    [InlineData("--verbose", "unknown option '--verbose'")]
    public void Command_line_is_parsed_or_refused_with_a_clear_message(string line, string? error)
    {
        // Removing empty entries makes a line without options an empty argument array rather than
        // an array holding one empty argument.
        var settings = ServerCommandLine.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries), out var message);
        Assert.Equal(error, message);
        if (error != null) { Assert.Null(settings); return; }
        Assert.NotNull(settings);
        if (line.Length > 0) Assert.Equal((27100, 5, 20, "x.log"), (settings.Port, settings.MaxRooms, settings.MaxPlayers, settings.LogPath));
        else Assert.Equal(ProtocolLimits.DefaultPort, settings.Port);
    }

    [Theory]
    [InlineData("--cluster 127.0.0.1:6379 --public-host 10.0.0.11 --silo-port 11112 --region eu", null)]
    [InlineData("--cluster redis.local:6379", null)]
    [InlineData("--cluster", "--cluster needs the Redis address as HOST:PORT")]
    [InlineData("--cluster 127.0.0.1", "--cluster needs the Redis address as HOST:PORT")]
    [InlineData("--cluster 127.0.0.1:99999", "--cluster needs the Redis address as HOST:PORT")]
    [InlineData("--cluster a;b:6379", "--cluster needs the Redis address as HOST:PORT")]
    [InlineData("--cluster r:6379 --silo-port 0", "--silo-port needs a number from 1 to 65535")]
    [InlineData("--cluster r:6379 --region e/u", "--region needs a code of 1 to 16 letters, digits, - or _")]
    [InlineData("--public-host 10.0.0.11", "--public-host, --silo-port and --region need --cluster")]
    [InlineData("--region eu", "--public-host, --silo-port and --region need --cluster")]
    public void Cluster_options_are_parsed_or_refused_with_a_clear_message(string line, string? error)
    {
        var settings = ServerCommandLine.Parse(line.Split(' '), out var message);
        Assert.Equal(error, message);
        if (error != null) { Assert.Null(settings); return; }
        Assert.NotNull(settings!.ClusterRedis);
        if (line.Contains("--region", StringComparison.Ordinal))
            Assert.Equal(("127.0.0.1:6379", "10.0.0.11", 11112, "eu"), (settings.ClusterRedis, settings.PublicHost, settings.SiloPort, settings.Region));
        else
            Assert.Equal((null, 11111, "default"), (settings.PublicHost, settings.SiloPort, settings.Region));
    }

    [Fact]
    public void Sigterm_stops_the_server_and_its_players_are_told()
    {
        int port = FreePorts.Udp();
        var exe = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "sideways-server.exe" : "sideways-server");
        using var server = Process.Start(new ProcessStartInfo(exe, $"--port {port}") { RedirectStandardOutput = true })!;
        var output = new List<string>();
        server.OutputDataReceived += (_, e) => { if (e.Data != null) lock (output) output.Add(e.Data); };
        server.BeginOutputReadLine();
        try
        {
            using var a = new TestPlayer("Alice", port);
            using var b = new TestPlayer("Bob", port);
            Pump.Until(() => { lock (output) return output.Any(l => l.Contains("listening", StringComparison.Ordinal)); });
            Pump.Connect(a, b);
            a.Client.CreateRoom("R", new RoomOptions());
            Pump.Until(() => a.Client.InRoom, a, b);
            b.Client.JoinRoom("R");
            Pump.Until(() => b.Client.InRoom, a, b);

            using (var kill = Process.Start("kill", $"-TERM {server.Id}")) kill.WaitForExit();
            Pump.Until(() => a.Cause != null && b.Cause != null, a, b);
            Assert.True(server.WaitForExit(5000));
            Assert.Equal(0, server.ExitCode);
            Assert.Equal((DisconnectCause.DisconnectByServer, "Server shutting down"), (b.Cause, b.CauseText));
            lock (output) Assert.Contains(output, l => l.Contains("shutting down (Server shutting down); 2 players, 1 rooms", StringComparison.Ordinal));
        }
        finally
        {
            if (!server.HasExited) server.Kill();
        }
    }
}
