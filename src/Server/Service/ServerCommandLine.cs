using System.Globalization;

namespace Sideways.Server;

/// <summary>Parses the command line of <c>sideways-server</c>.</summary>
public static class ServerCommandLine
{
    public const string Usage = """
        usage: sideways-server [--port N] [--max-rooms N] [--max-players N] [--log FILE]

        Runs the Sideways room service on UDP until Ctrl+C (SIGINT) or SIGTERM.
          --port N          UDP port to listen on (default 27015)
          --max-rooms N     rooms the server holds at once (default 4000)
          --max-players N   players connected at once; more are refused as full (default 8000)
          --threads N       threads serving the port (default: half the cores, at most 8)
          --log FILE        also append the log to FILE
          --help            show this text
        """;

    /// <summary>The settings, or null with <paramref name="error"/> set (empty error: help was asked for).</summary>
    public static ServerSettings? Parse(IReadOnlyList<string> args, out string? error)
    {
        var s = new ServerSettings { RemoteCalls = Protocol.NameRules.GameRemoteCalls, Threads = 0 };
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            if (a is "--help" or "-h") { error = ""; return null; }
            string? value = i + 1 < args.Count ? args[i + 1] : null;
            switch (a)
            {
                case "--port":
                    if (!Int(value, 1, 65535, out int port)) { error = "--port needs a number from 1 to 65535"; return null; }
                    s = s with { Port = port }; i++; break;
                case "--max-rooms":
                    if (!Int(value, 1, 1_000_000, out int rooms)) { error = "--max-rooms needs a positive number"; return null; }
                    s = s with { MaxRooms = rooms }; i++; break;
                case "--max-players":
                    if (!Int(value, 1, 1_000_000, out int players)) { error = "--max-players needs a positive number"; return null; }
                    s = s with { MaxPlayers = players }; i++; break;
                case "--threads":
                    if (!Int(value, 1, 64, out int threads)) { error = "--threads needs a number from 1 to 64"; return null; }
                    s = s with { Threads = threads }; i++; break;
                case "--log":
                    if (string.IsNullOrWhiteSpace(value) || value.StartsWith("--", StringComparison.Ordinal)) { error = "--log needs a file name"; return null; }
                    s = s with { LogPath = value }; i++; break;
                default:
                    error = $"unknown option '{a}'"; return null;
            }
        }
        return s;
    }

    private static bool Int(string? text, int min, int max, out int value) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value >= min && value <= max;
}
