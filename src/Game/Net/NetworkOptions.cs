using Sideways.Network.Client;

namespace Sideways.Game.Net;

/// <summary>The "network" section of the deployment settings.</summary>
public sealed record NetworkOptions
{
    /// <summary>Room services by region. Empty: online play uses the room service the game runs itself on this
    /// machine (two windows on one machine race each other).</summary>
    public IReadOnlyList<RegionOptions> Regions { get; init; } = [];

    internal IReadOnlyList<RegionEndpoint> Endpoints() =>
        Regions.Where(r => r.Code.Length > 0 && r.Host.Length > 0 && r.Port is > 0 and <= 65535)
            .Select(r => new RegionEndpoint(r.Code, r.Host, r.Port)).ToArray();
}
