namespace Sideways.Network.Client;

/// <summary>How the client connects and how often it talks.</summary>
public sealed record ClientSettings
{
    /// <summary>Regions the player can pick; with the fixed region empty ("Auto") the one of lowest round trip wins.</summary>
    public IReadOnlyList<RegionEndpoint> Regions { get; init; } = [];

    /// <summary>A single room service every region choice connects to (a --server address, the local service).</summary>
    public RegionEndpoint? Server { get; init; }

    /// <summary>State serializations of owned views per second.</summary>
    public int SerializationRate { get; init; } = 10;

    /// <summary>Times per second queued messages go on the wire.</summary>
    public int SendRate { get; init; } = 20;

    /// <summary>How often the client pings the service (the round trip shown). Pings travel unreliably, so a lost
    /// one never holds up the others.</summary>
    public int PingIntervalMs { get; init; } = 1000;

    /// <summary>How often it pings while nothing else arrives (no other car streams to it): often enough that a
    /// second of silence means trouble rather than a lost answer.</summary>
    public int QuietPingIntervalMs { get; init; } = 250;

    /// <summary>Silence from the service after which the connection counts as troubled (round trip unknown).</summary>
    public int TroubleAfterMs { get; init; } = 1000;

    /// <summary>Silence from the service after which the client gives up and disconnects.</summary>
    public int GiveUpAfterMs { get; init; } = 5000;

    /// <summary>How long "Auto" waits for the regions' answers.</summary>
    public TimeSpan RegionProbeTimeout { get; init; } = TimeSpan.FromSeconds(1.5);

    /// <summary>Where the client reports problems it handled (a callback that threw, a bad state block).</summary>
    public Action<string>? Log { get; init; }
}
