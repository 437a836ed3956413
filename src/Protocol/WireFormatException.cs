namespace Sideways.Protocol;

/// <summary>A message that does not parse: truncated, oversize, an unknown type or a value out of its bounds.</summary>
public sealed class WireFormatException(string message) : Exception(message);
