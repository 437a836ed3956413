/*
 * Turns the command line into a running HTTP board service, or into one sample replay file.
 * Options are parsed first, then a throwaway game context supplies the version and content root
 * that both paths rely on. With a sample path it records, writes and quits; otherwise it picks a
 * store, wraps it with a verifier in the service, and waits for a stop signal. Exit code 2 means
 * bad arguments, 1 an unreachable Redis.
 */
using System.Globalization;
using Sideways.Engine;
using Sideways.Game;
using Sideways.Game.Boards;
using Sideways.Leaderboards;

// sideways-boards: the verified boards. Each submitted run is driven again headless in this version of the game.
int port = BoardDefaults.Port;
string host = "127.0.0.1";
string? db = null;
int? workers = null;
string? sample = null;
string? redis = null;
for (int i = 0; i < args.Length; i++)
{
    // Advances the loop's own index, so the value is not read as an option next; when none is
    // left, the index stays put and the error names the option.
    string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
    try
    {
        switch (args[i])
        {
            // NumberStyles.None admits digits only, so "-1" or " 80" throws FormatException, which
            // the catch below turns into exit code 2.
            case "--port": port = int.Parse(Next(), NumberStyles.None, CultureInfo.InvariantCulture); break;
            case "--host": host = Next(); break;
            case "--db": db = Next(); break;
            case "--workers": workers = int.Parse(Next(), NumberStyles.None, CultureInfo.InvariantCulture); break;
            case "--sample-run": sample = Next(); break;
            case "--cluster": redis = Next(); break;
            case "--help":
                Console.WriteLine("sideways-boards [--host 127.0.0.1] [--port 27016] [--db FILE] [--workers N] [--cluster HOST:PORT] [--sample-run FILE]\n"
                    + "  Verified leaderboards: every submitted run is driven again before it is listed.\n"
                    + "  --db defaults to $XDG_DATA_HOME/sideways/boards/boards.db.\n"
                    + "  --cluster HOST:PORT keeps the boards in the cluster's Redis instead, shared by every node's board service.\n"
                    + "  --sample-run FILE writes a genuine 25 s run on Track3 (and prints its score) to try the service with, then quits.");
                return 0;
            default: throw new ArgumentException($"unknown option {args[i]}");
        }
    }
    catch (Exception e) when (e is ArgumentException or FormatException or OverflowException)
    {
        Console.Error.WriteLine($"sideways-boards: {e.Message}. See 'sideways-boards --help'.");
        return 2;
    }
}

// An empty XDG_DATA_HOME counts as unset and falls back to ~/.local/share.
db ??= Path.Combine(Environment.GetEnvironmentVariable("XDG_DATA_HOME") is { Length: > 0 } x ? x
    : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share"), "sideways", "boards", "boards.db");
string version, contentRoot;
using (var probe = new GameContext())
{
    SidewaysGame.Configure(probe);
    version = probe.GetService<DeploymentSettings>()?.Version ?? "0.0.0";
    contentRoot = probe.Resources.ContentRoot;
}
if (sample != null)
{
    var dir = Path.Combine(Path.GetTempPath(), $"sideways-sample-{Environment.ProcessId}");
    // The driver steps 60 frames a second, so 1500 frames make 25 s.
    var run = SampleRun.Record(contentRoot, dir, 1500);
    File.WriteAllBytes(sample, run.Bytes);
    Directory.Delete(dir, recursive: true);
    Console.WriteLine($"{sample}: Track3, score {run.WindowPoints.ToString(CultureInfo.InvariantCulture)}");
    return 0;
}
IBoardStore store;
if (redis != null)
{
    try
    {
        store = new RedisBoardStore(await StackExchange.Redis.ConnectionMultiplexer.ConnectAsync(redis));
    }
    catch (StackExchange.Redis.RedisConnectionException e)
    {
        Console.Error.WriteLine($"sideways-boards: --cluster: cannot reach the Redis at {redis}: {e.Message}");
        return 1;
    }
}
else store = new BoardStore(db);
var scratch = Path.Combine(Path.GetTempPath(), $"sideways-boards-{Environment.ProcessId}");
var verifier = new RunVerifier(version, contentRoot, scratch);
// Half the processors, but at least one worker: 8 give 4, and 1 / 2 = 0 is raised to 1.
await using var service = new BoardService(store, verifier, new BoardServiceOptions { Workers = workers ?? Math.Max(1, Environment.ProcessorCount / 2) });
// Declared after the service, so it is disposed first and the service outlives its HTTP front.
using var http = new BoardHttpHost(service, host, port);
Console.WriteLine($"sideways-boards {version}: http://{host}:{port}/ boards in {(redis != null ? "the Redis at " + redis : db)}");
var stop = new TaskCompletionSource();
// Cancelling the default kill lets the await below return and the disposals run; TrySetResult
// tolerates a second signal.
Console.CancelKeyPress += (_, e) => { e.Cancel = true; stop.TrySetResult(); };
AppDomain.CurrentDomain.ProcessExit += (_, _) => stop.TrySetResult();
await stop.Task;
return 0;
