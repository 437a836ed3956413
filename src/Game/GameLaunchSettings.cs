namespace Sideways.Game;

/// <summary>What the player's launch of the game asked of the game itself (set by the desktop from its command line).</summary>
public sealed class GameLaunchSettings
{
    /// <summary>A scripted driver takes the wheel of the player's car (attract mode, tests, benchmarks).</summary>
    public bool AutoDrive { get; set; }

    /// <summary>Room service to use for online play; null for the default.</summary>
    public string? ServerHost { get; set; }

    public int? ServerPort { get; set; }

    /// <summary>Where runs are recorded (the profile's replays folder); null records nothing.</summary>
    public string? ReplayDirectory { get; set; }

    /// <summary>The folder of the profile's own boards (boards.db); null keeps none.</summary>
    public string? BoardsDirectory { get; set; }

    /// <summary>The verified boards' service ("host:port" or an http address); null plays with the profile's boards only.</summary>
    public string? BoardsAddress { get; set; }

    /// <summary>Drives the race HUD to a named state (drift, banked, pause, results, levelwon, info) to look at it.</summary>
    public string? HudDemo { get; set; }
}
