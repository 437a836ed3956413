/*
 * Runs the server process from its arguments to its exit code: settings, log, room service,
 * optional cluster node, then a wait for SIGINT or SIGTERM. Each stage uses what earlier ones
 * built; the directory comes before both service and node, since the two share it. A rejected
 * command line returns 2, and a log, port or cluster failure returns 1.
 */
using System.Net.Sockets;
using System.Runtime.InteropServices;
using Sideways.Cluster;
using Sideways.Server;

var settings = ServerCommandLine.Parse(args, out var error);
if (settings == null)
{
    if (error == "") { Console.WriteLine(ServerCommandLine.Usage); return 0; }
    Console.Error.WriteLine($"sideways-server: {error}");
    Console.Error.WriteLine(ServerCommandLine.Usage);
    return 2;
}

ServerLog log;
try { log = new ServerLog(Console.Out, settings.LogPath); }
catch (Exception e) when (e is IOException or UnauthorizedAccessException)
{
    Console.Error.WriteLine($"sideways-server: cannot write the log file {settings.LogPath}: {e.Message}");
    return 1;
}

var directory = settings.ClusterRedis == null ? null : ClusterNode.CreateDirectory(settings, settings.Port, log);
RoomService service;
try { service = RoomService.StartUdp(settings, log, directory: directory); }
catch (SocketException e)
{
    Console.Error.WriteLine($"sideways-server: cannot listen on UDP port {settings.Port}: {e.Message}");
    return 1;
}

ClusterNode? node = null;
if (directory != null)
{
    try { node = await ClusterNode.StartAsync(settings, directory, log); }
    catch (Exception e) when (e is not OutOfMemoryException)
    {
        Console.Error.WriteLine($"sideways-server: cannot join the cluster at Redis {settings.ClusterRedis}: {e.Message.Split('\n')[0]}");
        // The service is already listening by now, so it is stopped before the process gives up.
        service.Stop("Server shutting down");
        return 1;
    }
}

using var done = new ManualResetEventSlim(false);
void RequestStop(PosixSignalContext ctx)
{
    // The handler only sets the event; the shutdown itself runs in the main flow, after the wait
    // below returns.
    ctx.Cancel = true; // we end on our own once the players were told
    done.Set();
}
using var sigint = PosixSignalRegistration.Create(PosixSignal.SIGINT, RequestStop);
using var sigterm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, RequestStop);

log.Info($"max rooms {settings.MaxRooms}, max players {settings.MaxPlayers}; stop with Ctrl+C");
done.Wait();
service.Stop("Server shutting down");
if (node != null)
{
    await node.StopAsync();
    await node.DisposeAsync();
}
log.Info("stopped");
log.Dispose();
return 0;
