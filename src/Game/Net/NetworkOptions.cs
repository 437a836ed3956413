using Sideways.Engine.Logging;
using Sideways.Network.Client;

namespace Sideways.Game.Net;

/// <summary>The "network" section of the deployment settings.</summary>
public sealed record NetworkOptions
{
    /// <summary>Room services by region. Empty: online play uses the room service the game runs itself on this
    /// machine (two windows on one machine race each other).</summary>
    public IReadOnlyList<RegionOptions> Regions { get; init; } = [];

    /// <summary>Seconds without a word from the server after which an online game gives up and returns to the menu
    /// (after one second the HUD already warns).</summary>
    public double GiveUpAfterSeconds { get; init; } = 5;

    internal int GiveUpAfterMs => double.IsFinite(GiveUpAfterSeconds) ? (int)(Math.Clamp(GiveUpAfterSeconds, 2, 60) * 1000) : 5000;

    /// <summary>The usable regions; an entry without a code or host, or with a bad port, is logged and left out.</summary>
    internal IReadOnlyList<RegionEndpoint> Endpoints()
    {
        var list = new List<RegionEndpoint>();
        foreach (var r in Regions)
        {
            if (r.Code.Length > 0 && r.Host.Length > 0 && r.Port is > 0 and <= 65535) list.Add(new RegionEndpoint(r.Code, r.Host, r.Port));
            else Log.Warning("settings", $"network region '{r.Code}' ({r.Host}:{r.Port}) needs a code, a host and a port from 1 to 65535; left out.");
        }
        return list;
    }
}
