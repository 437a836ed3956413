/*
 * Turns the arguments into a LaunchOptions in one pass from left to right, then rejects
 * combinations that cannot run together. Each option takes its value through the local functions
 * of Parse, and output files and HOST:PORT values go through OutputPath and ParseServer, which
 * check them at once. Everything unusable ends in a CommandLineException, which DesktopApp.Run
 * prints before returning its bad-arguments exit code. Nothing is opened or created here, though
 * OutputPath does look at the disk for folders. A repeated option overwrites the earlier one.
 */
using System.Globalization;
using Sideways.Engine.Preferences;
using Sideways.Game.Ui;

namespace Sideways.Desktop;

/// <summary>Parses the <c>sideways</c> command line.</summary>
public static class CommandLine
{
    /// <summary>
    /// DesktopApp.Run prints this for --help. Nothing ties it to the switch in Parse, so a new
    /// option has to be added in both places.
    /// </summary>
    public const string Usage = """
        Usage: sideways [options]

          --scene NAME|INDEX   start in this scene (name or build index; default: index 0)
          --screenshot FILE    save a PNG of the window after --frames frames, then quit
          --frames N           frames to run before quitting (default 60 with --screenshot or --headless)
          --profile NAME       preferences profile (default: default); two profiles let two windows race
          --headless           run the frame loop without a window (fixed 1/60 s frames, as fast as possible)
          --report FILE        write a JSON summary of the run (scene, frames, seconds, fps, ...) at exit
                               (the folders of --report and --screenshot files must exist)
          --server HOST:PORT   room service to use for online play
          --boards HOST:PORT   verified leaderboards service (sideways-boards, port 27016 by default) to submit runs to
          --autodrive          a scripted driver drives the player's car (attract mode)
          --audio-out FILE     write the game's mixed sound to FILE (a WAV) while it runs, with or without a window
          --replay FILE        play a recorded run (a .swr file from the profile's replays folder); with --headless
                               it runs as fast as it can, and --report gives the figures of the original run
          --hud-demo STAGE     drive the race HUD to a state to look at it: drift, banked, pause, results, levelwon, info
          --help               show this text

        Keys: F11 toggles full screen.
        """;

