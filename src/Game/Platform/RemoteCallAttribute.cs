namespace Sideways.Game.Platform;

/// <summary>
/// Marks a public method of a networked object's component that other players may call through the room. Calls to
/// any other method are refused, so a peer cannot end, restart or quit someone else's race by naming its methods.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class RemoteCallAttribute : Attribute;
