namespace Sideways.Protocol;

/// <summary>Who receives a remote call.</summary>
public enum RpcTarget : byte
{
    /// <summary>Every player of the room, the sender included (the sender runs it at once, locally).</summary>
    All = 0,
    Others = 1,
    MasterClient = 2,
}
