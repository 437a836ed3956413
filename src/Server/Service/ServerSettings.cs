namespace Sideways.Server;

/// <summary>What a room service runs with; the command line fills it, the embedded service uses the defaults.</summary>
public sealed record ServerSettings
{
    public int Port { get; init; } = Protocol.ProtocolLimits.DefaultPort;
    public int MaxRooms { get; init; } = 4000;

    /// <summary>Connected players the node accepts; further connections are refused as "full". The default is what
    /// the rooms benchmark shows one machine of 15 cores holds at full state rate with a short round trip.</summary>
    public int MaxPlayers { get; init; } = 8000;

    public string? LogPath { get; init; }

    /// <summary>Threads serving the port, each with a socket of its own on it; 0 picks from the machine's cores.</summary>
    public int Threads { get; init; } = 1;

    /// <summary>The threads a setting of <see cref="Threads"/> means on this machine.</summary>
    public int ThreadCount => Threads > 0 ? Threads : Math.Clamp(Environment.ProcessorCount / 2, 1, 8);

    /// <summary>Kernel receive buffer asked for each of the port's sockets: room for a few hundred milliseconds of
    /// datagrams while a busy machine keeps a thread waiting, not so much that a backlog turns into seconds of lag.</summary>
    public int ReceiveBufferBytes { get; init; } = 8 * 1024 * 1024;

    /// <summary>Silence after which a client is dropped (the game gives up after the same time).</summary>
    public int SilenceTimeoutMs { get; init; } = 5000;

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

    /// <summary>The only method names remote calls may carry; null relays any name that keeps the naming rule. The
    /// command-line server and the game's own service take the game's list.</summary>
    public IReadOnlySet<string>? RemoteCalls { get; init; }

    /// <summary>Buffered calls and instantiations one player may keep in a room.</summary>
    public int MaxCachedEventsPerPlayer { get; init; } = 256;

    /// <summary>How often lobby members receive the room-list changes and the counts.</summary>
    public int LobbyUpdateMs { get; init; } = 250;
    public int StatsUpdateMs { get; init; } = 2000;
}
