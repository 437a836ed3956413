namespace Sideways.Network.Transport;

/// <summary>How a message travels.</summary>
public enum Delivery : byte
{
    /// <summary>Reliable and ordered: operations, room events, remote calls.</summary>
    Reliable = 0,

    /// <summary>Unreliable and sequenced: object state, where each new state replaces the last.</summary>
    State = 1,
}