    /// <summary>Reads the arguments; throws <see cref="CommandLineException"/> for anything it cannot use.</summary>
    public static LaunchOptions Parse(IReadOnlyList<string> args)
    {
        var o = new LaunchOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg;
            string? inline = null;
            int eq = arg.IndexOf('=');
            // Splits at the first '=' only: --report=a=b.json gives the name --report and the
            // value a=b.json. At least one character must stand between the dashes and the '=', so
            // --=x stays whole and ends up as an unknown option.
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                inline = arg[(eq + 1)..];
            }
            // Returns the text after '=' or else the next argument, moving i past it so the loop
            // does not read it as an option. Call it once per option, since a second call would
            // consume another argument. A following argument that starts with -- counts as the
            // next option, so such a value can only be given with '='.
            string Value()
            {
                if (inline != null)
                {
                    if (inline.Length == 0) throw new CommandLineException($"{name} needs a value.");
                    return inline;
                }
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new CommandLineException($"{name} needs a value.");
                return args[++i];
            }
            // Switches call this so that --headless=no is an error and not silently taken as
            // --headless.
            void NoValue()
            {
                if (inline != null) throw new CommandLineException($"{name} takes no value.");
            }
            switch (name)
            {
                case "--help":
                case "-h":
                    NoValue();
                    o.ShowHelp = true;
                    break;
                case "--scene":
                    o.Scene = Value();
                    break;
                case "--screenshot":
                    o.ScreenshotPath = OutputPath(name, Value());
                    break;
                case "--frames":
                {
                    var v = Value();
                    // NumberStyles.None accepts digits only, so '+5', '-5' and ' 5' fail, as does
                    // a number too large for an int. Zero parses and is caught by the n < 1 test.
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1)
                        throw new CommandLineException($"--frames needs a whole number of at least 1, not '{v}'.");
                    o.Frames = n;
                    break;
                }
                case "--profile":
                    o.Profile = Value();
                    // Checked here because DesktopApp.Run builds the preferences database path
                    // from this name.
                    if (!PreferencePaths.IsValidProfileName(o.Profile))
                        throw new CommandLineException($"--profile: '{o.Profile}' is not a profile name: use 1 to {PreferencePaths.MaxProfileLength} characters from A-Z, a-z, 0-9, '-' and '_'.");
                    break;
                case "--headless":
                    NoValue();
                    o.Headless = true;
                    break;
                case "--report":
                    o.ReportPath = OutputPath(name, Value());
                    break;
                case "--server":
                    (o.ServerHost, o.ServerPort) = ParseServer(Value());
                    break;
                case "--replay":
                    // Only the path is kept; DesktopApp.Run loads the file and reports one that
                    // cannot be played.
                    o.ReplayPath = Value();
                    break;
                case "--boards":
                    var (boardsHost, boardsPort) = ParseServer(Value());
                    o.BoardsAddress = $"{boardsHost}:{boardsPort}";
                    break;
                case "--hud-demo":
                    o.HudDemo = Value();
                    // Only tests that the stage exists; the options keep the text as typed.
                    if (!HudDemo.TryParse(o.HudDemo, out _))
                        throw new CommandLineException($"--hud-demo: no stage '{o.HudDemo}'. Stages: {string.Join(", ", Enum.GetNames<HudDemo.Stage>().Select(n => n.ToLowerInvariant()))}.");
                    break;
                case "--audio-out":
                    o.AudioOutPath = OutputPath(name, Value());
                    break;
                case "--autodrive":
                    NoValue();
                    o.AutoDrive = true;
                    break;
                default:
                    // Quotes the whole argument, including any '=value', so the message shows what
                    // was typed.
                    throw new CommandLineException(arg.StartsWith('-') ? $"Unknown option '{arg}'." : $"Unexpected argument '{arg}'.");
            }
        }
        // Combinations are tested after the loop, once all options are known, so their order on
        // the command line does not matter.
        if (o.ReplayPath != null && (o.Scene != null || o.AutoDrive || o.HudDemo != null))
            throw new CommandLineException("--replay plays the recorded scene and driver; it cannot be combined with --scene, --autodrive or --hud-demo.");
        if (o.Headless && o.ScreenshotPath != null)
            throw new CommandLineException("--screenshot needs a window; it cannot be combined with --headless.");
        return o;
    }

    /// <summary>
    /// Checks a file the run will write, before the run starts: its folder must already exist (nothing is created on
    /// the player's behalf) and the name must not be a folder.
    /// </summary>
    public static string OutputPath(string option, string value)
    {
        string full;
        try
        {
            // Resolves a relative name against the current directory; an empty value throws
            // ArgumentException and is reported as unusable.
            full = Path.GetFullPath(value);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new CommandLineException($"{option}: '{value}' is not a usable file name.");
        }
        // A trailing separator means a folder even when none exists by that name, so 'shots/' is
        // refused here. On Windows the separator is a backslash, hence both tests.
        if (value.EndsWith('/') || value.EndsWith(Path.DirectorySeparatorChar) || Directory.Exists(full))
            throw new CommandLineException($"{option}: '{value}' is a folder; give a file name.");
        var folder = Path.GetDirectoryName(full);
        // For 'shots/a.png' the folder 'shots' under the current directory must already be there.
        if (string.IsNullOrEmpty(folder) || !Directory.Exists(folder))
            throw new CommandLineException($"{option}: the folder '{folder}' does not exist.");
        // Returns the name as typed, not the full path, so a caller that needs an absolute path
        // resolves it again.
        return value;
    }

    /// <summary>Splits HOST:PORT (IPv6 hosts in brackets: [::1]:27015).</summary>
    public static (string host, int port) ParseServer(string value)
    {
        // The last colon is the one before the port, since an IPv6 host has colons of its own:
        // '[::1]:27015' splits into '[::1]' and '27015'.
        int colon = value.LastIndexOf(':');
        // Covers no colon at all (-1), an empty host (0) and an empty port (colon at the end).
        if (colon <= 0 || colon == value.Length - 1)
            throw new CommandLineException($"--server wants HOST:PORT, not '{value}'.");
        string host = value[..colon];
        // The brackets are stripped, so the caller gets '::1'. Without them '::1:27015' would be
        // ambiguous, so a host that still contains a colon is refused.
        if (host.StartsWith('[') && host.EndsWith(']')) host = host[1..^1];
        else if (host.Contains(':')) throw new CommandLineException($"--server: put an IPv6 address in brackets, as [::1]:27015, not '{value}'.");
        // The length test is for '[]:27015', whose host is empty only after the brackets are gone.
        if (host.Length == 0 || host.Any(char.IsWhiteSpace))
            throw new CommandLineException($"--server: '{host}' is not a host name.");
        // Digits only, so a sign or space fails; 0 and 65536 parse but fall outside the range.
        if (!int.TryParse(value[(colon + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out int port) || port is < 1 or > 65535)
            throw new CommandLineException($"--server: the port must be 1..65535, not '{value[(colon + 1)..]}'.");
        return (host, port);
    }
}
