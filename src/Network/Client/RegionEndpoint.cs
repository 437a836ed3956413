namespace Sideways.Network.Client;

/// <summary>A region code and the room service that serves it.</summary>
public sealed record RegionEndpoint(string Code, string Host, int Port);
