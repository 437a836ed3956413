namespace Sideways.Server;

/// <summary>A player tried something only another player (the owner, the master client) may do.</summary>
public sealed class RuleBrokenException(string message) : Exception(message);
