using System.Net.Sockets;
using Sideways.Engine.Logging;
using Sideways.Server;

namespace Sideways.Game.Net;

/// <summary>
/// The room service the game runs itself for local play, on the loopback address only. When another window of the
/// game already runs one on the port, this window uses that one, so two windows on one machine meet in one lobby.
/// </summary>
public sealed class LocalRoomService : IDisposable
{
    private readonly RoomService? _service;
    private readonly ServerLog _log;

    private LocalRoomService(RoomService? service, ServerLog log)
    {
        _service = service;
        _log = log;
    }

    public int Port { get; private init; }

    /// <summary>True when this window runs the service (false when it found another window's).</summary>
    public bool IsHost => _service != null;

    public static LocalRoomService Start(int port = Sideways.Protocol.ProtocolLimits.DefaultPort)
    {
        var log = new ServerLog(null);
        log.LineWritten += line => Log.Info("rooms", line);
        try
        {
            var service = RoomService.StartUdp(new ServerSettings
            {
                Port = port, MaxRooms = 50, MaxPlayers = 64, RemoteCalls = Sideways.Protocol.NameRules.GameRemoteCalls,
            }, log, loopbackOnly: true);
            return new LocalRoomService(service, log) { Port = service.Port };
        }
        catch (SocketException)
        {
            Log.Info("rooms", $"UDP port {port} is taken; joining the local room service already running there.");
            return new LocalRoomService(null, log) { Port = port };
        }
    }

    public void Dispose()
    {
        _service?.Stop("The host closed the game");
        _log.Dispose();
    }
}
