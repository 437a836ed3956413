/*
 * Turns the argument list into an immutable ServerSettings, or into null with an error text. Parse
 * walks the arguments once, left to right; each option checks its value with Int, Word or HostPort
 * and then replaces the settings with a changed copy, so a repeated option keeps its last value.
 * The first bad argument ends the parse. Rules that span several options run after the loop, when
 * all of them have been read.
 */
using System.Globalization;

namespace Sideways.Server;

/// <summary>Parses the command line of <c>sideways-server</c>.</summary>
public static class ServerCommandLine
{
    /// <summary>
    /// The defaults and limits quoted here are plain text, so a change to ServerSettings or to the
    /// checks in Parse must be repeated by hand.
    /// </summary>
    public const string Usage = """
        usage: sideways-server [--port N] [--max-rooms N] [--max-players N] [--threads N] [--log FILE]
                               [--cluster HOST:PORT [--public-host HOST] [--silo-port N] [--region CODE]]

        Runs the Sideways room service on UDP until Ctrl+C (SIGINT) or SIGTERM.
          --port N          UDP port to listen on (default 27015)
          --max-rooms N     rooms the server holds at once (default 4000)
          --max-players N   players connected at once; more are refused as full (default 8000)
          --threads N       threads serving the port (default: half the cores, at most 8)
          --log FILE        also append the log to FILE
          --cluster HOST:PORT  join the cluster kept in the Redis at HOST:PORT: every node of it shares one lobby
          --public-host HOST   the address players and other nodes reach this node at (default: this machine's)
          --silo-port N        TCP port the nodes talk to each other on (default 11111)
          --region CODE        the region whose lobby this node shares (default "default")
          --help            show this text
        """;

    /// <summary>The settings, or null with <paramref name="error"/> set (empty error: help was asked for).</summary>
    public static ServerSettings? Parse(IReadOnlyList<string> args, out string? error)
    {
        // Threads = 0 replaces the record's default of 1, so ThreadCount picks from the cores: 6
        // cores give 3 threads, 32 give 8.
        var s = new ServerSettings { RemoteCalls = Protocol.NameRules.GameRemoteCalls, Threads = 0 };
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            if (a is "--help" or "-h") { error = ""; return null; }
            // Only peeks: it is null after the last argument, which every check refuses, and the
            // i++ in a case consumes the value once accepted.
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
                    // Refusing a leading "--" keeps "--log --port 5" from taking the next option
                    // as the file name.
                    if (string.IsNullOrWhiteSpace(value) || value.StartsWith("--", StringComparison.Ordinal)) { error = "--log needs a file name"; return null; }
                    s = s with { LogPath = value }; i++; break;
                case "--cluster":
                    if (!HostPort(value)) { error = "--cluster needs the Redis address as HOST:PORT"; return null; }
                    s = s with { ClusterRedis = value }; i++; break;
                case "--public-host":
                    if (!Word(value, 253)) { error = "--public-host needs a host name or address"; return null; }
                    s = s with { PublicHost = value }; i++; break;
                case "--silo-port":
                    if (!Int(value, 1, 65535, out int silo)) { error = "--silo-port needs a number from 1 to 65535"; return null; }
                    s = s with { SiloPort = silo }; i++; break;
                case "--region":
                    if (!Word(value, 16)) { error = "--region needs a code of 1 to 16 letters, digits, - or _"; return null; }
                    s = s with { Region = value! }; i++; break;
                default:
                    // Surplus values land here too: "--port 5000 6000" reports '6000'.
                    error = $"unknown option '{a}'"; return null;
            }
        }
        // SiloPort and Region have non-null defaults, so the settings cannot show whether they
        // were given; the raw arguments can.
        if (s.ClusterRedis == null && (s.PublicHost != null || args.Contains("--silo-port") || args.Contains("--region")))
        {
            error = "--public-host, --silo-port and --region need --cluster";
            return null;
        }
        return s;
    }

    private static bool HostPort(string? text)
    {
        if (text == null) return false;
        int colon = text.LastIndexOf(':');
        // Splits at the last colon: "redis:6379" gives "redis" and 6379. An earlier colon stays in
        // the host, where Word refuses it, so a bare IPv6 address fails.
        return colon > 0 && Word(text[..colon], 253) && Int(text[(colon + 1)..], 1, 65535, out _);
    }

    // Host names, addresses and region codes: letters, digits and . - _ only.
    private static bool Word(string? text, int max) =>
        !string.IsNullOrEmpty(text) && text.Length <= max && !text.StartsWith('-') &&
        text.All(ch => char.IsAsciiLetterOrDigit(ch) || ch is '.' or '-' or '_');

    /// <summary>
    /// NumberStyles.None admits digits only, so "-1", "+5", " 5" and "1,000" fail, as do null and
    /// numbers too big for an int.
    /// </summary>
    private static bool Int(string? text, int min, int max, out int value) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value >= min && value <= max;
}
