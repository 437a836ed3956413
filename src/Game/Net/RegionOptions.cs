namespace Sideways.Game.Net;

/// <summary>One region of the deployment: its code (as the lobby's region list shows it) and its room service.</summary>
public sealed record RegionOptions
{
    public string Code { get; init; } = "";
    public string Host { get; init; } = "";
    public int Port { get; init; } = Sideways.Protocol.ProtocolLimits.DefaultPort;
}
