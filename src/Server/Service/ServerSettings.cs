namespace Sideways.Server;

/// <summary>What a room service runs with; the command line fills it, the embedded service uses the defaults.</summary>
public sealed record ServerSettings
{
    public int Port { get; init; } = Protocol.ProtocolLimits.DefaultPort;
    public int MaxRooms { get; init; } = 1000;

    /// <summary>Connected players the node accepts; further connections are refused as "full".</summary>
    public int MaxPlayers { get; init; } = 4000;

    public string? LogPath { get; init; }

    /// <summary>The Redis ("host:port") of the cluster this node joins; null runs a node of its own.</summary>
    public string? ClusterRedis { get; init; }

    /// <summary>In a cluster: the address players and the other nodes reach this node at (null: this machine's own);
    /// the port nodes talk to each other on; the region whose lobby the node shares.</summary>
    public string? PublicHost { get; init; }
    public int SiloPort { get; init; } = 11111;
    public string Region { get; init; } = "default";

    /// <summary>Messages per second a connection may send on average, and its burst.</summary>
    public double MessagesPerSecond { get; init; } = 300;
    public double MessageBurst { get; init; } = 600;

    /// <summary>Bytes per second a connection may send on average, and its burst.</summary>
    public double BytesPerSecond { get; init; } = 64 * 1024;
    public double ByteBurst { get; init; } = 128 * 1024;

    /// <summary>Buffered calls and instantiations one player may keep in a room.</summary>
    public int MaxCachedEventsPerPlayer { get; init; } = 256;

    /// <summary>How often lobby members receive the room-list changes and the counts.</summary>
    public int LobbyUpdateMs { get; init; } = 250;
    public int StatsUpdateMs { get; init; } = 2000;
}
